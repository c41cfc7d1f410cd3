using Contrail.Engine.Audio;
using Contrail.Engine.Services;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.Leaderboard;
using Contrail.Game.Progression;
using Contrail.Game.Replays;
using Contrail.Game.Run;
using Contrail.Game.Scene;
using Contrail.Scores.Players;

namespace Contrail.Scores.Verification;

/// <summary>
/// Flies a submitted replay again with the game's own code and accepts it only when the run it re-simulates is
/// the one the file claims: one run from reachable starting data, flown by a player, ending in a game over.
/// </summary>
/// <remarks>One verification at a time per process: the game keeps its managers in static members.</remarks>
public sealed class ReplayVerifier
{
    /// <summary>Frame times outside these bounds are not a real machine's: slow motion would make dodging easy.</summary>
    public const float ShortestFrame = 1f / 480f;
    public const float LongestFrame = 1f / 15f;

    private readonly string _gameVersion;

    public ReplayVerifier(string gameVersion)
    {
        _gameVersion = gameVersion;
    }

    /// <summary>Never throws for any bytes; <paramref name="keepGoing"/> is asked between frames and stops the flight when false.</summary>
    public Verdict Verify(byte[] bytes, Func<bool>? keepGoing = null)
    {
        ReplayFile file;
        try
        {
            file = ReplayFile.FromBytes(bytes);
        }
        catch (ReplayFileException e)
        {
            return Verdict.Refuse("the replay " + e.Message);
        }
        catch (Exception e) when (e is ArgumentException or IOException or FormatException or OverflowException)
        {
            return Verdict.Refuse("the replay is damaged");
        }

        var h = file.Header;
        if (h.GameVersion != _gameVersion)
            return Verdict.Refuse($"the replay was recorded by Contrail {Printable(h.GameVersion)}; this service checks runs of Contrail {_gameVersion} only");
        if (h.Autopilot) return Verdict.Refuse("the run was flown by the autopilot");
        if (h.Ghost) return Verdict.Refuse("the run was flown as a ghost that cannot crash");
        if (h.Scene is not null) return Verdict.Refuse("the run did not start from the game's first screen");
        for (int i = 0; i < file.Frames.Length; i++)
        {
            var f = file.Frames[i];
            if (!(f.Delta >= ShortestFrame && f.Delta <= LongestFrame) || !(f.RealDelta >= ShortestFrame && f.RealDelta <= LongestFrame))
                return Verdict.Refuse($"frame {i} lasts {f.Delta:0.######} s of game time and {f.RealDelta:0.######} s of real time; every frame must last between 1/480 and 1/15 s");
        }
        if (file.Outcome.Crashed) return Verdict.Refuse("the recorded run stopped on an error");
        if (file.Outcome.Runs != 1) return Verdict.Refuse($"the replay holds {file.Outcome.Runs} runs; a submission is exactly one run");
        if (file.Outcome.State != nameof(GameState.GameOver)) return Verdict.Refuse("the run does not end in a game over");

        try
        {
            // The file does not say how the ad networks answered; a run is the player's when one of the game's
            // own ad settings flies it the same (the usual one first).
            Verdict? mismatch = null;
            foreach (var fill in AdFills)
            {
                var verdict = Fly(file, AdNetworkSettings.For(fill), keepGoing, out bool differs);
                if (!differs) return verdict;
                mismatch ??= verdict;
            }
            return mismatch!;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The game's own code refused this input in a way it does not report: the run cannot be checked.
            return Verdict.Refuse($"the game stopped on this replay ({e.GetType().Name})");
        }
    }

    private static readonly AdFill[] AdFills = [AdFill.Fill, AdFill.Off, AdFill.NoFill];

    private static Verdict Fly(ReplayFile file, AdNetworkSettings ads, Func<bool>? keepGoing, out bool differs)
    {
        differs = false;
        using var saved = ReplayStore.Open(file.Header.SavedData);
        using var audio = new SilentAudioBackend();
        int errors = 0;
        var h = file.Header;
        var options = new GameOptions { StartAtOnce = h.StartAtOnce, Ads = ads };
        GameSession session;
        try
        {
            session = ReplayPlayback.Prepare(file, GameSession.Start(saved.Store, audio, new HeadlessAppServices(saved.Folder, TextWriter.Null), h.Seed,
                h.StartUtc, h.UtcOffset, options, null, (_, _) => errors++, h.Carried));
        }
        catch (ReplayFileException e)
        {
            return Verdict.Refuse("the replay " + e.Message);
        }
        string? unreachable = StartingData.Unreachable(session);
        if (unreachable is not null) return Verdict.Refuse("the starting data is not one the game can reach: " + unreachable);

        var playback = new ReplayPlayback(file, session);
        while (!playback.Done)
        {
            if ((playback.FramesPlayed & 255) == 0 && keepGoing is not null && !keepGoing()) return Verdict.Refuse("the replay takes too long to fly again");
            playback.Step(null);
        }
        if (errors > 0) return Verdict.Refuse("the game stopped on an error while flying the run again");
        var report = playback.EndReport();
        if (playback.Verdict() != "same")
        {
            differs = true;
            return Verdict.Refuse($"the outcome does not match the run: flown again it ends with {report.Score} points after {report.Runs} run(s), the file claims {file.Outcome.Score} after {file.Outcome.Runs}");
        }
        if (report.Runs != 1 || report.State != nameof(GameState.GameOver)) return Verdict.Refuse("flown again, the replay is not one run ending in a game over");
        return Verdict.Accept(report.Score, report.Aircraft, Fingerprint(file));
    }

    private static string Fingerprint(ReplayFile file)
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        Span<byte> record = stackalloc byte[33];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(record, file.Header.Seed);
        hash.AppendData(record[..4]);
        // A later run's carried state is left out: much of it (the object count, the effects' random draws, a house
        // ad's number) never changes a run, so an edit there that flies the same is the same run, not another one.
        hash.AppendData(file.Header.SavedData);
        foreach (var f in file.Frames)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(record, f.Delta);
            System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(record[4..], f.RealDelta);
            System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(record[8..], f.Input.PointerPosition.X);
            System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(record[12..], f.Input.PointerPosition.Y);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(record[16..], f.Input.KeysHeld);
            System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(record[20..], f.Input.GamepadStick.X);
            System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(record[24..], f.Input.GamepadStick.Y);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(record[28..], (ushort)f.ScreenWidth);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(record[30..], (ushort)f.ScreenHeight);
            record[32] = f.Input.PointerHeld ? (byte)1 : (byte)0;
            hash.AppendData(record);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static string Printable(string text)
    {
        var clean = PlayerName.Clean(text);
        return clean.Length == 0 ? "(no version)" : clean.Length > 40 ? clean[..40] : clean;
    }
}

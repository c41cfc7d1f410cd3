using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Contrail.Engine.Services;

namespace Contrail.Game.Content.Audio;

/// <summary>
/// The rendered music kept in the data folder, so that a later start reads its samples instead of
/// synthesising them again. The file is named by a key made of the build of the synthesis code and the
/// tune's parameters, and carries its own checksum: a file of another build, damaged, cut short, longer
/// than the tune, behind a link or not a regular file is never used; the music is rendered again and the
/// file written anew, whole beside itself and renamed into place.
/// </summary>
public static class MusicCache
{
    public const string FileName = "music.cache";

    private const int KeyBytes = 32;
    private const int ChecksumBytes = 32;
    // Magic, key, sample rate, sample count.
    private const int HeaderBytes = 16 + KeyBytes + 4 + 4;

    private static ReadOnlySpan<byte> Magic => "contrail-music-1"u8;

    /// <summary>Where the samples of a load came from.</summary>
    public enum Source
    {
        Read,
        Rendered,
    }

    /// <summary>The key for <paramref name="song"/> rendered at <paramref name="sampleRate"/> by this build.</summary>
    public static byte[] KeyFor(string name, MusicSong song, int sampleRate)
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        // Any change to the synthesis code or the tune written in it makes another build, and so another key.
        text.Append(name).Append('|').Append(typeof(MusicCache).Assembly.ManifestModule.ModuleVersionId.ToString("N"))
            .Append('|').Append(sampleRate.ToString(inv)).Append('|').Append(song.BeatsPerMinute.ToString("R", inv))
            .Append('|').Append(song.LoopSteps.ToString(inv));
        foreach (var track in song.Tracks)
        {
            text.Append("|track ").Append(track.Instrument.GetType().Name).Append(' ').Append(track.Gain.ToString("R", inv))
                .Append(' ').Append(track.Duck.ToString("R", inv)).Append(' ').Append(track.Echo is null ? "dry" : "echo")
                .Append(' ').Append(track.Pattern.Notes.Count.ToString(inv));
            foreach (var note in track.Pattern.Notes)
                text.Append(' ').Append(note.Step.ToString(inv)).Append(',').Append(note.Length.ToString(inv)).Append(',')
                    .Append(note.Pitch.ToString(inv)).Append(',').Append(note.Velocity.ToString("R", inv));
        }
        return SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
    }

    /// <summary>
    /// The samples kept under <paramref name="folder"/> for <paramref name="key"/>, or else those of
    /// <paramref name="render"/>, which are then kept there for the next start. With no folder, or one that
    /// does not exist, nothing is read or written. A file that cannot be written is only logged.
    /// </summary>
    public static float[] LoadOrRender(string? folder, byte[] key, int sampleRate, int sampleCount, Func<float[]> render,
        out Source source, Action<string>? log = null)
    {
        string? path = folder is null ? null : Path.Combine(folder, FileName);
        if (path is not null)
        {
            if (Read(path, key, sampleRate, sampleCount, out string? why) is { } kept)
            {
                source = Source.Read;
                return kept;
            }
            if (why is not null) log?.Invoke($"Music: {path} is not used ({why}); the music is made again.");
        }
        var samples = render();
        source = Source.Rendered;
        if (path is not null && samples.Length == sampleCount && Directory.Exists(folder)) Write(path, key, sampleRate, samples, log);
        return samples;
    }

    /// <summary>The kept samples, or null: <paramref name="why"/> says what was wrong, and is null when there was no file.</summary>
    private static float[]? Read(string path, byte[] key, int sampleRate, int sampleCount, out string? why)
    {
        why = null;
        if (!BitConverter.IsLittleEndian) return null;
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                why = "it is a link";
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return null;
        }
        long expected = HeaderBytes + (long)sampleCount * sizeof(float) + ChecksumBytes;
        using var handle = SafeFile.OpenRegular(path, out why);
        if (handle is null) return null;
        try
        {
            long length = RandomAccess.GetLength(handle);
            if (length != expected)
            {
                why = length < expected ? "it is cut short" : "it is longer than the music";
                return null;
            }
            var header = new byte[HeaderBytes];
            if (RandomAccess.Read(handle, header, 0) != HeaderBytes || !header.AsSpan(0, 16).SequenceEqual(Magic))
            {
                why = "it is not a music cache";
                return null;
            }
            if (!header.AsSpan(16, KeyBytes).SequenceEqual(key) ||
                BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(16 + KeyBytes)) != sampleRate ||
                BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(16 + KeyBytes + 4)) != sampleCount)
            {
                why = "it was made by another build or for other music";
                return null;
            }
            var samples = new float[sampleCount];
            var bytes = MemoryMarshal.AsBytes(samples.AsSpan());
            for (int done = 0; done < bytes.Length;)
            {
                int got = RandomAccess.Read(handle, bytes[done..], HeaderBytes + done);
                if (got <= 0)
                {
                    why = "it is cut short";
                    return null;
                }
                done += got;
            }
            Span<byte> stored = stackalloc byte[ChecksumBytes];
            if (RandomAccess.Read(handle, stored, HeaderBytes + bytes.Length) != ChecksumBytes || !stored.SequenceEqual(Checksum(header, bytes)))
            {
                why = "its checksum does not match";
                return null;
            }
            // The music is normalised below full scale: anything else was not written by the game.
            foreach (float s in samples)
            {
                if (!float.IsFinite(s) || MathF.Abs(s) > 1f)
                {
                    why = "it holds samples out of range";
                    return null;
                }
            }
            return samples;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            why = e.Message;
            return null;
        }
    }

    private static void Write(string path, byte[] key, int sampleRate, float[] samples, Action<string>? log)
    {
        if (!BitConverter.IsLittleEndian) return;
        var header = new byte[HeaderBytes];
        Magic.CopyTo(header);
        key.CopyTo(header, 16);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16 + KeyBytes), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16 + KeyBytes + 4), samples.Length);
        var bytes = MemoryMarshal.AsBytes(samples.AsSpan());
        // A name of its own, made new: two copies starting together never write into one file, and a link
        // planted under the name is never followed; the rename then replaces whatever the final name was.
        string temporary = path + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(4)) + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(header);
                stream.Write(bytes);
                stream.Write(Checksum(header, bytes));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"Music: cannot keep the music in {path} ({e.Message}); it is made again at the next start.");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                // Left behind under a name nothing reads.
            }
        }
    }

    private static byte[] Checksum(ReadOnlySpan<byte> header, ReadOnlySpan<byte> samples)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(header);
        hash.AppendData(samples);
        return hash.GetHashAndReset();
    }
}

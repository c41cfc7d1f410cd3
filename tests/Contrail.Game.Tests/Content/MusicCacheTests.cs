/*
 * Checks that a rendered song kept in a folder is read back exactly on the next call, and that a
 * damaged, foreign or replaced cache file leads to a fresh rendering instead. The tests call Load
 * several times in a row: the first call fills the folder, the test may then tamper with what lies
 * there, and a later call shows how the cache reacts. Whether a call read or rendered is told by
 * its source value, and complaints end up in the shared log. Only the test for a missing folder
 * calls the cache directly, since Load is tied to the temporary folder.
 */
using Contrail.Game.Content.Audio;

namespace Contrail.Game.Tests.Content;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so no case sees the
/// folder or log lines of another.
/// </summary>
public sealed class MusicCacheTests : IDisposable
{
    private const int Rate = 22050;
    private readonly string _folder = Directory.CreateTempSubdirectory("contrail-music-").FullName;
    private readonly MusicSong _song = ShortSong();
    private readonly MusicSequencer _sequencer = new(Rate);
    private readonly List<string> _log = [];

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string CachePath => Path.Combine(_folder, MusicCache.FileName);

    /// <summary>
    /// Key and expected sample count both come from the song given, so passing another song asks
    /// for a different entry under the same file name. A custom render callback lets a test prove
    /// that nothing was rendered, or plant samples of its own.
    /// </summary>
    private float[] Load(out MusicCache.Source source, Func<float[]>? render = null, MusicSong? song = null)
    {
        song ??= _song;
        return MusicCache.LoadOrRender(_folder, MusicCache.KeyFor("tune", song, Rate), Rate, _sequencer.LoopSamples(song),
            render ?? (() => _sequencer.Render(song)), out source, _log.Add);
    }

    [Fact]
    public void The_next_start_reads_the_music_it_rendered_sample_for_sample()
    {
        var rendered = Load(out var first);
        Assert.Equal(MusicCache.Source.Rendered, first);
        Assert.True(File.Exists(CachePath));

        // The callback throws, so a second call that rendered would fail here rather than pass by
        // producing equal samples.
        var read = Load(out var second, render: () => throw new InvalidOperationException("rendered although kept"));
        Assert.Equal(MusicCache.Source.Read, second);
        Assert.Equal(rendered, read);
        Assert.Empty(_log);
        // The cache file must be the only entry, which also shows that no temporary file was left
        // behind.
        Assert.Equal([MusicCache.FileName], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void The_real_tune_comes_back_the_same_from_the_cache()
    {
        var song = BackgroundTune.Create(Rate);
        var rendered = Load(out _, song: song);
        var read = Load(out var source, song: song);
        Assert.Equal(MusicCache.Source.Read, source);
        Assert.Equal(rendered, read);
    }

    /// <summary>
    /// These strings double as the switch labels below. A name without a matching case would leave
    /// the cache intact, and the test would then fail because the music was read.
    /// </summary>
    public static TheoryData<string> Faults => new()
    {
        "one sample changed", "cut short", "longer", "empty", "another tune", "a link to a good cache", "a dangling link",
        "a folder", "a fifo", "samples out of range",
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_cache_that_cannot_be_trusted_is_ignored_and_the_music_rendered_again(string fault)
    {
        // Rendered straight from the sequencer, so the expected samples do not depend on the cache
        // under test.
        var good = _sequencer.Render(_song);
        // The link target lives outside the cache folder, so Dispose does not remove it and the
        // finally block has to.
        string elsewhere = Path.Combine(Directory.CreateTempSubdirectory("contrail-music-target-").FullName, "good.cache");
        try
        {
            Load(out _);
            byte[] kept = File.ReadAllBytes(CachePath);
            switch (fault)
            {
                case "one sample changed":
                    // Flips a single bit and keeps the length, so only a check of the contents can
                    // notice it.
                    kept[kept.Length / 2] ^= 0x10;
                    File.WriteAllBytes(CachePath, kept);
                    break;
                case "cut short":
                    File.WriteAllBytes(CachePath, kept[..(kept.Length - 100)]);
                    break;
                case "longer":
                    // The good bytes stay intact at the front, so reading just the expected amount
                    // would not reveal the surplus.
                    File.WriteAllBytes(CachePath, [.. kept, .. new byte[4096]]);
                    break;
                case "empty":
                    File.WriteAllBytes(CachePath, []);
                    break;
                case "another tune":
                    File.Delete(CachePath);
                    // Pitch 64 instead of 60 gives a song of the same length, as the assertion
                    // below confirms, so the size cannot tell the two apart and the key has to.
                    var other = ShortSong(pitch: 64);
                    Load(out _, song: other);
                    Assert.Equal(_sequencer.LoopSamples(_song), _sequencer.LoopSamples(other));
                    break;
                case "a link to a good cache":
                case "a dangling link":
                    File.Move(CachePath, elsewhere);
                    // For the dangling link the good file still exists at its new place, but the
                    // link names a neighbour that was never created.
                    File.CreateSymbolicLink(CachePath, fault == "a dangling link" ? elsewhere + ".gone" : elsewhere);
                    break;
                case "a folder":
                    File.Delete(CachePath);
                    Directory.CreateDirectory(CachePath);
                    break;
                case "a fifo":
                    File.Delete(CachePath);
                    // Opening a fifo that has no writer normally blocks, so a plain read would
                    // hang the test instead of failing it. Run gives -1 if mkfifo cannot be
                    // started, which fails this assertion.
                    Assert.Equal(0, Run("mkfifo", CachePath));
                    break;
                case "samples out of range":
                    // Whole and with a right checksum, as a hostile writer could make it: the samples still decide.
                    File.Delete(CachePath);
                    Load(out _, render: () => Enumerable.Repeat(float.NaN, good.Length).ToArray());
                    break;
            }
            // Taken before the next load so that a write through the link would show up. It stays
            // null for the faults that put nothing outside the folder.
            byte[]? target = File.Exists(elsewhere) ? File.ReadAllBytes(elsewhere) : null;

            var samples = Load(out var source);

            Assert.Equal(MusicCache.Source.Rendered, source);
            Assert.Equal(good, samples);
            Assert.Contains(_log, l => l.Contains(MusicCache.FileName) && l.Contains("is not used"));
            // Never written through a link: what it pointed at is as it was.
            if (target is not null) Assert.Equal(target, File.ReadAllBytes(elsewhere));
            if (fault == "a dangling link") Assert.False(File.Exists(elsewhere + ".gone"));
            // A folder in the way is left standing and the music cannot be kept, so the checks on
            // a rewritten file below do not apply.
            if (fault == "a folder")
            {
                Assert.True(Directory.Exists(CachePath));
                Assert.Contains(_log, l => l.Contains("cannot keep the music"));
                return;
            }
            // Written anew in its place: the start after reads it.
            Assert.Null(new FileInfo(CachePath).LinkTarget);
            Assert.Equal(good, Load(out var next));
            Assert.Equal(MusicCache.Source.Read, next);
            Assert.DoesNotContain(Directory.GetFileSystemEntries(_folder), e => e.EndsWith(".tmp", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(elsewhere)!, recursive: true);
        }
    }

    [Fact]
    public void Without_a_folder_nothing_is_read_or_written()
    {
        // This path is never created. The cache must still return the music, without making the
        // folder and without logging a complaint.
        string missing = Path.Combine(_folder, "not-made");
        var samples = MusicCache.LoadOrRender(missing, MusicCache.KeyFor("tune", _song, Rate), Rate, _sequencer.LoopSamples(_song),
            () => _sequencer.Render(_song), out var source, _log.Add);
        Assert.Equal(MusicCache.Source.Rendered, source);
        Assert.Equal(_sequencer.Render(_song), samples);
        Assert.False(Directory.Exists(missing));
        Assert.Empty(_log);
    }

    /// <summary>
    /// Two notes, the last ending at step 14 of 16. The pitch moves both notes but leaves tempo and
    /// step count alone, so songs of different pitch have equal length.
    /// </summary>
    private static MusicSong ShortSong(int pitch = 60)
    {
        var lead = new MusicPattern();
        lead.Add(new Note(0, 4, pitch, 1f));
        lead.Add(new Note(8, 6, pitch + 7, 0.8f));
        return new MusicSong(140f, 16, [new MusicTrack(lead, new LeadInstrument(Rate), 0.5f)]);
    }

    /// <summary>
    /// Waits for the program and returns its exit code, or -1 when it cannot be started, so a
    /// missing tool differs from success.
    /// </summary>
    private static int Run(string program, params string[] args)
    {
        var info = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var process = System.Diagnostics.Process.Start(info)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}

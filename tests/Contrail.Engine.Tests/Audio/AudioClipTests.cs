/*
 * Covers when a clip's samples exist: pending, failed, made, and released to be made again. A clip
 * is built from a task, a function that makes the samples, or the finished array, and that choice
 * decides whether it can release them.
 */
using Contrail.Engine.Audio;

namespace Contrail.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public async Task A_clip_still_being_made_is_not_ready_and_its_samples_wait_for_the_making()
    {
        var making = new TaskCompletionSource<float[]>();
        var clip = new AudioClip("music", making.Task, 10);
        Assert.False(clip.IsReady);
        // Length depends on the sample count, so reading it blocks until the task completes; it
        // runs on another thread so the test can go on to supply the result.
        var reader = Task.Run(() => clip.Length);
        await Task.Delay(50);
        Assert.False(reader.IsCompleted);
        making.SetResult(new float[25]);
        // 25 samples at 10 per second last 2.5 seconds.
        Assert.Equal(2.5f, await reader.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.True(clip.IsReady);
    }

    [Fact]
    public void A_clip_whose_making_failed_says_why_when_read()
    {
        var clip = new AudioClip("music", Task.FromException<float[]>(new InvalidOperationException("bad tune")));
        // Ready means the making has ended, not that it succeeded; the failure surfaces on reading
        // the samples.
        Assert.True(clip.IsReady);
        // Assert.Throws wants the exact type, so an AggregateException wrapped around the cause
        // would fail here.
        Assert.Equal("bad tune", Assert.Throws<InvalidOperationException>(() => clip.Samples).Message);
    }

    [Fact]
    public void A_clip_let_go_of_keeps_its_length_and_makes_the_same_samples_when_read_again()
    {
        int made = 0;
        var clip = new AudioClip("music", () =>
        {
            Interlocked.Increment(ref made);
            return Enumerable.Range(0, 30).Select(i => i / 100f).ToArray();
        }, 10);
        var weak = ReadThenRelease(clip);
        GC.Collect();
        Assert.False(weak.IsAlive, "the samples are still held");
        // 30 samples at 10 per second give 3 seconds, and the count below is still 1, so the
        // length is answered without making the samples again.
        Assert.Equal(3f, clip.Length);
        Assert.Equal(1, made);
        Assert.Equal(Enumerable.Range(0, 30).Select(i => i / 100f), clip.Samples);
        Assert.Equal(2, made);

        // A clip given its samples cannot make them again, so it keeps them.
        var given = new AudioClip("tick", new float[] { 0.5f }, 10);
        given.ReleaseSamplesWhenMade();
        Assert.Equal([0.5f], given.Samples);
    }

    // Apart, so that no local of the test keeps the samples alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference ReadThenRelease(AudioClip clip)
    {
        var samples = clip.Samples;
        clip.ReleaseSamplesWhenMade();
        return new WeakReference(samples);
    }
}

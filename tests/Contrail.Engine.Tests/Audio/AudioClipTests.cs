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
        var reader = Task.Run(() => clip.Length);
        await Task.Delay(50);
        Assert.False(reader.IsCompleted);
        making.SetResult(new float[25]);
        Assert.Equal(2.5f, await reader.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.True(clip.IsReady);
    }

    [Fact]
    public void A_clip_whose_making_failed_says_why_when_read()
    {
        var clip = new AudioClip("music", Task.FromException<float[]>(new InvalidOperationException("bad tune")));
        Assert.True(clip.IsReady);
        Assert.Equal("bad tune", Assert.Throws<InvalidOperationException>(() => clip.Samples).Message);
    }
}

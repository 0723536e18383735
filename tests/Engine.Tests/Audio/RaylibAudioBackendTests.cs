namespace Engine.Tests.Audio;

[Collection("raylib")]
public class RaylibAudioBackendTests
{
    // Silence, so a machine with speakers hears nothing while the test runs.
    private static AudioClip Quiet(string name, float seconds) => new(name, new short[(int)(44100 * seconds)], 44100);

    [Fact]
    public void PlaysStopsAndOverlapsWithOrWithoutADevice()
    {
        using var app = new App();
        using var device = new RaylibAudioBackend(app.Log);
        device.AttachTo(app);
        var clip = Quiet("quiet", 2f);

        var handles = app.Run(() => Enumerable.Range(0, 5).Select(_ => device.Play(clip, 0.1f, false)).ToArray());

        Assert.Equal(5, handles.Distinct().Count());
        if (device.IsDeviceReady)
        {
            // Four copies of a clip may sound at once; the oldest gives way to a fifth. (How
            // long the others sound depends on the device's own pace, so it is not checked.)
            Assert.False(device.IsPlaying(handles[0]));
        }
        else
        {
            // Silent, but keeping time as the null device does.
            Assert.All(handles, h => Assert.True(device.IsPlaying(h)));
            app.StepSeconds(2f, 0.25f);
            Assert.All(handles, h => Assert.False(device.IsPlaying(h)));
        }

        int looped = device.Play(clip, 0.1f, true);
        device.SetVolume(looped, 0.5f);
        Assert.True(device.IsPlaying(looped));
        device.Stop(looped);
        Assert.False(device.IsPlaying(looped));
    }

    [Fact]
    public void AnEmptyClipIsSilentAndHarmless()
    {
        using var app = new App();
        using var device = new RaylibAudioBackend(app.Log);
        int h = device.Play(new AudioClip("empty", Array.Empty<short>()), 1f, false);
        device.Update();
        Assert.False(device.IsPlaying(h));
    }
}

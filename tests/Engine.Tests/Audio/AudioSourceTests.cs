/*
 * Checks how an AudioSource drives its audio device: when playing ends, how one-shots run beside
 * the main clip, and what stopping, muting and deactivating do. Make builds an app with one object
 * holding the sources and puts a recording device in the app's Audio. That device passes playback
 * on to a null backend, so a clip ends by the app's clock. Tests order playback inside app.Run,
 * move time with StepSeconds, then compare isPlaying with what the device recorded.
 */
namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>Keeps the null backend's timing and records what the source asks of the device.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        private readonly NullAudioBackend _inner = new();
        /// <summary>
        /// Last volume asked for each handle; an entry stays after its handle stops.
        /// </summary>
        public readonly Dictionary<int, float> Volumes = new();
        /// <summary>
        /// Handles in the order they were stopped, which the restart test compares exactly.
        /// </summary>
        public readonly List<int> Stopped = new();
        public readonly List<(string Clip, bool Loop)> Started = new();

        public int Play(AudioClip clip, float volume, bool loop)
        {
            // The inner backend hands out the handle, so the recorded volumes and stops use the
            // same numbers that it keeps time for.
            int h = _inner.Play(clip, volume, loop);
            Volumes[h] = volume;
            Started.Add((clip.name, loop));
            return h;
        }

        public void Stop(int handle) { Stopped.Add(handle); _inner.Stop(handle); }
        public bool IsPlaying(int handle) => _inner.IsPlaying(handle);
        public void SetVolume(int handle, float volume) => Volumes[handle] = volume;
    }

    /// <summary>
    /// All-zero samples at 44100 a second; only the length matters here, so 0.5 seconds gives 22050
    /// samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(44100 * seconds)], 44100);

    private static (App app, GameObject go, AudioSource[] sources, RecordingBackend device) Make(int count = 1)
    {
        var app = new App(new AppOptions { Seed = 1 });
        var device = new RecordingBackend();
        // Set before any source is created or played, so the recorder sees each request from the
        // first handle on.
        app.Audio = device;
        var (go, sources) = app.Run(() =>
        {
            var g = new GameObject("sounds");
            var list = new AudioSource[count];
            for (int i = 0; i < count; i++) list[i] = g.AddComponent<AudioSource>();
            return (g, list);
        });
        return (app, go, sources, device);
    }

    [Fact]
    public void PlayingEndsAfterTheClipsLengthOnTheClock()
    {
        var (app, _, s, device) = Make();
        s[0].clip = Clip("click", 0.5f);

        app.Run(() => s[0].Play());
        app.StepSeconds(0.25f, 0.25f);
        Assert.True(s[0].isPlaying);

        // The two steps of 0.25 seconds add up to exactly the clip's 0.5, so playing must be over
        // at the end itself, not a frame later.
        app.StepSeconds(0.25f, 0.25f);
        Assert.False(s[0].isPlaying);
        Assert.Equal(new[] { ("click", false) }, device.Started);
    }

    [Fact]
    public void ALoopingClipPlaysUntilStopped()
    {
        var (app, _, s, _) = Make();
        s[0].clip = Clip("warning", 0.5f);
        s[0].loop = true;

        app.Run(() => s[0].Play());
        // Five seconds are ten lengths of the clip, so only looping can keep it playing.
        app.StepSeconds(5f, 0.25f);
        Assert.True(s[0].isPlaying);

        app.Run(() => s[0].Stop());
        Assert.False(s[0].isPlaying);
    }

    [Fact]
    public void AOneShotPlaysOverTheMainClipWithoutStoppingIt()
    {
        var (app, _, s, device) = Make();
        s[0].clip = Clip("music", 2f);

        app.Run(() => { s[0].Play(); s[0].PlayOneShot(Clip("blip", 0.25f)); });
        // After one second the 0.25-second blip is over, but the 2-second music still holds
        // isPlaying true; the next second ends it.
        app.StepSeconds(1f, 0.25f);

        Assert.Empty(device.Stopped);
        Assert.True(s[0].isPlaying);
        app.StepSeconds(1f, 0.25f);
        Assert.False(s[0].isPlaying);
    }

    [Fact]
    public void AOneShotAloneCountsAsPlayingUntilItEnds()
    {
        var (app, _, s, _) = Make();

        app.Run(() => s[0].PlayOneShot(Clip("click", 0.5f)));
        Assert.True(s[0].isPlaying);
        app.StepSeconds(0.5f, 0.25f);
        Assert.False(s[0].isPlaying);
    }

    [Fact]
    public void PlayAgainRestartsTheMainClipAndStopEndsOneShotsToo()
    {
        var (app, _, s, device) = Make();
        s[0].clip = Clip("music", 2f);

        // Handles count up from 1: the music gets 1, the blip 2. The second Play stops only 1 and
        // starts the music again as 3, leaving the blip running.
        app.Run(() => { s[0].Play(); s[0].PlayOneShot(Clip("blip", 2f)); s[0].Play(); });
        Assert.Equal(new[] { 1 }, device.Stopped);

        app.Run(() => s[0].Stop());
        // Stop ends the main clip (3) before the one-shot (2), after the earlier stop of 1.
        Assert.Equal(new[] { 1, 3, 2 }, device.Stopped);
        Assert.False(s[0].isPlaying);
    }

    [Fact]
    public void MuteSilencesWithoutStoppingAndVolumeScalesOneShots()
    {
        var (app, _, s, device) = Make();
        s[0].clip = Clip("music", 2f);
        s[0].volume = 0.5f;

        app.Run(() => { s[0].Play(); s[0].PlayOneShot(Clip("blip", 2f), 0.5f); });
        Assert.Equal(0.5f, device.Volumes[1]);
        // A one-shot's own scale multiplies the source's volume: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, device.Volumes[2]);

        // Muting reaches sounds already running by setting their device volume to 0; their handles
        // live on, so unmuting can bring back 0.5 and 0.25.
        s[0].mute = true;
        Assert.Equal(0f, device.Volumes[1]);
        Assert.Equal(0f, device.Volumes[2]);
        Assert.True(s[0].isPlaying);

        s[0].mute = false;
        Assert.Equal(0.5f, device.Volumes[1]);
        Assert.Equal(0.25f, device.Volumes[2]);
    }

    [Fact]
    public void SourcesOfOneObjectKeepTheirOrderAndPlayApart()
    {
        var (app, go, s, _) = Make(3);
        s[1].clip = Clip("trill", 1f);

        app.Run(() => s[1].Play());

        Assert.Equal(s, go.GetComponents<AudioSource>());
        Assert.Equal(new[] { false, true, false }, s.Select(x => x.isPlaying));
    }

    [Fact]
    public void AnInactiveSourcePlaysNothingAndDeactivatingStopsIt()
    {
        var (app, go, s, device) = Make();
        s[0].clip = Clip("music", 2f);
        app.Run(() => s[0].Play());

        app.Run(() => go.SetActive(false));
        Assert.False(s[0].isPlaying);

        app.Run(() => { s[0].Play(); s[0].PlayOneShot(Clip("blip", 1f)); });
        Assert.False(s[0].isPlaying);
        // The one start is the music from before deactivation; neither call on the inactive object
        // reached the device.
        Assert.Single(device.Started);
    }

    [Fact]
    public void AOneShotWithoutAClipIsLoggedAndPlaysNothing()
    {
        var (app, _, s, device) = Make();

        app.Run(() => s[0].PlayOneShot(null));

        Assert.Empty(device.Started);
        Assert.Contains(app.Log.Recent, l => l.Type == LogType.Warning && l.Message.Contains("PlayOneShot"));
    }
}

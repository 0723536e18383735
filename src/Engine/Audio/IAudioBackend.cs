namespace Engine;

/// <summary>A short sound held as mono 16-bit samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        this.name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public float length => Samples.Length / (float)SampleRate;
}

/// <summary>Where sounds go: the window backend's device, or nothing when headless.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip; the handle lets the caller stop it or ask whether it still plays.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int handle);
    bool IsPlaying(int handle);
    void SetVolume(int handle, float volume);
}

/// <summary>Plays nothing, but keeps time so is-playing answers as a device would.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    // Each sound keeps the clock of the app that started it, so is-playing reads the same
    // whichever app (or none) is current when it is asked.
    private readonly Dictionary<int, (double End, bool Loop, IClock? Clock)> _playing = new();
    private int _next;

    public List<string> Played { get; } = new();

    public int Play(AudioClip clip, float volume, bool loop)
    {
        Played.Add(clip.name);
        var clock = App.CurrentOrNull?.Clock;
        _playing[++_next] = ((clock?.Time ?? 0) + clip.length, loop, clock);
        return _next;
    }

    public void Stop(int handle) => _playing.Remove(handle);

    public bool IsPlaying(int handle)
    {
        if (!_playing.TryGetValue(handle, out var p)) return false;
        if (p.Loop) return true;
        // A clip of no samples never sounds; otherwise it plays until its length has passed.
        if ((p.Clock?.Time ?? 0) + 1e-6 < p.End) return true;
        _playing.Remove(handle);
        return false;
    }

    public void SetVolume(int handle, float volume) { }
}

public sealed partial class App
{
    /// <summary>The sound device; headless apps get one that plays nothing.</summary>
    public IAudioBackend Audio { get; set; } = new NullAudioBackend();
}

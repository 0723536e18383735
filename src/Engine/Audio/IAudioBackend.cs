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
    private readonly Dictionary<int, (double End, bool Loop)> _playing = new();
    private int _next;

    public List<string> Played { get; } = new();

    public int Play(AudioClip clip, float volume, bool loop)
    {
        Played.Add(clip.name);
        var now = App.CurrentOrNull?.Clock.Time ?? 0;
        _playing[++_next] = (now + clip.length, loop);
        return _next;
    }

    public void Stop(int handle) => _playing.Remove(handle);

    public bool IsPlaying(int handle)
    {
        if (!_playing.TryGetValue(handle, out var p)) return false;
        var now = App.CurrentOrNull?.Clock.Time ?? 0;
        return p.Loop || now < p.End;
    }

    public void SetVolume(int handle, float volume) { }
}

public sealed partial class App
{
    /// <summary>The sound device; headless apps get one that plays nothing.</summary>
    public IAudioBackend Audio { get; set; } = new NullAudioBackend();
}

namespace Engine;

/// <summary>
/// Plays sounds for its object: one main clip (<see cref="Play"/>) and any number of one-shots
/// on top of it. An object may carry several sources; they keep the order they were added in.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<(int Handle, float Scale)> _oneShots = new();
    private IAudioBackend? _backend;
    private int _main;
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }

    /// <summary>0 to 1; changes the sounds already playing too.</summary>
    public float volume
    {
        get => _volume;
        set { _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); ApplyVolumes(); }
    }

    /// <summary>A muted source still plays (and reports playing), at no volume.</summary>
    public bool mute
    {
        get => _mute;
        set { _mute = value; ApplyVolumes(); }
    }

    /// <summary>Whether the main clip or any one-shot still sounds.</summary>
    public bool isPlaying
    {
        get
        {
            Prune();
            return _main != 0 || _oneShots.Count > 0;
        }
    }

    private float Effective => _mute ? 0f : _volume;

    /// <summary>Starts <see cref="clip"/> from the beginning, replacing the main clip if it plays; one-shots go on.</summary>
    public void Play()
    {
        if (clip is null || !isActiveAndEnabled) return;
        var backend = Backend();
        StopMain();
        _main = backend.Play(clip, Effective, loop);
    }

    /// <summary>Plays a clip once over whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) { App.Log.Warning("PlayOneShot was called without a clip."); return; }
        if (!isActiveAndEnabled) return;
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        var backend = Backend();
        Prune();
        _oneShots.Add((backend.Play(oneShot, Math.Min(1f, Effective * scale), false), scale));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (_backend is { } b) foreach (var (h, _) in _oneShots) b.Stop(h);
        _oneShots.Clear();
    }

    protected internal override void OnDisable() => Stop();

    private IAudioBackend Backend()
    {
        // Sounds started on an earlier device are stopped before the source moves to a new one.
        var current = App.Audio;
        if (_backend is not null && !ReferenceEquals(_backend, current)) Stop();
        return _backend = current;
    }

    private void StopMain()
    {
        if (_main != 0) _backend?.Stop(_main);
        _main = 0;
    }

    private void Prune()
    {
        if (_backend is not { } b) return;
        if (_main != 0 && !b.IsPlaying(_main)) _main = 0;
        _oneShots.RemoveAll(s => !b.IsPlaying(s.Handle));
    }

    private void ApplyVolumes()
    {
        if (_backend is not { } b) return;
        if (_main != 0) b.SetVolume(_main, Effective);
        foreach (var (h, scale) in _oneShots) b.SetVolume(h, Math.Min(1f, Effective * scale));
    }
}

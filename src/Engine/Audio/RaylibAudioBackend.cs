/*
 * Plays clips by lending each started sound one of its clip's preloaded voices and giving the
 * caller an integer handle. Play takes a voice from PickVoice, which loads the clip on first use,
 * and records the handle in _playing. The link runs both ways: the entry names its voice and the
 * voice carries the handle of its current owner, so a handle controls a voice only while the two
 * agree. Update, run each frame, replays ended loops and drops finished entries. When no device
 * opened, playback calls go to the silent backend instead.
 */
using Raylib_cs;

namespace Engine;

/// <summary>
/// Sounds through raylib's audio device. Each clip is loaded once, with a few aliases so a clip
/// can overlap itself. Without a working device it keeps time like the null backend and plays
/// nothing. Raylib has one device per process, so make one of these per process and call it
/// from the main thread only; <see cref="Update"/> once a frame restarts loops.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly NullAudioBackend? _silent;
    /// <summary>
    /// A null value marks a clip that failed to load, so it is neither tried nor warned about
    /// again.
    /// </summary>
    private readonly Dictionary<AudioClip, Voice[]?> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Playing> _playing = new();
    private readonly Logger? _log;
    private int _next;
    private long _starts;
    private bool _disposed;

    private sealed class Voice
    {
        public Sound Sound;
        public bool IsAlias;
        /// <summary>
        /// The handle now owning this voice, or 0 for none; real handles start at 1.
        /// </summary>
        public int Handle;
        /// <summary>
        /// A running start number rather than a time; the lowest among a clip's voices is the
        /// oldest.
        /// </summary>
        public long StartedAt;
    }

    private sealed record Playing(Voice? Voice, bool Loop);

    public RaylibAudioBackend(Logger? log = null)
    {
        _log = log;
        // Without a sound card the sound library and raylib each explain at length why; one line says it.
        RaylibLog.HoldAudioMessages();
        using (AlsaErrors.Quiet())
        {
            Raylib.InitAudioDevice();
            IsDeviceReady = Raylib.IsAudioDeviceReady();
        }
        RaylibLog.ReleaseAudioMessages(IsDeviceReady);
        if (!IsDeviceReady)
        {
            _silent = new NullAudioBackend();
            _log?.Warning("No sound device was found: sound is off.");
        }
    }

    public bool IsDeviceReady { get; }

    /// <summary>Makes this the app's sound device and restarts loops every frame.</summary>
    public void AttachTo(App app)
    {
        app.Audio = this;
        // Without this tick a loop would sound once and then fall silent while IsPlaying still
        // answered true.
        app.AddFrameTicker(Update);
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_silent is not null) return _silent.Play(clip, volume, loop);
        if (_disposed) return 0;
        int handle = ++_next;
        var voice = PickVoice(clip);
        if (voice is not null)
        {
            voice.Handle = handle;
            voice.StartedAt = ++_starts;
            Raylib.SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(voice.Sound);
        }
        // Recorded even without a voice: the caller still gets a handle, which reads as not
        // playing and is dropped by the next Update.
        _playing[handle] = new Playing(voice, loop);
        return handle;
    }

    public void Stop(int handle)
    {
        if (_silent is not null) { _silent.Stop(handle); return; }
        if (!_playing.Remove(handle, out var p)) return;
        if (p.Voice is { } v && v.Handle == handle)
        {
            Raylib.StopSound(v.Sound);
            v.Handle = 0;
        }
    }

    public bool IsPlaying(int handle)
    {
        if (_silent is not null) return _silent.IsPlaying(handle);
        if (!_playing.TryGetValue(handle, out var p) || p.Voice is not { } v || v.Handle != handle) return false;
        // A loop counts as playing even in the gap between its end and the restart in Update.
        return p.Loop || Raylib.IsSoundPlaying(v.Sound);
    }

    public void SetVolume(int handle, float volume)
    {
        if (_silent is not null) return;
        if (_playing.TryGetValue(handle, out var p) && p.Voice is { } v && v.Handle == handle)
            Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Restarts looping sounds that reached their end and forgets finished ones.</summary>
    public void Update()
    {
        if (_silent is not null || _disposed) return;
        // Finished handles are gathered first and removed afterwards, so the dictionary does not
        // change while it is enumerated.
        List<int>? done = null;
        foreach (var (handle, p) in _playing)
        {
            bool owns = p.Voice is { } v && v.Handle == handle;
            if (owns && Raylib.IsSoundPlaying(p.Voice!.Sound)) continue;
            if (owns && p.Loop) { Raylib.PlaySound(p.Voice!.Sound); continue; }
            (done ??= new()).Add(handle);
        }
        if (done is null) return;
        foreach (var h in done)
        {
            if (_playing.Remove(h, out var p) && p.Voice is { } v && v.Handle == h) v.Handle = 0;
        }
    }

    private Voice? PickVoice(AudioClip clip)
    {
        var voices = Load(clip);
        if (voices is null) return null;
        Voice? free = null, oldest = null;
        foreach (var v in voices)
        {
            // A loop waiting for its restart is still busy. If all four voices are busy with
            // starts 5, 6, 7 and 8, the one with 5 is taken, looping or not.
            bool busy = v.Handle != 0 && (Raylib.IsSoundPlaying(v.Sound) || (_playing.TryGetValue(v.Handle, out var p) && p.Loop));
            if (!busy) { free = v; break; }
            if (oldest is null || v.StartedAt < oldest.StartedAt) oldest = v;
        }
        var chosen = free ?? oldest!;
        // A free voice can also carry a handle, when its sound ended after the last Update;
        // removing that entry retires the old handle before the voice changes owner.
        if (chosen.Handle != 0)
        {
            // The oldest overlapping copy gives way to the new one.
            Raylib.StopSound(chosen.Sound);
            _playing.Remove(chosen.Handle);
            chosen.Handle = 0;
        }
        return chosen;
    }

    private Voice[]? Load(AudioClip clip)
    {
        if (_voices.TryGetValue(clip, out var cached)) return cached;
        Voice[]? voices = null;
        if (clip.Samples.Length > 0)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", WavWriter.Write(clip));
            if (Raylib.IsWaveValid(wave))
            {
                var sound = Raylib.LoadSoundFromWave(wave);
                // The sound holds its own copy of the samples, so the wave can go at once.
                Raylib.UnloadWave(wave);
                if (Raylib.IsSoundValid(sound))
                {
                    voices = new Voice[VoicesPerClip];
                    voices[0] = new Voice { Sound = sound };
                    // Aliases share the first voice's sample data but play independently, so four
                    // overlapping copies need the samples only once.
                    for (int i = 1; i < VoicesPerClip; i++) voices[i] = new Voice { Sound = Raylib.LoadSoundAlias(sound), IsAlias = true };
                }
            }
        }
        // A clip with no samples ends up here too.
        if (voices is null) _log?.Warning($"Sound \"{clip.name}\" could not be loaded; it stays silent.");
        _voices[clip] = voices;
        return voices;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_silent is not null) return;
        foreach (var voices in _voices.Values)
        {
            if (voices is null) continue;
            // Aliases go before the first voice, which owns the sample data they share.
            foreach (var v in voices) if (v.IsAlias) Raylib.UnloadSoundAlias(v.Sound);
            Raylib.UnloadSound(voices[0].Sound);
        }
        _voices.Clear();
        _playing.Clear();
        Raylib.CloseAudioDevice();
    }
}

using Engine;

namespace Varnoce;

/// <summary>One sound channel on an object: plays a clip over the app's audio device.</summary>
public sealed class SoundSource : Behaviour
{
    private int _handle = -1;

    public AudioClip? clip;
    public bool mute;
    public float volume = 1f;

    public bool isPlaying => _handle >= 0 && App.Audio.IsPlaying(_handle);

    public void Play() { if (clip is not null) PlayOneShot(clip); }

    public void PlayOneShot(AudioClip one)
    {
        if (mute) return;
        _handle = App.Audio.Play(one, volume, false);
    }

    public void Stop()
    {
        if (_handle >= 0) App.Audio.Stop(_handle);
        _handle = -1;
    }
}

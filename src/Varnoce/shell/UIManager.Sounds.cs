using Engine;

namespace Varnoce;

// The table's sound effects. Sources 0 to 3 take turns so quick sounds overlap instead of
// cutting each other off; source 4 carries only the turn-clock warning.
public partial class UIManager
{
    public const int RotatingSources = 4;
    public const int ClockSource = 4;

    /// <summary>Plays a UI sound by its number; any number outside -1..12 plays nothing.</summary>
    public static void PlaySound(int which) => instance?._PlaySound(which);

    public void _PlaySound(int which)
    {
        if (!soundOn) return;
        if (which is not (8 or 9))
        {
            source++;
            if (source > RotatingSources - 1) source = 0;
        }
        switch (which)
        {
            case -1: OneShot(source, Item(slideClips, 0)); break;
            case 0: OneShot(source, slideClips.Count > 1 ? slideClips[Engine.Random.Range(1, slideClips.Count)] : null); break;
            case 1: OneShot(source, placeClips.Count > 0 ? placeClips[Engine.Random.Range(0, placeClips.Count)] : null); break;
            case 2: OneShot(source, Item(_endTurnClips, 0)); break;
            case 3: OneShot(source, Item(clips, 9)); break;
            case 4: OneShot(source, Item(clips, 10)); break;
            case 5: OneShot(source, Item(clips, 11)); break;
            case 6: OneShot(source, Item(clips, 12)); break;
            case 8:
                if (Source(ClockSource) is { isPlaying: false }) OneShot(ClockSource, Item(clips, 14));
                break;
            case 9: Source(ClockSource)?.Stop(); break;
            case 10: OneShot(source, Item(_endTurnClips, 1)); break;
            case 11: OneShot(source, Item(clips, 15)); break;
            case 12: OneShot(source, Item(clips, 16)); break;
            // 7 and every other number: nothing to play.
        }
    }

    /// <summary>Turns the UI sounds on or off, with the click sound of the sound manager.</summary>
    public static void SetSound(bool on)
    {
        soundOn = on;
        if (!on && instance is { } ui)
            foreach (var s in ui.audioSource) s.Stop();
        SoundManager.MuteAudio(!on);
    }

    private AudioSource? Source(int index) => index >= 0 && index < audioSource.Count ? audioSource[index] : null;

    private static AudioClip? Item(List<AudioClip> list, int index) => index < list.Count ? list[index] : null;

    private void OneShot(int index, AudioClip? clip)
    {
        var s = Source(index);
        if (s is null || clip is null)
        {
            Debug.LogWarning($"UIManager no {(s is null ? "source " + index : "clip")} for a sound");
            return;
        }
        s.PlayOneShot(clip);
    }
}

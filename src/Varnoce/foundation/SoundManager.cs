/*
 * Plays short effects through static methods that reach the live component by way of instance.
 * Awake publishes that component and binds the object's AudioSource components to fields by
 * position; OnDestroy withdraws it. While no source is bound, play calls return silently. The
 * click and buraco clips come from this component's fields, while the other sounds play the clip
 * set on their own source.
 */
using Engine;

namespace Varnoce;

/// <summary>
/// The app's short sound effects. The mute flag of the click source is the app-wide sound
/// switch; a sound that is still playing is not started again.
/// </summary>
public sealed class SoundManager : Behaviour
{
    private static readonly AppLocal<SoundManager?> _instance = new();
    public static SoundManager? instance { get => _instance.Value; private set => _instance.Value = value; }

    public AudioClip? clickSound;
    public List<AudioClip> _clip_buracoTeamLeft = new();
    public List<AudioClip> _clip_buracoTeamRight = new();

    private AudioSource? _aS_Click, _aS_Buraco, _aS_Trill, _aS_MessageNotif, _aS_FRNotif, _aS_LevelUp, _aS_ClubNotif, _aS_Notif_Spectator, _aS_Notif_Event;

    /// <summary>
    /// With no live instance the caller gets a fresh empty list, so anything added to it is lost;
    /// otherwise it is the component's own list.
    /// </summary>
    public static List<AudioClip> _Clip_buracoTeamLeft => instance?._clip_buracoTeamLeft ?? new List<AudioClip>();
    public static List<AudioClip> _Clip_buracoTeamRight => instance?._clip_buracoTeamRight ?? new List<AudioClip>();

    public const int SourceCount = 9;

    protected override void Awake()
    {
        instance = this;
        var s = GetComponents<AudioSource>();
        // Sources are told apart only by component order, so inserting or reordering one on the
        // object shifts the sounds after it. With fewer than nine, all the fields stay null
        // although instance is already set.
        if (s.Length < SourceCount)
        {
            Debug.LogError($"SoundManager needs {SourceCount} sources, the object has {s.Length}");
            return;
        }
        (_aS_Click, _aS_Buraco, _aS_Trill, _aS_MessageNotif, _aS_FRNotif) = (s[0], s[1], s[2], s[3], s[4]);
        (_aS_LevelUp, _aS_ClubNotif, _aS_Notif_Spectator, _aS_Notif_Event) = (s[5], s[6], s[7], s[8]);
    }

    protected override void OnDestroy()
    {
        // An older component destroyed after a newer one's Awake must not clear the newer
        // registration.
        if (instance == this) instance = null;
    }

    public static void PlayClickSound()
    {
        var m = instance;
        if (m?._aS_Click is not { } src || m.clickSound is null) return;
        if (src.isPlaying || PlayerData.Settings_Sound != 0 || src.mute) return;
        src.PlayOneShot(m.clickSound);
    }

    /// <summary>The fanfare of a buraco type (0 clean, 1 semi-clean, 2 dirty; only-2s plays the clean one).</summary>
    public static void PlayBuracoSound(BuracoType type, bool in_leftTeam)
    {
        var m = instance;
        if (m?._aS_Click is not { } click || m._aS_Buraco is not { } src) return;
        if (click.isPlaying || click.mute) return;
        // Only2s is mapped to 0 before the cast; other types index the team's list directly, so
        // type 2 with only two clips plays nothing.
        int index = type == BuracoType.Only2s ? 0 : (int)type;
        var list = in_leftTeam ? m._clip_buracoTeamLeft : m._clip_buracoTeamRight;
        if (index < 0 || index >= list.Count) return;
        src.PlayOneShot(list[index]);
    }

    public static bool IsMute() => instance?._aS_Click?.mute ?? false;

    public static void MuteAudio(bool mute)
    {
        if (instance?._aS_Click is { } src) src.mute = mute;
    }

    public static void PlayNudge() => PlayOwn(instance?._aS_Trill);
    public static void PlayMessageNotif() => PlayOwn(instance?._aS_MessageNotif);
    public static void PlayFRNotif() => PlayOwn(instance?._aS_FRNotif);
    public static void PlayLevelUp() => PlayOwn(instance?._aS_LevelUp);
    public static void PlayClubNotif() => PlayOwn(instance?._aS_ClubNotif);
    public static void PlayNotif_Event() => PlayOwn(instance?._aS_Notif_Event);

    public static void PlayNotif_Spectator()
    {
        if (IsMute()) return;
        PlayOwn(instance?._aS_Notif_Spectator);
    }

    private static void PlayOwn(AudioSource? src)
    {
        // A null source also covers a missing instance, because callers pass instance?.field.
        if (src is null || src.isPlaying || src.clip is null) return;
        src.PlayOneShot(src.clip);
    }
}

using Engine;

namespace Varnoce;

// Nudges: one per seat at most every 5 s; a computer seat's button is only locked.
public partial class GameSync
{
    public const float AlarmLockSeconds = 5f;

    private static readonly AppLocal<bool[]> _sentAlarm = new(() => new bool[4]);

    /// <summary>Per view seat, a nudge went out less than 5 s ago.</summary>
    public static bool[] SentAlarm { get => _sentAlarm.Value; set => _sentAlarm.Value = value; }

    /// <summary>A fresh set of flags for a new game; a lock still running then clears its flag in the new set.</summary>
    public static void ResetSentAlarm() => SentAlarm = new bool[4];

    public static void Send_AlarmPlayer(int in_playerViewId)
    {
        if (in_playerViewId < 0 || in_playerViewId > 3 || Instance is not { IsDestroyed: false } sync) return;
        SentAlarm[in_playerViewId] = true;
        sync.StartCoroutine(sync.c_unlockAlarm(in_playerViewId));
        if (!IsBot(in_playerViewId)) GameCommands.Send_AlarmPlayer(SendChairId(in_playerViewId));
    }

    public System.Collections.IEnumerator c_unlockAlarm(int in_playerViewId)
    {
        yield return new WaitForSeconds(AlarmLockSeconds);
        SentAlarm[in_playerViewId] = false;
    }
}

using Engine;

namespace Varnoce;

/// <summary>
/// The read marks of the club news, on the news view: showing it marks everything read and seen;
/// hiding it drops the news rows' "new" marks half a second later, once.
/// </summary>
public class Triggers_ClubNotifications : Behaviour
{
    private static readonly AppLocal<long> _lastRead = new(() => -1);

    /// <summary>The running copy of the last read news id; -1 until the server-side data is loaded.</summary>
    public static long LastReadClubNotificationId { get => _lastRead.Value; set => _lastRead.Value = value; }

    public const float MarkReadDelay = 0.5f;
    private const string MarkRead = nameof(SetLastReadClubNotification);

    public void Init() => PlayerDataOnline.On1stOnlineDataProcessed += OnOnlineData;

    protected override void OnDestroy() => PlayerDataOnline.On1stOnlineDataProcessed -= OnOnlineData;

    private void OnOnlineData() => LastReadClubNotificationId = PlayerDataOnline.LastReadClubNotification;

    /// <summary>The news view was shown.</summary>
    public void OnShown()
    {
        if (!PlayerManager._IsLogged) return;
        if (ClubManager.MaxNotificationId > PlayerDataOnline.LastReadClubNotification) PlayerDataOnline.LastReadClubNotification = ClubManager.MaxNotificationId;
        CancelInvoke(MarkRead);
        PlayerDataOnline.ClubNewsSeenStatus = ["0", "0", "0"];
    }

    /// <summary>The news view was hidden.</summary>
    public void OnHidden()
    {
        if (!PlayerManager._IsLogged || IsInvoking(MarkRead)) return;
        Invoke(MarkRead, MarkReadDelay);
    }

    public void SetLastReadClubNotification()
    {
        if (!PlayerManager._IsLogged) return;
        LastReadClubNotificationId = ClubManager.MaxNotificationId;
        Clubs.ClearNewMarks();
    }
}

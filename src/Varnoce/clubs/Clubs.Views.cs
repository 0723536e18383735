using Engine;

namespace Varnoce;

// Stand-ins for the clubs screen's views the club service redraws: each call is kept, nothing is
// drawn; no view shows until the screen is built.
public partial class Clubs
{
    private static readonly AppLocal<StandInCalls> _viewCalls = new(() => new StandInCalls());
    private static readonly AppLocal<Dictionary<long, string>> _history = new(() => new());

    /// <summary>The redraws asked of the screen, one line each.</summary>
    public static IReadOnlyList<string> ViewCalls => _viewCalls.Value;

    public static bool IsShowingMyClub => false;
    public static bool IsShowingNotifications => false;
    public static bool IsShowingObjectives => false;

    public static void SetClubInfo(string clubId) => _viewCalls.Value.Add("Clubs.SetClubInfo(" + clubId + ")");
    public static void OnViewObjectives() => _viewCalls.Value.Add("Clubs.OnViewObjectives()");
    public static void OnViewList(bool refresh) => _viewCalls.Value.Add("Clubs.OnViewList(" + refresh + ")");
    public static void OnChangeButtonText() => _viewCalls.Value.Add("Clubs.OnChangeButtonText()");
    public static void RefreshViewNotifications() => _viewCalls.Value.Add("Clubs.RefreshViewNotifications()");
    public static void RefreshViews() => _viewCalls.Value.Add("Clubs.RefreshViews()");
    public static void ClearNewMarks() => _viewCalls.Value.Add("Clubs.ClearNewMarks()");
    public static void RefreshNewsStatus() => _viewCalls.Value.Add("Clubs.RefreshNewsStatus()");

    /// <summary>The news list last handed over, newest id first: the texts are kept, not drawn.</summary>
    public static IReadOnlyDictionary<long, string> ShownHistory => _history.Value;

    public static void SetHistoryMessages(IReadOnlyDictionary<long, string> messages, long lastReadNotificationId)
    {
        _history.Value = new Dictionary<long, string>(messages);
        _viewCalls.Value.Add("Clubs.SetHistoryMessages(" + messages.Count + ", " + lastReadNotificationId + ")");
    }
}

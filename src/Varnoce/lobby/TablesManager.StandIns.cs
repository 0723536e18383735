/*
 * Keeps the state of the lobby screen in memory, so that what was asked of it can be read back.
 * The static methods write to one ScreenState per AppLocal value: some add a line to its call
 * list, others set flags or counters, and ShowConnecting does both. The hide requests are counted
 * on the instance instead.
 */
using Engine;

namespace Varnoce;

// Stand-ins for the lobby screen's drawing, popups and overlays: each call is kept, the blocker
// and the password popup as flags; nothing is drawn.
public partial class TablesManager
{
    private sealed class ScreenState
    {
        public readonly StandInCalls Calls = new();
        public bool Blocker, PasswordPopUp, Connecting;
        public int Players, Matches;
    }

    private static readonly AppLocal<ScreenState> _screen = new(() => new ScreenState());

    /// <summary>The screen's calls so far, one line each.</summary>
    public static IReadOnlyList<string> ScreenCalls => _screen.Value.Calls;

    public static bool BlockerRaised => _screen.Value.Blocker;
    public static bool PasswordPopUpShown => _screen.Value.PasswordPopUp;
    public static bool IsShowingConnecting => _screen.Value.Connecting;
    public static (int Players, int Matches) Counters => (_screen.Value.Players, _screen.Value.Matches);

    /// <summary>
    /// Puts the class name before the line, so ShowOffline is kept as
    /// "TablesManager.ShowOffline()".
    /// </summary>
    private static void Keep(string line) => _screen.Value.Calls.Record("TablesManager." + line);

    public static void OnTableChanged(string id, bool force) => Keep("OnTableChanged(" + id + ")");

    /// <summary>
    /// Answered from the registry's list of tables to view, and not recorded as a call.
    /// </summary>
    public static bool IsShowingTable(string id) => TLRoomManager.Tables_ToView.Contains(id);

    public static void OnSetNewTableInfo(string id) => Keep("OnSetNewTableInfo(" + id + ")");

    /// <summary>
    /// Sets only the flag; no line is added to ScreenCalls.
    /// </summary>
    public static void ToggleBlocker(bool on) => _screen.Value.Blocker = on;

    public static void OnShowHidePasswordPopUp(bool show)
    {
        _screen.Value.PasswordPopUp = show;
        Keep("OnShowHidePasswordPopUp(" + (show ? "true" : "false") + ")");
    }

    public static void ShowConnecting()
    {
        _screen.Value.Connecting = true;
        Keep("ShowConnecting()");
    }

    public static void ShowOffline() => Keep("ShowOffline()");

    public static void OnInviteFriends(bool show) => Keep("OnInviteFriends(" + (show ? "true" : "false") + ")");

    /// <summary>
    /// Overwrites both numbers. OnLanguageChanged passes the stored pair back in, so a change of
    /// language leaves them unchanged.
    /// </summary>
    public static void SetNumberOfPlayersMatches(int players, int matches)
    {
        _screen.Value.Players = players;
        _screen.Value.Matches = matches;
    }
}

public partial class TablesManager
{
    public int HideConnectingCalls { get; private set; }
    public int HideOfflineCalls { get; private set; }

    /// <summary>
    /// Lowers the flag that ShowConnecting raised; the count rises even when nothing was showing.
    /// </summary>
    public void HideConnecting()
    {
        HideConnectingCalls++;
        _screen.Value.Connecting = false;
    }

    public void HideOffline() => HideOfflineCalls++;
}

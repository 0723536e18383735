/*
 * Shows and hides the lobby's blocker, password popup, overlays and private-table screen by
 * switching scene objects on and off. The static methods reach the scene through the current lobby
 * instance and do nothing when it is missing or destroyed. Whether something is shown is read back
 * from the objects' own active flags, so no second copy can drift. The last part closes a
 * private-table screen that is left open without a seat, after a short delay.
 */
using Engine;
using P = Varnoce.TablesManager.Paths;

namespace Varnoce;

// The lobby's blocker, password popup and its connecting and offline overlays (one each on the
// lobby, the create-table dialog and the private-table screen, where those have them).
public partial class TablesManager
{
    private static GameObject? Part(string path) => instance is { IsDestroyed: false } t ? t.gameObject.Find(path) : null;

    /// <summary>
    /// Yields only the overlays that exist, so a dialog without one is skipped. The name is
    /// appended to each parent: "Offline" gives "Offline", "Customize Table/Offline" and "Customize
    /// Table/InviteFriends/Offline".
    /// </summary>
    private static IEnumerable<GameObject> Overlays(string name)
    {
        if (Part(name) is { } own) yield return own;
        if (Part(P.CustomizeTable + "/" + name) is { } dialog) yield return dialog;
        if (Part(P.InviteFriends + "/" + name) is { } invite) yield return invite;
    }

    /// <summary>The blocker covers the slots.</summary>
    public static bool BlockerRaised => Part(P.Blocker) is { activeSelf: true };

    /// <summary>The password popup is open.</summary>
    public static bool PasswordPopUpShown => Part(P.PasswordPopUp) is { activeSelf: true };

    /// <summary>
    /// Reads activeSelf, so an overlay switched on under a hidden dialog still counts as showing.
    /// </summary>
    public static bool IsShowingConnecting => Overlays(P.Connecting).Any(o => o.activeSelf);
    public static bool IsShowingOffline => Overlays(P.Offline).Any(o => o.activeSelf);

    public static void ToggleBlocker(bool in_setActive)
    {
        if (Part(P.Blocker) is { } b && b.activeSelf != in_setActive) b.SetActive(in_setActive);
    }

    /// <summary>
    /// Closing also empties the input, so a typed password is not there at the next opening.
    /// </summary>
    public static void OnShowHidePasswordPopUp(bool show)
    {
        if (instance is not { IsDestroyed: false } lobby) return;
        lobby._passwordPopUp.SetActive(show);
        if (!show) lobby.inputPassword.text = "";
    }

    /// <summary>
    /// Outside the table-list room the offline notice takes the place of the connecting one. Inside
    /// it, the offline notice is hidden first, and the early return keeps the heartbeat effect from
    /// being started again on repeated calls.
    /// </summary>
    public static void ShowConnecting()
    {
        if (!TLRoomManager._IsInTableListRoom)
        {
            instance?.HideConnecting();
            ShowOffline();
            return;
        }
        instance?.HideOffline();
        if (IsShowingConnecting) return;
        foreach (var o in Overlays(P.Connecting))
        {
            o.SetActive(true);
            Helper.HeartBeatEffect(o, 3f);
        }
    }

    public static void ShowOffline()
    {
        if (IsShowingOffline || !SocketIONetworkManager.CanShowOffline) return;
        foreach (var o in Overlays(P.Offline))
        {
            o.SetActive(true);
            Helper.HeartBeatEffect(o, 3f);
        }
    }

    public void HideConnecting()
    {
        foreach (var o in Overlays(P.Connecting)) o.SetActive(false);
    }

    public void HideOffline()
    {
        foreach (var o in Overlays(P.Offline)) o.SetActive(false);
    }

    /// <summary>
    /// A static method gives OnEnable and OnDisable the same handler to add and remove, and the
    /// instance is looked up only when the event fires.
    /// </summary>
    private static void HideOfflineStatic() => instance?.HideOffline();

    /// <summary>The private-table screen, shown or hidden when the lobby has it.</summary>
    public static void OnInviteFriends(bool show)
    {
        if (InviteFriendsToGame.instance is { IsDestroyed: false } screen)
        {
            // The screen sits under the dialog, so the dialog must be active for it to be visible.
            // Hiding leaves the dialog as it is.
            if (show) Part(P.CustomizeTable)?.SetActive(true);
            screen.gameObject.SetActive(show);
        }
    }

    // ---- the private-table screen's seat check ----

    private const string InviteFriendsHide = "_onInviteFriendsHide";

    /// <summary>
    /// Being seated cancels a pending close; being without a seat arms one for half a second later.
    /// The IsInvoking test keeps repeated checks from arming it twice.
    /// </summary>
    private static void CheckInviteScreenSeat()
    {
        if (instance is not { IsDestroyed: false } lobby || !InviteFriendsToGame._IsShowing) return;
        if (TLRoomManager._IsPlayerSitOnTable) lobby.CancelInvoke(InviteFriendsHide);
        else if (!InviteFriendsToGame.OnPlayerLeftTable && !lobby.IsInvoking(InviteFriendsHide)) lobby.Invoke(InviteFriendsHide, lobby._onInviteFriendsHide, 0.5f);
    }

    /// <summary>A private-table screen left open without a seat says the session expired and closes.</summary>
    private void _onInviteFriendsHide()
    {
        // Checked again because the screen, the room or the lobby may have changed during the
        // delay.
        if (!InviteFriendsToGame._IsShowing || InviteFriendsToGame.OnPlayerLeftTable || !TLRoomManager._IsInTableListRoom || !Enabled) return;
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtSessionExpired"));
        OnInviteFriends(false);
    }
}

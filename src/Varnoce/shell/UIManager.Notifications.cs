using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Varnoce;

// The three icons of the top bar: type 0 message, 1 club, 2 friend request.
public partial class UIManager
{
    public const int NotifMessage = 0, NotifClub = 1, NotifFriendRequest = 2;

    /// <summary>Resting scale of each icon type.</summary>
    public static Vector2 NotifRestingScale(int type) => type switch
    {
        NotifMessage => new Vector2(0.65f, 0.7f),
        NotifClub => new Vector2(0.65f, 0.9f),
        _ => new Vector2(0.75f, 0.99f),
    };

    /// <summary>The clubs-screen counter a club notice updates, by its caller tag: 1 invitations, 2 join requests, else 0 news.</summary>
    public static int ClubIndicatorKind(string from)
        => from.Contains("I_c_notif", StringComparison.Ordinal) ? 1 : from.Contains("R_c_notif", StringComparison.Ordinal) ? 2 : 0;

    private GameObject? NotifIcon(int type) => type switch { NotifMessage => n_MsgNotif, NotifClub => n_ClubNotif, NotifFriendRequest => n_FriendReq, _ => null };

    /// <summary>Shows or hides a top notification icon; a shown icon pulses, and may chime.</summary>
    public static void setNotificationWAnimation(string from, bool show, int type, bool playSound)
    {
        var ui = instance;
        if (ui is null || type is < NotifMessage or > NotifFriendRequest) return;
        from ??= "";
        if (type == NotifClub && from.Contains("c_notif", StringComparison.Ordinal))
        {
            Clubs.SetNotificationIndicator(show, ClubIndicatorKind(from), playSound);
            if (from.Contains("GC_c_notif", StringComparison.Ordinal)) show &= PlayerData.Club_ReceiveNotifs;
        }

        ui.gameObject.Find("NotificationsHolder/NotifIcons")?.SetActive(true);
        ui.gameObject.Find("NotificationsHolder")?.SetActive(true);
        var icon = ui.NotifIcon(type);
        ui.n_whichNotif = icon;

        bool inGame = GameplayManager._IsInGamePlay;
        bool panelOpen = type switch
        {
            NotifMessage => MenuMngr_SideMenu.IsShowingMessages,
            NotifClub => Clubs.Enabled,
            _ => false,
        };
        bool visible = show && !inGame && !panelOpen;
        bool soundAllowed = NW_GeneralSettings.IsSoundEnabled && playSound;

        if (icon is not null)
        {
            icon.SetActive(visible);
            Tween.Kill(icon);
            var rest = NotifRestingScale(type);
            icon.transform.localScale = new Vector3(rest.X, rest.Y, 1f);
            if (visible)
            {
                if (soundAllowed)
                {
                    if (type == NotifMessage) SoundManager.PlayMessageNotif();
                    else if (type == NotifFriendRequest) SoundManager.PlayFRNotif();
                }
                Tween.Scale(icon, new Vector3(rest.X + 0.2f, rest.Y + 0.2f, 1f), 0.5f)
                    .SetDelay(0.2f).SetLoops(2, LoopType.PingPong);
            }
        }
        // The open messages panel hides the icon, but a new message still chimes.
        if (!visible && show && !inGame && panelOpen && type == NotifMessage && from == "msgmngr" && soundAllowed)
            SoundManager.PlayMessageNotif();

        if (playSound)
        {
            if (type == NotifMessage) NotificationManager._OnMessageNotificationPlayed();
            else if (type == NotifFriendRequest) NotificationManager._OnFriendRequestNotificationPlayed();
        }
    }

    /// <summary>Hides every top notification icon.</summary>
    public void ResetNotifHolder()
    {
        var row = gameObject.Find("NotificationsHolder/NotifIcons");
        if (row is null) return;
        foreach (var icon in row.Children) icon.SetActive(false);
    }

    /// <summary>Moves the icon row up (y -10) or down (y -98.3), keeping its x.</summary>
    public void RefreshLocation_Notifications(bool up)
    {
        var row = gameObject.Find("NotificationsHolder/NotifIcons");
        if (row is null) return;
        var t = row.transform;
        t.anchoredPosition = new Vector2(t.anchoredPosition.X, up ? -10f : -98.3f);
    }

    public void HideFriendReqNotifIcon()
    {
        if (n_FriendReq is { activeSelf: true } icon) icon.SetActive(false);
        MenuMngr_SideMenu.instance?.HideFriendReqNotif();
    }
}

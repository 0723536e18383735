/*
 * Keeps the pulsing notification marks of both strips in step. Init calls FindNotificationDots
 * once the strips and arrows are looked up, which fills the dot fields. After that
 * setNotifcationWAnimation is the way in: it decides whether a mark may show, plays a sound if one
 * is due, applies the result to the pair of dots that Dots picks, and passes it on to
 * Gear_N_Animation. toggleSetting calls it with false when the matching panel opens.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Varnoce;

// The marks of new messages, club news and friend requests on both strips, with a gear mark on
// each arrow so that the news shows while the strip is closed.
public partial class MenuMngr_SideMenu
{
    public const int DotMessage = 0, DotClub = 1, DotFriendRequest = 2;
    public const float PulseTime = 0.7f;

    public GameObject? GearNotification_GS, GearNotification_GP;
    public GameObject? NewMessage_GS, NewMessage_GP;
    public GameObject? ClubNotif_GS, ClubNotif_GP;
    public GameObject? NewFriendRequestNotif_GS, NewFriendRequestNotif_GP;

    /// <summary>
    /// Needs the strip and arrow fields filled first. An object that is not found leaves its field
    /// null, and the methods that use the dots skip nulls.
    /// </summary>
    private void FindNotificationDots()
    {
        GearNotification_GS = _general_settings_arrow?.Find("Notification");
        GearNotification_GP = _gameplay_settings_arrow?.Find("Notification");
        var gs = Holder(_settings_general);
        var gp = Holder(_settings_gameplay);
        NewMessage_GS = gs?.Find("5/NewMessage");
        NewMessage_GP = gp?.Find("5/NewMessage");
        ClubNotif_GS = gs?.Find("11/ClubNotif");
        ClubNotif_GP = gp?.Find("11/ClubNotif");
        NewFriendRequestNotif_GS = gs?.Find("3/NewFriendRequest");
        NewFriendRequestNotif_GP = gp?.Find("3/NewFriendRequest");
    }

    /// <summary>
    /// Any type other than 0 or 1 falls through to the friend request pair, so an unknown number
    /// moves those dots.
    /// </summary>
    private (GameObject? Gameplay, GameObject? General) Dots(int type) => type switch
    {
        DotMessage => (NewMessage_GP, NewMessage_GS),
        DotClub => (ClubNotif_GP, ClubNotif_GS),
        _ => (NewFriendRequestNotif_GP, NewFriendRequestNotif_GS),
    };

    /// <summary>Shows or hides both dots of one type (0 message, 1 club, 2 friend request); the gear dots follow.</summary>
    public void setNotifcationWAnimation(bool show, int type, bool playSound = false, string tag = "")
    {
        bool visible = show;
        // A request to show can still end hidden: club news when Clubs.Enabled is true or the
        // player has turned club notices off, messages while their panel is open.
        if (type == DotClub && (Clubs.Enabled || !PlayerData.Club_ReceiveNotifs)) visible = false;
        if (type == DotMessage && IsShowingMessages) visible = false;

        // Tests visible, not show, so a suppressed dot is also silent.
        if (visible && playSound && GameplayManager._IsInGamePlay && NW_GeneralSettings.IsSoundEnabled && !UIManager.justLoggedIn)
        {
            switch (type)
            {
                case DotClub: SoundManager.PlayClubNotif(); break;
                case DotFriendRequest: SoundManager.PlayFRNotif(); break;
                default: SoundManager.PlayMessageNotif(); break;
            }
        }

        var (gameplay, general) = Dots(type);
        foreach (var dot in new[] { gameplay, general })
        {
            if (dot is null) continue;
            dot.SetActive(visible);
            // The old endless pulse has to stop before the scale is set, or it would go on
            // overwriting the value. A shown dot then pulses between 1.2 and 1.8.
            Tween.Kill(dot);
            dot.transform.localScale = new Vector3(1.2f, 1.2f, 0f);
            if (!visible)
            {
                float s = type == DotFriendRequest ? 1.3f : 1.1f;
                dot.transform.localScale = new Vector3(s, s, 0f);
                Gear_N_Animation(false);
            }
            else
            {
                Tween.Scale(dot, new Vector3(1.8f, 1.8f, 0f), PulseTime).SetLoops(-1, LoopType.PingPong);
                Gear_N_Animation(true);
            }
        }
    }

    /// <summary>Shows or hides both gear dots, pulsing while shown.</summary>
    public void Gear_N_Animation(bool show)
    {
        foreach (var gear in new[] { GearNotification_GS, GearNotification_GP })
        {
            if (gear is null) continue;
            gear.SetActive(show);
            Tween.Kill(gear);
            // The pulse starts from the current scale, which is 1.3 after a hide.
            if (show) Tween.Scale(gear, new Vector3(1.8f, 1.8f, 2f), PulseTime).SetLoops(-1, LoopType.PingPong);
            else gear.transform.localScale = new Vector3(1.3f, 1.3f, 0f);
        }
    }

    public void HideFriendReqNotif()
    {
        // Touches only the menus' strip; a missing or already hidden dot is left as it is.
        if (NewFriendRequestNotif_GS is not { activeSelf: true } dot) return;
        Tween.Kill(dot);
        dot.SetActive(false);
    }

    /// <summary>Hides all eight dots of both strips.</summary>
    public void ResetNotifs()
    {
        foreach (var dot in new[] { NewMessage_GS, NewMessage_GP, GearNotification_GS, GearNotification_GP,
                     NewFriendRequestNotif_GS, NewFriendRequestNotif_GP, ClubNotif_GS, ClubNotif_GP })
        {
            if (dot is null) continue;
            Tween.Kill(dot);
            dot.SetActive(false);
        }
    }
}

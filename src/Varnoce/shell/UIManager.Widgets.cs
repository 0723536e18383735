/*
 * Connects the canvas's widgets to game code during start-up. Awake applies the drag threshold
 * before it calls init; init collects the audio sources first and attaches the popup, rules and
 * notification handlers late, once the screens have been set up. Handlers look up the other
 * screens through their static instances at the moment of the press, so a missing screen makes the
 * press do nothing there instead of throwing. The click sounds are added by a coroutine that
 * spreads the work over time and reports its end to the side menu.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Varnoce;

// The parts of the set-up that reach widgets: drag threshold, sound sources, buttons and toggles.
public partial class UIManager
{
    /// <summary>Sprite names of the buttons that click; a button with a text label clicks whatever its sprite.</summary>
    public static readonly IReadOnlySet<string> ClickSprites = new HashSet<string>
    {
        "UISprite", "new-arrow", "next_button", "clearButton", "dblue_button", "w_btn_1", "ic_menu", "w-arrow",
        "w-arrowL", "w-new-button", "w-new-button-blueclear", "w_user", "w_add-user", "w_currentP-rank",
        "w_currentP-rank-on", "w_remove-user", "w_add-friend", "w_add-to-block", "w_cancel-friend-request",
        "w_report", "w_unblock", "w_unfriend", "facebook-white", "ic_insta", "w_club-info", "w_clubKick",
        "w_addClub", "w_bell", "w_prev", "w_next", "lobby_seat", "gear",
    };

    public List<AudioSource> audioSource = new();
    public Text? GameInviteMessageText;

    /// <summary>Whole pixels a pointer moves before a press becomes a drag.</summary>
    public static int DragThresholdFor(float scaleFactor) => (int)(scaleFactor * 15f);

    private void ApplyDragThreshold()
    {
        // Objects found by name win; this object's own canvas and the current event system are the
        // fallbacks. With either still missing, the threshold stays as it was. A scale factor of
        // 1.5 gives 22 pixels, because 22.5 is cut, not rounded.
        var canvas = GameObject.FindByName("Canvas")?.GetComponent<Canvas>() ?? GetComponent<Canvas>();
        var events = GameObject.FindByName("EventSystem")?.GetComponent<EventSystem>() ?? EventSystem.current;
        if (canvas is null || events is null) return;
        events.pixelDragThreshold = DragThresholdFor(canvas.scaleFactor);
    }

    private void TakeAudioSources()
    {
        // Positions in this list matter: _PlaySound rotates through 0 to 3 and keeps 4 for the
        // clock, so the order of the components decides which source does what. Clearing first
        // keeps a repeated init from listing a source twice.
        audioSource.Clear();
        audioSource.AddRange(GetComponents<AudioSource>());
    }

    private void WireInvitePopup()
    {
        GameInvitePopUp = gameObject.Find("FriendInvitePopUp");
        GameInviteMessageText = GameInvitePopUp?.Find("InviteMessage")?.GetComponent<Text>();
        OnClick("FriendInvitePopUp/NoBtn", () => InviteFriendsToGame.instance?.OnSendResponseNo());
        OnClick("FriendInvitePopUp/YesBtn", () => InviteFriendsToGame.instance?.OnSendResponseYes());
    }

    private void WireRulesPage()
    {
        OnClick("Rules/Content/BG/0", () =>
        {
            // The language is read at the press, so a later change of language needs no new
            // wiring. An empty address opens nothing.
            var url = NW_GeneralSettings.LocalizeId == "Italian" ? App.Settings.RulesPageUrlItalian : App.Settings.RulesPageUrl;
            if (url.Length > 0) App.Os.OpenUrl(url);
        });
    }

    private void WireNotificationIcons()
    {
        // Needs n_MsgNotif, which init looks up before this wiring runs; the same holds for the
        // other two icons. The conversation is selected only after the messages view has been
        // asked to show.
        OnClick(n_MsgNotif, () =>
        {
            NotificationManager._OnMessagesOpened();
            MenuMngr_SideMenu.instance?.OnShowMessagesFromNotif(false);
            setNotificationWAnimation("", false, 0, true);
            PrivateChat.instance?.SelectConversation(PrivateChat.latestReceivedConversationId);
        });
        OnClick(n_FriendReq, () =>
        {
            MenuMngr_SideMenu.instance?.OnShowFriendListFromNotif(true);
            setNotificationWAnimation("", false, 2, false);
            MenuMngr_SideMenu.instance?.setNotifcationWAnimation(false, 2);
            NotificationManager._OnFriendRequestsOpened();
        });
        OnClick(n_ClubNotif, () =>
        {
            setNotificationWAnimation("", false, 1, false);
            MenuMngr_SideMenu.instance?.OnShowClubView(true);
        });
    }

    private const int RulesPanelId = 12;

    private void WireRulesClose() => OnClick("Rules/CloseBtn", () => MenuMngr_SideMenu.instance?.DoToggleClick(RulesPanelId));

    private void OnClick(string path, Action action) => OnClick(gameObject.Find(path), action);

    private static void OnClick(GameObject? go, Action action)
    {
        // Logs the object's path when it has no Button, or "a missing object" when the lookup
        // found nothing. Either way the wiring goes on with the next widget.
        if (go?.GetComponent<Button>() is { } button) button.onClick.AddListener(action);
        else Debug.LogError("UIManager no button at " + (go?.PathFromRoot ?? "a missing object"));
    }

    /// <summary>Whether a button meets the click rule: a target graphic showing a named sprite, or carrying a label.</summary>
    public static bool GetsClickSound(Button button)
    {
        var target = button.targetGraphic;
        // A button without a target graphic stays silent. The label test below looks at the
        // graphic's own object, so a text on a child object does not count.
        if (target is null) return false;
        var go = target.gameObject;
        if (go.GetComponent<Image>()?.sprite is { } s && ClickSprites.Contains(s.name)) return true;
        return go.GetComponent<Text>() is not null;
    }

    /// <summary>Gives every button and toggle of the canvas its click, pausing after every tenth.</summary>
    public IEnumerator co_InitAllButtons()
    {
        var pause = new WaitForSeconds(0.1f);
        // This wait comes before the search, so the buttons are collected after the pause and not
        // at the moment init starts the coroutine.
        yield return pause;
        // Inactive objects are included because Start hides most screens, and their buttons need
        // the sound too.
        var buttons = GetComponentsInChildren<Button>(includeInactive: true);
        for (int i = 0; i < buttons.Length; i++)
        {
            // A button can be destroyed during one of the pauses, so the array may hold dead
            // entries. A skipped button also skips the pause check: a pause follows index 0, 10 or
            // 20 only if that button got its sound.
            if (buttons[i].IsDestroyed || !GetsClickSound(buttons[i])) continue;
            buttons[i].onClick.AddListener(SoundManager.PlayClickSound);
            if (i % 10 == 0) yield return pause;
        }
        // Every toggle clicks, on and off.
        var toggles = GetComponentsInChildren<Toggle>(includeInactive: true);
        for (int i = 0; i < toggles.Length; i++)
        {
            if (toggles[i].IsDestroyed) continue;
            toggles[i].onValueChanged.AddListener(_ => SoundManager.PlayClickSound());
            if (i % 10 == 0) yield return pause;
        }
        OnDone_InitAllButtons();
    }
}

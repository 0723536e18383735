using Engine.Tweens;
using System.Collections;
using Engine;
using Engine.UI;

namespace Varnoce;

// The table controller's screen members: back to the menus, the exit question's lines, the chat
// panel, the seats' names and team labels, badges and clubs, computer-play marks and avatar taps.
public partial class Game
{
    private GameObject? Screen(string path) => gameObject.Find(path);

    /// <summary>The own team's label, "pname" under "PointsMe".</summary>
    public Text? MyTeamName => Screen(Mngr_GameUI.Paths.PointsMe + "/pname")?.GetComponent<Text>();

    /// <summary>The other team's label, "pname" under "PointsOpponent".</summary>
    public Text? OpponentName => Screen(Mngr_GameUI.Paths.PointsOpponent + "/pname")?.GetComponent<Text>();

    public GameObject? MainChatObj => Screen(Mngr_GameUI.Paths.InGameChat);

    public GameObject? ChatBubbles => Screen(Mngr_GameUI.Paths.ChatBubbles);

    public bool isInGameChatShowing => MainChatObj is { activeSelf: true };

    /// <summary>Leaves the table for the menu screens: the game is over for this client.</summary>
    public void OnMenu()
    {
        gameOver = true;
        if (ErrorPopUp.Showing() && ErrorPopUp._ErrorText() == "\n" + LocalizationService.sGetTextByKey("txtWaitingForOtherPlayers")) ErrorPopUp.Hide(true);
        if (gameObject.activeInHierarchy && !TablesManager.Enabled)
        {
            if (PlayerManager.IsAdmin(PlayerManager.PlayerId))
                ScreenFade.Fade(gameObject, NW_MultiplayerMenu.instance?.gameObject, () => AdminManager.instance?.ShowWatchGames());
            else ScreenFade.Fade(gameObject, TablesManager.instance?.gameObject);
        }
        Screen(Mngr_GameUI.Paths.BigScoreCanvas)?.SetActive(false);
        HideChat();
        Screen(Mngr_GameUI.Paths.NewChatNotif)?.SetActive(false);
        if (Screen(Mngr_GameUI.Paths.ChatButton) is { } chat) Tween.Kill(chat);
        CancelInvoke("StartNextRound");
        ErrorPopUp.ResetLoading();
    }

    /// <summary>At every new game the exit question shows its first line and hides the second.</summary>
    public void CheckAndSetExitBehaviour()
    {
        if (Screen(Mngr_GameUI.Paths.ExitTexts) is not { childCount: >= 2 } texts) return;
        texts.GetChild(0).SetActive(true);
        texts.GetChild(1).SetActive(false);
    }

    // ---- the chat panel (its messages are the chat's) ----

    public void OnButtonClicked_ShowHistory()
    {
        if (MainChatObj is not { } panel) return;
        panel.SetActive(true);
        panel.Find("Chats")?.SetActive(true);
        panel.Find("CloseHistory")?.SetActive(true);
        InGameChat.RefreshMsgs();
        if (panel.Find("Chats")?.GetComponent<ScrollRect>() is { } scroll) scroll.verticalNormalizedPosition = 0;
    }

    public void OnButtonClicked_HideHistory()
    {
        if (MainChatObj is not { } panel) return;
        panel.Find("Chats")?.SetActive(false);
        panel.Find("CloseHistory")?.SetActive(false);
        panel.Find("StandAloneInput")?.SetActive(false);
        panel.SetActive(false);
    }

    public void OnButtonClicked_HideChat() => OnButtonClicked_HideHistory();

    /// <summary>Closes the table's chat panel.</summary>
    public void HideChat() => OnButtonClicked_HideChat();

    public void OnButtonClicked_ShowChat()
    {
        if (MainChatObj is not { } panel) return;
        panel.SetActive(true);
        // The list and the line to write, until the table has an emoji keyboard of its own.
        panel.Find("Chats")?.SetActive(true);
        panel.Find("StandAloneInput")?.SetActive(true);
        InGameChat.RefreshMsgs();
    }

    // ---- avatars ----

    public void LoadAvatars() => GameAvatars.LoadAvatars();

    /// <summary>The team labels from the seats' names.</summary>
    public void setPlayerName(int numPlayers)
    {
        // The labels add tags of their own: the names go in made safe.
        var names = Enumerable.Range(0, 4).Select(v => RichText.SanitizeForeign(GameAvatars.RawNameAt(v))).ToArray();
        if (!UIManager._IsIPhone)
        {
            string points = LocalizationService.sGetTextByKey("txtPoints");
            if (MyTeamName is { } a) a.text = points;
            if (OpponentName is { } b) b.text = points;
        }
        else if (MyTeamName is { } mine && OpponentName is { } other)
        {
            string first = UIManager.instance is { loggedIn: true } ? names[0] : "<color=" + Mngr_GameUI.PlayerScoreColor_Hex_White + ">" + names[0] + "</color>";
            mine.text = numPlayers == 4 ? first + "/" + names[2] : first;
            other.text = numPlayers == 4 ? names[1] + "/" + names[3] : names[2];
        }
        // The board's name labels show plain text: the raw names.
        BigScoreCanvas.Instance?.displayName(Enumerable.Range(0, 4).Select(GameAvatars.RawNameAt).ToList());
    }

    /// <summary>The seats' badges and club icons, while in the game room.</summary>
    public void SetBadgesAndClubForPlayers()
    {
        try
        {
            if (!GameNetwork._IsInGameRoom) return;
            GameAvatars.RefreshAndSetPlayerBadges();
            GameAvatars.RefreshAndSetPlayerClubIcons();
        }
        catch (Exception e)
        {
            Debug.LogError("Game SetBadgesAndClubForPlayers msg:: " + e.Message);
            Debug.LogError("Game SetBadgesAndClubForPlayers st:: " + e.StackTrace);
        }
    }

    /// <summary>The computer-play marks: a seat another client plays by computer once the deal is done.</summary>
    public void UpdateAvatarIfPlayerIsBot_()
    {
        var slots = GameAvatars._Avatars;
        int players = currentNumberOfPlayers;
        var status = GameNetwork._PlayerStatus;
        for (int view = 0; view < 4; view++)
        {
            if (players != 4 && view is 1 or 3) continue;
            if (slots[view]?.Find("onBot") is not { } mark) continue;
            int chair = GameSync.SendChairId(view);
            bool present = GameSync.IsPlayerActive(view) && chair >= 0 && chair < status.Count && status[chair] == GameNetwork.PlayerStatus.Playing;
            bool on = GameSync.ControlCount(view) > 0 && !GameNetwork._IsAnyOneDealing && cardsInPlay > cardsToGameStart && !present;
            mark.SetActive(on && (view != 0 || IsSpectator));
        }
    }

    /// <summary>A tap on an avatar opens that player's card; the own seat opens the own profile.</summary>
    public void OnAvatarClick(int i)
    {
        if (i is < 0 or > 3) return;
        if (i != 0 || IsSpectator) UserInfo_SideMenu.ShowUserInfo(GameAvatars.RawNameAt(i), GameAvatars.IdAt(i), true, false);
        else UserInfo_SideMenu.ShowUserInfo(PlayerManager.DisplayName, PlayerManager.PlayerId, true, false);
    }

    /// <summary>The show refresh: the seats in play hidden, shown again at the end of the frame, and the table tick armed.</summary>
    public IEnumerator co_resetAvatars()
    {
        int players = currentNumberOfPlayers;
        var shown = Enumerable.Range(0, 4).Where(v => players == 4 || v is 0 or 2).ToList();
        foreach (var v in shown) GameAvatars._Avatars[v]?.SetActive(false);
        yield return null;
        foreach (var v in shown) GameAvatars._Avatars[v]?.SetActive(true);
        InvokeCustomUpdate(2f);
    }
}

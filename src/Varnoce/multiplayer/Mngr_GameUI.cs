using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The online table's screen manager: finds the screen's named objects, wires its buttons once,
/// shows what each role may use, and runs the game menu, the exit question and the away popup.
/// </summary>
public partial class Mngr_GameUI : Behaviour
{
    private static readonly AppLocal<Mngr_GameUI?> _instance = new();
    private static readonly AppLocal<GameObject?> _afk = new();

    public static Mngr_GameUI? instance { get => _instance.Value; set => _instance.Value = value; }
    public static Mngr_GameUI? Instance => instance;

    /// <summary>The away-from-keyboard popup, root child "AfkPopup"; none before the screen is wired.</summary>
    public static GameObject? _AFKPopup { get => _afk.Value; set => _afk.Value = value; }

    /// <summary>The avatar frames; only the first is used.</summary>
    public List<Sprite> avatarframses = new();

    protected override void Awake() => instance = this;

    /// <summary>The paths of the table screen's objects, below the screen's root; its template lays them out there.</summary>
    public static class Paths
    {
        public const string BackgroundImage = "BackgroundImage";
        public const string CardCount = "BackgroundImage/CardCount";
        public const string AfkPopup = "AfkPopup";
        public const string ExitGamePopup = "ExitGamePopup";
        public const string ExitHolder = "ExitGamePopup/Holder";
        public const string ExitYes = "ExitGamePopup/Holder/YesButton";
        public const string ExitNo = "ExitGamePopup/Holder/NoButton";
        public const string ExitTexts = "ExitGamePopup/Holder/ExitTexts";
        public const string ExitText = "ExitGamePopup/Holder/ExitTexts/Text (1)";
        public const string ExitRedBorder = "ExitGamePopup/Holder/Background/RedBorder";
        public const string Exit = "Exit";
        public const string MenuButton = "BackgroundImage/MenuButton";
        public const string MultiplayerMenu = "BackgroundImage/MenuButton/MultiplayerMenu";
        public const string CloseMenu = MultiplayerMenu + "/CloseMenu";
        public const string MenuScore = MultiplayerMenu + "/Content/Score";
        public const string MenuExit = MultiplayerMenu + "/Content/Exit";
        public const string MenuChat = MultiplayerMenu + "/Content/Chat";
        public const string AlarmButton = MultiplayerMenu + "/Content/Trill";
        public const string AlarmsMenu = "BackgroundImage/AlarmMenu";
        public const string Sides = "BackgroundImage/Sides";
        public const string LeftSide = "BackgroundImage/Sides/LeftSide";
        public const string RightSide = "BackgroundImage/Sides/RightSide";
        public const string ChatButton = "BackgroundImage/ShowChatBtn";
        public const string EmojiButton = "BackgroundImage/EmojisBtn";
        public const string CustomEmoticons = "BackgroundImage/CustomEmoticons";
        public const string NewChatNotif = "BackgroundImage/InGameNewChatNotif";
        public const string StandAloneInput = "InGameChat/StandAloneInput";
        public const string ReturnRunsToHand = "BackgroundImage/ReturnRunsToHand";
        public const string BWCHolder = "BackgroundImage/BWCHolder";
        public const string SortButtons = "BackgroundImage/SortCards";
        public const string TouchDeactivation = "BackgroundImage/TouchDeactivation";
        public const string Spectators = "BackgroundImage/Spectators";
        public const string SpectatorsList = "BackgroundImage/SpectatorsList";
        public const string CloseSpectatorsList = "BackgroundImage/CloseSpectatorsList";
        public const string Garbage = "BackgroundImage/Garbage";
        public const string DiscardPile = "BackgroundImage/DiscardPile";
        public const string Avatars = "BackgroundImage/Avatars";
        public const string Connecting = "BackgroundImage/DiscardPileHolder/Connecting";
        public const string BadConnection = "BackgroundImage/DiscardPileHolder/SlowConnection";
        public const string PointsMe = "BackgroundImage/PointsMe";
        public const string PointsOpponent = "BackgroundImage/PointsOpponent";
        public const string BigScoreCanvas = "BigScoreCanvas";
        public const string BigPopUp = "Big PopUp Message";
        public const string InGameChat = "InGameChat";
        public const string ChatBubbles = "ChatBubbles";
        public const string OptionsPopUp = "OptionsPopUp";
    }

    /// <summary>Objects the screen uses when they are there: the score popup and the big message's skip.</summary>
    public static class OptionalPaths
    {
        public const string ScoreCanvas = "ScoreCanvas";
        public const string BigPopUpSkip = "Big PopUp Message/PopUp/Skip";
        // The player-left screen is the scoreboard's second view.
        public const string PlayerLeftPopup = "BigScoreCanvas/PlayerLeftCanvas";
    }

    /// <summary>The object at a path below the screen; a missing one is a fault of the screen's template.</summary>
    public GameObject Require(string path) =>
        gameObject.Find(path) ?? throw new InvalidOperationException($"The online table screen has no \"{path}\".");

    /// <summary>The object at a path below the screen, or none.</summary>
    public GameObject? FindChild(string path) => gameObject.Find(path);

    private static GameObject? Of(string path) => instance is { IsDestroyed: false } ui ? ui.FindChild(path) : null;

    public static GameObject? BackgroundImage => Of(Paths.BackgroundImage);
    public static GameObject? CardCount => Of(Paths.CardCount);
    public static GameObject? ExitPopup => Of(Paths.ExitGamePopup);
    public static GameObject? MenuButton => Of(Paths.MenuButton);
    public static GameObject? MultiplayerMenu => Of(Paths.MultiplayerMenu);
    public static GameObject? Exit => Of(Paths.Exit);
    public static GameObject? ChatButton => Of(Paths.ChatButton);
    public static GameObject? EmojiButton => Of(Paths.EmojiButton);
    public static GameObject? SortButtons => Of(Paths.SortButtons);
    public static GameObject? Spectators => Of(Paths.Spectators);
    public static GameObject? _SpectatorsList => Of(Paths.SpectatorsList);
    public static GameObject? Avatars => Of(Paths.Avatars);
    public static GameObject? _AlarmButton => Of(Paths.AlarmButton);

    private GameObject? _go_Connecting, _go_badConnection, _alarmsMenu;

    public static GameObject? GO_Connecting => instance is { IsDestroyed: false } ui ? ui._go_Connecting ??= ui.FindChild(Paths.Connecting) : null;
    public static GameObject? GO_BadConnection => instance is { IsDestroyed: false } ui ? ui._go_badConnection ??= ui.FindChild(Paths.BadConnection) : null;
    public static GameObject? _AlarmsMenu => instance is { IsDestroyed: false } ui ? ui._alarmsMenu ??= ui.FindChild(Paths.AlarmsMenu) : null;

    public static bool IsShowingScoreboard => Of(Paths.BigScoreCanvas) is { activeInHierarchy: true };
    public static bool IsShowingPlayerLeft => Of(OptionalPaths.PlayerLeftPopup) is { activeInHierarchy: true };

    /// <summary>The table's "connecting" marker shows.</summary>
    public static bool ConnectingShown => GO_Connecting is { activeSelf: true };

    /// <summary>The slow-connection marker shows.</summary>
    public static bool BadConnectionShown => GO_BadConnection is { activeSelf: true };

    private static bool NetworkReachable => BatteryLevel._currentNetworkReachability != NetworkReachability.NotReachable;

    private static bool IsAdmin => PlayerManager.IsAdmin(PlayerManager.PlayerId);

    /// <summary>Wires the screen once, when the table is loaded.</summary>
    public void Init()
    {
        instance = this;
        GetComponent<GameSync>()?.Init();
        LoadEmojiKeyboard();
        if (UIManager.IsIPad) FindChild(Paths.BWCHolder)?.SetActive(true);
        if (FindChild(Paths.CustomEmoticons)?.GetComponent<ButtonEmojis>() is { } strip)
        {
            strip.Init();
            strip.OnGetScrollableEmojis();
        }

        Bind(Paths.ExitYes, OnButtonClicked_Exit_Yes);
        Bind(Paths.ExitNo, OnButtonClicked_Exit_No);
        Bind(OptionalPaths.BigPopUpSkip, ShowConfirmExitGame, optional: true);
        Bind(Paths.PointsMe, OnButtonClicked_Score);
        Bind(Paths.PointsOpponent, OnButtonClicked_Score);
        Bind(Paths.ReturnRunsToHand, () =>
        {
            Game.instance?.ReturnRunsToPlayer();
            FindChild(Paths.ReturnRunsToHand)?.SetActive(false);
        });
        Bind(Paths.MenuButton, OnButtonClicked_Menu);
        Bind(Paths.CloseMenu, () => MultiplayerMenu?.SetActive(false));
        Bind(Paths.MenuScore, OnButtonClicked_Score);
        Bind(Paths.MenuExit, OnButtonClicked_Exit);
        Bind(Paths.Exit, OnButtonClicked_Exit_Yes);
        Bind(Paths.MenuChat, () => Game.instance?.OnButtonClicked_ShowHistory());
        Bind(Paths.InGameChat + "/CloseHistory", () => Game.instance?.OnButtonClicked_HideHistory());
        Bind(Paths.InGameChat + "/xButton", () => Game.instance?.OnButtonClicked_HideHistory());
        Bind(Paths.AfkPopup + "/Button", OnButtonClicked_AwayContinue);
        Bind(Paths.AlarmButton, OnButtonClicked_Alarms);
        var alarmButtons = AlarmMenuButtons();
        for (int seat = 1; seat <= 3 && seat + 1 < alarmButtons.Count; seat++)
        {
            int x = seat;
            alarmButtons[seat + 1].onClick.AddListener(() => OnButtonClicked_AlarmSeat(x));
        }
        if (alarmButtons.Count > 0) alarmButtons[0].onClick.AddListener(() => _AlarmsMenu?.SetActive(false));
        Bind(Paths.Spectators, () => ShowSpectatorsList(true));
        Bind(Paths.CloseSpectatorsList, () => ShowSpectatorsList(false));
        Bind(Paths.ChatButton, () => KeyboardEmojis.ShowCustom(true, SendLine));
        if (FindChild(Paths.StandAloneInput + "/InputField")?.GetComponent<InputField>() is { } input)
            input.onSubmit.AddListener(_ => SendStandAlone());
        Bind(Paths.StandAloneInput + "/Send", SendStandAlone);
        Bind(Paths.EmojiButton, () => FindChild(Paths.CustomEmoticons)?.GetComponent<ButtonEmojis>()?.ShowE(true));

        FindChild(Paths.SortButtons)?.GetComponent<SortButtonsState>()?.Init();
        FindChild(Paths.Avatars)?.GetComponent<GameAvatars>()?.Init();
        SetCardScales(UIManager.isIphoneRatio);
        _AFKPopup = FindChild(Paths.AfkPopup);
        if (_AFKPopup is { } afk && afk.GetComponent<AfkTimer>() is null) afk.AddComponent<AfkTimer>();
    }

    /// <summary>
    /// The typing panel of the table, made once from its template beside the game layer, right
    /// after it; a panel made for an earlier table is kept.
    /// </summary>
    private static void LoadEmojiKeyboard()
    {
        if (KeyboardEmojis.Instance is { IsDestroyed: false }) return;
        if (UIManager.myTransform?.gameObject is not { } frame || frame.Find("GameplayManager") is not { } layer) return;
        if (App.Current.Resources.InstantiateTemplate(KeyboardEmojis.TemplatePath, frame) is not { } panel)
        {
            Debug.LogError("Mngr_GameUI no emoji keyboard template \"" + KeyboardEmojis.TemplatePath + "\"");
            return;
        }
        panel.name = "KeyboardEmojis";
        panel.SetSiblingIndex(layer.GetSiblingIndex() + 1);
        panel.GetComponent<KeyboardEmojis>()?.Init();
    }

    /// <summary>A line typed at the table goes out as the table's chat line, emoji characters taken out.</summary>
    private static void SendLine(string text)
    {
        InGameChat.input = Helper.RemoveEmojis(text);
        InGameChat.OnSend();
    }

    private void SendStandAlone()
    {
        if (FindChild(Paths.StandAloneInput + "/InputField")?.GetComponent<InputField>() is not { } field) return;
        string text = field.text;
        field.text = "";
        SendLine(text);
    }

    private void Bind(string path, Action action, bool optional = false)
    {
        if (FindChild(path) is not { } go)
        {
            if (optional) return;
            throw new InvalidOperationException($"The online table screen has no \"{path}\".");
        }
        (go.GetComponent<Button>() ?? throw new InvalidOperationException($"The online table screen's \"{path}\" is no button.")).onClick.AddListener(action);
    }

    /// <summary>Every button below the nudge menu, hidden ones included, in child order.</summary>
    private static List<Button> AlarmMenuButtons() => _AlarmsMenu?.GetComponentsInChildren<Button>(true).ToList() ?? new List<Button>();

    /// <summary>Every label below the nudge menu, hidden ones included, in child order.</summary>
    public static List<Text> AlarmMenuLabels() => _AlarmsMenu?.GetComponentsInChildren<Text>(true).ToList() ?? new List<Text>();

    protected override void OnEnable()
    {
        if (instance != this || FindChild(Paths.BackgroundImage) is null) return;
        OnHideBadConnection();
        PingChecker.OnShowBadConnection += OnShowBadConnection;
        PingChecker.OnHideBadConnection += OnHideBadConnection;
        BatteryLevel.Instance?.RepositionGoOn("Gameplay");
        UIManager.myTransform?.gameObject.Find("NotificationsHolder")?.SetActive(false);
        try
        {
            ShowByRole();
            if (UIManager.instance is { } ui)
            {
                ui.LoadCardsFronts(int.TryParse(GameNetwork.Card, out int fronts) ? fronts : ui.currentCardFronts, false);
                ui.LoadCardsBacks(int.TryParse(GameNetwork.CardDeck, out int backs) ? backs : ui.currentCardBacks, false);
            }
        }
        catch (Exception e)
        {
            Debug.LogError("Mngr_GameUI OnEnable: " + e.Message);
        }
        if (GameNetwork.IsPowerAdmin && SortButtons is { } sort && FindChild(Paths.TouchDeactivation) is { } blocker)
        {
            sort.SetSiblingIndex(blocker.GetSiblingIndex() + 1);
            for (int seat = 1; seat <= 3; seat++)
                if (CardCount?.Find("P" + seat) is { } label && label.GetComponent<Button>() is null)
                    label.AddComponent<Button>().onClick.AddListener(() => Game.instance?.TogglePlayersCards());
        }
        ClearSpectatorsList();
        PlayerManager.OnGameStarted();
    }

    /// <summary>What each role may use: a watcher who is no administrator only watches and leaves.</summary>
    public void ShowByRole()
    {
        bool spectator = GameNetwork.IsSpectator, admin = IsAdmin, chat = GameNetwork.IsChatOn;
        FindChild(Paths.MenuChat)?.SetActive((!spectator || admin) && chat);
        MenuButton?.SetActive(!spectator || admin);
        Exit?.SetActive(spectator && !admin);
        ChatButton?.SetActive(!spectator && chat);
        EmojiButton?.SetActive(!spectator && chat);
        SortButtons?.SetActive(!spectator || admin);
    }

    protected override void OnDisable()
    {
        PingChecker.OnShowBadConnection -= OnShowBadConnection;
        PingChecker.OnHideBadConnection -= OnHideBadConnection;
        if (instance == this) OnHideBadConnection();
        // The typing panel lies outside the table: leaving the table closes it unsent.
        if (instance == this && KeyboardEmojis.T_KeyB is not null) KeyboardEmojis.ShowCustom(false, null);
    }

    // ---- the game menu and the away popup ----

    public void OnButtonClicked_Menu()
    {
        if (!NetworkReachable) NoNetworkLogout();
        else MultiplayerMenu?.SetActive(true);
    }

    /// <summary>The away popup's continue: auto-play ends, and the popup stays only in the last 3 s of the own turn while connected.</summary>
    public void OnButtonClicked_AwayContinue()
    {
        Game.AutoPlay__Stop();
        var table = Game.instance;
        bool ownTurn = table is { whichPlayerTurn: 0 };
        if (ownTurn) Game.StopAI();
        table?.UnselectCards(0);
        bool keep = ownTurn && table!.timer is >= -3f and <= 0f && SocketIONetworkManager.GetIsConnected();
        if (!keep) _AFKPopup?.SetActive(false);
    }

    public void OnButtonClicked_Options() => FindChild(Paths.OptionsPopUp)?.SetActive(true);

    /// <summary>The in-game score popup: this round's and the match's points of both sides.</summary>
    public void ShowScore() => ScoreCanvas.Instance?.OnScore();

    public void OnButtonClicked_Score()
    {
        SoundManager.PlayClickSound();
        ShowScore();
    }

    // ---- the exit ----

    /// <summary>The game menu's exit: the first case that holds decides.</summary>
    public void OnButtonClicked_Exit()
    {
        MultiplayerMenu?.SetActive(false);
        if (!NetworkReachable) NoNetworkLogout();
        else if (Game.instance is { gameOver: true }) OnButtonClicked_Exit_Yes();
        else if (IsAdmin) AskExit("txtAreYouSureYouWantToExit");
        else if (SomeoneDeals) ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtCannotLeaveUntilDealing"));
        else AskExit("txtAreYouSureYouWantToLeaveWillLose2Points");
    }

    private static bool SomeoneDeals => GameNetwork._IsAnyOneDealing || Game.instance is { } t && t.cardsInPlay < t.cardsToGameStart;

    /// <summary>The side menu's exit and the big message's skip: the question, with no game-over or dealing test.</summary>
    public void ShowConfirmExitGame()
    {
        if (!NetworkReachable)
        {
            NoNetworkLogout();
            return;
        }
        AskExit(IsAdmin ? "txtAreYouSureYouWantToExit" : "txtAreYouSureYouWantToLeaveWillLose2Points");
        CheckAndShowExitRedBorder();
    }

    private void AskExit(string key)
    {
        Require(Paths.ExitGamePopup).SetActive(true);
        if (FindChild(Paths.ExitText) is not { } line) return;
        if (line.GetComponent<UILocalization>() is { } loc) loc.Key = key;
        if (line.GetComponent<Text>() is { } text) text.text = UILocalization.ParceText(LocalizationService.sGetTextByKey(key));
    }

    /// <summary>The exit question's red border: over the score popup or the big message, else while the chat panel shows.</summary>
    public static void CheckAndShowExitRedBorder()
    {
        if (instance is not { IsDestroyed: false } ui) return;
        bool over = ui.FindChild(OptionalPaths.ScoreCanvas) is { activeSelf: true } || ui.FindChild(Paths.BigPopUp) is { activeSelf: true };
        bool chat = ui.FindChild(Paths.InGameChat) is { activeSelf: true };
        ui.FindChild(Paths.ExitRedBorder)?.SetActive(over || chat);
    }

    public void OnButtonClicked_Exit_No() => ExitPopup?.SetActive(false);

    /// <summary>The confirmed exit: a watcher leaves at once; a player's running game records the leave and stays until it ends for all.</summary>
    public void OnButtonClicked_Exit_Yes()
    {
        ExitPopup?.SetActive(false);
        if (!SocketIONetworkManager.GetIsConnected())
        {
            pf_LoginCtrl.AutoLogout();
            return;
        }
        var table = Game.instance;
        if (GameNetwork.IsSpectator)
        {
            table?.StopAllRoutines();
            GameNetwork.Observed_PlayerId = "";
            LeaveSocketRoom();
            SocketIONetworkManager.ClearGameData();
            if (IsAdmin)
                ScreenFade.Fade(table?.gameObject, NW_MultiplayerMenu.instance?.gameObject, () => AdminManager.instance?.ShowWatchGames());
            else
            {
                FindChild(Paths.BigScoreCanvas)?.SetActive(false);
                ScreenFade.Fade(table?.gameObject, TablesManager.instance?.gameObject, () => RLobbyManager.Enabled = true);
            }
            table?.HideChat();
            return;
        }
        if (table is { gameOver: false })
        {
            // A leave is not written while anybody deals; the player is told so instead of nothing.
            if (GameNetwork._IsAnyOneDealing) ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtCannotLeaveUntilDealing"));
            else GameNetwork.Save_PlayerLeft(GameSync.SendChairId(0));
            return;
        }
        GameNetwork.UpdateDealingFlags();
        table?.OnMenu();
        ClearSpectatorsList();
        LeaveSocketRoom();
        SocketIONetworkManager.ClearGameData();
    }

    private static void LeaveSocketRoom()
    {
        if (GameNetwork._TableInfo is not null)
        {
            string name = GameNetwork._TableName;
            GameNetwork.LastLeftGameName = name;
            GameSync.playerIsJoinedInGameRoom = false;
            SocketIONetworkManager.Instance?.LeaveRoom(name);
        }
        SocketIONetworkManager.ClearTablesData();
    }

    /// <summary>No network at the table: logged out with the app kept open, half a second later.</summary>
    private static void NoNetworkLogout()
    {
        pf_LoginCtrl.DoForceLogoutKeepAppOpen = true;
        UIManager.instance?.Invoke(nameof(UIManager.OnDoAutoLogout), 0.5f);
    }

    // ---- layout ----

    /// <summary>After the options were saved: the own hand and the discard pile are laid out again.</summary>
    public void RefreshGameSettings()
    {
        if (Game.instance is not { } t || t.playerHands.Count <= 4) return;
        TableScreen.RefreshGameSettings(
            () => t.playerHands[0].NewCardPositions(true, null, false),
            () => t.playerHands[4].NewCardPositions(true, null, false),
            () =>
            {
                t.sortingCards = 3;
                t.GetComponentInChildren<SortButtonsState>(true)?.UpdateState();
            });
    }

    /// <summary>Each other hand's counter is the one drawn by it: "PlayerHand (k)" counts on "Pk".</summary>
    public static void BindCardCounts(IReadOnlyList<PlayerHand> hands)
    {
        for (int s = 1; s <= 3 && s < hands.Count; s++)
        {
            string name = hands[s].gameObject.name;
            int k = name.Length > 3 && name[^1] == ')' && char.IsDigit(name[^2]) ? name[^2] - '0' : s;
            if (Get_Text_PlayerCardsCount(k) is { } label)
            {
                hands[s].PNumCount = label;
                label.text = hands[s].cards.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>The side seats' card counters show only at a four-player table.</summary>
    public static void Toggle_PlayersCardsCount(int numberOfPlayers) => TableScreen.Toggle_PlayersCardsCount(CardCount, numberOfPlayers);

    // ---- clearing ----

    /// <summary>The hidden table keeps no card objects in sight: pots but the first, discard pile and hands.</summary>
    public static void ClearCardObjects()
    {
        if (instance is not { IsDestroyed: false } ui) return;
        if (ui.FindChild(Paths.Garbage) is { } pots)
            for (int i = 1; i < pots.childCount; i++) pots.GetChild(i).SetActive(false);
        foreach (var path in new[] { Paths.DiscardPile, "BackgroundImage/PlayerHand", "BackgroundImage/PlayerHand (1)", "BackgroundImage/PlayerHand (2)", "BackgroundImage/PlayerHand (3)" })
            if (ui.FindChild(path) is { } container)
                foreach (var child in container.Children) child.SetActive(false);
        ClearEmptyRuns();
    }

    /// <summary>Removes the meld holders that lost all their cards.</summary>
    public static void ClearEmptyRuns()
    {
        if (instance is not { IsDestroyed: false } ui) return;
        TableScreen.ClearEmptyRuns(ui.FindChild(Paths.LeftSide), ui.FindChild(Paths.RightSide));
    }
}

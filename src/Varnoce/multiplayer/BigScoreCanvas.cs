using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The online table's scoreboard: the round's score table for both teams with the players' names,
/// the winners' trophies, a countdown and the buttons that lead on; the player-left view in its place
/// when a player left; and the rematch.
/// </summary>
public partial class BigScoreCanvas : Behaviour
{
    public const float RematchWaitSeconds = 5f;

    private static readonly AppLocal<string[]> _texts = new(() => []);
    private static readonly AppLocal<BigScoreCanvas?> _instance = new();
    private static readonly AppLocal<bool> _newGameClicked = new();

    public static BigScoreCanvas? Instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>The row-label keys the scoreboard shows.</summary>
    public static string[] Texts => _texts.Value;

    /// <summary>This player tapped "New Game" since the board was last filled.</summary>
    public static bool NewGameIsClicked { get => _newGameClicked.Value; set => _newGameClicked.Value = value; }

    public GameObject? BigScore, PlayerLeftCanvas;
    public Text? MyName, MyTeamName, OpponentName1, OpponentName2;
    public ScoreNumbers?[] scoreNumbers = new ScoreNumbers?[2];
    public GameObject?[] trophies = new GameObject?[2];
    public Text? timerText, timerText2;
    public GameObject? backCloseButton, menuCloseButton, nextRoundButton, backToTablesButton, showGameButton, newGameButton, closeBigScore, exitButton;
    public GameObject? losers, winners;
    public Text? mainText;
    public float timer;
    public bool endGame;
    public bool toMenu = true;

    private Image? _blackBG, _black;
    private RectTransform? _panel, _myTimer;

    /// <summary>The scoreboard is shown with a trophy: the game it shows is over.</summary>
    public bool _IsGameFinished => gameObject.activeInHierarchy && trophies.Any(t => t is { activeSelf: true });

    /// <summary>Where the score view stands now (its local height).</summary>
    public float BoardY => BigScore?.transform.localPosition.Y ?? 0f;

    public float BlackAlpha => _blackBG?.color.a ?? 0f;

    public void Init()
    {
        Instance = this;
        BigScore = gameObject.Find("BigScore");
        PlayerLeftCanvas = gameObject.Find("PlayerLeftCanvas");
        GameObject? InScore(string name) => BigScore?.FindDeep(name);
        MyName = InScore("Player 1")?.GetComponent<Text>();
        MyTeamName = InScore("Player 2")?.GetComponent<Text>();
        OpponentName1 = InScore("Opponent 1")?.GetComponent<Text>();
        OpponentName2 = InScore("Opponent 2")?.GetComponent<Text>();
        scoreNumbers = new[] { InScore("Left")?.GetComponent<ScoreNumbers>(), InScore("Right")?.GetComponent<ScoreNumbers>() };
        trophies = new[] { InScore("TrophyR"), InScore("TrophyL") };
        timerText = InScore("MyTimer")?.GetComponent<Text>();
        timerText2 = PlayerLeftCanvas?.FindDeep("timer")?.GetComponent<Text>();
        backCloseButton = InScore("BackCloseButton");
        menuCloseButton = InScore("MenuCloseButton");
        nextRoundButton = InScore("Next Round");
        backToTablesButton = InScore("Back to Tables");
        showGameButton = InScore("Show Game");
        newGameButton = InScore("New Game");
        closeBigScore = InScore("Background")?.Find("CloseBigScore");
        exitButton = BigScore?.Find("Exit") ?? InScore("Exit");
        losers = PlayerLeftCanvas?.Find("LOSERS");
        winners = PlayerLeftCanvas?.Find("WINNERS");
        mainText = PlayerLeftCanvas?.Find("desc")?.GetComponent<Text>();
        _blackBG = InScore("BlackBG")?.GetComponent<Image>();
        _black = PlayerLeftCanvas?.Find("black")?.GetComponent<Image>();
        _panel = InScore("Background")?.transform;
        _myTimer = timerText?.transform;

        Wire(nextRoundButton, OnButton_NextRound);
        Wire(backCloseButton, OnButton_NextRound);
        Wire(menuCloseButton, OnButtonClicked_Menu);
        Wire(backToTablesButton, OnButton_BackToTableList);
        Wire(PlayerLeftCanvas?.Find("Exit"), OnButton_BackToTableList);
        Wire(showGameButton, OnButton_ShowGame);
        Wire(closeBigScore, OnButton_ShowGame);
        Wire(exitButton, () => Mngr_GameUI.instance?.OnButtonClicked_Exit_Yes());
        Wire(newGameButton, OnButton_NewGameTapped);
        foreach (var column in scoreNumbers) column?.Init();
        if (Texts.Length > 0) SetTexts(Texts);
    }

    private static void Wire(GameObject? go, Action action) => go?.GetComponent<Button>()?.onClick.AddListener(action);

    /// <summary>The row-label keys of both columns, in row order.</summary>
    public static void SetTexts(string[] keys)
    {
        _texts.Value = keys;
        if (Instance is not { } board) return;
        if (board.BigScore is { } view) ScoreBoard.SetLabelKeys(view, keys);
        board.AdjustView();
    }

    // ---- filling, names, slide ----

    /// <summary>Fills the score view from the rules' score rows and returns the two match totals, the own team first.</summary>
    public int[] OnScore()
    {
        toMenu = true;
        timer = ScoreBoard.CountdownStart;
        RefreshTimerTexts();
        Toggle_TrophieImage(0, false);
        Toggle_TrophieImage(1, false);
        NewGameIsClicked = false;
        return ScoreBoard.Fill(scoreNumbers, Game.OnGameScores);
    }

    public void Toggle_TrophieImage(int idx, bool active) => trophies.ElementAtOrDefault(idx)?.SetActive(active);

    /// <summary>The name labels from the four seat names in view order; at two players the opponent sits at view 2.</summary>
    public void displayName(List<string> namesOfPlayers)
    {
        string At(int i) => i < namesOfPlayers.Count ? namesOfPlayers[i] ?? "" : "";
        bool four = Game.instance?.currentNumberOfPlayers != 2;
        SetText(MyName, At(0));
        SetText(OpponentName1, four ? At(1) : At(2));
        if (four)
        {
            SetText(MyTeamName, At(2));
            SetText(OpponentName2, At(3));
        }
        MyTeamName?.gameObject.SetActive(four);
        OpponentName2?.gameObject.SetActive(four);
        SlideDownBigScore(true);
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }

    /// <summary>The score view in (with its backdrop) or out of view, the table behind it reachable; the board stays open.</summary>
    public void SlideDownBigScore(bool _up) => ScoreBoard.Slide(gameObject, _blackBG, BigScore, _up, BackdropCatchesTouches);

    /// <summary>Spectators and administrators reach the table through the backdrops.</summary>
    private static bool BackdropCatchesTouches => !GameNetwork.IsSpectator && !PlayerManager.IsAdmin(PlayerManager.PlayerId);

    // ---- button states ----

    public void NextRound()
    {
        nextRoundButton?.SetActive(!GameNetwork.IsSpectator);
        backToTablesButton?.SetActive(false);
        newGameButton?.SetActive(false);
        showGameButton?.SetActive(false);
        exitButton?.SetActive(false);
        AdjustView();
    }

    public void HideButtons()
    {
        nextRoundButton?.SetActive(false);
        backToTablesButton?.SetActive(false);
        newGameButton?.SetActive(false);
        showGameButton?.SetActive(false);
        exitButton?.SetActive(false);
        AdjustView();
    }

    public void NewGame()
    {
        bool player = !GameNetwork.IsSpectator;
        newGameButton?.SetActive(player);
        backToTablesButton?.SetActive(player);
        showGameButton?.SetActive(player);
        nextRoundButton?.SetActive(false);
        exitButton?.SetActive(false);
        Mngr_GameUI._AFKPopup?.SetActive(false);
        AdjustView();
    }

    /// <summary>The panel's size and place and the countdown's place: taller when a button row shows.</summary>
    public void AdjustView()
    {
        bool buttons = new[] { newGameButton, nextRoundButton, backToTablesButton, showGameButton }.Any(b => b is { activeSelf: true });
        bool phone = !UIManager.IsIPad || UIManager._IsIPhone;
        var (size, at, timerAt) = (buttons, phone) switch
        {
            (true, true) => (new Vector2(1580, 1319.3f), new Vector2(20.93f, -94f), new Vector2(0, -620.2f)),
            (true, false) => (new Vector2(1580, 1345.025f), new Vector2(20.93f, -129.51f), new Vector2(0, -620.2f)),
            (false, true) => (new Vector2(1580, 1200.2f), new Vector2(20.93f, -34.5f), new Vector2(0, -507.5f)),
            _ => (new Vector2(1580, 1224.4f), new Vector2(20.93f, -81.8f), new Vector2(0, -506.73f)),
        };
        if (_panel is { } panel)
        {
            panel.sizeDelta = size;
            panel.anchoredPosition = at;
        }
        if (_myTimer is { } t) t.anchoredPosition = timerAt;
        bool catches = BackdropCatchesTouches;
        if (_blackBG is not null) _blackBG.raycastTarget = catches && _blackBG.color.a > 0f;
        if (_black is not null) _black.raycastTarget = catches;
    }

    /// <summary>The score view or the player-left view, one of them, and the board open.</summary>
    public void Show(bool playerLeft)
    {
        BigScore?.SetActive(!playerLeft);
        PlayerLeftCanvas?.SetActive(playerLeft);
        gameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        AdjustView();
        if (!GameNetwork.IsSpectator) PlayerManager.GetPlayerFullInfo(PlayerManager.PlayerId, null, null, true, true, true);
    }

    // ---- the countdown ----

    protected override void Update()
    {
        bool ends = ScoreBoard.Tick(ref timer, Time.unscaledDeltaTime, endGame, ref toMenu);
        RefreshTimerTexts();
        if (!ends) return;
        if (NewGameIsClicked) InvokeNewGame();
        else OnButton_BackToTableList();
    }

    private void RefreshTimerTexts()
    {
        string shown = ScoreBoard.CountdownText(timer);
        SetText(timerText, shown);
        SetText(timerText2, shown);
    }

    // ---- buttons ----

    public void OnButton_NextRound()
    {
        gameObject.SetActive(false);
        Game.instance?.StartNextRound();
    }

    public void OnButtonClicked_Menu() => Game.instance?.OnMenu();

    public void OnButton_BackToTableList()
    {
        if (GameNetwork._IsInGameRoom && GameNetwork._TableName.Length > 0) SocketIONetworkManager.Instance?.LeaveRoom(GameNetwork._TableName);
        Game.instance?.OnMenu();
    }

    public void OnButton_ShowGame() => SlideDownBigScore(false);

    private void OnButton_NewGameTapped()
    {
        NewGameIsClicked = true;
        GameNetwork.SendToPlayers_NewGameClicked();
        OnButton_NewGame("txtWaitingForOtherPlayers");
    }

    // ---- the rematch ----

    /// <summary>Starts the rematch now when another player asked already, else after a wait under the given message.</summary>
    public static void OnButton_NewGame(string in_showenText)
    {
        if (Instance is not { } board) return;
        if (GameNetwork.OnNewGameNotificationReceived)
        {
            board.InvokeNewGame();
            return;
        }
        ErrorPopUp.ShowError("\n" + LocalizationService.sGetTextByKey(in_showenText), false, null, false, false, false);
        ErrorPopUp.IsNewGameClicked = true;
        board.CancelInvoke(nameof(InvokeNewGame));
        board.Invoke(nameof(InvokeNewGame), RematchWaitSeconds);
    }

    /// <summary>Another player's rematch notice cuts a pending wait short.</summary>
    public static void DoOnReceived_NewGameClicked()
    {
        if (Instance is { } board && board.IsInvoking(nameof(InvokeNewGame))) board.InvokeNewGame();
    }

    /// <summary>Hands the lobby the record of the table that continues this one, and leaves the table.</summary>
    public void InvokeNewGame()
    {
        CancelInvoke(nameof(InvokeNewGame));
        if (GameNetwork._TableInfo is not { Count: > 0 } info) return;
        Hashtable record;
        try
        {
            record = new Hashtable();
            foreach (var (key, value) in RematchRecord(info, GameNetwork._PlayerRealIdx, APICallSocketIO.S_CalculatedUTC)) record[key] = value;
        }
        catch (Exception e)
        {
            Debug.LogError("InvokeNewGame e: st >> " + e.StackTrace + " e: err >> " + e);
            return;
        }
        TLRoomManager.TableFrom = record;
        _InvokeOnMenu(info);
    }

    private void _InvokeOnMenu(OrderedDictionary<string, object?> info)
    {
        ErrorPopUp.Hide(true);
        TablesManager.SetTablesRule(Text(info, "gameRule"));
        Game.instance?.OnMenu();
    }

    private static string Text(OrderedDictionary<string, object?> info, string key) =>
        info.TryGetValue(key, out var v) && v is not null ? GameSync.PropText(v) : "";

    /// <summary>
    /// The rematch record in its order: every player of the old table names the same new table, the
    /// old id followed by the player count, and asks for its own chair.
    /// </summary>
    public static OrderedDictionary<string, object?> RematchRecord(OrderedDictionary<string, object?> info, int ownChair, string serverTimeMs)
    {
        object? Held(string key) => info.TryGetValue(key, out var v) ? v : null;
        var record = new OrderedDictionary<string, object?>
        {
            ["tableName"] = Held("tableName"),
            ["tableNameServer"] = Text(info, "tableNameServer") + Text(info, "numberOfPlayers"),
            ["gameRule"] = Held("gameRule"),
            ["pointsToWin"] = Held("pointsToWin"),
            ["turnTime"] = Held("turnTime"),
            ["numberOfPlayers"] = Held("numberOfPlayers"),
            ["gameState"] = "0",
            ["stateChangedTime"] = serverTimeMs,
            ["chatOn"] = Held("chatOn"),
            ["sedia"] = ownChair,
            ["reserved"] = "0",
        };
        foreach (var key in new[] { "isDirect", "isMakart", "cardsFrontImage", "cardsBackgroundImage" })
            if (Held(key) is { } v && GameSync.PropText(v).Length > 0) record[key] = GameSync.PropText(v);
        return record;
    }

    // ---- the player-left view ----

    /// <summary>The player-left view's texts.</summary>
    public sealed record PlayerLeftTexts(string LosersPlayers, string LosersScores, string WinnersPlayers, string WinnersScores, string Desc, string ScoresT1, string ScoresT2);

    private static string Coloured(string colour, string text) => "<color=" + colour + ">" + text + "</color>";

    /// <summary>
    /// The leaver loses 2, the partner gets 0, each player of the other team +1. Names are told apart
    /// raw and shown through the foreign-text filter, since they join tags of the view's own.
    /// </summary>
    public static PlayerLeftTexts ComposePlayerLeft(IReadOnlyList<string> names, string leaver, bool four, bool spectator)
    {
        string Raw(int i) => i < names.Count ? names[i] ?? "" : "";
        string Shown(int i) => RichText.SanitizeForeign(Raw(i));
        string red = Mngr_GameUI.Background_Hex_Red, blue = Mngr_GameUI.Background_Hex_Blue, gold = Mngr_GameUI.PlayerScoreColor_Hex_Gold;
        string minus = Coloured(red, "-2"), zero = Coloured(blue, " 0"), plus = Coloured(gold, " +1");
        string t1 = "", t2 = "";
        string lp, ls, wp, ws;
        if (four)
        {
            int partner = -1;
            if (Raw(0) == leaver) { t1 = minus + "\n" + zero; partner = 2; }
            else if (Raw(2) == leaver) { t1 = zero + "\n" + minus; partner = 0; }
            else if (Raw(1) == leaver) { t2 = minus + "\n" + zero; partner = 3; }
            else if (Raw(3) == leaver) { t2 = zero + "\n" + minus; partner = 1; }
            string Name(int i) => Coloured(Raw(i) == leaver ? red : i == partner ? blue : gold, Shown(i));
            bool ownTeamLeft = Raw(0) == leaver || Raw(2) == leaver;
            string even = Name(0) + "\n" + Name(2), odd = Name(1) + "\n" + Name(3);
            (lp, ls, wp) = ownTeamLeft ? (even, t1, odd) : (odd, t2, even);
            ws = plus + "\n" + plus;
        }
        else
        {
            int loser = Raw(0) == leaver ? 0 : 2;
            lp = Coloured(red, Shown(loser));
            wp = Coloured(gold, Shown(2 - loser));
            ls = minus;
            ws = plus;
        }
        string desc = Raw(0) != leaver || spectator
            ? LocalizationService.sGetTextByKey("txtPlayer1") + " " + Coloured(red, RichText.SanitizeForeign(leaver)) + " " + LocalizationService.sGetTextByKey("txtLeft")
            : LocalizationService.sGetTextByKey("txtYouLeftTheGame");
        return new PlayerLeftTexts(lp, ls, wp, ws, desc, t1, t2);
    }

    /// <summary>Writes the player-left view from the seat names shown.</summary>
    public PlayerLeftTexts FillPlayerLeft(IReadOnlyList<string> names, string leaver, bool four, bool spectator)
    {
        var texts = ComposePlayerLeft(names, leaver, four, spectator);
        SetText(losers?.Find("Players")?.GetComponent<Text>(), texts.LosersPlayers);
        SetText(losers?.Find("Scores")?.GetComponent<Text>(), texts.LosersScores);
        SetText(winners?.Find("Players")?.GetComponent<Text>(), texts.WinnersPlayers);
        SetText(winners?.Find("Scores")?.GetComponent<Text>(), texts.WinnersScores);
        SetText(mainText, texts.Desc);
        return texts;
    }
}

/// <summary>One team's column of the online scoreboard.</summary>
public class ScoreNumbers : ScoreColumn
{
}

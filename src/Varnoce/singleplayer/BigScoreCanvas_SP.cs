using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The offline table's end-of-round scoreboard: nine rows a side, the players' names, a countdown,
/// "Next Round" or "New Game", and at the end of the game a trophy over the winning side.
/// </summary>
public partial class BigScoreCanvas_SP : Behaviour
{
    /// <summary>The board's local heights: in view, and out of view below the screen.</summary>
    public const float UpY = ScoreBoard.UpY, DownY = ScoreBoard.DownY;
    public const float OverlayAlpha = ScoreBoard.OverlayAlpha, OverlaySeconds = ScoreBoard.OverlaySeconds, SlideSeconds = ScoreBoard.SlideSeconds;
    public const float CountdownStart = ScoreBoard.CountdownStart;

    private static readonly AppLocal<string[]> _texts = new(() => []);
    private static readonly AppLocal<string> _displayName = new(() => "");
    private static readonly AppLocal<BigScoreCanvas_SP?> _instance = new();

    public Button? backButton;
    public Button? menuButton;
    public Button? nextRoundButton;
    public Button? newGameButton;
    public Button? closeScoeBoard;
    public Image? image;
    public Text? timerText;
    public Text? MyName, MyTeamName;
    public Text? OpponentName1, OpponentName2;
    public GameObject?[] trophies = new GameObject?[2];
    public ScoreNumbers_SP?[] scoreNumbers = new ScoreNumbers_SP?[2];
    public float timer;
    public bool endGame;
    public GameObject? postButtons;
    public bool toMenu = true;

    /// <summary>The board was reopened from the score table only to view the last round.</summary>
    public bool viewingHistory;

    private Image? _black;
    private GameObject? _board;

    public static BigScoreCanvas_SP? Instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>The row-label keys the scoreboard shows.</summary>
    public static string[] Texts => _texts.Value;

    /// <summary>
    /// The teams' names, joined by ",": the user and the partner first. Set at every new game and
    /// round, it fills the name labels and brings the (still hidden) board into view.
    /// </summary>
    public static string displayName
    {
        get => _displayName.Value;
        set
        {
            _displayName.Value = value ?? "";
            Instance?.ShowNames(_displayName.Value);
        }
    }

    /// <summary>Where the board stands now (its local height).</summary>
    public float BoardY => _board?.transform.localPosition.Y ?? 0f;

    /// <summary>The overlay's current alpha.</summary>
    public float BlackAlpha => _black?.color.a ?? 0f;

    public void Init()
    {
        backButton = Find("BackCloseButton")?.GetComponent<Button>();
        menuButton = Find("MenuCloseButton")?.GetComponent<Button>();
        nextRoundButton = Find("Next Round")?.GetComponent<Button>();
        newGameButton = Find("New Game")?.GetComponent<Button>();
        closeScoeBoard = gameObject.FindDeep("Background")?.Find("CloseBigScore")?.GetComponent<Button>();
        image = Find("Image")?.GetComponent<Image>();
        timerText = Find("YourText")?.GetComponent<Text>();
        MyName = Find("Player 1")?.GetComponent<Text>();
        MyTeamName = Find("Player 2")?.GetComponent<Text>();
        OpponentName1 = Find("Opponent 1")?.GetComponent<Text>();
        OpponentName2 = Find("Opponent 2")?.GetComponent<Text>();
        trophies = new[] { Find("TrophyR"), Find("TrophyL") };
        scoreNumbers = new[] { Find("Left")?.GetComponent<ScoreNumbers_SP>(), Find("Right")?.GetComponent<ScoreNumbers_SP>() };
        postButtons = Find("PostButtons");
        _black = Find("Black")?.GetComponent<Image>();
        _board = Find("Board");
        backButton?.onClick.AddListener(OnButtonClicked_Back);
        nextRoundButton?.onClick.AddListener(OnButtonClicked_Back);
        menuButton?.onClick.AddListener(OnButtonClicked_Menu);
        newGameButton?.onClick.AddListener(OnButtonClicked_NewGame);
        closeScoeBoard?.onClick.AddListener(() => SlideDownBigScore(false));
        foreach (var column in scoreNumbers) column?.Init();
        Instance = this;
        if (Texts.Length > 0) SetTexts(Texts);
    }

    private GameObject? Find(string name) => gameObject.FindDeep(name);

    /// <summary>Fills the name labels: four names show both teams' pairs, two names one name a side.</summary>
    public void ShowNames(string namesOfPlayers)
    {
        var names = namesOfPlayers.Split(',');
        string At(int i) => i < names.Length ? names[i] : "";
        bool four = names.Length == 4;
        if (MyName is not null) MyName.text = At(0);
        if (OpponentName1 is not null) OpponentName1.text = four ? At(2) : At(1);
        if (four)
        {
            if (MyTeamName is not null) MyTeamName.text = At(1);
            if (OpponentName2 is not null) OpponentName2.text = At(3);
        }
        MyTeamName?.gameObject.SetActive(four);
        OpponentName2?.gameObject.SetActive(four);
        // A new game or round: the next board shows live, not as the history view.
        endGame = false;
        viewingHistory = false;
        SlideDownBigScore(true);
    }

    /// <summary>Moves the board into view (with its overlay) or out of view below; it stays shown either way.</summary>
    public void SlideDownBigScore(bool up) => ScoreBoard.Slide(gameObject, _black, _board, up);

    /// <summary>Fills the board from the rules' score rows and returns the two game totals, side 0 first.</summary>
    public int[] OnScore()
    {
        toMenu = true;
        viewingHistory = false;
        postButtons?.SetActive(false);
        timer = CountdownStart;
        RefreshTimerText();
        Toggle_TrophieImage(0, false);
        Toggle_TrophieImage(1, false);
        return ScoreBoard.Fill(scoreNumbers, Game_SP.OnGameScores);
    }

    /// <summary>Shows the board in view after a round: a board slid away, or one open as the history view, comes back live.</summary>
    public void ShowBoard()
    {
        bool wasShown = gameObject.activeSelf;
        viewingHistory = false;
        gameObject.SetActive(true);
        if (wasShown && _board is { } board && MathF.Abs(board.transform.localPosition.Y - UpY) > 0.5f) SlideDownBigScore(true);
        else if (!wasShown && _black is { } black) black.raycastTarget = true;
    }

    /// <summary>The score table's "ShowHistory": the board as last filled, only to look at.</summary>
    public void ShowHistory()
    {
        if (gameObject.activeSelf && !viewingHistory) return;
        viewingHistory = true;
        gameObject.SetActive(true);
        SlideDownBigScore(true);
    }

    public void NextRound()
    {
        nextRoundButton?.gameObject.SetActive(true);
        newGameButton?.gameObject.SetActive(false);
    }

    public void NewGame()
    {
        newGameButton?.gameObject.SetActive(true);
        nextRoundButton?.gameObject.SetActive(false);
    }

    public void Toggle_TrophieImage(int idx, bool active) => trophies.ElementAtOrDefault(idx)?.SetActive(active);

    /// <summary>The row-label keys of both columns, in row order.</summary>
    public static void SetTexts(string[] keys)
    {
        _texts.Value = keys;
        if (Instance is { } board) ScoreBoard.SetLabelKeys(board.gameObject, keys);
    }

    /// <summary>Back and "Next Round": the next round starts now, once. Viewing history, they only put the board away.</summary>
    public void OnButtonClicked_Back()
    {
        if (viewingHistory)
        {
            SlideDownBigScore(false);
            return;
        }
        // The final board has no next round: its back leaves the game as "New Game" does.
        if (endGame)
        {
            OnButtonClicked_NewGame();
            return;
        }
        OnClose();
    }

    public void OnClose()
    {
        var table = Game_SP.instance;
        table?.StartNextRound();
        table?.CancelInvokeStartNextRound();
        gameObject.SetActive(false);
    }

    public void OnButtonClicked_NewGame() => Game_SP.instance?.OnMenu();

    public void OnButtonClicked_Menu() => Game_SP.instance?.OnMenu();

    protected override void Update()
    {
        bool ends = ScoreBoard.Tick(ref timer, Time.unscaledDeltaTime, endGame && !viewingHistory, ref toMenu);
        RefreshTimerText();
        if (ends) OnButtonClicked_NewGame();
    }

    /// <summary>The countdown shows the whole seconds left plus one, from 10 down to 1.</summary>
    public static int CountdownShown(float timer) => ScoreBoard.CountdownShown(timer);

    private void RefreshTimerText()
    {
        if (timerText is not null) timerText.text = ScoreBoard.CountdownText(timer);
    }
}

/// <summary>One side's column of the offline scoreboard.</summary>
public class ScoreNumbers_SP : ScoreColumn
{
}

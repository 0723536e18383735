using System.Globalization;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The in-game score table, the table's child "ScoreCanvas": each side's score of the round and its
/// game total, the seats' names, and the rule variant with its target.
/// </summary>
public partial class ScoreCanvas_SP : Behaviour
{
    /// <summary>The colour the score table writes its numbers in.</summary>
    public const string NumberColor = ScorePopupTexts.NumberColor;

    private static readonly AppLocal<ScoreCanvas_SP?> _instance = new();

    public static ScoreCanvas_SP? Instance { get => _instance.Value; set => _instance.Value = value; }

    public Sprite[] titleImages = [];
    public Text? _yourPoints, _enemyPoints, _typeText;
    public Text? _p0Text, _p1Text, _p2Text, _p3Text;
    public Image? title;

    protected override void Awake() => FindLabels();

    private void FindLabels()
    {
        _yourPoints ??= gameObject.FindDeep("YourScoreText")?.GetComponent<Text>();
        _enemyPoints ??= gameObject.FindDeep("EnemyScoreText")?.GetComponent<Text>();
        _typeText ??= gameObject.FindDeep("TypeText")?.GetComponent<Text>();
        var names = gameObject.FindDeep("Names");
        _p0Text ??= names?.Find("P0Text")?.GetComponent<Text>();
        _p1Text ??= names?.Find("P1Text")?.GetComponent<Text>();
        _p2Text ??= names?.Find("P2Text")?.GetComponent<Text>();
        _p3Text ??= names?.Find("P3Text")?.GetComponent<Text>();
        title ??= gameObject.FindDeep("Title")?.GetComponent<Image>();
    }

    public void Init()
    {
        Instance = this;
        FindLabels();
        gameObject.FindDeep("CloseButton")?.GetComponent<Button>()?.onClick.AddListener(OnButtonClicked_Back);
        gameObject.FindDeep("ShowHistory")?.GetComponent<Button>()?.onClick.AddListener(OnShowHistory);
        titleImages = App.Resources.LoadAll<Sprite>(ScoreArt.TitlesFolder);
        OnChangeTitleImage(PlayerData.Settings_LocalizeId);
    }

    /// <summary>The title picture of a language: Spanish 3, Italian 2, Portuguese 0, any other 1.</summary>
    public static int TitleIndex(string? language) => ScorePopupTexts.TitleIndex(language);

    public void OnChangeTitleImage(string? id) => ScorePopupTexts.SetTitle(title, titleImages, id);

    /// <summary>A new game or round starts with the score table closed.</summary>
    public static void Score_OnNewGame(bool inNextRound) => Instance?.gameObject.SetActive(false);

    public void OnButtonClicked_Back() => gameObject.SetActive(false);

    /// <summary>The scoreboard of the last round ended, to look at.</summary>
    public void OnShowHistory() => Game_SP.instance?.bigScoreCanvas?.ShowHistory();

    /// <summary>Opens the score table with the running scores.</summary>
    public void OnScore()
    {
        gameObject.SetActive(true);
        OnChangeTitleImage(PlayerData.Settings_LocalizeId);
        var table = Game_SP.instance;
        if (table is not null)
        {
            var avatars = table.GetComponent<GameAvatars_SP>();
            string Name(int position) => avatars?.avatarNames.ElementAtOrDefault(position)?.text ?? "";
            var names = ScorePopupTexts.Names(Name, table.currentNumberOfPlayers == 4);
            SetText(_p0Text, names[0]);
            SetText(_p1Text, names[1]);
            SetText(_p2Text, names[2]);
            SetText(_p3Text, names[3]);
            if (table.runSides.Length >= 2)
            {
                SetText(_yourPoints, SideText(table.runSides[0].score, table.runSides[0].lastRoundScore));
                SetText(_enemyPoints, SideText(table.runSides[1].score, table.runSides[1].lastRoundScore));
            }
            SetText(_typeText, TypeText(Game_SP._GameRules, Game_SP.IsDirect, Game_SP.IsMakart, table.pointsToWin));
        }
        Mngr_GameUI_SP.CheckAndShowExitRedBorder();
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }

    /// <summary>A side's running score of the round over its game total including the round.</summary>
    public static string SideText(int score, int lastRoundScore) => ScorePopupTexts.SideText(score, lastRoundScore);

    /// <summary>The variant with its options and the game's target.</summary>
    public static string TypeText(int rules, bool direct, bool makart, int pointsToWin) => ScorePopupTexts.TypeText(rules, direct, makart, pointsToWin);
}

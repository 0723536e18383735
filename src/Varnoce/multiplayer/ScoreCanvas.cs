using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The online table's score popup, the table's child "ScoreCanvas": each side's score of the round and
/// its match total, the seats' names, and the variant with its target.
/// </summary>
public class ScoreCanvas : Behaviour
{
    public const string Path = "ScoreCanvas";

    private static readonly AppLocal<ScoreCanvas?> _instance = new();

    public static ScoreCanvas? Instance { get => _instance.Value; set => _instance.Value = value; }

    public Sprite[] titleImages = [];
    public Text? _yourPoints, _enemyPoints, _typeText;
    public Text? _p0Text, _p1Text, _p2Text, _p3Text;
    public Image? title;

    public void Init()
    {
        Instance = this;
        _yourPoints = gameObject.FindDeep("YourScoreText")?.GetComponent<Text>();
        _enemyPoints = gameObject.FindDeep("EnemyScoreText")?.GetComponent<Text>();
        _typeText = gameObject.FindDeep("TypeText")?.GetComponent<Text>();
        var names = gameObject.FindDeep("Names");
        _p0Text = names?.Find("P0Text")?.GetComponent<Text>();
        _p1Text = names?.Find("P1Text")?.GetComponent<Text>();
        _p2Text = names?.Find("P2Text")?.GetComponent<Text>();
        _p3Text = names?.Find("P3Text")?.GetComponent<Text>();
        title = gameObject.FindDeep("Title")?.GetComponent<Image>();
        gameObject.FindDeep("CloseButton")?.GetComponent<Button>()?.onClick.AddListener(OnButtonClicked_Back);
        gameObject.FindDeep("ShowHistory")?.GetComponent<Button>()?.onClick.AddListener(OnShowHistory);
        titleImages = App.Resources.LoadAll<Sprite>(ScoreArt.TitlesFolder);
        OnChangeTitleImage(PlayerData.Settings_LocalizeId);
    }

    public void OnChangeTitleImage(string? id) => ScorePopupTexts.SetTitle(title, titleImages, id);

    public void OnButtonClicked_Back() => gameObject.SetActive(false);

    /// <summary>The scoreboard as it was last filled, with its last buttons.</summary>
    public void OnShowHistory()
    {
        if (BigScoreCanvas.Instance is not { } board) return;
        board.gameObject.SetActive(true);
        board.SlideDownBigScore(true);
    }

    /// <summary>Opens the popup with the running scores.</summary>
    public void OnScore()
    {
        gameObject.SetActive(true);
        OnChangeTitleImage(PlayerData.Settings_LocalizeId);
        if (Game.instance is { } table)
        {
            var labels = GameAvatars._AvatarNames;
            string Name(int position) => labels.ElementAtOrDefault(position)?.text ?? "";
            var names = ScorePopupTexts.Names(Name, table.currentNumberOfPlayers == 4);
            SetText(_p0Text, names[0]);
            SetText(_p1Text, names[1]);
            SetText(_p2Text, names[2]);
            SetText(_p3Text, names[3]);
            if (table.runSides.Length >= 2)
            {
                SetText(_yourPoints, ScorePopupTexts.SideText(table.runSides[0].score, table.runSides[0].lastRoundScore));
                SetText(_enemyPoints, ScorePopupTexts.SideText(table.runSides[1].score, table.runSides[1].lastRoundScore));
            }
            SetText(_typeText, ScorePopupTexts.TypeText(Game._GameRules, Game.IsDirect, Game.IsMakart, table.pointsToWin, friendly: !table.ranked));
            Mngr_GameUI.CheckAndShowExitRedBorder();
            table.HideChat();
        }
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}

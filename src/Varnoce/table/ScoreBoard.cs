using System.Globalization;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// What both tables' scoreboards do alike: the countdown, the slide in and out, the fill from the
/// rules' score rows, the row labels, and the end-of-round decision the totals make.
/// </summary>
public static class ScoreBoard
{
    /// <summary>The board's local heights: in view, and out of view below the screen.</summary>
    public const float UpY = 88.39999f, DownY = -1548f;
    public const float OverlayAlpha = 90f / 255f, OverlaySeconds = 0.1f, SlideSeconds = 0.5f;
    public const float CountdownStart = 9.999f;

    /// <summary>The countdown shows the whole seconds left plus one, from 10 down to 1.</summary>
    public static int CountdownShown(float timer) => Math.Clamp((int)timer + 1, 1, 10);

    public static string CountdownText(float timer) => CountdownShown(timer).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// One frame of the countdown on real time; true once, at the frame the countdown runs out while
    /// it may act (the final board), after which <paramref name="toMenu"/> is spent.
    /// </summary>
    public static bool Tick(ref float timer, float unscaledDelta, bool mayAct, ref bool toMenu)
    {
        timer -= unscaledDelta;
        if (timer >= 0 || !mayAct || !toMenu) return false;
        toMenu = false;
        return true;
    }

    /// <summary>
    /// Moves the board into view with its dark backdrop, or out of view below with the backdrop cleared
    /// and put away. A hidden board does not animate: it is put where the slide would end.
    /// </summary>
    public static void Slide(GameObject host, Image? backdrop, GameObject? board, bool up, bool backdropCatchesTouches = true)
    {
        float alpha = up ? OverlayAlpha : 0f, y = up ? UpY : DownY;
        if (backdrop is { } black)
        {
            black.gameObject.SetActive(true);
            Tween.Kill(black);
            // Out of view, the clear backdrop must not keep the table's taps.
            black.raycastTarget = up && backdropCatchesTouches;
            if (!host.activeInHierarchy)
            {
                black.color = Color.black.WithAlpha(alpha);
                if (!up) black.gameObject.SetActive(false);
            }
            else if (MathF.Abs(black.color.a - alpha) > 0.5f / 255f)
            {
                var t = Tween.Value(host, black.color.a, alpha, OverlaySeconds, a => black.color = Color.black.WithAlpha(a)).SetTarget(black);
                if (!up) t.OnComplete(() => black.gameObject.SetActive(false));
            }
            else if (!up) black.gameObject.SetActive(false);
        }
        if (board is { } panel)
        {
            Tween.Kill(panel);
            if (!host.activeInHierarchy) panel.transform.localPosition = panel.transform.localPosition with { Y = y };
            else if (MathF.Abs(panel.transform.localPosition.Y - y) > 0.01f) Tween.MoveLocalY(panel, y, SlideSeconds).SetEase(Ease.InOutQuad);
        }
    }

    /// <summary>Each column's number k shows its team's row value k; the answer is the two match totals, the own team first.</summary>
    public static int[] Fill(IReadOnlyList<ScoreColumn?> columns, int[][] rows)
    {
        for (int i = 0; i < 2 && i < columns.Count; i++)
            if (columns[i] is { } column)
                for (int j = 0; j < column.numberTexts.Count && j < rows[i].Length; j++)
                    column.numberTexts[j].text = rows[i][j].ToString(CultureInfo.InvariantCulture);
        return Totals(rows);
    }

    public static int[] Totals(int[][] rows) => new[] { rows[0][8], rows[1][8] };

    /// <summary>Label k of both columns' "Texts" shows key k in the current language.</summary>
    public static void SetLabelKeys(GameObject under, string[] keys)
    {
        foreach (var side in new[] { "Left", "Right" })
        {
            if (under.FindDeep(side)?.Find("Texts") is not { } labels) continue;
            for (int k = 0; k < keys.Length && k < labels.childCount; k++)
            {
                var label = labels.GetChild(k);
                if (label.GetComponent<UILocalization>() is { } loc) loc.Key = keys[k];
                if (label.GetComponent<Text>() is { } text) text.text = UILocalization.ParceText(LocalizationService.sGetTextByKey(keys[k]));
            }
        }
    }

    /// <summary>Another round follows when the totals are equal, or when neither reaches the target.</summary>
    public static bool GoesOn(int[] totals, int pointsToWin) => totals[0] == totals[1] || Math.Max(totals[0], totals[1]) < pointsToWin;

    /// <summary>A side's trophy shows when its total is at least the other's: both on a tie.</summary>
    public static bool TrophyShown(int[] totals, int side) => totals[side] >= totals[1 - side];

    /// <summary>The round's scores and melds' points of both sides are cleared for the next round.</summary>
    public static void ClearRound<TCard>(IEnumerable<MeldSide<TCard>> sides) where TCard : TableCard
    {
        foreach (var side in sides)
        {
            side.score = 0;
            side.points.Clear();
        }
    }
}

/// <summary>One team's column of a scoreboard: the number labels under its "Numbers", in row order.</summary>
public class ScoreColumn : Behaviour
{
    public List<Text> numberTexts = new();

    public void Init()
    {
        numberTexts.Clear();
        if (gameObject.Find("Numbers") is not { } numbers) return;
        foreach (var child in numbers.Children)
            if (child.GetComponent<Text>() is { } t) numberTexts.Add(t);
    }
}

/// <summary>What both tables' in-game score popups write: each side's score and total, the variant, the title picture.</summary>
public static class ScorePopupTexts
{
    /// <summary>The colour the score popup writes its numbers in.</summary>
    public const string NumberColor = "#344264FF";

    private static string T(string key) => LocalizationService.sGetTextByKey(key);

    /// <summary>The title picture of a language: Spanish 3, Italian 2, Portuguese 0, any other 1.</summary>
    public static int TitleIndex(string? language) => language switch
    {
        "Spanish" => 3,
        "Italian" => 2,
        "Portuguese" => 0,
        _ => 1,
    };

    /// <summary>A side's running score of the round over its game total including the round.</summary>
    public static string SideText(int score, int lastRoundScore) =>
        T("txtCurrent") + " <color=" + NumberColor + ">" + score.ToString(CultureInfo.InvariantCulture) + "\n</color><size=130%>" +
        T("txtTotal") + " <color=" + NumberColor + ">" + ((long)score + lastRoundScore).ToString(CultureInfo.InvariantCulture) + "</color></size>";

    /// <summary>The variant with its options and the game's target; a game that does not count says so on a line of its own.</summary>
    public static string TypeText(int rules, bool direct, bool makart, int pointsToWin, bool friendly = false)
    {
        string target = pointsToWin == int.MinValue ? T("txtOneEnd") : pointsToWin.ToString(CultureInfo.InvariantCulture);
        var variant = VariantRules.FromCode(rules);
        string text = !variant.HasDirectAndMakart
            ? T(variant.NameTextKey) + "\n" + target
            : T(variant.NameTextKey) + "\n" + T(direct ? "txtDirect" : "txtInDirect") + (makart ? " - Makart" : "") + " - " + target;
        return friendly ? text + "\n" + T("txtFriendly") : text;
    }

    /// <summary>The popup's four name labels from the seat names by position: at two players the opponent is at position 2.</summary>
    public static string[] Names(Func<int, string> nameAt, bool four) =>
        four ? new[] { nameAt(0), nameAt(1), nameAt(2), nameAt(3) } : new[] { nameAt(0), nameAt(2), "", "" };

    public static void SetTitle(Image? title, Sprite[] titleImages, string? language)
    {
        int i = TitleIndex(language);
        if (title is not null && i < titleImages.Length) title.sprite = titleImages[i];
    }
}

/// <summary>
/// Both tables' in-game score popup: its labels found by name, its buttons, the title by language,
/// and the fill from the seat names, both sides' scores and the variant's text.
/// </summary>
public abstract class ScorePopup : Behaviour
{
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

    /// <summary>Finds the labels, wires "CloseButton" and "ShowHistory", loads the title pictures and sets the title.</summary>
    protected void InitPopup()
    {
        FindLabels();
        gameObject.FindDeep("CloseButton")?.GetComponent<Button>()?.onClick.AddListener(OnButtonClicked_Back);
        gameObject.FindDeep("ShowHistory")?.GetComponent<Button>()?.onClick.AddListener(OnShowHistory);
        titleImages = App.Resources.LoadAll<Sprite>(ScoreArt.TitlesFolder);
        OnChangeTitleImage(PlayerData.Settings_LocalizeId);
    }

    public void OnChangeTitleImage(string? id) => ScorePopupTexts.SetTitle(title, titleImages, id);

    public void OnButtonClicked_Back() => gameObject.SetActive(false);

    public abstract void OnShowHistory();

    /// <summary>Shows the popup with the seat names by position, both sides' score over total, and the variant.</summary>
    protected void Fill<TCard>(Func<int, string> nameAt, bool four, IReadOnlyList<MeldSide<TCard>> sides, string typeText) where TCard : TableCard
    {
        gameObject.SetActive(true);
        OnChangeTitleImage(PlayerData.Settings_LocalizeId);
        var names = ScorePopupTexts.Names(nameAt, four);
        SetText(_p0Text, names[0]);
        SetText(_p1Text, names[1]);
        SetText(_p2Text, names[2]);
        SetText(_p3Text, names[3]);
        if (sides.Count >= 2)
        {
            SetText(_yourPoints, ScorePopupTexts.SideText(sides[0].score, sides[0].lastRoundScore));
            SetText(_enemyPoints, ScorePopupTexts.SideText(sides[1].score, sides[1].lastRoundScore));
        }
        SetText(_typeText, typeText);
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}

/*
 * Builds the widget trees for the score popup and for one team's scoreboard column, leaving the
 * texts to be filled in later. The object names and child order are a contract: ScorePopup finds
 * its labels and buttons by name, ScoreBoard.SetLabelKeys finds "Left", "Right" and "Texts", and
 * ScoreColumn reads the children of "Numbers" in order. Renaming or reordering a child here
 * therefore leaves a text blank or puts a value in the wrong row, without an error. Neither method
 * fills in names or scores.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>The parts of the score screens' templates both tables build alike: the score popup and a scoreboard's team column.</summary>
public static class ScoreScreens
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The row labels' and numbers' layout: nine rows from the top, the last two stand out.</summary>
    public const float FirstRowY = 175f, RowStep = 53f;

    /// <summary>The score popup over a shade; a tap on the shade closes it.</summary>
    public static GameObject BuildPopup(GameObject root, string name)
    {

        var shade = Look.Fill(root, name, null, Look.Shade);
        var go = shade.gameObject;
        // Starts hidden; ScorePopup.Fill activates the popup when there are scores to show.
        go.SetActive(false);
        var closeOnShade = go.AddComponent<Button>();
        closeOnShade.targetGraphic = shade;
        closeOnShade.onClick.AddListener(() => go.SetActive(false));

        var panel = Look.Image(go, "Panel", null, Color.white);
        panel.sprite = ScoreArt.CardSprite;
        // Sliced drawing uses the card sprite's 32-pixel borders, so the rounded corners keep
        // their shape when the 96-pixel picture is stretched to 980 by 660.
        panel.type = ImageType.Sliced;
        Look.Place(panel.gameObject, Centre, new Vector2(0, -10), new Vector2(980, 660));
        // The panel keeps its own taps, so only the shade around it closes the table.
        panel.gameObject.AddComponent<Button>().targetGraphic = panel;
        var p = panel.gameObject;

        // Has no picture yet: ScorePopup sets one by language. The 640 by 120 title art scales by
        // 0.875 to fill this 560 by 105 box exactly.
        var title = Look.Image(p, "Title", null, Color.white);
        title.preserveAspect = true;
        title.raycastTarget = false;
        Look.Place(title.gameObject, Centre, new Vector2(0, 320), new Vector2(560, 105));

        var names = new GameObject("Names", p);
        names.transform.Stretch();
        var x = new[] { -245f, 245f };
        (string Name, float X, float Y)[] seats = { ("P0Text", x[0], 200), ("P2Text", x[0], 155), ("P1Text", x[1], 200), ("P3Text", x[1], 155) };
        // Partners share a side: positions 0 and 2 left, 1 and 3 right. With two players
        // ScorePopupTexts.Names puts the opponent into slot 1, so the name still lands on the
        // right and the lower labels stay empty.
        foreach (var (n, px, py) in seats)
        {
            var label = Look.Plain(names, n, "", 34, Look.Ink, bold: n is "P0Text" or "P1Text");
            // Player names are shown literally, so a tag typed into a name cannot restyle the
            // label.
            label.supportRichText = false;
            Look.Place(label.gameObject, Centre, new Vector2(px, py), new Vector2(420, 44));
        }
        var line = Look.Image(p, "Separator", null, Look.Ink.WithAlpha(0.25f));
        line.raycastTarget = false;
        Look.Place(line.gameObject, Centre, new Vector2(0, 40), new Vector2(4, 300));
        foreach (var (n, px) in new[] { ("YourScoreText", x[0]), ("EnemyScoreText", x[1]) })
        {
            var label = Look.Plain(p, n, "", 38, Look.Ink);
            // Must stay on: ScorePopupTexts.SideText wraps its numbers in colour and size tags.
            label.supportRichText = true;
            label.enableWordWrapping = false;
            Look.Place(label.gameObject, Centre, new Vector2(px, 30), new Vector2(440, 160));
        }
        var type = Look.Plain(p, "TypeText", "", 32, Look.Ink, bold: true);
        type.supportRichText = false;
        Look.Place(type.gameObject, Centre, new Vector2(0, -145), new Vector2(820, 90));

        var history = Look.Button(p, "ShowHistory", "dblue_button", Color.white, "txtLastRound", 30);
        Look.Place(history.gameObject, Centre, new Vector2(-160, -255), new Vector2(300, 76));
        var back = Look.Button(p, "CloseButton", "w-new-button", Color.white, "txtBack", 30);
        Look.Place(back.gameObject, Centre, new Vector2(160, -255), new Vector2(300, 76));
        return go;
    }

    /// <summary>A team's column (0 "Left", the own team; 1 "Right"): names, trophy, nine row labels and numbers.</summary>
    public static GameObject BuildColumn<TColumn>(GameObject b, int s) where TColumn : ScoreColumn, new()
    {
        // Each column is 680 wide, so the left spans -710 to -30 and the right 30 to 710, leaving
        // a gap of 60.
        float cx = s == 0 ? -370f : 370f;
        var column = new GameObject(s == 0 ? "Left" : "Right", b);
        Look.Place(column, Centre, new Vector2(cx, 0), new Vector2(680, 880));
        // Added before "Numbers" exists, so ScoreColumn.Init has to run after this method returns
        // or it collects no labels.
        column.AddComponent<TColumn>();
        var header = Look.Image(column, "Header", null, Look.Navy.WithAlpha(0.85f));
        header.raycastTarget = false;
        Look.Place(header.gameObject, Centre, new Vector2(0, 262), new Vector2(640, 92));
        string first = s == 0 ? "Player 1" : "Opponent 1", second = s == 0 ? "Player 2" : "Opponent 2";
        var n1 = Look.Plain(column, first, "", 34, Color.white, bold: true);
        var n2 = Look.Plain(column, second, "", 30, Look.Gold);
        n1.supportRichText = n2.supportRichText = false;
        Look.Place(n1.gameObject, Centre, new Vector2(0, 282), new Vector2(460, 44));
        Look.Place(n2.gameObject, Centre, new Vector2(0, 242), new Vector2(460, 40));
        var trophy = Look.Image(column, s == 0 ? "TrophyR" : "TrophyL", null, Color.white);
        trophy.sprite = ScoreArt.TrophySprite;
        trophy.preserveAspect = true;
        trophy.raycastTarget = false;
        Look.Place(trophy.gameObject, Centre, new Vector2(s == 0 ? -262 : 262, 262), new Vector2(110, 110));
        // Hidden until the totals are known; ScoreBoard.TrophyShown holds the rule for showing it.
        trophy.gameObject.SetActive(false);

        var texts = new GameObject("Texts", column);
        texts.transform.Stretch();
        var numbers = new GameObject("Numbers", column);
        numbers.transform.Stretch();
        // Row r matches index r of the team's score row; the last, 8, is the match total that
        // ScoreBoard.Totals reads.
        for (int r = 0; r < 9; r++)
        {
            // The last two rows drop a further 14: row 6 is at 175 - 318 = -143, row 7 at 175 -
            // 371 - 14 = -210 and row 8 at -263.
            float y = FirstRowY - r * RowStep - (r >= 7 ? 14 : 0);
            bool strong = r >= 7;
            // Rows 0, 2, 4 and 6 get a faint white stripe, 7 and 8 a gold one.
            if (r % 2 == 0 || strong)
            {
                var stripe = Look.Image(column, $"Row{r}", null, strong ? Look.Gold.WithAlpha(0.16f) : Color.white.WithAlpha(0.05f));
                stripe.raycastTarget = false;
                Look.Place(stripe.gameObject, Centre, new Vector2(0, y), new Vector2(640, RowStep - 4));
                // Moved to the front of the child list so the stripe is drawn beneath the labels
                // and numbers, whose parents were added earlier.
                stripe.gameObject.SetAsFirstSibling();
            }
            // SetLabelKeys addresses these by child index, so "Texts" should hold only the row
            // labels, in row order.
            var label = Look.Label(texts, r.ToString(), "", strong ? 30 : 28, strong ? Look.Gold : Color.white, TextAnchor.MiddleLeft, bold: strong);
            label.enableWordWrapping = false;
            Look.Place(label.gameObject, Centre, new Vector2(-90, y), new Vector2(430, RowStep));
            var number = Look.Plain(numbers, r.ToString(), "0", strong ? 34 : 30, strong ? Look.Gold : Color.white, TextAnchor.MiddleRight, bold: true);
            Look.Place(number.gameObject, Centre, new Vector2(215, y), new Vector2(190, RowStep));
        }
        return column;
    }
}

using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

// The two score screens' templates, children of the table screen, at the names their behaviours find.

public partial class ScoreCanvas_SP
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The score table over a shade; a tap on the shade closes it.</summary>
    internal static GameObject Build(GameObject root)
    {
        var shade = Look.Fill(root, Mngr_GameUI_SP.Paths.ScoreCanvas, null, Look.Shade);
        var go = shade.gameObject;
        go.SetActive(false);
        var closeOnShade = go.AddComponent<Button>();
        closeOnShade.targetGraphic = shade;
        closeOnShade.onClick.AddListener(() => go.SetActive(false));

        var panel = Look.Image(go, "Panel", null, Color.white);
        panel.sprite = ScoreArt_SP.CardSprite;
        panel.type = ImageType.Sliced;
        Look.Place(panel.gameObject, Centre, new Vector2(0, -10), new Vector2(980, 660));
        // The panel keeps its own taps, so only the shade around it closes the table.
        panel.gameObject.AddComponent<Button>().targetGraphic = panel;
        var p = panel.gameObject;

        var title = Look.Image(p, "Title", null, Color.white);
        title.preserveAspect = true;
        title.raycastTarget = false;
        Look.Place(title.gameObject, Centre, new Vector2(0, 320), new Vector2(560, 105));

        var names = new GameObject("Names", p);
        names.transform.Stretch();
        var x = new[] { -245f, 245f };
        (string Name, float X, float Y)[] seats = { ("P0Text", x[0], 200), ("P2Text", x[0], 155), ("P1Text", x[1], 200), ("P3Text", x[1], 155) };
        foreach (var (n, px, py) in seats)
        {
            var label = Look.Plain(names, n, "", 34, Look.Ink, bold: n is "P0Text" or "P1Text");
            label.supportRichText = false;
            Look.Place(label.gameObject, Centre, new Vector2(px, py), new Vector2(420, 44));
        }
        var line = Look.Image(p, "Separator", null, Look.Ink.WithAlpha(0.25f));
        line.raycastTarget = false;
        Look.Place(line.gameObject, Centre, new Vector2(0, 40), new Vector2(4, 300));
        foreach (var (n, px) in new[] { ("YourScoreText", x[0]), ("EnemyScoreText", x[1]) })
        {
            var label = Look.Plain(p, n, "", 38, Look.Ink);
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
}

public partial class BigScoreCanvas_SP
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The row labels' and numbers' layout: nine rows from the top, the last two stand out.</summary>
    private const float FirstRowY = 175f, RowStep = 53f;

    /// <summary>The scoreboard: a dark overlay and the board that slides over it.</summary>
    internal static GameObject Build(GameObject root)
    {
        var go = new GameObject(Mngr_GameUI_SP.Paths.BigScoreCanvas, root);
        go.transform.Stretch();
        go.SetActive(false);
        var black = Look.Fill(go, "Black", null, Color.black.WithAlpha(0f));

        var board = new GameObject("Board", go);
        Look.Place(board, Centre, new Vector2(0, DownY), new Vector2(1500, 880));
        var bg = Look.Image(board, "Background", null, Color.white);
        bg.sprite = ScoreArt_SP.BoardSprite;
        bg.type = ImageType.Sliced;
        bg.transform.Stretch();
        // The board takes its own taps, so nothing behind it is reached.
        bg.gameObject.AddComponent<Button>().targetGraphic = bg;
        var b = bg.gameObject;

        var title = Look.Image(b, "Image", null, Color.white);
        title.sprite = App.Current.Resources.LoadAll<Sprite>(ScoreArt_SP.TitlesFolder).ElementAtOrDefault(ScoreCanvas_SP.TitleIndex(PlayerData.Settings_LocalizeId));
        title.preserveAspect = true;
        title.raycastTarget = false;
        Look.Place(title.gameObject, Centre, new Vector2(0, 395), new Vector2(600, 112));

        // The countdown, top right, and the button that puts the board away beside it.
        var clock = Look.Image(b, "Clock", null, Look.Gold);
        clock.circular = true;
        clock.raycastTarget = false;
        Look.Place(clock.gameObject, Centre, new Vector2(560, 350), new Vector2(84, 84));
        var clockFace = Look.Image(clock.gameObject, "Face", null, Look.DeepNavy);
        clockFace.circular = true;
        clockFace.raycastTarget = false;
        clockFace.transform.Stretch(5, 5, 5, 5);
        Look.Plain(clock.gameObject, "YourText", "10", 42, Look.Gold, bold: true).transform.Stretch();
        var hide = Look.Button(b, "CloseBigScore", "dblue_button", Color.white);
        Look.Place(hide.gameObject, Centre, new Vector2(670, 350), new Vector2(80, 64));
        var arrow = Look.Plain(hide.gameObject, "Text", "\u25BC", 34, Color.white, bold: true);
        arrow.transform.Stretch();
        var back = Look.Button(b, "BackCloseButton", "close_button", Color.white);
        Look.Place(back.gameObject, Centre, new Vector2(-680, 360), new Vector2(64, 64));

        foreach (int s in new[] { 0, 1 })
        {
            float cx = s == 0 ? -370f : 370f;
            var column = new GameObject(s == 0 ? "Left" : "Right", b);
            Look.Place(column, Centre, new Vector2(cx, 0), new Vector2(680, 880));
            column.AddComponent<ScoreNumbers_SP>();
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
            trophy.sprite = ScoreArt_SP.TrophySprite;
            trophy.preserveAspect = true;
            trophy.raycastTarget = false;
            Look.Place(trophy.gameObject, Centre, new Vector2(s == 0 ? -262 : 262, 262), new Vector2(110, 110));
            trophy.gameObject.SetActive(false);

            var texts = new GameObject("Texts", column);
            texts.transform.Stretch();
            var numbers = new GameObject("Numbers", column);
            numbers.transform.Stretch();
            for (int r = 0; r < 9; r++)
            {
                float y = FirstRowY - r * RowStep - (r >= 7 ? 14 : 0);
                bool strong = r >= 7;
                if (r % 2 == 0 || strong)
                {
                    var stripe = Look.Image(column, $"Row{r}", null, strong ? Look.Gold.WithAlpha(0.16f) : Color.white.WithAlpha(0.05f));
                    stripe.raycastTarget = false;
                    Look.Place(stripe.gameObject, Centre, new Vector2(0, y), new Vector2(640, RowStep - 4));
                    stripe.gameObject.SetAsFirstSibling();
                }
                var label = Look.Label(texts, r.ToString(), "", strong ? 30 : 28, strong ? Look.Gold : Color.white, TextAnchor.MiddleLeft, bold: strong);
                label.enableWordWrapping = false;
                Look.Place(label.gameObject, Centre, new Vector2(-90, y), new Vector2(430, RowStep));
                var number = Look.Plain(numbers, r.ToString(), "0", strong ? 34 : 30, strong ? Look.Gold : Color.white, TextAnchor.MiddleRight, bold: true);
                Look.Place(number.gameObject, Centre, new Vector2(215, y), new Vector2(190, RowStep));
            }
        }

        var next = Look.Button(b, "Next Round", "w-new-button", Color.white, "txtNextRound", 34);
        Look.Place(next.gameObject, Centre, new Vector2(230, -372), new Vector2(380, 88));
        var newGame = Look.Button(b, "New Game", "w-new-button", Color.white, "txtNewGame", 34);
        Look.Place(newGame.gameObject, Centre, new Vector2(230, -372), new Vector2(380, 88));
        newGame.gameObject.SetActive(false);
        var menu = Look.Button(b, "MenuCloseButton", "dblue_button", Color.white, "txtMenu", 34);
        Look.Place(menu.gameObject, Centre, new Vector2(-230, -372), new Vector2(380, 88));
        var post = new GameObject("PostButtons", b);
        post.transform.Stretch();
        post.SetActive(false);
        _ = black;
        return go;
    }
}

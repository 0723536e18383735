/*
 * Builds the object trees behind the online score popup and scoreboard; the scoreboard's logic
 * lives in the class's other part. Build makes the popup, then an inactive board root with two
 * sibling views: the scaled score view and the player-left view. Init later finds the board's
 * pieces by name and wires the buttons, and a name it can't find just leaves a null field and a
 * dead button, so a rename here needs the same rename there. Sizes, button visibility and texts
 * set here are starting values that AdjustView, NextRound, NewGame, OnScore and FillPlayerLeft
 * change afterwards.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

// The online scoreboard's and score popup's templates, children of the table, at the names their behaviours find.
public partial class BigScoreCanvas
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The score view is drawn smaller than its layout units so that its full height fits the screen.</summary>
    private const float ViewScale = 0.74f;

    /// <summary>
    /// In the score view's own units, before ViewScale. The 88-high buttons reach down to -749,
    /// just inside the phone panel that AdjustView sets when buttons show (-94 - 1319.3 / 2 =
    /// -753.65); the short panel ends near -634.6, above the row.
    /// </summary>
    private const float ButtonsY = -705f;

    /// <summary>Both score screens of the online table, hidden.</summary>
    internal static void Build(GameObject root)
    {
        var popup = ScoreScreens.BuildPopup(root, ScoreCanvas.Path);
        AbovePileCount(popup);
        popup.AddComponent<ScoreCanvas>();
        var go = new GameObject(Mngr_GameUI.Paths.BigScoreCanvas, root);
        go.transform.Stretch();
        // Hidden before the behaviour is added, because its OnEnable adjusts the view and requests
        // the player's full info, which belongs to showing the board.
        go.SetActive(false);
        AbovePileCount(go);
        BuildScoreView(go);
        BuildPlayerLeftView(go);
        go.AddComponent<BigScoreCanvas>();
    }

    /// <summary>Drawn above the draw pile's count, which stays above the cards while a deal runs.</summary>
    private static void AbovePileCount(GameObject layer)
    {
        var canvas = layer.AddComponent<Canvas>();
        // A nested canvas follows its parent's sorting unless it overrides it, so without this the
        // order on the next line has no effect.
        canvas.overrideSorting = true;
        canvas.sortingOrder = CardDeck.CountOnTopOrder + 1;
    }

    private static void BuildScoreView(GameObject go)
    {
        var view = new GameObject("BigScore", go);
        Look.Place(view, Centre, new Vector2(0, ScoreBoard.UpY), new Vector2(1580, 1500));
        view.transform.localScale = new Vector3(ViewScale, ViewScale, 1);
        // The backdrop reaches past the screen's edges wherever the view stands.
        var black = Look.Image(view, "BlackBG", null, Color.black.WithAlpha(ScoreBoard.OverlayAlpha));
        // The backdrop is a child of the view, so it shrinks and moves with it: 6000 units come
        // out as 6000 * 0.74 = 4440.
        Look.Place(black.gameObject, Centre, Vector2.Zero, new Vector2(6000, 6000));

        var bg = Look.Image(view, "Background", null, Color.white);
        bg.sprite = ScoreArt.BoardSprite;
        bg.type = ImageType.Sliced;
        // The same size and place as AdjustView's phone case without buttons; change both
        // together, or the panel jumps when AdjustView runs.
        Look.Place(bg.gameObject, Centre, new Vector2(20.93f, -34.5f), new Vector2(1580, 1200.2f));
        // The panel keeps its own taps, so nothing behind it is reached.
        bg.gameObject.AddComponent<Button>().targetGraphic = bg;
        // A child of the panel, where Init looks for it, and anchored to the top right corner so
        // that it follows when AdjustView resizes the panel.
        var hide = Look.Button(bg.gameObject, "CloseBigScore", "dblue_button", Color.white);
        Look.Place(hide.gameObject, new Vector2(1, 1), new Vector2(-150, -60), new Vector2(80, 64));
        Look.Plain(hide.gameObject, "Text", "\u25BC", 34, Color.white, bold: true).transform.Stretch();

        var title = Look.Image(view, "Image", null, Color.white);
        // The title picture is picked by language once, at build time; an index outside the loaded
        // sprites gives a null sprite instead of an exception.
        title.sprite = App.Current.Resources.LoadAll<Sprite>(ScoreArt.TitlesFolder).ElementAtOrDefault(ScorePopupTexts.TitleIndex(PlayerData.Settings_LocalizeId));
        title.preserveAspect = true;
        title.raycastTarget = false;
        Look.Place(title.gameObject, Centre, new Vector2(20.93f, 495), new Vector2(600, 112));
        var back = Look.Button(view, "BackCloseButton", "close_button", Color.white);
        Look.Place(back.gameObject, Centre, new Vector2(-660, 480), new Vector2(64, 64));
        var menu = Look.Button(view, "MenuCloseButton", "dblue_button", Color.white, "txtMenu", 30);
        Look.Place(menu.gameObject, Centre, new Vector2(-480, 480), new Vector2(220, 70));

        var table = new GameObject("Table", view);
        // The rows fill the panel's height above the countdown.
        Look.Place(table, Centre, new Vector2(20.93f, 70), new Vector2(1500, 880));
        table.transform.localScale = new Vector3(1.08f, 1.08f, 1);
        // ScoreNumbers is the component type Init fetches for both columns and OnScore then fills.
        foreach (int s in new[] { 0, 1 }) ScoreScreens.BuildColumn<ScoreNumbers>(table, s);

        var clock = Look.Plain(view, "MyTimer", "10", 54, Look.Gold, bold: true);
        Look.Place(clock.gameObject, Centre, new Vector2(0, -507.5f), new Vector2(200, 70));

        // Shares the middle slot with "Back to Tables"; NextRound and NewGame each switch one on
        // and the other off, so the two don't overlap.
        var next = Look.Button(view, "Next Round", "w-new-button", Color.white, "txtNextRound", 34);
        Look.Place(next.gameObject, Centre, new Vector2(20.93f, ButtonsY), new Vector2(420, 88));
        (string Name, string Key, float X)[] end = { ("New Game", "txtNewGame", -470), ("Back to Tables", "txtBackToTables", 20.93f), ("Show Game", "txtShowGame", 510) };
        // At 420 wide the three buttons span -680 to -260, about -189 to 231, and 300 to 720,
        // which leaves gaps of roughly 70 units.
        foreach (var (name, key, x) in end)
        {
            var b = Look.Button(view, name, name == "New Game" ? "w-new-button" : "dblue_button", Color.white, key, 32);
            Look.Place(b.gameObject, Centre, new Vector2(x, ButtonsY), new Vector2(420, 88));
            b.gameObject.SetActive(false);
        }
        // Stands exactly on "MenuCloseButton" and so starts hidden; unlike that button it is wired
        // to the exit confirmation's yes handler.
        var exit = Look.Button(view, "Exit", "dblue_button", Color.white, "txtMenu", 30);
        Look.Place(exit.gameObject, Centre, new Vector2(-480, 480), new Vector2(220, 70));
        exit.gameObject.SetActive(false);
    }

    private static void BuildPlayerLeftView(GameObject go)
    {
        // A sibling of the score view, so ViewScale doesn't apply here; Show activates one of the
        // two and hides the other.
        var view = new GameObject("PlayerLeftCanvas", go);
        view.transform.Stretch();
        view.SetActive(false);
        Look.Fill(view, "black", null, Color.black.WithAlpha(0.6f));
        var panel = Look.Image(view, "Panel", null, Color.white);
        panel.sprite = ScoreArt.BoardSprite;
        panel.type = ImageType.Sliced;
        // Touches pass through the panel to the black layer, which stops them for players; for
        // spectators and administrators AdjustView opens that layer too.
        panel.raycastTarget = false;
        Look.Place(panel.gameObject, Centre, new Vector2(0, 0), new Vector2(1200, 760));
        var desc = Look.Plain(view, "desc", "", 38, Color.white, bold: true);
        // The composed texts carry colour tags, which would be shown literally without rich text.
        desc.supportRichText = true;
        Look.Place(desc.gameObject, Centre, new Vector2(0, 290), new Vector2(1080, 90));
        foreach (var (name, key, x) in new[] { ("WINNERS", "txtWinners", -280f), ("LOSERS", "txtLosers", 280f) })
        {
            var block = new GameObject(name, view);
            Look.Place(block, Centre, new Vector2(x, -10), new Vector2(520, 420));
            var head = Look.Label(block, "Title", key, 40, Look.Gold, bold: true);
            Look.Place(head.gameObject, Centre, new Vector2(0, 170), new Vector2(500, 60));
            var players = Look.Plain(block, "Players", "", 34, Color.white, TextAnchor.MiddleLeft);
            players.supportRichText = true;
            // Names and scores are separate labels paired only by line, "name\nname" beside "-2\n
            // 0"; a long name that wrapped would push the second name off its score.
            players.enableWordWrapping = false;
            Look.Place(players.gameObject, Centre, new Vector2(-60, 20), new Vector2(360, 200));
            var scores = Look.Plain(block, "Scores", "", 34, Color.white, TextAnchor.MiddleRight, bold: true);
            scores.supportRichText = true;
            Look.Place(scores.gameObject, Centre, new Vector2(190, 20), new Vector2(120, 200));
        }
        var timer = Look.Plain(view, "timer", "10", 48, Look.Gold, bold: true);
        Look.Place(timer.gameObject, Centre, new Vector2(380, -300), new Vector2(140, 70));
        var exit = Look.Button(view, "Exit", "w-new-button", Color.white, "txtBackToTables", 32);
        Look.Place(exit.gameObject, Centre, new Vector2(0, -300), new Vector2(420, 88));
    }
}

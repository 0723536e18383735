/*
 * Builds the two score screens as children of the table screen, under names taken from
 * Mngr_GameUI_SP.Paths. The score table is delegated whole to ScoreScreens.BuildPopup, while the
 * scoreboard is put together here: overlay, board, title, countdown, two score columns and the
 * bottom buttons. The scoreboard comes back inactive with its board at DownY, so showing it takes
 * both activating the root and moving the board. Object names such as "Board" and "YourText" are
 * lookup keys for the behaviours and must stay in step with them.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

// The two score screens' templates, children of the table screen, at the names their behaviours find.

public partial class ScoreCanvas_SP
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The score table over a shade; a tap on the shade closes it.</summary>
    internal static GameObject Build(GameObject root) => ScoreScreens.BuildPopup(root, Mngr_GameUI_SP.Paths.ScoreCanvas);
}

public partial class BigScoreCanvas_SP
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The scoreboard: a dark overlay and the board that slides over it.</summary>
    internal static GameObject Build(GameObject root)
    {
        var go = new GameObject(Mngr_GameUI_SP.Paths.BigScoreCanvas, root);
        go.transform.Stretch();
        go.SetActive(false);
        // Starts at alpha 0, so the overlay darkens nothing until its alpha is raised.
        var black = Look.Fill(go, "Black", null, Color.black.WithAlpha(0f));

        var board = new GameObject("Board", go);
        Look.Place(board, Centre, new Vector2(0, DownY), new Vector2(1500, 880));
        var bg = Look.Image(board, "Background", null, Color.white);
        bg.sprite = ScoreArt.BoardSprite;
        bg.type = ImageType.Sliced;
        bg.transform.Stretch();
        // The board takes its own taps, so nothing behind it is reached.
        bg.gameObject.AddComponent<Button>().targetGraphic = bg;
        var b = bg.gameObject;

        var title = Look.Image(b, "Image", null, Color.white);
        // Italian gives index 2 and so the third picture; with fewer pictures loaded the sprite is
        // null rather than an exception.
        title.sprite = App.Current.Resources.LoadAll<Sprite>(ScoreArt.TitlesFolder).ElementAtOrDefault(ScoreCanvas_SP.TitleIndex(PlayerData.Settings_LocalizeId));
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
        // Inset by 5 on each side, the 74-wide face leaves a gold ring of the 84-wide clock
        // showing.
        clockFace.transform.Stretch(5, 5, 5, 5);
        Look.Plain(clock.gameObject, "YourText", "10", 42, Look.Gold, bold: true).transform.Stretch();
        var hide = Look.Button(b, "CloseBigScore", "dblue_button", Color.white);
        Look.Place(hide.gameObject, Centre, new Vector2(670, 350), new Vector2(80, 64));
        var arrow = Look.Plain(hide.gameObject, "Text", "\u25BC", 34, Color.white, bold: true);
        arrow.transform.Stretch();
        var back = Look.Button(b, "BackCloseButton", "close_button", Color.white);
        Look.Place(back.gameObject, Centre, new Vector2(-680, 360), new Vector2(64, 64));

        // One column per side, numbered 0 and 1.
        foreach (int s in new[] { 0, 1 }) ScoreScreens.BuildColumn<ScoreNumbers_SP>(b, s);

        var next = Look.Button(b, "Next Round", "w-new-button", Color.white, "txtNextRound", 34);
        Look.Place(next.gameObject, Centre, new Vector2(230, -372), new Vector2(380, 88));
        var newGame = Look.Button(b, "New Game", "w-new-button", Color.white, "txtNewGame", 34);
        // Shares the exact place of "Next Round", so one of the two has to be inactive; this one
        // starts hidden.
        Look.Place(newGame.gameObject, Centre, new Vector2(230, -372), new Vector2(380, 88));
        newGame.gameObject.SetActive(false);
        var menu = Look.Button(b, "MenuCloseButton", "dblue_button", Color.white, "txtMenu", 34);
        Look.Place(menu.gameObject, Centre, new Vector2(-230, -372), new Vector2(380, 88));
        var post = new GameObject("PostButtons", b);
        post.transform.Stretch();
        post.SetActive(false);
        // The overlay stays in the hierarchy as "Black"; the discard merely counts as a use of the
        // local.
        _ = black;
        return go;
    }
}

/*
 * Plays the offline game through the real window, with mouse events injected into the X server,
 * and takes pictures on the way. A test hands a script to Play, which boots the program under
 * RaylibHost and advances the script one step after each frame until it ends or throws. Scripts
 * are iterators of Run: a yield gives the app a frame, and helpers such as Click and Until are
 * iterators too. Mouse turns window pixels into X requests on the display that Play opens first
 * and closes last. Run collects the steps reached and the pictures, which are checked afterwards.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.UI;
using Varnoce.Tests.road;

namespace Varnoce.Tests.singleplayer;

/// <summary>
/// The whole offline game played in the real window with the mouse, every press, move and
/// release sent through the X server's test extension as a mouse sends them: the options, the
/// menus, the own turn by clicks, the sort buttons, the two-row switch, a drag, to the final board.
/// </summary>
/// <summary>
/// The real-time game in the window lasts minutes, so it runs when asked for:
/// VARNOCE_MOUSE_GAME=1 (and VARNOCE_SHOTS=folder to keep its pictures) under xvfb-run.
/// </summary>
public sealed class MouseGameFactAttribute : FactAttribute
{
    /// <summary>
    /// xunit skips a fact whose Skip is set, so both checks run when the attribute is built. An
    /// empty VARNOCE_MOUSE_GAME counts as unset, and the display is looked for only when the game
    /// was asked for.
    /// </summary>
    public MouseGameFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("VARNOCE_MOUSE_GAME") is not { Length: > 0 })
            Skip = "The whole game with the mouse runs with VARNOCE_MOUSE_GAME=1, under xvfb-run.";
        else if (!RaylibHost.DisplayAvailable())
            Skip = "No display (DISPLAY is unset): run it under xvfb-run.";
    }
}

/// <summary>
/// Tests in one xunit collection run one after another, which matters here because the X pointer is
/// shared.
/// </summary>
[Collection("raylib")]
public class HandWindowTests
{
    /// <summary>
    /// The few Xlib and XTest calls needed; nuint matches C's unsigned long on Linux. Play opens
    /// and closes the display, and its pointer must not be used after the close.
    /// </summary>
    private static class X11
    {
        [DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XFlush(IntPtr display);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeButtonEvent(IntPtr display, uint button, int press, nuint delay);
    }

    private const string ModeMenu = RoadDriver.ModeMenu;
    private const string Menu = RoadDriver.SinglePlayerMenu;
    private const string Options = "General Setting";
    private const string Table = HandRoadTests.Table;
    private const string Sort = HandRoadTests.Sort;

    /// <summary>The mouse of the X server, at window pixels.</summary>
    private sealed class Mouse(IntPtr display)
    {
        private static Vector2 Window => Raylib_cs.Raylib.GetWindowPosition();

        public void MoveTo(Vector2 pixel)
        {
            var w = Window;
            // XTest wants root coordinates, so the window's corner is added: a window at (100, 50)
            // turns pixel (12, 0) into (112, 50). Screen -1 stands for the one the pointer is on.
            X11.XTestFakeMotionEvent(display, -1, (int)MathF.Round(w.X + pixel.X), (int)MathF.Round(w.Y + pixel.Y), 0);
            // Xlib buffers requests; without the flush the event could wait in this process while
            // the script watches for its effect.
            X11.XFlush(display);
        }

        public void Button(bool press)
        {
            X11.XTestFakeButtonEvent(display, 1, press ? 1 : 0, 0);
            X11.XFlush(display);
        }

        /// <summary>
        /// Press and release go out with no frame between them, which is enough for a click; a drag
        /// has to hold the button over several frames instead.
        /// </summary>
        public void Click(Vector2 pixel)
        {
            MoveTo(pixel);
            Button(true);
            Button(false);
        }
    }

    /// <summary>
    /// The helpers' steps do nothing until they are enumerated, so they must be passed on with
    /// foreach and yield; a bare call to ClickAt would send no event.
    /// </summary>
    private sealed class Run(App app, Mouse mouse, Func<RaylibRenderer> renderer, string shots)
    {
        public readonly List<string> Reached = new();
        public readonly List<string> Shots = new();

        private GameObject? Canvas => GameObject.FindByName("Canvas");
        private GameObject? Find(string path) => Canvas?.Find(path);
        private bool Shows(string path) => Find(path) is { activeInHierarchy: true };
        private static bool Fading => ScreenFade.instance is { IsDestroyed: false, IsFading: true };

        /// <summary>
        /// The condition is tested before the first yield, so one that already holds costs no
        /// frame. The limit counts the app's clock, and the text in what goes into the exception to
        /// say where the script got stuck.
        /// </summary>
        private IEnumerable<int> Until(Func<bool> done, string what, float seconds = 20f)
        {
            double end = app.Clock.Time + seconds;
            while (!done())
            {
                if (app.Clock.Time > end) throw new TimeoutException($"Not reached in {seconds} s: {what}");
                yield return 0;
            }
        }

        private IEnumerable<int> Wait(float seconds)
        {
            double end = app.Clock.Time + seconds;
            while (app.Clock.Time < end) yield return 0;
        }

        /// <summary>
        /// An object can be active while the screen fade still runs, so both conditions must hold
        /// before a click.
        /// </summary>
        private IEnumerable<int> WaitFor(string path, float seconds = 20f) => Until(() => Shows(path) && !Fading, $"\"{path}\" shows", seconds);

        /// <summary>A click at the middle of an object, after checking nothing covers it there; then a few frames for what it started.</summary>
        private IEnumerable<int> Click(GameObject target) => ClickAt(RoadDriver.PlaceOf(target), target);

        private IEnumerable<int> Click(string path)
        {
            foreach (var f in WaitFor(path)) yield return f;
            foreach (var f in Click(Find(path)!)) yield return f;
        }

        private IEnumerable<int> ClickAt(Vector2 at, GameObject? target = null)
        {
            if (target is not null)
            {
                // The topmost object at the point must be the target or lie inside it, as a
                // button's label does. Without a target this check is skipped, as for the clicks
                // on the discard pile, whose caller picks the pixel.
                var top = EventSystem.current!.RaycastAt(at).FirstOrDefault().gameObject;
                if (top is null || (top != target && !top.IsChildOf(target)))
                    throw new InvalidOperationException($"\"{RoadDriver.PathOf(target)}\" is covered at {at} by \"{(top is null ? "nothing" : RoadDriver.PathOf(top))}\"");
            }
            mouse.Click(at);
            foreach (var f in Wait(0.25f)) yield return f;
        }

        private IEnumerable<int> ClickCard(Card_SP card)
        {
            var at = HandRoadTests.PixelOf(card);
            return ClickAt(at, card.gameObject);
        }

        private IEnumerable<int> ClickText(string text)
        {
            GameObject? button = null;
            // The condition stores what it finds in button, so the click after the loop uses the
            // object that ended the wait. Texts with no clickable ancestor are passed over.
            foreach (var f in Until(() => (button = GameObject.FindObjectsOfType<Text>()
                .Where(t => t.text == text && t.isActiveAndEnabled)
                .Select(t => ButtonOf(t.gameObject)).FirstOrDefault(b => b is not null)) is not null, $"a button reads \"{text}\"")) yield return f;
            foreach (var f in Click(button!)) yield return f;
        }

        private static GameObject? ButtonOf(GameObject go)
        {
            // Starts with the object itself and climbs, so the nearest Button or Toggle wins; null
            // when the top is passed.
            for (var g = go; g is not null; g = g.parent)
                if (g.GetComponent<Button>() is not null || g.GetComponent<Toggle>() is not null) return g;
            return null;
        }

        private void Shot(string name)
        {
            var picture = renderer().CaptureScreen();
            var path = Path.Combine(shots, name + ".png");
            File.WriteAllBytes(path, ImageCodec.EncodePng(picture));
            Shots.Add(path);
        }

        private void Mark(string step) => Reached.Add(step);

        /// <summary>
        /// Seat 0 is the mouse's player. The seat alone is not enough: the flags rule out a
        /// computer's move under way, cards still being added and a finished round.
        /// </summary>
        private static bool MyTurn(Game_SP t) => t.whichPlayerTurn == 0 && !t.isNPCInTurn && !t.addingCards && !t.roundOver;

        /// <summary>
        /// A manually sorted hand of 22 known cards in two rows; three spades of the top row are
        /// clicked and laid on the discard pile's tap. The rows keep their own cards.
        /// </summary>
        public IEnumerable<int> TwoRowLayScript()
        {
            foreach (var f in Click(RoadDriver.Skip)) yield return f;
            foreach (var f in WaitFor(ModeMenu)) yield return f;
            UIManager.instance!.manualCardSorting = true;
            foreach (var f in Click(ModeMenu + "/Single Player")) yield return f;
            foreach (var f in WaitFor(Menu)) yield return f;
            foreach (var f in Wait(0.5f)) yield return f;
            foreach (var f in Click(Find(Menu)!.FindDeep("StartGameButton")!)) yield return f;
            foreach (var f in WaitFor(Table)) yield return f;
            var table = Game_SP.instance!;
            var hand = table.playerHands[0];
            UIManager.instance!.gameSpeed = 4;
            foreach (var f in Until(() => !table.gameStarts, "the deal ends", 60f)) yield return f;
            foreach (var f in Until(() => MyTurn(table), "the player's turn", 90f)) yield return f;
            // The draw is made before the hand is replaced, so the turn has reached the point
            // where cards can be laid, and the drawn card goes away with the rest.
            foreach (var f in Click(Table + "/BackgroundImage/DeckHolder/CardDeck")) yield return f;
            foreach (var f in Until(() => table.cardDrawn, "the draw")) yield return f;
            Mark("table");

            // Emptying the list does not take the old cards off the screen, so their objects are
            // hidden first; the selection is cleared too, or it could still hold cards that left
            // the hand.
            foreach (var c in hand.cards) c.gameObject?.SetActive(false);
            hand.cards.Clear();
            hand.selectedCards.Clear();
            foreach (var info in Varnoce.Tests.rules.Cards.List("3S 4S 5S 6S 7S 8S 9S TS JS QS KS 3H 4H 5H 6H 7H 8H 9H TH JH QH KH"))
                table.NewCard(info.color, info.number, info.deckId, 0);
            foreach (var f in WaitFor(Sort + "/2/Checkmark")) yield return f;
            foreach (var f in Wait(1.5f)) yield return f;
            foreach (var f in Click(Sort + "/2/Checkmark")) yield return f;
            if (!Game_SP.ShowAs2Rows) throw new InvalidOperationException("one row after the switch");
            foreach (var f in Wait(2f)) yield return f;
            string Name(Card_SP c) => Varnoce.Tests.rules.Cards.Name(c.ToCardInfo());
            // hand.cards holds both rows in one list: the first row1Count cards are the top row,
            // the rest the bottom row.
            var top = hand.cards.Take(table.row1Count).Select(Name).ToList();
            var bottom = hand.cards.Skip(table.row1Count).Select(Name).ToList();
            Shot("two-rows-before-lay");
            Mark("two rows");

            var laid = new[] { "3S", "4S", "5S" };
            foreach (var name in laid)
                foreach (var f in ClickCard(hand.cards.First(c => Name(c) == name))) yield return f;
            foreach (var f in ClickAt(HandRoadTests.VisiblePixelOf(Find(Table + "/BackgroundImage/DiscardPile")!))) yield return f;
            foreach (var f in Until(() => table.runSides[0].runs.Count == 1, "the meld")) yield return f;
            foreach (var f in Wait(2f)) yield return f;
            Shot("two-rows-after-lay");
            var topAfter = hand.cards.Take(table.row1Count).Select(Name).ToList();
            var bottomAfter = hand.cards.Skip(table.row1Count).Select(Name).ToList();
            // Except keeps the order of top and drops the laid names; it would also drop
            // duplicates, but the 22 names all differ. The bottom row must match card for card.
            if (!Game_SP.ShowAs2Rows || !topAfter.SequenceEqual(top.Except(laid)) || !bottomAfter.SequenceEqual(bottom))
                throw new InvalidOperationException($"rows {string.Join(" ", top)} / {string.Join(" ", bottom)} became {string.Join(" ", topAfter)} / {string.Join(" ", bottomAfter)}");
            Mark("laid from the top row");
        }

        public IEnumerable<int> Script()
        {
            foreach (var f in Click(RoadDriver.Skip)) yield return f;
            foreach (var f in WaitFor(ModeMenu)) yield return f;
            Mark("mode menu");

            // Manual sorting, off and on again, saved in the options.
            foreach (var f in Click(RoadDriver.Strip + "/Arrow_SideMenu")) yield return f;
            foreach (var f in Click(RoadDriver.Strip + "/SettingsHolder/1")) yield return f;
            foreach (var f in WaitFor(Options)) yield return f;
            const string Row = Options + "/OptionsHolder/Buttons/Manual Sorting";
            foreach (var f in Click(Row + "/right")) yield return f;
            foreach (var f in Click(Row + "/left")) yield return f;
            foreach (var f in Click(Options + "/Save")) yield return f;
            foreach (var f in ClickText("OK")) yield return f;
            foreach (var f in Wait(0.5f)) yield return f;
            // A click with no target, so no cover check. The two waits after it make sure that
            // both the options and the side menu are gone before the mode menu is used.
            foreach (var f in ClickAt(new Vector2(1200, 60))) yield return f;
            foreach (var f in Until(() => !Shows(Options), "the options close")) yield return f;
            foreach (var f in Until(() => !Shows("SideMenu/ContentHolders/HiddenCloseButton"), "the side menu closes")) yield return f;
            if (UIManager.instance is not { manualCardSorting: true }) throw new InvalidOperationException("manual sorting is off");
            Mark("manual sorting on");

            // A one-hand game from the single-player menu.
            foreach (var f in Click(ModeMenu + "/Single Player")) yield return f;
            foreach (var f in WaitFor(Menu)) yield return f;
            foreach (var f in Wait(0.5f)) yield return f;
            // The toggle is picked by its object name, so one named 3 that is not showing has to
            // be filtered out.
            var oneHand = Find(Menu)!.FindDeep("PointsToWinToggles")!.GetComponentsInChildren<Toggle>()
                .First(t => t.gameObject.name == "3" && t.gameObject.activeInHierarchy);
            foreach (var f in Click(oneHand.gameObject)) yield return f;
            foreach (var f in Click(Find(Menu)!.FindDeep("StartGameButton")!)) yield return f;
            foreach (var f in WaitFor(Table)) yield return f;
            var table = Game_SP.instance!;
            var hand = table.playerHands[0];
            UIManager.instance!.gameSpeed = 4;
            foreach (var f in Until(() => !table.gameStarts, "the deal ends", 60f)) yield return f;
            foreach (var f in Until(() => MyTurn(table), "the player's turn", 90f)) yield return f;
            Mark("table");
            foreach (var f in Wait(1f)) yield return f;

            foreach (var f in Click(Table + "/BackgroundImage/DeckHolder/CardDeck")) yield return f;
            foreach (var f in Until(() => table.cardDrawn, "the draw")) yield return f;
            foreach (var f in Wait(1f)) yield return f;

            // Both sort buttons.
            foreach (var f in Click(Sort + "/0")) yield return f;
            if (!HandRoadTests.BySuit(hand.cards, up: true)) throw new InvalidOperationException("not sorted by suit");
            foreach (var f in Click(Sort + "/1")) yield return f;
            if (!HandRoadTests.ByRank(hand.cards)) throw new InvalidOperationException("not sorted by rank");
            Mark("sorted");
            foreach (var f in Wait(1f)) yield return f;

            // The test cards bring the hand past twenty; the switch splits it.
            table.GiveTestCards();
            foreach (var f in WaitFor(Sort + "/2/Checkmark")) yield return f;
            foreach (var f in Wait(1.5f)) yield return f;
            foreach (var f in Click(Sort + "/2/Checkmark")) yield return f;
            if (!Game_SP.ShowAs2Rows) throw new InvalidOperationException("one row after the switch");
            foreach (var f in Wait(2f)) yield return f;
            Shot("hand-two-rows");
            Mark("two rows");

            // A drag of the top row's first card to the end of the bottom row, pictured under way.
            var first = hand.cards[0];
            int top = table.row1Count;
            var end = hand.cards[^1].rectTransform!;
            var from = HandRoadTests.PixelOf(first);
            // 150 units to the right of the last card's position, past the end of the bottom row.
            var to = RectTransformUtility.WorldToScreenPoint(end, end.position + new Vector3(150, 0, 0));
            mouse.MoveTo(from);
            mouse.Button(true);
            yield return 0;
            // i % 2 moves the pointer between 12 and 13 pixels from the start, so each frame
            // brings a real motion and not a repeat of the same place.
            for (int i = 0; i < 30; i++) { mouse.MoveTo(from + new Vector2(12 + i % 2, 0)); yield return 0; }
            for (int i = 1; i <= 30; i++) { mouse.MoveTo(Vector2.Lerp(from, to, i / 30f)); yield return 0; }
            // Sampled before the release, to tell a card that was really dragged from one that
            // only ended up last.
            bool wasDragged = first.draggable is { dragged: true };
            // Hovers 20 frames before the picture and 40 after it, still moving by a pixel, so the
            // drop comes from a pointer that has rested at the end of the row.
            for (int i = 0; i < 20; i++) { mouse.MoveTo(to + new Vector2(i % 2, 0)); yield return 0; }
            Shot("hand-drag");
            for (int i = 0; i < 40; i++) { mouse.MoveTo(to + new Vector2(i % 2, 0)); yield return 0; }
            mouse.Button(false);
            foreach (var f in Wait(0.5f)) yield return f;
            if (!wasDragged) throw new InvalidOperationException("the card never left the hand");
            // Being last shows the new order; the count falling by one shows that the top row gave
            // the card up and the rows were not simply split anew.
            if (hand.cards[^1] != first || table.row1Count != top - 1) throw new InvalidOperationException($"the drop: card at {first.id}, top row {table.row1Count}");
            Mark("dragged");
            foreach (var f in Wait(1.5f)) yield return f;

            // A meld of three hearts, the fourth added to it.
            foreach (int number in new[] { 1, 2, 3 })
                foreach (var f in ClickCard(hand.cards.First(c => c.color == 3 && c.number == number && c.deckId == 1))) yield return f;
            foreach (var f in ClickAt(HandRoadTests.VisiblePixelOf(Find(Table + "/BackgroundImage/DiscardPile")!))) yield return f;
            foreach (var f in Until(() => table.runSides[0].runs.Count == 1, "the meld")) yield return f;
            foreach (var f in Wait(1.5f)) yield return f;
            // Kept in a variable because the card is asked for its playerId after it has left the
            // hand; a negative value marks that the addition happened.
            var four = hand.cards.First(c => c.color == 3 && c.number == 4 && c.deckId == 1);
            foreach (var f in ClickCard(four)) yield return f;
            foreach (var f in Click(table.runSides[0].runs[0][^1].gameObject!)) yield return f;
            foreach (var f in Until(() => four.playerId < 0, "the addition")) yield return f;
            Mark("melded");
            foreach (var f in Wait(1.5f)) yield return f;

            // Discards until the round ends.
            int turns = 0;
            while (!table.roundOver)
            {
                // roundOver is part of the condition, as a computer player may close while the
                // script waits.
                foreach (var f in Until(() => MyTurn(table) || table.roundOver, "the player's turn", 120f)) yield return f;
                if (table.roundOver) break;
                foreach (var f in Wait(0.5f)) yield return f;
                // The state may have changed during the half second, so it is tested again;
                // continue goes back to waiting without counting a turn.
                if (!MyTurn(table)) continue;
                // On the first pass the card was already drawn before the sorting, so the deck is
                // left alone; later turns start with the draw.
                if (!table.cardDrawn)
                {
                    foreach (var f in Click(Table + "/BackgroundImage/DeckHolder/CardDeck")) yield return f;
                    foreach (var f in Wait(1f)) yield return f;
                }
                foreach (var f in ClickCard(hand.cards[^1])) yield return f;
                foreach (var f in Wait(0.4f)) yield return f;
                foreach (var f in ClickAt(HandRoadTests.VisiblePixelOf(Find(Table + "/BackgroundImage/DiscardPile")!))) yield return f;
                turns++;
                // The waits inside have their own time limits, but only this bound stops a round
                // that goes on turn after turn.
                if (turns > 200) throw new InvalidOperationException("the round does not end");
            }
            Mark("round over");

            var board = table.bigScoreCanvas!;
            // A board also shows between rounds, so endGame is awaited together with the visible
            // board.
            foreach (var f in Until(() => board.endGame && board.gameObject.activeInHierarchy, "the final board", 30f)) yield return f;
            foreach (var f in Wait(1.5f)) yield return f;
            Shot("final-board");
            Mark("final board");
            foreach (var f in Click(Table + "/BigScoreCanvas/Board/Background/New Game")) yield return f;
            foreach (var f in WaitFor(Menu)) yield return f;
            Mark("menu");
        }
    }

    /// <summary>Runs a script in the real window with the X server's mouse; returns the run and the app's errors.</summary>
    private static (Run Run, List<string> Errors) Play(int seed, Func<Run, IEnumerable<int>> script)
    {
        // An empty VARNOCE_SHOTS counts as unset and sends the pictures to a new temporary folder.
        var shots = Environment.GetEnvironmentVariable("VARNOCE_SHOTS") is { Length: > 0 } keep ? keep
            : Directory.CreateTempSubdirectory("varnoce-hand-").FullName;
        Directory.CreateDirectory(shots);
        var display = X11.XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        using var app = new App(new AppOptions { Seed = seed });
        app.Log.WriteToConsole = false;
        app.Settings = Settings.LoadDefault(null);
        RaylibRenderer? renderer = null;
        Run? run = null;
        IEnumerator<int>? steps = null;
        Exception? failure = null;
        try
        {
            int code = RaylibHost.Run(app, new RaylibHostOptions
            {
                Width = 1280,
                Height = 720,
                OnStart = (a, r) =>
                {
                    // Stored before the boot; Run reads this variable through a function, at the
                    // moment a picture is taken.
                    renderer = r;
                    Program.Boot(a);
                },
                AfterFrame = (a, _, _) => a.Run(() =>
                {
                    // Made on the first frame, after the boot, and kept for later ones. Each frame
                    // then advances the script by one MoveNext, and the script's end quits the
                    // app.
                    run ??= new Run(a, new Mouse(display), () => renderer!, shots);
                    steps ??= script(run).GetEnumerator();
                    try
                    {
                        if (!steps.MoveNext()) a.Quit();
                    }
                    catch (Exception ex)
                    {
                        // Kept instead of thrown, so the host loop can end and return its code;
                        // the assertion after it reports the exception with the steps reached.
                        failure = ex;
                        a.Quit();
                    }
                }),
            });
            Assert.Equal(RaylibHost.ExitOk, code);
        }
        finally { X11.XCloseDisplay(display); }
        Assert.True(failure is null, $"after {string.Join(", ", run?.Reached ?? new())}: {failure}");
        foreach (var shot in run!.Shots)
        {
            var picture = ImageCodec.Decode(File.ReadAllBytes(shot))!;
            Assert.Equal((1280, 720), (picture.Width, picture.Height));
        }
        return (run, app.Log.Recent.Where(l => l.Type == LogType.Error).Select(l => l.Message).ToList());
    }

    [MouseGameFact]
    public void The_whole_game_is_played_with_the_mouse_to_the_final_board()
    {
        var (run, errors) = Play(5, r => r.Script());
        // The list must match exactly and in order, so a Mark added to the script needs its entry
        // here.
        Assert.Equal(["mode menu", "manual sorting on", "table", "sorted", "two rows", "dragged", "melded", "round over", "final board", "menu"], run.Reached);
        Assert.Empty(errors);
    }

    [MouseGameFact]
    public void Cards_laid_from_the_top_row_of_a_two_row_hand_leave_the_bottom_row_where_it_was()
    {
        var (run, errors) = Play(7, r => r.TwoRowLayScript());
        // The script itself compares the rows and throws on a difference; the last entry shows
        // that it got past that check.
        Assert.Equal(["table", "two rows", "laid from the top row"], run.Reached);
        Assert.Empty(errors);
    }
}

using Engine;
using Engine.UI;
using Varnoce.Managers;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.singleplayer;

/// <summary>The game booted headless with the offline table made by the loader and shown, as the single-player menu shows it.</summary>
internal sealed class TableApp : IDisposable
{
    public TableApp(float gameSpeed = 1f, int? seed = null)
    {
        Main = new MainApp();
        if (seed is int s) Main.App.Random.Reseed(s);
        Main.UI.gameSpeed = gameSpeed;
        GameplayManager.Instance!.LoadSinglePlayerGame();
        Table = Game_SP.instance!;
    }

    public MainApp Main { get; }
    public Game_SP Table { get; }
    public App App => Main.App;

    /// <summary>Fades from the menus to the table and starts a game, the way the single-player menu does.</summary>
    public void Start(int players, int rules, int points = 1505, bool direct = false, bool makart = false, bool tutorial = false)
    {
        ScreenFade.Fade(UIManager.AllMainMenus, Table.gameObject, () =>
            Table.NewGame(players, false, false, rules, points, tutorial, tutorial ? 2 : 0, false, false, 1, direct, makart));
        Main.Seconds(0.3f);
    }

    /// <summary>Steps frames until the condition holds; fails after the limit.</summary>
    public float StepUntil(Func<bool> done, float limitSeconds, float dt = 1f / 60f)
    {
        double start = App.Clock.Time;
        while (!done())
        {
            if (App.Clock.Time - start > limitSeconds) throw new TimeoutException($"Not reached within {limitSeconds} s.");
            App.Step(dt);
        }
        return (float)(App.Clock.Time - start);
    }

    /// <summary>The seats' cards by container, as short card strings.</summary>
    public string Cards(int container) => string.Join(" ", Table.playerHands[container].cards.Select(c => Varnoce.Tests.rules.Cards.Name(c.ToCardInfo())));

    /// <summary>
    /// A quick click at a point of an object, given as fractions of its rectangle from its
    /// lower-left corner; returns what the click reached.
    /// </summary>
    public GameObject? Tap(GameObject go, float fx = 0.5f, float fy = 0.5f)
    {
        var c = go.transform.GetWorldCorners();
        var world = c[0] + (c[3] - c[0]) * fx + (c[1] - c[0]) * fy;
        var pixel = RectTransformUtility.WorldToScreenPoint(go.transform, new System.Numerics.Vector3(world, 0));
        var hit = EventSystem.current!.ClickAt(pixel);
        App.Step();
        return hit;
    }

    /// <summary>Replaces the user's hand with the given cards, made as the table makes dealt cards.</summary>
    public void GiveHand(string cards)
    {
        var hand = Table.playerHands[0];
        foreach (var c in hand.cards) c.gameObject?.SetActive(false);
        hand.cards.Clear();
        hand.selectedCards.Clear();
        foreach (var info in Varnoce.Tests.rules.Cards.List(cards)) Table.NewCard(info.color, info.number, info.deckId, 0);
        Main.Seconds(2f);
    }

    public void Dispose() => Main.Dispose();
}

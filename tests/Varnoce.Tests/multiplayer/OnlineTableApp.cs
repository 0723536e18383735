using Engine;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.multiplayer;

/// <summary>The game booted headless with the online table made by the loader from its template and shown, with no back end.</summary>
internal sealed class OnlineTableApp : IDisposable
{
    public OnlineTableApp(float gameSpeed = 1f, bool store = false)
    {
        Main = new MainApp(store: store);
        Main.UI.gameSpeed = gameSpeed;
        GameplayManager.Instance!.LoadMultiPlayerGame();
        Table = Game.instance!;
        Table.gameObject.SetActive(true);
        Main.App.Step();
    }

    public MainApp Main { get; }
    public Game Table { get; }
    public App App => Main.App;

    public void NewGame(int players, int rules = 1, int turnCode = 1, bool nextRound = false, bool resume = false, bool direct = false, bool makart = false) =>
        Table.NewGame(players, true, nextRound, rules, 1505, false, turnCode, true, resume, 1, direct, makart);

    /// <summary>Steps frames until the condition holds and answers the seconds it took; fails after the limit.</summary>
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

    public void Dispose() => Main.Dispose();
}

using Engine;
using Engine.UI;
using Varnoce.Managers;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.singleplayer;

/// <summary>The game booted headless with the offline table made by the loader and shown, as the single-player menu shows it.</summary>
internal sealed class TableApp : IDisposable
{
    public TableApp(float gameSpeed = 1f)
    {
        Main = new MainApp();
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

    public void Dispose() => Main.Dispose();
}

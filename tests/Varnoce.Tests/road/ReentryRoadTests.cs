using Engine.UI;
using Varnoce.Tests.net;

namespace Varnoce.Tests.road;

/// <summary>
/// A player's game is closed mid-round and started again on its data folder: the login by the
/// start menu's form takes him back to his running table, and the table is not left under the
/// loading overlay.
/// </summary>
[Collection(BackendCollection.Name)]
public class ReentryRoadTests
{
    private const string Form = RoadDriver.StartMenu + "/LoginForm";
    private readonly BackendFixture _backend;

    public ReentryRoadTests(BackendFixture backend) => _backend = backend;

    private static bool Dealt() => Game.instance is { gameStarts: false, isGiveCardsToAllPlayers: false, roundOver: false } t && t.cardsInPlay > t.cardsToGameStart;

    private static void LogIn(RoadDriver road, string name, string password)
    {
        road.WaitFor(RoadDriver.Skip, 30f);
        // A second start keeps the nickname in the form.
        if (road.Find(Form + "/EmailForm/input_email")?.GetComponent<InputField>()?.text != name) road.Type(Form + "/EmailForm/input_email", name);
        road.Type(Form + "/EmailForm/input_password", password);
        road.Click(Form + "/LoginButtons/Login Button");
        // Zero-length frames while the answer travels: the overlay's login watchdog counts game time.
        road.UntilServer(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the end of the login");
    }

    [Fact]
    public void A_player_started_again_mid_round_logs_in_and_is_back_at_his_table_with_no_loading_overlay_over_it()
    {
        var server = _backend.Double;
        server.Reset();
        server.Control("accounts", new
        {
            accounts = new[]
            {
                new { id = "421", nickname = "clara4", email = "clara@example.com", password = "secret6", playerData = new { AP = "1" } },
                new { id = "422", nickname = "dario4", email = "dario@example.com", password = "secret7", playerData = new { AP = "1" } },
            },
        });
        server.Control("address", new { player = "422", ip = "10.9.0.8" });
        string data = Path.Combine(Path.GetTempPath(), "reentry-road-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var a = new RoadDriver(backend: server, dataPath: data);
            using var b = new RoadDriver(backend: server);
            b.App.Run(() => b.Os.DeviceUniqueIdentifier = "device-dario");
            // Dario's table is held still while the answers travel (zero-length frames), so a slow
            // machine plays no extra turns for an absent seat while it waits.
            void Both(RoadDriver x, Func<bool> done, Func<string> what, double seconds = 90, bool holdOther = false)
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                while (!done())
                {
                    if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"Not reached in {seconds} s of wall clock: {what()}");
                    x.Host.Step();
                    b.Host.Step(holdOther ? 0f : null);
                    Thread.Yield();
                }
            }

            // Clara makes a two-seat table, Dario sits, the round is dealt on both.
            a.App.Run(() => LobbyRoadTests.ToLobby(a, "clara4", "secret6"));
            b.App.Run(() => LobbyRoadTests.ToLobby(b, "dario4", "secret7"));
            string table = a.App.Run(() => OnlineGameRoadTests.CreateTwoSeatTable(a));
            b.App.Run(() => OnlineGameRoadTests.SitAtFreeChair(b, table));
            Both(a, () => a.App.Run(Dealt) && b.App.Run(Dealt), () => "the first round dealt on both tables");

            // Clara's game is closed without a word and started again on her data folder.
            a.Dispose();
            using var again = new RoadDriver(backend: server, dataPath: data);
            again.App.Run(() => LogIn(again, "clara4", "secret6"));
            Both(again, () => again.App.Run(() => GameNetwork._TableName == table && GameSync.playerIsJoinedInGameRoom && Game.instance is { gameObject.activeInHierarchy: true } && GameSync.IsSynced),
                () => again.App.Run(() => $"Clara back at her table in step (table \"{GameNetwork._TableName}\", joined {GameSync.playerIsJoinedInGameRoom}, "
                    + $"logged {pf_AuthenticationCtrl.IsLoginProcessDone}, in game {pf_LoginCtrl._IsInGame}, lobby {TablesManager.Enabled}, table shown {Game.instance?.gameObject.activeInHierarchy == true}, synced {GameSync.IsSynced})"),
                120, holdOther: true);
            // Ten seconds on, her table shows with nothing of the loading overlay over it.
            for (int i = 0; i < 600; i++)
            {
                again.Host.Step();
                b.Host.Step();
            }
            Assert.False(again.App.Run(() => ProgressBar.IsShowingLoadingBar), "the loading overlay over the re-entered table");
            Assert.Equal(table, again.App.Run(() => GameNetwork._TableName));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

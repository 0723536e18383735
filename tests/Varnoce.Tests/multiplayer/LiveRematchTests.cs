using Newtonsoft.Json.Linq;
using Varnoce.Tests.lobby;
using Varnoce.Tests.net;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.multiplayer;

/// <summary>The rematch on the real back end: both players of a finished table tap "New Game" and sit again at the table that continues it.</summary>
[Collection(BackendCollection.Name)]
public class LiveRematchTests
{
    private readonly BackendDouble _double;

    public LiveRematchTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    private static BigScoreCanvas Board(LinkApp a) => a.In(() => Game.instance!.bigScoreCanvas!);

    private static bool NewGameOffered(LinkApp a) => a.In(() => Board(a).newGameButton is { activeInHierarchy: true });

    /// <summary>A quick click on the board's "New Game" button where nothing covers it.</summary>
    private static void TapNewGame(LinkApp a) => a.In(() =>
    {
        var at = LiveWholeGame.VisiblePixelOf(Board(a).newGameButton!);
        a.App.Input.MovePointer(at);
        a.App.Input.PressPointer(at);
        a.App.Input.ReleasePointer(at);
    });

    [Fact]
    public void Both_players_tapping_new_game_on_the_final_board_sit_on_their_chairs_at_the_new_table()
    {
        // One table takes no two players of one network: each its own address.
        _double.Control("address", new { player = "p1", ip = "10.4.7.1" });
        _double.Control("address", new { player = "p2", ip = "10.4.7.2" });
        using var live = LiveRoundTests.Dealt(_double, 2, CONSTS.GameRule_Ita, props: new { pointsToWin = "0" }, opened: t =>
        {
            foreach (var a in t.Apps) LiveWholeGameTests.Fast(a);
            LiveWholeGameTests.FixDeal(_double, t, 2, CONSTS.GameRule_Ita, ["3H0", "4H0", "5H0", "6H0"]);
        });
        var game = new LiveWholeGame(_double, live);
        var back = new HashSet<LinkApp>();
        game.Until(() =>
        {
            if (live.Apps.All(a => LiveWholeGameTests.FinalBoard(a) && NewGameOffered(a))) return true;
            game.AutoPlayComingBack(live, back);
            return false;
        }, () => $"the final board with its new game button, at round {live.RoomValue("rId")} move {live.RoomValue("mId")}", 180,
            progress: () => live.RoomValue("rId") + "/" + live.RoomValue("mId"));
        Assert.True((bool)live.Room()["ended"]!);

        // The link's tests keep the lobby off; the program has it on, as the rematch needs it.
        foreach (var a in live.Apps) a.In(() => TLRoomManager.Instance!.gameObject.SetActive(true));
        var (first, second) = (live.Apps[0], live.Apps[1]);
        TapNewGame(first);
        LiveRoundTests.PlayUntil(live, () => first.In(() => BigScoreCanvas.NewGameIsClicked), "the first tap taken");
        TapNewGame(second);

        string successor = LiveTable.Name + "2";
        LiveRoundTests.PlayUntil(live, () => live.Apps.All(a => a.Own() == successor), () => "both at " + successor + ": " + string.Join(", ", live.Apps.Select(a => a.Device + " at \"" + a.Own() + "\"")), 120);

        // Each asked, as a new match, for its own chair of the successor.
        foreach (var (id, chair) in live.Chairs)
        {
            var seat = JObject.Parse((string)_double.Logged("sitAtTable2").Last(e => (string?)e["player"] == id)["payload"]!);
            Assert.Equal((successor, chair.ToString(), "1"), ((string?)seat["tableNameServer"], (string?)seat["sedia"], (string?)seat["IsNewMatch"]));
        }
        // The back end holds both on the new table's chairs.
        var table = _double.State(successor);
        Assert.NotNull(table);
        var seats = (JObject)table!["seats"]!;
        Assert.Equal(live.Chairs.OrderBy(c => c.Value).Select(c => c.Value + ":" + c.Key),
            seats.Properties().Select(p => p.Name + ":" + (string?)p.Value["id"]).Order());
        // Each client is seated on its old chair of the new table, and its own record is spent.
        foreach (var (id, chair) in live.Chairs)
        {
            var a = live.Of(id);
            Assert.Equal(chair.ToString(), a.In(() => TLRoomManager._PlayerChairIdx));
            Assert.Null(a.In(() => TLRoomManager.TableFrom));
        }
        // The full table starts: both leave the lobby for the new game's room.
        LiveRoundTests.PlayUntil(live, () => live.Apps.All(a => a.In(() => GameNetwork._TableName == successor && GameSync.playerIsJoinedInGameRoom)),
            () => "both in the room of " + successor + ": " + string.Join(", ", live.Apps.Select(a => a.Device + " in \"" + a.In(() => GameNetwork._TableName) + "\"")), 120);
        Assert.True((bool?)_double.State(successor)!["started"]);
    }
}

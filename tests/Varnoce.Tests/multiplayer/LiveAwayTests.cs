using Engine;
using Varnoce.Tests.net;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.multiplayer;

/// <summary>The away popup's companion against the real back end, with two players at one table.</summary>
[Collection(BackendCollection.Name)]
public class LiveAwayTests
{
    private readonly BackendDouble _double;

    public LiveAwayTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    private static string Room(LinkApp app, string key) => Varnoce.Tests.multiplayer.LiveRoundTests.Room(app, key);

    [Fact]
    public void Closing_the_away_popup_takes_the_seat_back_for_every_player_of_the_room()
    {
        using var g = new GameRoomApps(_double);
        var a = g[1];
        var b = g[3];
        // B's turns were played for it meanwhile (a count grows only in B's moves: the room is set so).
        _double.Control("game/props", new { table = GameRoomApps.Table, props = new { pcc3 = "2" } });
        g.WaitAll(() => Room(a, "pcc3") == "2" && Room(b, "pcc3") == "2", "the count of B's seat");
        var popup = b.In(() =>
        {
            var p = new GameObject("AFKPopup", Game.instance!.gameObject);
            p.AddComponent<AfkTimer>();
            Mngr_GameUI._AFKPopup = p;
            return p;
        });
        b.Seconds(0.5f);
        // Still away while the popup shows: nothing is sent.
        Assert.Equal("2", g.Prop("pcc3"));
        b.In(() => popup.SetActive(false));
        g.WaitAll(() => Room(a, "pcc3") == "0", "B's count reset on A's table");
        Assert.Equal("0", g.Prop("pcc3"));
    }
}

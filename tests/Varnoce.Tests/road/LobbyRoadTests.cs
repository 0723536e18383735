using System.Collections;
using Varnoce.Tests.lobby;
using Varnoce.Tests.net;

namespace Varnoce.Tests.road;

/// <summary>From the login to a seat: the lobby reached by "Play online", a table another live client made, its password, the start.</summary>
[Collection(BackendCollection.Name)]
public class LobbyRoadTests
{
    private readonly BackendFixture _backend;

    public LobbyRoadTests(BackendFixture backend) => _backend = backend;

    private const string Form = RoadDriver.StartMenu + "/LoginForm";

    [Fact]
    public void A_player_logs_in_plays_online_lists_a_protected_table_joins_it_with_its_password_and_both_count_down_to_the_start()
    {
        var server = _backend.Double;
        server.Reset();
        server.Control("accounts", new { accounts = new[] { new { id = "301", nickname = "ruth9", email = "ruth@example.com", password = "secret9", playerData = new { AP = "1" } } } });
        // The other live client, at an address of its own, makes a protected two-seat table.
        using var host = LobbyPlayers.Enter(server, "host7", "10.9.0.2");
        host.Create("t_road", 2, "1", password: "door42");

        using var road = new RoadDriver(backend: server);
        road.WaitFor(RoadDriver.Skip, 30f);
        road.Type(Form + "/EmailForm/input_email", "ruth9");
        road.Type(Form + "/EmailForm/input_password", "secret9");
        road.Click(Form + "/LoginButtons/Login Button");
        road.UntilServer(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the end of the login");
        road.WaitFor(RoadDriver.ModeMenu);
        road.Seconds(1.5f);
        road.ClickText(LocalizationService.sGetTextByKey("txtMultiplayer"));
        road.Until(() => TablesManager.Enabled, "the lobby panel");
        Assert.True(TablesManager.instance!.gameObject.Find("Panel") is { activeInHierarchy: true }, "the lobby's bare panel");

        // The lobby lists the table within a poll.
        road.UntilServer(() => { road.Seconds(0.5f); return TLRoomManager.Tables_ToView.Contains("t_road"); }, "the table on the lobby's page");
        Assert.Equal("1", TLRoomManager.V(TLRoomManager.TLProps["t_road"], "password"));

        // As the slot's chair tap will: the password popup, a wrong password, then the right one.
        void Tap()
        {
            var t = new Hashtable { ["tableNameServer"] = "t_road" };
            TLRoomManager.CheckAndJoinTable(ref t, "3", "0", "0", false);
            Assert.True(TablesManager.PasswordPopUpShown);
        }
        Tap();
        TLRoomManager.CheckPassword("door41");
        road.UntilServer(() => { road.Frames(1); return ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtIncorrectPassword"); }, "the wrong password refused");
        Assert.Equal("", TLRoomManager._PlayerTableName);
        Tap();
        TLRoomManager.CheckPassword("door42");
        road.UntilServer(() => { road.Frames(1); return TLRoomManager._PlayerTableName == "t_road" && TLRoomManager._IsTableFull; }, "seated at the full table");
        host.WaitUntil(() => TLRoomManager._IsTableFull, "the host sees the guest");

        // Both count down 7 s and are handed over to the game room.
        Assert.True(TablesManager.instance!.IsInvoking(nameof(TablesManager.markTableAsStarted)));
        Assert.True(host.In(() => TablesManager.instance!.IsInvoking(nameof(TablesManager.markTableAsStarted))));
        host.Pass(7.1f);
        road.Seconds(7.05f);
        road.UntilServer(() => { road.Frames(1); return GameNetwork.TablesReady.Contains("GameNetwork.OnTableReady(t_road, false)"); }, "the hand-over");
        host.WaitUntil(() => GameNetwork.TablesReady.Contains("GameNetwork.OnTableReady(t_road, false)"), "the host's hand-over");
        Assert.True((bool)server.State("t_road")!["started"]!);

        // Both join the game room and take their chairs; the table screen itself is not built yet.
        road.UntilServer(() => { road.Frames(1); return GameNetwork._TableName == "t_road" && GameSync.playerIsJoinedInGameRoom; }, "the game room's snapshot");
        host.WaitUntil(() => GameNetwork._TableName == "t_road" && GameSync.playerIsJoinedInGameRoom, "the host's snapshot");
        Assert.Equal(3, GameNetwork._PlayerRealIdx);
        Assert.False(GameNetwork.IsSpectator);
        Assert.Equal(1, host.In(() => GameNetwork._PlayerRealIdx));
        road.Seconds(0.6f);
        host.Pass(0.6f);
        road.UntilServer(() => { road.Frames(1); return Game.NewGames.Count == 1 && GameSync.PropText(SocketIONetworkManager.RoomProperties.GetValueOrDefault("PNT")) == "-1"; }, "the new game and the room's opening values");
        host.WaitUntil(() => Game.NewGames.Count == 1, "the host's new game");
        Assert.Empty(road.Errors);
    }
}

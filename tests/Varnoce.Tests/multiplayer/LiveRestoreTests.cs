using Varnoce.Tests.net;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.multiplayer;

/// <summary>A table minimised and restored in a round's set-up, against the real back end.</summary>
[Collection(BackendCollection.Name)]
public class LiveRestoreTests
{
    private readonly BackendDouble _double;

    public LiveRestoreTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>One human at chair 0 with three computer seats, the table handed over and its new game waiting to ask for the deal.</summary>
    private LiveTable AloneWithComputers()
    {
        var live = LiveTable.Connect(_double, "p1");
        live.Open(4, new Dictionary<int, string> { [0] = "p1", [1] = "b1", [2] = "b2", [3] = "b3" }, bots: [1, 2, 3]);
        live.HandOver();
        return live;
    }

    /// <summary>Minimised, the socket closed, restored, and back in the game room: the socket opens again 0.5 s after the return, behind the link's 1-s start delay.</summary>
    private static void MinimiseAndRestore(LinkApp a)
    {
        a.App.Pause(true);
        a.WaitUntil(() => !SocketIONetworkManager.GetIsConnected(), "the socket closed");
        a.App.Pause(false);
        a.Seconds(0.6f);
        a.Seconds(1.05f);
        a.WaitUntil(() => GameSync.playerIsJoinedInGameRoom && GameNetwork._IsInGameRoom, "back in the game room");
    }

    /// <summary>Steps the table's clock until its deal request goes out (at most 20 s of it), then waits for the deal on the wall clock.</summary>
    private static void DealAsked(LiveTable live, LinkApp a)
    {
        bool asking = false;
        var start = a.App.Clock.Time;
        a.WaitUntil(() =>
        {
            bool now = Game.instance!.isAskingForDeal;
            bool asked = asking && !now;
            asking |= now;
            if (!asked && a.App.Clock.Time - start < 20) a.App.Step(0.05f);
            return asked || a.App.Clock.Time - start >= 20;
        }, "the deal request");
        Assert.True(asking, "the restored table asks for its deal");
        a.WaitUntil(() => LiveRoundTests.Room(a, "Cmd") == "0", "the deal in the room");
    }

    [Theory]
    // Minimised while the new game waits to ask for the deal.
    [InlineData(false)]
    // Minimised while the deal's cards go round.
    [InlineData(true)]
    public void Restored_in_the_rounds_set_up_the_table_is_dealt_and_the_player_stays_logged_in(bool inTheDeal)
    {
        using var live = AloneWithComputers();
        var a = live.Apps[0];
        if (inTheDeal)
            LiveRoundTests.PlayUntil(live, () => a.In(() => Game.instance!.isGiveCardsToAllPlayers && Game.instance.cardsInPlay > 8), "the deal under way", 60);
        else Assert.True(a.In(() => Game.instance!.isAskingForDeal), "the new game waits to ask for its deal");

        MinimiseAndRestore(a);
        if (!inTheDeal) DealAsked(live, a);
        // Played on for a minute of the table's clock: the round's set-up runs to its end within it.
        var start = a.App.Clock.Time;
        LiveRoundTests.PlayUntil(live, () => LiveRoundTests.Dealt(a) && a.In(() => GameSync.IsSynced) || a.App.Clock.Time - start > 60,
            () => "the deal on the restored table", 120);
        Assert.True(LiveRoundTests.Dealt(a), "the restored table is dealt: " + a.In(() => $"{Game.instance!.cardsInPlay} {Game.instance.gameStarts} {Game.instance.isNFindWhichPlayerFirst} {Game.instance.isGiveCardsToAllPlayers} {Game.instance.whichPlayerTurn} {GameNetwork.IsAppFromBackground} {GameSync.LoadGameCalls}"));
        Assert.True(a.In(() => GameSync.IsSynced), "the restored table equals the room");
        Assert.NotEqual("", live.RoomValue("D"));
        // The return's check at 10 s found the table legitimately settling: no logout followed.
        a.Seconds(12f);
        Assert.False(a.In(() => pf_LoginCtrl.DoForceLogoutKeepAppOpen), "no forced logout");
        Assert.True(a.IsLoggedIn);
        Assert.False(a.In(() => Mngr_GameUI.ConnectingShown), "the connecting marker is gone");
    }

    [Fact]
    public void A_restore_whose_record_refetch_is_answered_too_late_keeps_the_player_logged_in()
    {
        using var live = AloneWithComputers();
        var a = live.Apps[0];
        int Fetched(string transport) => _double.Logged("POST users/getData").Count(e => (string?)e["transport"] == transport);
        // The reconnect's refetch of the record goes through the link, whose answer is held back
        // until the acknowledgement expires, as on a machine too busy to answer in time.
        _double.Control("ackPolicy", new { @event = "callPostUrl", mode = "drop" });
        MinimiseAndRestore(a);
        a.WaitUntil(() => Fetched("socket") == 1, "the refetch through the link");
        _double.Control("ackPolicy", new { @event = "callPostUrl", mode = "normal" });
        a.Seconds(2.1f);
        a.WaitUntil(() => Fetched("http") == 1, "the refetch over plain HTTP");
        a.Seconds(0.5f);
        Assert.True(a.IsLoggedIn, "the refusal over plain HTTP does not log the player out");
        a.WaitUntil(() => Fetched("socket") == 2 && !APICallSocketIO.IsInQueue("users/getData"), "the refetch asked again through the link");
        a.Seconds(0.5f);
        Assert.True(a.IsLoggedIn);
        Assert.False(a.In(() => pf_LoginCtrl.DoForceLogoutKeepAppOpen), "no forced logout");
    }

    [Theory]
    [InlineData("txtSessionExpired", true)]
    [InlineData("txtPlayersDealing", false)]
    public void A_snapshot_answers_an_expired_session_notice_and_tells_the_invitations_the_game_is_on(string notice, bool hidden)
    {
        using var g = new GameRoomApps(_double);
        var a = g[1];
        a.In(() =>
        {
            InviteFriendsToGame.GameWillStart = false;
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(notice));
        });
        Assert.True(a.In(ErrorPopUp.Showing));
        var snapshots = a.Record("GetFullGameRoomPropsResponse");
        a.In(() => a.Manager.JoinRoom(GameRoomApps.Table));
        a.WaitUntil(() => snapshots.Count > 0, "the snapshot of the join");
        a.App.Step(0f);
        Assert.Equal(!hidden, a.In(ErrorPopUp.Showing));
        Assert.True(a.In(() => InviteFriendsToGame.GameWillStart));
    }
}

/*
 * Follows a lobby player who watches someone else's game through SpectateManager. WatchGame shows
 * a loading message, records the player in GameNetwork.Observed_PlayerId and sends
 * GetGameNameToWatch; the answer either brings the watcher into the room or says that the game has
 * ended. The message doubles as a button that asks again, or gives up when the link is down.
 * Requests are counted in the double's log, and the last test runs the message's self-hiding alone
 * on an app without a back end.
 */
using Engine.UI;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.lobby;

/// <summary>Watching another player's running game from the lobby, on the back end.</summary>
[Collection(BackendCollection.Name)]
public class SpectateTests
{
    private readonly BackendDouble _double;

    public SpectateTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>
    /// Reads the log anew on each call, so it can be called inside a WaitUntil condition and will
    /// see requests that arrive while waiting.
    /// </summary>
    private IEnumerable<JObject> WatchRequests(string player) =>
        _double.Logged("GetGameNameToWatch").Where(e => (string?)e["player"] == player).Select(e => JObject.Parse((string)e["payload"]!));

    [Fact]
    public void A_watcher_in_the_lobby_asks_for_the_player_s_room_and_joins_it_from_that_player_s_chair()
    {
        using var g = new GameRoomApps(_double);
        using var c = LobbyPlayers.Enter(_double, "p5", "10.8.1.5");
        c.In(() => SpectateManager.WatchGame("p3", "<b>Bo</b>"));
        Assert.Equal(c.In(() => SpectateManager.LoadingText("<b>Bo</b>")), c.Popup());
        // The watched player's name comes from someone else, so its tags must appear in the
        // message as text; the raw name with its bold tags would restyle the popup.
        Assert.Contains(RichText.SanitizeForeign("<b>Bo</b>"), c.Popup());
        Assert.Equal("p3", c.In(() => GameNetwork.Observed_PlayerId));

        // Both conditions are needed: the checks below read the player's chair, which is known
        // only once the room's player ids have arrived.
        c.WaitUntil(() => GameNetwork._IsInGameRoom && GameNetwork._PlayersIds is not null, "the watched room's snapshot");
        var asked = Assert.Single(WatchRequests("p5"));
        Assert.Equal("p3", (string?)asked["ofPlayerId"]);
        Assert.Equal("p5", (string?)asked["playerId"]);
        Assert.True(c.In(() => GameNetwork.IsSpectator));
        // Chair 3 belongs to the watched p3: the spectator sees the table from that seat although
        // his own id is p5.
        Assert.Equal(3, c.In(() => GameNetwork._PlayerRealIdx));
        Assert.Equal("p3", c.In(() => GameNetwork.Observed_PlayerId));
        Assert.Contains("GameNetwork.OnTableReady(" + GameRoomApps.Table + ", false)", c.In(() => GameNetwork.TablesReady.ToList()));

        // The players list the watcher; he wrote nothing into the room.
        var a = g[1];
        a.In(() => a.Manager.GetGameRoomPlayers(GameRoomApps.Table));
        a.WaitUntil(() => GameNetwork.Spectators.Contains("p5"), "the watcher listed");
        TableLinks.Settle(_double, a, c);
        // Joining must not write to the room: the log is searched for game moves sent by p5 after
        // both apps have settled.
        Assert.DoesNotContain(_double.Log().OfType<JObject>(), e => (string?)e["name"] == "GameMove2" && (string?)e["player"] == "p5");
    }

    /// <summary>
    /// The request goes out three times: once from WatchGame and once from each of the two taps.
    /// The answer for p9, who is in no game, replaces the loading message and takes the watcher
    /// back from his table.
    /// </summary>
    [Fact]
    public void A_tap_on_the_loading_message_asks_again_and_a_player_in_no_game_ends_the_watch()
    {
        using var c = LobbyPlayers.Enter(_double, "p5", "10.8.2.5");
        // Seated at an online table, the watcher leaves it before he asks.
        c.In(() =>
        {
            GameplayManager.Instance!.LoadMultiPlayerGame();
            Game.instance!.gameObject.SetActive(true);
            SpectateManager.WatchGame("p9", "Nobody");
            Assert.True(Game.instance!.gameOver);
            // The message itself is the button: tapped before the answer, it asks once more.
            NW_Menu.instance!.gameObject.SetActive(false);
            ErrorPopUp.MainErrorPopUp!.GetComponent<Button>()!.onClick.Invoke();
            Assert.Equal(SpectateManager.LoadingText("Nobody"), ErrorPopUp._ErrorText());
            // Over the start menu the repeated message hides at once; the request still goes.
            NW_Menu.instance!.gameObject.SetActive(true);
            ErrorPopUp.MainErrorPopUp!.GetComponent<Button>()!.onClick.Invoke();
            Assert.False(ErrorPopUp.Showing());
        });
        c.WaitUntil(() => ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtGameHasEnded"), "the game has ended");
        c.WaitUntil(() => WatchRequests("p5").Count() == 3, "the three requests");
        Assert.All(WatchRequests("p5"), r => Assert.Equal("p9", (string?)r["ofPlayerId"]));
        c.WaitUntil(() => !GameplayManager._IsIn_Multi, "back from the table");
    }

    [Fact]
    public void Without_a_connection_the_watch_asks_nothing_and_a_tap_on_the_loading_message_forgets_the_player()
    {
        using var c = LobbyPlayers.Enter(_double, "p5", "10.8.3.5");
        // Keeps the answer back, so that the loading message is still up and p9 still observed
        // when the link goes down.
        _double.Control("hold", new { @event = "GetGameNameToWatch", on = true });
        c.In(() => SpectateManager.WatchGame("p9", "Nobody"));
        c.WaitUntil(() => WatchRequests("p5").Any(), "the request");
        // Refusing comes before the disconnect; in the other order the app could connect again
        // before the tap is tried.
        _double.Control("refuse", new { on = true });
        _double.Control("disconnect", new { player = "p5" });
        c.WaitUntil(() => !SocketIONetworkManager.GetIsConnected(), "the link down");
        c.In(() => ErrorPopUp.MainErrorPopUp!.GetComponent<Button>()!.onClick.Invoke());
        Assert.Equal(c.Text("txtPleaseCheckYourInternetConnection"), c.Popup());
        Assert.Equal("", c.In(() => GameNetwork.Observed_PlayerId));

        c.In(() => SpectateManager.WatchGame("p8", "Other"));
        Assert.Equal(c.Text("txtPleaseCheckYourInternetConnection"), c.Popup());
        Assert.Equal("", c.In(() => GameNetwork.Observed_PlayerId));
        // Only p9 was ever asked for: neither the tap nor the second WatchGame, for p8, sent a
        // request while the link was down.
        Assert.Equal(new[] { "p9" }, WatchRequests("p5").Select(r => (string?)r["ofPlayerId"]));
        _double.Control("refuse", new { on = false });
        _double.Control("hold", new { @event = "GetGameNameToWatch", on = false });
    }

    [Fact]
    public void The_loading_message_is_recognised_whoever_is_watched_and_hides_itself_only_when_unchanged()
    {
        using var app = new LinkApp(null);
        app.In(() =>
        {
            Assert.True(SpectateManager.IsLoadingText(SpectateManager.LoadingText("Ana")));
            Assert.False(SpectateManager.IsLoadingText(LocalizationService.sGetTextByKey("txtGameHasEnded")));
            var watch = SpectateManager.Instance!;
            ErrorPopUp.ShowError("one");
            // The hiding is tied to the text it was given: after 7 s it closes the popup only if
            // that text is still shown. 6.9 s leaves it up, and 0.2 s more, 7.1 s in all, takes it
            // down.
            watch.AutoHideInvite("one");
        });
        app.Seconds(6.9f);
        Assert.True(app.In(ErrorPopUp.Showing));
        app.Seconds(0.2f);
        Assert.False(app.In(ErrorPopUp.Showing));
        app.In(() =>
        {
            // The hiding is asked for "one" and the text then changes to "two", so the newer
            // message must outlive the 7 s.
            SpectateManager.Instance!.AutoHideInvite("one");
            ErrorPopUp.ShowError("two");
        });
        app.Seconds(7.1f);
        Assert.Equal("two", app.Popup());
    }
}

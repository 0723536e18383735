using Engine.UI;
using Varnoce.Tests.lobby;
using Varnoce.Tests.net;

namespace Varnoce.Tests.road;

// From the login to a watched game and an accepted invitation, each driven by another live client.
public partial class LobbyRoadTests
{
    [Fact]
    public void A_player_watches_a_running_table_from_the_lobby_then_accepts_a_friend_s_invitation_and_starts_with_him()
    {
        var server = _backend.Double;
        server.Reset();
        server.Control("accounts", new
        {
            accounts = new[]
            {
                new { id = "301", nickname = "ruth9", email = "ruth@example.com", password = "secret9", playerData = new { AP = "1" } },
                new { id = "302", nickname = "host7", email = "host@example.com", password = "secret7", playerData = new { AP = "1" } },
            },
        });
        // The two are friends before the login, so its record carries the friendship.
        server.Control("friends", new { friends = new[] { new { sender = "302", receiver = "301", accepted = true } } });
        // A third live client plays a computer player at a public table.
        using var player = LobbyPlayers.PlayingAComputer(server, "303", "10.9.1.3", "t_live");

        // The friend who will invite him, in the lobby already.
        using var host = LobbyPlayers.Enter(server, "302", "10.9.1.2");

        using var road = new RoadDriver(backend: server);
        ToLobby(road, "ruth9", "secret9");
        road.UntilServer(() => { road.Frames(1); return !SocketIONetworkManager._LockTableListInteractionsUntilResponse; }, "the first list");
        Assert.Contains("302", PlayerManager.Instance!.ConfirmedFreindsIds);
        road.WaitFor(RoadDriver.PathOf(TablesManager.instance!.gameObject));

        // Watching, as a friend's row asks: the loading message, which a tap asks again.
        road.UntilServer(() => { road.Frames(1); return SocketIONetworkManager.GetIsConnected(); }, "the link up");
        SpectateManager.WatchGame("303", "lena3");
        Assert.True(SpectateManager.IsLoadingText(ErrorPopUp._ErrorText()), ErrorPopUp._ErrorText());
        road.Click(ErrorPopUp.MainErrorPopUp!.gameObject);
        road.UntilServer(() => { road.Frames(1); return GameNetwork._TableName == "t_live" && GameSync.playerIsJoinedInGameRoom; }, "the watched room");
        Assert.True(GameNetwork.IsSpectator);
        Assert.Equal(1, GameNetwork._PlayerRealIdx);
        Assert.Equal("303", GameNetwork.Observed_PlayerId);
        Assert.Equal(2, server.Sent("GetGameNameToWatch", "301"));
        road.Seconds(0.6f);
        road.UntilServer(() => { road.Frames(1); return GameplayManager._IsIn_Multi && !TablesManager.Enabled; }, "the watched table on screen");
        Assert.False(ErrorPopUp.Showing());
        player.In(() => player.Manager.GetGameRoomPlayers("t_live"));
        player.WaitUntil(() => GameNetwork.Spectators.Contains("301"), "the watcher listed at the table");

        // The watcher leaves as the table's exit does, back to the lobby.
        Mngr_GameUI.instance!.OnButtonClicked_Exit_Yes();
        road.Until(() => TablesManager.Enabled && !GameplayManager._IsIn_Multi, "back in the lobby");

        // The friend invites him to chair 3 of a private table; he accepts in the popup.
        host.Create("t_priv", 2, "1", reserved: true);
        host.In(() =>
        {
            // His screen lists the friend as free to play; the chair, then the friend's invite button.
            pf_playerFriends.availableFriends.Add("301");
            PlayerManager.Instance!.ConfirmedFriendsProfiles.Add(new PlayerManager.DBPlayerProfile { PlayerId = "301", DisplayName = "ruth9" });
            DB.AddPlayer(new DBPlayer("301", "ruth9", "0"));
            TablesManager.OnInviteFriends(true);
            var screen = InviteFriendsToGame.instance!;
            screen.OnClickedAddBtn(3);
            screen.avViewContent.Find("301")!.Find("Invite")!.GetComponent<Button>()!.onClick.Invoke();
        });
        road.UntilServer(() => { road.Frames(1); return road.Shows("FriendInvitePopUp/YesBtn"); }, "the invitation popup");
        Assert.Contains(LocalizationService.sGetTextByKey("txtInviteToGamePart1"), road.TextAt("FriendInvitePopUp/InviteMessage"));
        road.UntilServer(() => { road.Frames(1); return TLRoomManager.TLProps.ContainsKey("t_priv"); }, "the private table in the list");
        road.Click("FriendInvitePopUp/YesBtn");
        Assert.False(road.Shows("FriendInvitePopUp"));
        road.UntilServer(() => { road.Frames(1); return TLRoomManager._PlayerTableName == "t_priv" && TLRoomManager._PlayerChairIdx == "3"; }, "seated on chair 3");
        Assert.True(InviteFriendsToGame.IsInvited);
        host.WaitUntil(() => TLRoomManager._IsTableFull && !InviteFriendsToGame.instance!.ListShown, "the host's full table, the list closed");

        // The host starts at once: both are handed over to the game room.
        host.In(() => TablesManager.DoStartTheTable(0));
        host.Pass(0.1f);
        road.UntilServer(() => { road.Frames(1); return GameNetwork.TablesReady.Contains("GameNetwork.OnTableReady(t_priv, false)"); }, "the hand-over");
        road.UntilServer(() => { road.Frames(1); return GameNetwork._TableName == "t_priv" && GameSync.playerIsJoinedInGameRoom; }, "the game room");
        Assert.False(GameNetwork.IsSpectator);
        Assert.Equal(3, GameNetwork._PlayerRealIdx);
        Assert.Empty(road.Errors);
    }
}

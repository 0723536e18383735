using Varnoce.Tests.lobby;
using Varnoce.Tests.net;

namespace Varnoce.Tests.social;

/// <summary>
/// A block between two players, made from one client: the other hears of it, their friendship
/// ends on both sides, and neither its join rules nor the back end seats him at the blocker's table.
/// </summary>
[Collection(BackendCollection.Name)]
public class BlockedSeatTests
{
    private readonly BackendDouble _server;

    public BlockedSeatTests(BackendFixture fixture)
    {
        _server = fixture.Double;
        _server.Reset();
    }

    [Fact]
    public void A_blocked_friend_loses_the_friendship_is_refused_a_request_and_a_seat_by_his_client_and_by_the_back_end()
    {
        _server.Control("accounts", new
        {
            accounts = new object[]
            {
                new { id = "501", nickname = "ruth9", email = "ruth@example.com", password = "secret9" },
                new { id = "502", nickname = "bruno5", email = "bruno@example.com", password = "secret5" },
            },
        });
        _server.Control("friends", new { friends = new[] { new { sender = "501", receiver = "502", accepted = true } } });
        using var a = LobbyPlayers.Enter(_server, "501", "10.9.4.1");
        using var b = LobbyPlayers.Enter(_server, "502", "10.9.4.2");
        Assert.True(b.In(() => pf_FriendRequests.ConfirmedFriend("501")));

        // From the search's row over the blacklist: the block, then the friendship's end.
        a.In(() => SearchPlayers.instance!.BlockPlayer("502"));
        a.WaitUntil(() => a.In(() => pf_playerBlackList.IsBlocked("502")), "the block answered");
        a.WaitUntil(() => a.In(() => !pf_FriendRequests.ConfirmedFriend("502")), "the friendship gone at the blocker");

        b.WaitUntil(() => b.In(() => pf_playerBlackList._blockedMePlayersString.Contains("501")), "the block at the blocked player");
        Assert.False(b.In(() => pf_FriendRequests.ConfirmedFriend("501")));
        var lists = Newtonsoft.Json.Linq.JObject.FromObject(_server.Control("blacklist", new { player = "501" }));
        Assert.Equal("502", (string?)lists["blacklist"]![0]!["player_receiver"]);

        // His client refuses a request to the blocker without sending it.
        b.In(() => SearchPlayers.instance!.SendFriendRequest("501"));
        Assert.Equal(b.Text("txtYouCanNotAddPlayer_URBlacklisted"), b.Popup());

        // The blocker's table: the join rules refuse; the seat request sent raw is refused by the back end.
        a.Create("t_block", 2, "1");
        b.WaitListed("t_block", "player1", "501");
        b.Tap("t_block", "3");
        Assert.Equal(b.Text("txtYouAreBlockedFromJoiningThisTable"), b.Popup());
        b.In(ErrorPopUp.Hide);
        b.Sit("t_block", 3, players: 2);
        b.WaitUntil(() => _server.Logged("refused").Any(e => ((string)e["payload"]!).Contains("blocked by a seated player", StringComparison.Ordinal)), "the raw seat refused");
        b.WaitUntil(() => b.Popup() == b.Text("txtYouAreBlockedFromJoiningThisTable"), "the refusal's reason at the client");
        Assert.Equal("", b.Own());
        Assert.Null(a.Value("t_block", "player3"));
    }
}

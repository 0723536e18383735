using Engine.UI;
using Varnoce.Tests.lobby;
using Varnoce.Tests.net;

namespace Varnoce.Tests.road;

/// <summary>
/// Friends by the mouse: the side menu's friends screen, its add button, "Search a player", a
/// typed name and the row's add button; another live client accepts, and both lists hold the other;
/// then the blacklist screen, a block from its search, and the blocked player's row.
/// </summary>
[Collection(BackendCollection.Name)]
public class SocialRoadTests
{
    private readonly BackendFixture _backend;

    public SocialRoadTests(BackendFixture backend) => _backend = backend;

    private const string Friends = "PlayerFriends";
    private const string List = Friends + "/FriendsList/ListFriends";
    private const string Requests = Friends + "/FriendRequestList/Popup";
    private const string Search = "SearchPlayers/Panel";
    private const string BlackList = "PlayerBlackList/ListBlocked";

    [Fact]
    public void A_player_finds_another_by_name_asks_him_and_once_he_accepts_both_list_each_other()
    {
        var server = _backend.Double;
        server.Reset();
        server.Control("accounts", new
        {
            accounts = new object[]
            {
                new { id = "301", nickname = "ruth9", email = "ruth@example.com", password = "secret9", playerData = new { AP = "1" } },
                new { id = "302", nickname = "bruno5", email = "bruno@example.com", password = "secret5", playerData = new { AP = "1" } },
            },
        });
        using var other = LobbyPlayers.Enter(server, "302", "10.9.3.2");

        using var road = new RoadDriver(backend: server);
        LobbyRoadTests.ToLobby(road, "ruth9", "secret9");
        road.UntilServer(() => { road.Frames(1); return SocketIONetworkManager.GetIsConnected(); }, "the link up");

        road.Click(RoadDriver.Strip + "/Arrow_SideMenu");
        road.Click(RoadDriver.Strip + "/SettingsHolder/3");
        road.WaitFor(List);
        Assert.True(road.Shows(List + "/FriendsNoFriendsTitle"));
        road.Click(List + "/btnAddFriend");
        road.WaitFor(Requests + "/Buttons/btnSearchAPlayer");
        Assert.False(road.Shows(Requests + "/Buttons/btnInviteByFacebook"));
        road.Click(Requests + "/Buttons/btnSearchAPlayer");
        road.WaitFor(Search + "/SearchInput");
        road.Type(Search + "/SearchInput", "brun");
        road.Click(Search + "/SearchButton");
        road.UntilServer(() => { road.Frames(1); return road.Shows(Search + "/ListScrollView/viewContent/302"); }, "the found player's row");
        Assert.Equal("bruno5", road.Find(Search + "/ListScrollView/viewContent/302/f_name")!.GetComponent<Text>()!.text);
        road.Click(Search + "/ListScrollView/viewContent/302/f_btnadd");
        road.UntilServer(() => { road.Frames(1); return ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtFriendRequestSent"); }, "the request sent");
        Assert.Contains("302", PlayerManager.Instance!.SentFriendRequestToIds);
        road.ClickText("OK");

        // The other player's app shows the counter on its add button and the request row; he accepts.
        other.WaitUntil(() => other.In(() => pf_FriendRequests.NumRequests) == 1, "the request at the other player");
        Assert.Equal("1", other.In(() => pf_playerFriends.instance!.gameObject.Find("FriendsList/ListFriends/btnAddFriend/NewFriendRequest/Text")!.GetComponent<Text>()!.text));
        Assert.True(other.In(() => UIManager.instance!.n_FriendReq is { activeSelf: true }));
        other.In(() => pf_FriendRequests.ReceivedContent!.gameObject.Find("301/Accept")!.GetComponent<Button>()!.onClick.Invoke());
        other.WaitUntil(() => other.In(() => pf_FriendRequests.ConfirmedFriend("301")), "the friendship at the other player");

        road.UntilServer(() => { road.Frames(1); return pf_FriendRequests.ConfirmedFriend("302"); }, "the acceptance pushed back");
        Assert.Empty(PlayerManager.Instance!.SentFriendRequestToIds);
        // Back from the search and the requests view: the friend's row in the list.
        road.Click(Search + "/Header/BackBtn");
        road.Click(Requests + "/FRBack");
        road.WaitFor(List + "/f_viewContent/302");
        Assert.Equal("bruno5", road.Find(List + "/f_viewContent/302/f_name")!.GetComponent<Text>()!.text);
        Assert.False(road.Shows(List + "/FriendsNoFriendsTitle"));
        Assert.Equal(["301"], other.In(() => PlayerManager.Instance!.ConfirmedFriendsProfiles.Select(p => p.PlayerId).ToList()));
        Assert.Equal(["302"], PlayerManager.Instance!.ConfirmedFriendsProfiles.Select(p => p.PlayerId));

        // The blacklist screen, its button to the search, and a block from the found row: the friendship ends on both sides.
        road.Click(RoadDriver.Strip + "/SettingsHolder/4");
        road.WaitFor(BlackList + "/btnAddPlayerToBlacklist");
        Assert.True(road.Shows(BlackList + "/BlackListEmptyText"));
        road.Click(BlackList + "/btnAddPlayerToBlacklist");
        road.WaitFor(Search + "/SearchInput");
        road.Type(Search + "/SearchInput", "bruno5");
        road.Click(Search + "/SearchButton");
        road.UntilServer(() => { road.Frames(1); return road.Shows(Search + "/ListScrollView/viewContent/302"); }, "the row to block");
        road.Click(Search + "/ListScrollView/viewContent/302/f_btnadd");
        road.UntilServer(() => { road.Frames(1); return pf_playerBlackList.IsBlocked("302") && !pf_FriendRequests.ConfirmedFriend("302"); }, "the block and the friendship's end");
        other.WaitUntil(() => other.In(() => !pf_FriendRequests.ConfirmedFriend("301") && pf_playerBlackList._blockedMePlayersString.Contains("301")), "the block at the other player");
        ErrorPopUp.Hide();
        road.Click(Search + "/Header/BackBtn");
        road.WaitFor(BlackList + "/ListScrollView/f_viewContent/302");
        Assert.Equal("bruno5", road.Find(BlackList + "/ListScrollView/f_viewContent/302/f_name")!.GetComponent<Text>()!.text);
        // A click on the name opens the card for him.
        road.Click(BlackList + "/ListScrollView/f_viewContent/302/f_name");
        Assert.Equal("302", UserInfo_SideMenu.targetPlayerId);
        road.UntilServer(() => { road.Frames(1); return UserInfo_SideMenu.IsShowing && !UserInfo_SideMenu.instance!.LoaderShown; }, "the card with its profile");
        Assert.Equal("bruno5", UserInfo_SideMenu.instance!.Nickname);
        Assert.True(road.Shows("SideMenu/ContentHolders/UserInfo/Holder/Profile/Buttons/UnBlock"));
        Assert.False(road.Shows("SideMenu/ContentHolders/UserInfo/Holder/Profile/Buttons/AddFriend"));
    }
}

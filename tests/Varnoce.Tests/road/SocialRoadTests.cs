using Engine;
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

    private const string Card = "SideMenu/ContentHolders/UserInfo/Holder/Profile";

    [Fact]
    public void An_online_friend_with_a_club_moves_to_the_top_his_card_shows_the_club_and_its_message_button_opens_the_conversation()
    {
        var server = _backend.Double;
        server.Reset();
        server.Control("accounts", new
        {
            accounts = new object[]
            {
                new { id = "311", nickname = "ruth9", email = "ruth@example.com", password = "secret9", playerData = new { AP = "1" } },
                new { id = "312", nickname = "bruno5", email = "bruno@example.com", password = "secret5", playerData = new { AP = "1" } },
                new { id = "313", nickname = "aldo7", email = "aldo@example.com", password = "secret7", playerData = new { AP = "1" } },
            },
        });
        // Friends before the login, so its record carries them; bruno5 leads a club.
        server.Control("friends", new { friends = new[] { new { sender = "312", receiver = "311", accepted = true }, new { sender = "311", receiver = "313", accepted = true } } });
        server.Control("clubs", new { clubs = new[] { new { id = "42", name = "Lions", level = 2, members = new[] { "312" } } } });
        using var other = LobbyPlayers.Enter(server, "312", "10.9.3.12");

        using var road = new RoadDriver(backend: server);
        LobbyRoadTests.ToLobby(road, "ruth9", "secret9");
        road.UntilServer(() => { road.Frames(1); return SocketIONetworkManager.GetIsConnected(); }, "the link up");

        // The list by name, then the online friend above the offline one.
        road.Click(RoadDriver.Strip + "/Arrow_SideMenu");
        road.Click(RoadDriver.Strip + "/SettingsHolder/3");
        road.WaitFor(List + "/f_viewContent/312");
        road.UntilServer(() => { road.Frames(1); return pf_playerFriends.instance!.Rows[0].name == "312"; }, "the online friend at the top");
        Assert.Equal(["312", "313"], pf_playerFriends.instance!.Rows.Select(r => r.name));
        Assert.Contains("312", pf_playerFriends.onlineFriends);
        Assert.DoesNotContain("313", pf_playerFriends.onlineFriends);

        // His card: the club line as text after the card's own prefix, the icon, the club button.
        road.Click(List + "/f_viewContent/312/f_name");
        road.UntilServer(() => { road.Frames(1); return UserInfo_SideMenu.IsShowing && !UserInfo_SideMenu.instance!.LoaderShown; }, "the card with its profile");
        Assert.Equal("CLUB: Lions", RichTextParser.StripTags(UserInfo_SideMenu.instance!.ClubLine));
        Assert.True(road.Shows(Card + "/ClubImg"));
        Assert.True(road.Shows(Card + "/Buttons/ClubInfo"));
        Assert.True(road.Shows(Card + "/Buttons/RemoveFriend"));

        // The avatar enlarged over the card; a tap on the enlarged view closes it and leaves the card.
        road.Click(Card + "/Avatar/Mask/AvatarImage");
        Assert.True(ZoomAvatar.IsShowing);
        road.Click(ZoomAvatar.Instance!.gameObject);
        Assert.False(ZoomAvatar.IsShowing);
        Assert.True(UserInfo_SideMenu.IsShowing);

        // A tap beside the card reaches the list behind it: the other friend's name opens his card,
        // a tap on nothing there closes it.
        road.ClickAt(RoadDriver.PlaceOf(road.Find(List + "/f_viewContent/313/f_name")!));
        road.UntilServer(() => { road.Frames(1); return UserInfo_SideMenu.targetPlayerId == "313" && !UserInfo_SideMenu.instance!.LoaderShown; }, "the other friend's card");
        Assert.Equal("aldo7", UserInfo_SideMenu.instance!.Nickname);
        Assert.False(road.Shows(Card + "/ClubImg"));
        road.ClickAt(new System.Numerics.Vector2(400, 600));
        road.Seconds(1f);
        Assert.False(UserInfo_SideMenu.IsShowing);
        road.Click(List + "/f_viewContent/312/f_name");
        road.UntilServer(() => { road.Frames(1); return UserInfo_SideMenu.IsShowing && UserInfo_SideMenu.targetPlayerId == "312" && !UserInfo_SideMenu.instance!.LoaderShown; }, "his card again");

        // Its message button: the messages panel with the new conversation selected, the card gone.
        road.Click(Card + "/Buttons/SendMessage");
        road.Seconds(1f);
        Assert.True(PrivateChat.Enabled);
        Assert.True(PrivateChat.instance!.IsSelected("0"));
        Assert.Equal("312", PrivateChat.activeConversationData?.playerId);
        Assert.False(UserInfo_SideMenu.IsShowing);

        // Back on the list, the card again and its club button: the club panel opens for that club.
        road.Click(RoadDriver.Strip + "/SettingsHolder/3");
        road.Click(List + "/f_viewContent/312/f_name");
        road.UntilServer(() => { road.Frames(1); return UserInfo_SideMenu.IsShowing && !UserInfo_SideMenu.instance!.LoaderShown; }, "the card again");
        road.Click(Card + "/Buttons/ClubInfo");
        road.UntilServer(() => { road.Frames(1); return Clubs.IsClubViewShowing && Clubs.ShowingClubId == "42"; }, "the club's details on the club panel");
        road.Seconds(1f);
        Assert.False(UserInfo_SideMenu.IsShowing);

        // The requests view's e-mail form, typed and sent: the server's outbox has the invitation.
        road.Click(RoadDriver.Strip + "/SettingsHolder/3");
        road.Click(List + "/btnAddFriend");
        road.Click(Requests + "/Buttons/btnAddByEmail");
        road.Type(Requests + "/Buttons/AddbyEmailFields/addFriend_email", "zoe@example.com");
        road.Type(Requests + "/Buttons/AddbyEmailFields/addFriend_name", "Zoe Rossi");
        road.Click(Requests + "/Buttons/AddbyEmailFields/addFriendSend");
        road.UntilServer(() => { road.Frames(1); return ErrorPopUp._ErrorText().StartsWith(LocalizationService.sGetTextByKey("txtInviteHasBeenSentTo"), StringComparison.Ordinal); }, "the invitation sent");
        var mail = (Newtonsoft.Json.Linq.JObject)Assert.Single((Newtonsoft.Json.Linq.JArray)server.Control("outbox"));
        Assert.Equal("zoe@example.com", (string?)mail["to"]);
    }
}

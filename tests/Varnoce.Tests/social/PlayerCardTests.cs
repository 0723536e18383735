using Engine.UI;
using Varnoce.Tests.accounts;
using Varnoce.Tests.net;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.social;

/// <summary>The player card against the back end: whose statistics, the badges, the row it writes, a failed profile.</summary>
[Collection(BackendCollection.Name)]
public class PlayerCardTests
{
    private readonly BackendDouble _server;

    public PlayerCardTests(BackendFixture fixture)
    {
        _server = fixture.Double;
        _server.Reset();
    }

    private LinkApp Connected()
    {
        _server.Control("accounts", new
        {
            accounts = new object[]
            {
                new { id = "601", nickname = "Alessandro1", email = "a1@example.com", password = "secret1", statistics = new Dictionary<string, int> { ["ITA_Score"] = 10 } },
                new { id = "602", nickname = "Alessandro2", email = "a2@example.com", password = "secret2", avatar = "105", statistics = new Dictionary<string, int> { ["ITA_Score"] = 14840, ["QAR_Score"] = -3 } },
            },
        });
        var app = new LinkApp(_server, device: "device-601");
        app.ConnectFromStart("601");
        app.In(() => AccountSteps.LogIn("601", "Alessandro1"));
        return app;
    }

    [Fact]
    public void Another_player_whose_name_starts_like_mine_shows_as_another_with_his_badges_and_his_row_written()
    {
        using var app = Connected();
        int before = app.In(() => Statistics.myCurrentScore_ITA);

        app.In(() => UserInfo_SideMenu.ShowUserInfo("Alessandro2", "602", false, false));
        app.WaitUntil(() => app.In(() => !UserInfo_SideMenu.instance!.LoaderShown), "the profile shown");

        Assert.Equal(before, app.In(() => Statistics.myCurrentScore_ITA));
        // Both names show cut to 8 characters, so only the ids tell the two apart.
        Assert.Equal("Alessand", app.In(() => UserInfo_SideMenu.instance!.Nickname));
        string Text(string path) => app.In(() => UserInfo_SideMenu.instance!.gameObject.Find("Holder/Profile/PBadge/" + path)!.GetComponent<Text>()!.text);
        Assert.EndsWith("/MAX", Text("ita/LevelInfo/nxtlvl"));
        Assert.Equal("-3/7", Text("qat/LevelInfo/nxtlvl"));
        Assert.True(app.In(() => UserInfo_SideMenu.instance!.gameObject.Find("Holder/Profile/PBadge/ita/lvl")!.activeSelf));
        Assert.False(app.In(() => UserInfo_SideMenu.instance!.gameObject.Find("Holder/Profile/PBadge/qat/lvl")!.activeSelf));
        // The message button needs the player's row: the profile wrote it.
        var row = app.In(() => { DB.GetPlayer("602", out var r); return r; });
        Assert.Equal(("Alessand", "105"), (row!.n, row.a));
        app.In(() => UserInfo_SideMenu.instance!.SendMessage!.onClick.Invoke());
        Assert.Contains("pf_playerFriends.CreateContactInDisplay(602)", app.In(() => pf_playerFriends.ContactCalls.ToList()));
    }

    [Fact]
    public void A_failed_profile_hides_the_loader_and_keeps_the_name_and_buttons()
    {
        using var app = Connected();

        app.In(() => UserInfo_SideMenu.ShowUserInfo("ghost", "999", false, false));
        app.WaitUntil(() => app.In(() => !UserInfo_SideMenu.instance!.LoaderShown), "the loader hidden");

        Assert.Equal("ghost", app.In(() => UserInfo_SideMenu.instance!.Nickname));
        Assert.True(app.In(() => UserInfo_SideMenu.instance!.AddFriend!.gameObject.activeSelf));
    }

    // the lists before; the buttons shown
    [Theory]
    [InlineData("none", "AddFriend Block SendMessage")]
    [InlineData("friend", "RemoveFriend Block SendMessage")]
    [InlineData("sent", "CancelRequest Block SendMessage")]
    [InlineData("received", "AcceptRequest Block SendMessage")]
    [InlineData("blocked", "UnBlock SendMessage")]
    [InlineData("admin", "SendMessage")]
    [InlineData("self", "")]
    public void The_card_s_buttons_follow_the_relation(string state, string shown)
    {
        using var app = new MainApp(store: true, setup: a => a.Settings.Set("ApiBaseUrl", "http://127.0.0.1:9/api/"));
        AccountSteps.LogIn("p1", "Ana");
        string target = state == "self" ? "p1" : "p2";
        switch (state)
        {
            case "friend": pf_FriendRequests.AddToFriends("p2", "Bob", "0"); break;
            case "sent": pf_FriendRequests.AddToSent("p2"); break;
            case "received": pf_FriendRequests.AddToReceived("p2"); break;
            case "blocked": pf_playerBlackList._blockedPlayersIds.Add("p2"); break;
            case "admin": CONSTS.AdminIds.Add("p2"); break;
        }

        UserInfo_SideMenu.ShowUserInfo("Bob", target, false, false);

        var card = UserInfo_SideMenu.instance!;
        var names = new[] { "AddFriend", "RemoveFriend", "AcceptRequest", "CancelRequest", "Block", "UnBlock", "SendMessage" };
        Assert.Equal(shown, string.Join(' ', names.Where(n => card.gameObject.Find("Holder/Profile/Buttons/" + n)!.activeSelf)));
    }

    [Fact]
    public void A_second_open_for_the_same_player_within_half_a_second_reloads_and_later_closes()
    {
        using var app = new MainApp(store: true, setup: a => a.Settings.Set("ApiBaseUrl", "http://127.0.0.1:9/api/"));
        AccountSteps.LogIn("p1", "Ana");

        UserInfo_SideMenu.ShowUserInfo("Bob", "p2", false, false);
        app.Seconds(0.2f);
        UserInfo_SideMenu.ShowUserInfo("Bob", "p2", false, false);
        app.Seconds(0.1f);
        Assert.True(UserInfo_SideMenu.IsShowing);
        app.Seconds(1f);
        UserInfo_SideMenu.ShowUserInfo("Bob", "p2", false, false);
        app.Seconds(2f);
        Assert.False(UserInfo_SideMenu.IsShowing);
    }
}

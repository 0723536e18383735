/*
 * Drives the player card, UserInfo_SideMenu, through its static ShowUserInfo and reads back the
 * buttons, texts and stored rows that result. The tests with a LinkApp seed accounts and clubs on
 * the shared back-end double, connect and log in, then wrap most client calls in app.In and wait
 * for replies that arrive later. The tests with a MainApp have no double behind them: they set the
 * local lists, database rows and static flags first, then open the card and check it directly. In
 * both kinds the state must be in place before the card opens, because the card picks its buttons
 * from it.
 */
using Engine;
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
        // xUnit builds a new instance for each test case while the collection shares one double,
        // so this reset keeps the accounts and clubs of one case out of the next.
        _server.Reset();
    }

    /// <summary>
    /// Seeds two accounts, then connects and logs in as 601; the accounts must exist before the
    /// client connects. The caller owns the returned app and disposes it.
    /// </summary>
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
        // The own ITA score is taken before the other profile loads, so the later comparison shows
        // that the 14840 of player 602 did not overwrite it.
        int before = app.In(() => Statistics.myCurrentScore_ITA);

        app.In(() => UserInfo_SideMenu.ShowUserInfo("Alessandro2", "602", false, false));
        // The profile arrives after ShowUserInfo has returned, so the texts below are read only
        // once the loader is gone.
        app.WaitUntil(() => app.In(() => !UserInfo_SideMenu.instance!.LoaderShown), "the profile shown");

        Assert.Equal(before, app.In(() => Statistics.myCurrentScore_ITA));
        // Both names show cut to 8 characters, so only the ids tell the two apart.
        Assert.Equal("Alessand", app.In(() => UserInfo_SideMenu.instance!.Nickname));
        // Resolves a path below the badge holder inside app.In; a wrong path or a missing Text
        // component ends the test with a null reference rather than a failed assertion.
        string Text(string path) => app.In(() => UserInfo_SideMenu.instance!.gameObject.Find("Holder/Profile/PBadge/" + path)!.GetComponent<Text>()!.text);
        // The seeded ITA score of 14840 is past the last level, so MAX stands where the next
        // level's threshold would be. The QAR score of -3 still counts towards the first
        // threshold, giving -3/7.
        Assert.EndsWith("/MAX", Text("ita/LevelInfo/nxtlvl"));
        Assert.Equal("-3/7", Text("qat/LevelInfo/nxtlvl"));
        // The level mark depends on the score: the ITA one is on at 14840, the QAR one stays off
        // at -3.
        Assert.True(app.In(() => UserInfo_SideMenu.instance!.gameObject.Find("Holder/Profile/PBadge/ita/lvl")!.activeSelf));
        Assert.False(app.In(() => UserInfo_SideMenu.instance!.gameObject.Find("Holder/Profile/PBadge/qat/lvl")!.activeSelf));
        // The message button needs the player's row: the profile wrote it.
        var row = app.In(() => { DB.GetPlayer("602", out var r); return r; });
        Assert.Equal(("Alessand", "105"), (row!.n, row.a));
        app.In(() => UserInfo_SideMenu.instance!.SendMessage!.onClick.Invoke());
        // The conversation opens on the messages panel, selected, and the card goes.
        app.WaitUntil(() => app.In(() => PrivateChat.Enabled && PrivateChat.instance!.IsSelected("0")), "the new conversation selected");
        // The conversation is keyed by the full player id but carries the name cut to 8 characters
        // and the seeded avatar code 105.
        Assert.Equal(("Alessand", "105"), app.In(() => (MessageManager.playersConversationData["602"].playerName, MessageManager.playersConversationData["602"].imageCode)));
        // Leaves the card a second to finish closing before its state is read.
        app.Seconds(1f);
        Assert.False(app.In(() => UserInfo_SideMenu.IsShowing));
    }

    [Fact]
    public void A_failed_profile_hides_the_loader_and_keeps_the_name_and_buttons()
    {
        using var app = Connected();

        // No seeded account has the id 999, so the profile request fails. The name checked below
        // can then come only from the argument passed here.
        app.In(() => UserInfo_SideMenu.ShowUserInfo("ghost", "999", false, false));
        // The loader also goes away on failure; without that this wait would time out.
        app.WaitUntil(() => app.In(() => !UserInfo_SideMenu.instance!.LoaderShown), "the loader hidden");

        Assert.Equal("ghost", app.In(() => UserInfo_SideMenu.instance!.Nickname));
        Assert.True(app.In(() => UserInfo_SideMenu.instance!.AddFriend!.gameObject.activeSelf));
    }

    /// <summary>
    /// Asks the double for the club by id and returns its members' player ids, so the assertions
    /// see what the server holds and not the client's own copy.
    /// </summary>
    private string[] Members(string club) =>
        ((Newtonsoft.Json.Linq.JArray)((Newtonsoft.Json.Linq.JObject)_server.Control("club", new { id = club }))["members"]!).Select(m => (string)m["player"]!).ToArray();

    [Fact]
    public void The_leader_s_remove_button_asks_first_no_keeps_the_member_and_yes_removes_him_and_closes_the_card()
    {
        // The member's nickname holds a tag on purpose, and at 7 characters it stays under the cut
        // to 8, so the question can be compared with the whole name.
        _server.Control("accounts", new
        {
            accounts = new object[]
            {
                new { id = "901", nickname = "Leader9", email = "l9@example.com", password = "secret1" },
                new { id = "902", nickname = "<b>Memb", email = "m9@example.com", password = "secret2" },
            },
        });
        // The test needs 901, first in the list, to be the leader: the wait for IsLeader further
        // down would otherwise time out.
        _server.Control("clubs", new { clubs = new[] { new { id = "42", name = "Lions", members = new[] { "901", "902" } } } });
        using var app = new LinkApp(_server, device: "device-901");
        app.ConnectFromStart("901");
        app.In(() => AccountSteps.LogIn("901", "Leader9"));
        bool loaded = false;
        app.In(() => ClubManager.GetClub("-1", () => loaded = true, null));
        // The callback alone is not enough. The card chooses between removing and inviting by the
        // viewer's rank, so that must be known before it opens.
        app.WaitUntil(() => loaded && ClubManager.IsLeader, "the own club");
        app.In(() =>
        {
            // The member's id joins the list ahead of ShowUserInfo in the same In call, so it is
            // there when the card decides that 902 belongs to the own club.
            Clubs.MembersList.Add("902");
            UserInfo_SideMenu.ShowUserInfo("<b>Memb", "902", false, false);
        });
        app.WaitUntil(() => !UserInfo_SideMenu.instance!.LoaderShown, "the member's card");
        var card = app.In(() => UserInfo_SideMenu.instance!);
        // The buttons exclude one another here: a leader looking at his own member gets the remove
        // button, without the club info or invitation buttons.
        Assert.Equal((true, false, false), app.In(() => (card.ClubRemove!.gameObject.activeSelf, card.ClubInfo!.gameObject.activeSelf, card.ClubSendJoin!.gameObject.activeSelf)));

        app.In(() => card.ClubRemove!.onClick.Invoke());
        // StripTags leaves the text a reader would see. Had the name gone in raw, its <b> would be
        // stripped as a tag and the comparison would fail.
        Assert.Equal(app.In(() => LocalizationService.sGetTextByKey("txtKick")) + " <b>Memb", RichTextParser.StripTags(app.In(ErrorPopUp._ErrorText)));
        // Index 1 is the No button and index 0 the Yes button. After No, a second passes so that a
        // wrongly sent removal would have time to show in the server's list.
        app.In(() => ErrorPopUp.YesNoButton[1]!.GetComponent<Button>()!.onClick.Invoke());
        app.Seconds(1f);
        Assert.Contains("902", Members("42"));
        Assert.True(app.In(() => UserInfo_SideMenu.IsShowing));

        app.In(() => card.ClubRemove!.onClick.Invoke());
        app.In(() => ErrorPopUp.YesNoButton[0]!.GetComponent<Button>()!.onClick.Invoke());
        // The removal travels to the server, so its member list is polled first; only then is the
        // card expected to close.
        app.WaitUntil(() => !Members("42").Contains("902"), "the member removed");
        app.Seconds(1f);
        Assert.False(app.In(() => UserInfo_SideMenu.IsShowing));
    }

    [Fact]
    public void The_leader_s_invitation_asks_first_and_once_the_server_took_it_closes_the_card()
    {
        _server.Control("accounts", new
        {
            accounts = new object[]
            {
                new { id = "911", nickname = "Leader9", email = "l1@example.com", password = "secret1" },
                new { id = "912", nickname = "Free12", email = "f1@example.com", password = "secret2" },
            },
        });
        // Only 911 is in the club. Player 912 belongs to none, which is why the card offers the
        // invitation and not the removal.
        _server.Control("clubs", new { clubs = new[] { new { id = "43", name = "Lions", members = new[] { "911" } } } });
        using var app = new LinkApp(_server, device: "device-911");
        app.ConnectFromStart("911");
        app.In(() => AccountSteps.LogIn("911", "Leader9"));
        bool loaded = false;
        app.In(() => ClubManager.GetClub("-1", () => loaded = true, null));
        app.WaitUntil(() => loaded && ClubManager.IsLeader, "the own club");
        app.In(() => UserInfo_SideMenu.ShowUserInfo("Free12", "912", false, false));
        app.WaitUntil(() => !UserInfo_SideMenu.instance!.LoaderShown, "the player's card");
        var card = app.In(() => UserInfo_SideMenu.instance!);
        Assert.Equal((true, false, false), app.In(() => (card.ClubSendJoin!.gameObject.activeSelf, card.ClubInfo!.gameObject.activeSelf, card.ClubRemove!.gameObject.activeSelf)));

        app.In(() => card.ClubSendJoin!.onClick.Invoke());
        // Unlike the removal question, this one is the localized text alone, with no player name
        // added, so it is compared without stripping tags.
        Assert.Equal(app.In(() => LocalizationService.sGetTextByKey("txtInvitePlayerToJoinClub")), app.In(ErrorPopUp._ErrorText));
        app.In(() => ErrorPopUp.YesNoButton[0]!.GetComponent<Button>()!.onClick.Invoke());
        // The id appearing in sentInvitations is the sign that the server accepted; the card's
        // closing is checked after it.
        app.WaitUntil(() => ClubManager.sentInvitations.Contains("912"), "the invitation taken");
        app.Seconds(1f);
        Assert.False(app.In(() => UserInfo_SideMenu.IsShowing));
    }

    // the lists before; the buttons shown
    [Theory]
    [InlineData("none", "AddFriend Block SendMessage")]
    [InlineData("friend", "RemoveFriend Block SendMessage")]
    [InlineData("sent", "CancelRequest Block SendMessage")]
    [InlineData("received", "AcceptRequest Block SendMessage")]
    [InlineData("blocked", "UnBlock")]
    [InlineData("sent+received", "CancelRequest Block SendMessage")]
    [InlineData("admin", "SendMessage")]
    [InlineData("self", "")]
    public void The_card_s_buttons_follow_the_relation(string state, string shown)
    {
        using var app = new MainApp(store: true, setup: a => a.Settings.Set("ApiBaseUrl", "http://127.0.0.1:9/api/"));
        AccountSteps.LogIn("p1", "Ana");
        // For "self" the card opens on the logged-in player's own id, p1, which must leave no
        // button at all.
        string target = state == "self" ? "p1" : "p2";
        // "none" and "self" have no case: they run with the lists as the login left them.
        switch (state)
        {
            case "friend": pf_FriendRequests.AddToFriends("p2", "Bob", "0"); break;
            case "sent": pf_FriendRequests.AddToSent("p2"); break;
            case "received": pf_FriendRequests.AddToReceived("p2"); break;
            case "blocked": pf_playerBlackList._blockedPlayersIds.Add("p2"); break;
            case "admin": CONSTS.AdminIds.Add("p2"); break;
            // Puts p2 in both lists at once. The sent request wins: the expected row has
            // CancelRequest and no AcceptRequest.
            case "sent+received": pf_FriendRequests.AddToSent("p2"); PlayerManager.Instance!.ReceivedFriendRequestFromIds.Add("p2"); break;
        }

        UserInfo_SideMenu.ShowUserInfo("Bob", target, false, false);

        var card = UserInfo_SideMenu.instance!;
        // The order of this array fixes the order of the joined string, so the expected strings in
        // the test data must list the buttons the same way.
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
        // Comes 0.2 seconds after the first open, inside the half-second limit, so the card
        // reloads and is still showing 0.1 seconds later.
        UserInfo_SideMenu.ShowUserInfo("Bob", "p2", false, false);
        app.Seconds(0.1f);
        Assert.True(UserInfo_SideMenu.IsShowing);
        app.Seconds(1f);
        // By now 1.1 seconds have passed since the second open, so the same call acts as a toggle
        // and closes the card.
        UserInfo_SideMenu.ShowUserInfo("Bob", "p2", false, false);
        app.Seconds(2f);
        Assert.False(UserInfo_SideMenu.IsShowing);
    }

    // my rank ("" no club), the shown player (none, own member, other member, other leader); the club buttons shown
    [Theory]
    [InlineData("", "other member", "ClubInfo")]
    [InlineData("2", "other member", "ClubInfo")]
    [InlineData("2", "none", "")]
    [InlineData("1", "none", "ClubSendJoin")]
    [InlineData("1", "own member", "")]
    [InlineData("1", "other leader", "")]
    [InlineData("0", "own member", "ClubRemove")]
    [InlineData("0", "other member", "ClubSendJoin")]
    [InlineData("0", "other leader", "")]
    public void The_card_s_club_buttons_follow_both_players_clubs(string myRank, string shown, string buttons)
    {
        using var app = new MainApp(store: true, setup: a => a.Settings.Set("ApiBaseUrl", "http://127.0.0.1:9/api/"));
        AccountSteps.LogIn("p1", "Ana");
        // Rank "0" is the leader, who may remove and invite; "1" may invite but not remove; "2"
        // gets only the club info. An empty rank leaves the player without a club, so no own row
        // is written and MyClub is not set.
        if (myRank.Length > 0)
        {
            var own = new DBClub { Id = "11", Name = "Own", nPlayers = 2 };
            DB.Club_Insert(own);
            DB.ClubPlayer_Insert(new DBClubPlayer("p1", myRank, "0", "11"));
            ClubManager.MyClub = own;
        }
        // The other club's name holds a size tag, so the last assertion can tell whether foreign
        // markup is shown as text or takes effect.
        DB.Club_Insert(new DBClub { Id = "12", Name = "<size=300%>Big</size>", Icon = "0", nPlayers = 2 });
        // "none" has no case, so p2 has no club row and the club line must be empty.
        switch (shown)
        {
            case "own member": DB.ClubPlayer_Insert(new DBClubPlayer("p2", "2", "0", "11")); Clubs.MembersList.Add("p2"); break;
            case "other member": DB.ClubPlayer_Insert(new DBClubPlayer("p2", "2", "0", "12")); break;
            // Rank "0" in club 12 makes p2 another club's leader, who cannot be invited: even a
            // viewer who leads his own club gets no button.
            case "other leader": DB.ClubPlayer_Insert(new DBClubPlayer("p2", "0", "0", "12")); break;
        }

        UserInfo_SideMenu.ShowUserInfo("Bob", "p2", false, false);
        var card = UserInfo_SideMenu.instance!;
        // What the profile's arrival does once the fetch has stored the player's club.
        card.SetPlayerClubInfo();
        // Follows SetPlayerClubInfo so that the buttons are chosen with the player's club already
        // set.
        card.ShowHideButtons();

        var names = new[] { "ClubInfo", "ClubSendJoin", "ClubRemove" };
        Assert.Equal(buttons, string.Join(' ', names.Where(n => card.gameObject.Find("Holder/Profile/Buttons/" + n)!.activeSelf)));
        // Builds the expected line with the same prefix and sanitizer the card uses; the check on
        // the stripped text below does not depend on the sanitizer's output.
        string line = shown switch
        {
            "none" => "",
            "own member" => UserInfo_SideMenu.ClubPrefix + RichText.SanitizeForeign("Own"),
            _ => UserInfo_SideMenu.ClubPrefix + RichText.SanitizeForeign("<size=300%>Big</size>"),
        };
        Assert.Equal(line, card.ClubLine);
        // The other player's club name shows as typed: only the card's own prefix is a tag.
        if (shown is "other member" or "other leader") Assert.Equal("CLUB: <size=300%>Big</size>", RichTextParser.StripTags(card.ClubLine));
    }

    [Fact]
    public void A_card_opened_from_chat_shows_the_report_button_and_its_question_names_the_player_as_text()
    {
        using var app = new MainApp(store: true, setup: a => a.Settings.Set("ApiBaseUrl", "http://127.0.0.1:9/api/"));
        AccountSteps.LogIn("p1", "Ana");
        var card = UserInfo_SideMenu.instance!;
        GameObject Report() => card.gameObject.Find("Holder/Profile/Buttons/ReportPlayer")!;

        UserInfo_SideMenu.ShowUserInfo("<b>Bob", "p2", true, true);
        Assert.True(Report().activeSelf);
        Report().GetComponent<Button>()!.onClick.Invoke();
        // The name keeps its <b> after stripping, so it entered the question as plain text.
        Assert.Contains("report <b>Bob to", RichTextParser.StripTags(ErrorPopUp._ErrorText()));

        // Outside chat and outside an online game there is nothing to report from.
        app.Seconds(1f);
        UserInfo_SideMenu.ShowUserInfo("Carl", "p3", false, false);
        Assert.False(Report().activeSelf);
        // The administrator is opened with the same chat arguments as Bob, so the missing report
        // button is due to his id being in AdminIds.
        CONSTS.AdminIds.Add("p4");
        UserInfo_SideMenu.ShowUserInfo("Mod", "p4", true, true);
        Assert.False(Report().activeSelf);
    }

    // during an online game: the shown player at my table, I an administrator, I a spectator; message and report shown
    [Theory]
    [InlineData(true, false, false, false, true)]
    [InlineData(false, false, false, true, true)]
    [InlineData(true, true, false, true, true)]
    [InlineData(false, false, true, true, false)]
    public void During_an_online_game_a_table_mate_gets_no_message_button_and_a_seated_player_may_report(bool tableMate, bool meAdmin, bool spectator, bool message, bool report)
    {
        using var app = new MainApp(store: true, setup: a => a.Settings.Set("ApiBaseUrl", "http://127.0.0.1:9/api/"));
        AccountSteps.LogIn("p1", "Ana");
        Game.CreateModel();
        // Checks the precondition: without an online game these rows would test the card's
        // ordinary buttons.
        Assert.True(GameplayManager._IsIn_Multi);
        // The avatars object may exist already; it is created and initialised here only when it
        // does not, because the table mates' ids live on it.
        if (GameAvatars.instance is null) new GameObject("Avatars").AddComponent<GameAvatars>().Init();
        var avatars = GameAvatars.instance!;
        if (tableMate) avatars.CurrentPlayersInGameWithMeId.Add("p2");
        // Being an administrator brings the message button back for a table mate: the third row
        // differs from the first only in this flag and expects true.
        if (meAdmin) CONSTS.AdminIds.Add("p1");
        GameNetwork.IsSpectator = spectator;

        // These arguments alone do not bring up the report button: the spectator row passes the
        // same ones and expects it hidden.
        UserInfo_SideMenu.ShowUserInfo("Bob", "p2", true, false);

        var card = UserInfo_SideMenu.instance!;
        Assert.Equal((message, report), (card.SendMessage!.gameObject.activeSelf, card.ReportPlayer!.gameObject.activeSelf));
    }

    // the player's stored avatar code ("" no row); the enlarged view's frame
    [Theory]
    [InlineData("105", false)]
    [InlineData("1", true)]
    [InlineData("", true)]
    public void A_tap_on_the_avatar_enlarges_it_a_built_in_one_without_the_frame(string code, bool framed)
    {
        using var app = new MainApp(store: true, setup: a => a.Settings.Set("ApiBaseUrl", "http://127.0.0.1:9/api/"));
        AccountSteps.LogIn("p1", "Ana");
        // An empty code stores no row for p2, and the enlarged view then has the frame, as with
        // code "1". Only the built-in 105 goes without it.
        if (code.Length > 0) DB.AddPlayer(new DBPlayer("p2", "Bob", code));
        UserInfo_SideMenu.ShowUserInfo("Bob", "p2", false, false);

        UserInfo_SideMenu.instance!.gameObject.Find("Holder/Profile/Avatar/Mask/AvatarImage")!.GetComponent<Button>()!.onClick.Invoke();

        Assert.True(ZoomAvatar.IsShowing);
        Assert.Equal(framed, ZoomAvatar.Instance!.gameObject.Find(ZoomAvatar.Paths.Frame)!.activeSelf);
    }
}

/*
 * Runs club features end to end against a backend double, with one player's app driven by clicks
 * and typing through RoadDriver. Each test resets the double and seeds accounts before any login;
 * two of them also seed clubs and start a second client for member 302, who leads the club being
 * joined. Both clients use the same static classes: a bare read concerns the driven app, while
 * leader.In reads or acts as the leader. Waits that need the server go through UntilServer, whose
 * conditions draw a frame on each poll so that replies can reach the screen.
 */
using Engine.UI;
using Varnoce.Tests.clubs;
using Varnoce.Tests.net;

namespace Varnoce.Tests.road;

/// <summary>
/// Clubs by the mouse: the side menu's Club panel, a search, a club's details and its "Request";
/// the leader's app, a second live client, accepts in its notifications, and the first player's
/// screen turns to the own club. Then a player in no club creates one through the form.
/// </summary>
[Collection(BackendCollection.Name)]
public class ClubsRoadTests
{
    /// <summary>
    /// xUnit shares one fixture across the collection and runs its tests one after another, so each
    /// test must call Reset before seeding its own data.
    /// </summary>
    private readonly BackendFixture _backend;

    public ClubsRoadTests(BackendFixture backend) => _backend = backend;

    private const string Screen = "Clubs/ViewContents";
    /// <summary>
    /// Rows under this path are named by club id, so List + "/900" is the row of club 900.
    /// </summary>
    private const string List = Screen + "/ViewList/List/ListScrollView/ListViewPort/c_viewContent";
    /// <summary>
    /// Below it, InOptionButtons/Not holds a non-member's button and InOptionButtons/Member those
    /// of the own club; the tests tell membership by which branch shows.
    /// </summary>
    private const string Details = Screen + "/ViewClubInfo";

    /// <summary>
    /// The ids are the keys the club rosters refer to, and the nicknames and passwords must match
    /// those given to ToLobby.
    /// </summary>
    private static void Accounts(BackendDouble server) => server.Control("accounts", new
    {
        accounts = new object[]
        {
            new { id = "301", nickname = "ruth9", email = "ruth@example.com", password = "secret9", playerData = new { AP = "1" } },
            new { id = "302", nickname = "bruno5", email = "bruno@example.com", password = "secret5", playerData = new { AP = "1" } },
            new { id = "303", nickname = "carla7", email = "carla@example.com", password = "secret7", playerData = new { AP = "1" } },
        },
    });

    // Empties a focused field as a player does, one backspace a letter.
    private static void Erase(RoadDriver road, string path)
    {
        road.Click(path);
        // The length is read once, before the first key: a field holding "ab" gets two backspaces,
        // an empty one none.
        for (int i = road.Find(path)!.GetComponent<InputField>()!.text.Length; i > 0; i--) road.Host.Key(Engine.Keys.Backspace);
    }

    /// <summary>
    /// Expects a player already in the lobby, and returns once the search field is there to type
    /// in.
    /// </summary>
    private static void OpenClubPanel(RoadDriver road)
    {
        // The panel is opened only after the socket link is up, since the searches and requests
        // that follow depend on the server.
        road.UntilServer(() => { road.Frames(1); return SocketIONetworkManager.GetIsConnected(); }, "the link up");
        road.Click(RoadDriver.Strip + "/Arrow_SideMenu");
        road.Click(RoadDriver.Strip + "/SettingsHolder/11");
        road.WaitFor(Screen + "/ViewList/SearchGrp/input");
    }

    /// <summary>
    /// Follows one join request through both clients: sent by 301, accepted by 302, then seen as
    /// membership by 301 without a further click.
    /// </summary>
    [Fact]
    public void A_player_searches_a_club_asks_to_join_and_once_its_leader_accepts_sees_his_own_club()
    {
        var server = _backend.Double;
        server.Reset();
        Accounts(server);
        ClubWire.Club(server, "900", "Abacus Club", [("302", "0")], type: "1");
        // The other two clubs test the filter: "Abbey Road" shares only the first two letters with
        // "Abacus Club", and "Zebra Crossing" shares none.
        ClubWire.Club(server, "901", "Abbey Road", [("303", "0")]);
        ClubWire.Club(server, "902", "Zebra Crossing", [("303", "1")]);
        using var leader = ClubWire.Member(server, "302");
        // The leader's app is a bare client: its login time, as a login leaves it, lets it fetch the news.
        leader.In(() => pf_LoginCtrl._LoginTime = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60);

        using var road = new RoadDriver(backend: server);
        LobbyRoadTests.ToLobby(road, "ruth9", "secret9");
        OpenClubPanel(road);
        Assert.True(road.Shows(Screen + "/ViewList"));

        // Two letters send nothing; three list the clubs that start with them, in any case.
        road.Type(Screen + "/ViewList/SearchGrp/input", "ab");
        road.Click(Screen + "/ViewList/SearchGrp/search");
        Assert.False(road.Shows(Screen + "/ViewList/SearchGrp/clear"));
        Erase(road, Screen + "/ViewList/SearchGrp/input");
        road.Type(Screen + "/ViewList/SearchGrp/input", "aBa");
        road.Click(Screen + "/ViewList/SearchGrp/search");
        road.UntilServer(() => { road.Frames(1); return road.Shows(List + "/900"); }, "the found club's row");
        // Comparing the whole list shows that the others were left out: "aBa" matches the start of
        // "Abacus" when case is ignored, while "Abbey" already differs at its third letter.
        Assert.Equal(["900"], Clubs.ShownClubIds);
        Assert.Equal("Abacus Club", road.Find(List + "/900/c_name")!.GetComponent<Text>()!.text);

        road.Click(List + "/900/c_name");
        road.UntilServer(() => { road.Frames(1); return road.Shows(Details + "/InOptionButtons/Not/Enter"); }, "the club's details");
        Assert.Equal("Abacus Club", road.Find(Details + "/ClubInfo/name")!.GetComponent<Text>()!.text);
        // The check reads the localization key, not the shown text, so it holds in whatever
        // language the app runs.
        Assert.Equal("txtRequest", road.Find(Details + "/InOptionButtons/Not/Enter/Text")!.GetComponent<UILocalization>()!.Key);
        road.Click(Details + "/InOptionButtons/Not/Enter");
        // ErrorPopUp carries plain notices as well as errors, so the text is compared to be sure
        // this is the success message.
        road.UntilServer(() => { road.Frames(1); return ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtJoinReqSent"); }, "the request sent");
        road.ClickText("OK");

        // The leader's screen: the counter in the join-request colour, then his accept in the notifications.
        leader.WaitUntil(() => leader.In(() => ClubManager.joinRequesters.Contains("301")), "the request at the leader");
        // The screen is switched on only after the request is in joinRequesters, so the counter
        // has something to show.
        leader.In(() => Clubs.instance!.gameObject.SetActive(true));
        leader.WaitUntil(() => leader.In(() => Clubs.IndicatorKind) == 2, "the join-request counter");
        Assert.True(leader.In(() => Clubs.instance!.gameObject.Find("ViewContents/ToggleSelection/Notifs/Counter")!.activeSelf));
        Assert.Equal(Helper.StrToColor("#69C0EA"), leader.In(() => Clubs.instance!.gameObject.Find("ViewContents/ToggleSelection/Notifs/Counter")!.GetComponent<Image>()!.color));
        leader.In(() => Clubs.instance!.OnShowViewNotifications());
        leader.WaitUntil(() => leader.In(() => Clubs.ViewNotifications!.Find("Holder/InvitesRequests/Scroll View/List/Content/R301") is not null), "the request's row");
        // The leader has no RoadDriver to click with, so the button's handler is invoked directly.
        leader.In(() => Clubs.ViewNotifications!.Find("Holder/InvitesRequests/Scroll View/List/Content/R301/Accept")!.GetComponent<Button>()!.onClick.Invoke());
        leader.WaitUntil(() => leader.In(() => ClubManager.GetMembersIds("900").Contains("301")), "the new member at the leader");
        // The wait before this reads the leader's own copy of the roster; this reads the double's,
        // where the accepted player is stored as "301:2".
        Assert.Contains("301:2", ClubWire.Members(server, "900"));

        // The open details turn to the own club's, with both in the member list.
        road.UntilServer(() => { road.Frames(1); return ClubManager.IsInClub && road.Shows(Details + "/InOptionButtons/Member/Leave"); }, "the own club on screen");
        // An ordinary member gets Objectives but not Modify; the creation test waits for Modify as
        // the mark of a leader.
        Assert.True(road.Shows(Details + "/InOptionButtons/Member/Objectives"));
        Assert.False(road.Shows(Details + "/InOptionButtons/Member/Modify"));
        road.UntilServer(() => { road.Frames(1); return road.Find(Details + "/MembersList/ListScrollView/ListViewPort/c_viewContent/301") is not null; }, "the member rows");
        // Rows are named by player id, so this fixes both who is listed and the order, with the
        // leader before the newcomer.
        Assert.Equal(["302", "301"], Clubs.MembersContent!.gameObject.Children.Select(r => r.name));
    }

    /// <summary>
    /// No club is seeded here, so the club found at the end can only come from the form.
    /// </summary>
    [Fact]
    public void A_player_in_no_club_creates_one_through_the_form_and_then_leads_it()
    {
        var server = _backend.Double;
        server.Reset();
        Accounts(server);

        using var road = new RoadDriver(backend: server);
        LobbyRoadTests.ToLobby(road, "carla7", "secret7");
        OpenClubPanel(road);
        // This toggle leads to the creation form while the player has no club; its label key
        // becomes "txtMyClub" once he has one, as the last assertion checks.
        road.Click(Screen + "/ToggleSelection/ToggleGrp/1");
        road.WaitFor(Screen + "/ViewCreateModify/OpButtons/create");
        Assert.True(road.Shows(Screen + "/ViewCreateModify/InfoHolder/main_info/Name/input"));
        // The form also serves for modifying a club, so the delete button must stay hidden while
        // there is none to delete.
        Assert.False(road.Shows(Screen + "/ViewCreateModify/InfoHolder/info_type/DeleteClub"));

        // Blanks around a short name are dropped and the name is refused before anything is sent.
        road.Type(Screen + "/ViewCreateModify/InfoHolder/main_info/Name/input", "  abc  ");
        road.Click(Screen + "/ViewCreateModify/OpButtons/create");
        road.ClickText(LocalizationService.sGetTextByKey("txtYes"));
        // The typed text has seven characters but only three after trimming, one below the minimum
        // of four. Until suffices here, because the refusal needs no server reply.
        road.Until(() => ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtClubNameMustBeMin4Chars"), "the short name refused");
        road.ClickText("OK");
        // The double's request log shows that the refusal happened in the client; it must be read
        // before the valid name is submitted below.
        Assert.Empty(server.Logged("POST clubs/create"));

        Erase(road, Screen + "/ViewCreateModify/InfoHolder/main_info/Name/input");
        road.Type(Screen + "/ViewCreateModify/InfoHolder/main_info/Name/input", "Road Runners");
        road.Click(Screen + "/ViewCreateModify/InfoHolder/info_type/Type/right");
        road.Click(Screen + "/ViewCreateModify/InfoHolder/info_type/Requisite/right");
        road.Click(Screen + "/ViewCreateModify/InfoHolder/icon/c_icon/right");
        road.Click(Screen + "/ViewCreateModify/OpButtons/create");
        road.ClickText(LocalizationService.sGetTextByKey("txtYes"));
        road.UntilServer(() => { road.Frames(1); return ClubManager.IsLeader && road.Shows(Details + "/InOptionButtons/Member/Modify"); }, "the new club led on screen");
        Assert.Equal("Road Runners", road.Find(Details + "/ClubInfo/name")!.GetComponent<Text>()!.text);
        // The record is looked up by the id the client now holds, so the check also proves that
        // client and server agree on which club was created.
        var record = ClubWire.Record(server, ClubManager.MyClubID)!;
        Assert.Contains("Road Runners", record);
        Assert.Equal("txtMyClub", road.Find(Screen + "/ToggleSelection/ToggleGrp/1/Text")!.GetComponent<UILocalization>()!.Key);
    }

    /// <summary>
    /// Uses a club name that is itself a size tag to check each place that shows it: list row,
    /// details title, the leader's member count and the news.
    /// </summary>
    [Fact]
    public void A_club_named_in_markup_shows_as_text_and_its_leader_s_message_to_all_reaches_the_new_member_as_the_club_conversation()
    {
        var server = _backend.Double;
        server.Reset();
        Accounts(server);
        const string Name = "<size=300%>x";
        ClubWire.Club(server, "903", Name, [("302", "0")], type: "1");
        using var leader = ClubWire.Member(server, "302");
        leader.In(() => pf_LoginCtrl._LoginTime = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60);

        using var road = new RoadDriver(backend: server);
        LobbyRoadTests.ToLobby(road, "ruth9", "secret9");
        OpenClubPanel(road);
        // The three characters meet the search minimum and start the raw name, so the search has
        // to work on the name with its markup.
        road.Type(Screen + "/ViewList/SearchGrp/input", "<si");
        road.Click(Screen + "/ViewList/SearchGrp/search");
        road.UntilServer(() => { road.Frames(1); return road.Shows(List + "/903"); }, "the found club's row");
        // The name is the club's own text: its markup is shown, never applied.
        var cell = road.Find(List + "/903/c_name")!.GetComponent<Text>()!;
        // Both halves are needed: the text could be equal and still be drawn enlarged if rich text
        // were on.
        Assert.Equal((Name, false), (cell.text, cell.supportRichText));
        road.Click(List + "/903/c_name");
        road.UntilServer(() => { road.Frames(1); return road.Shows(Details + "/InOptionButtons/Not/Enter"); }, "the club's details");
        var title = road.Find(Details + "/ClubInfo/name")!.GetComponent<Text>()!;
        Assert.Equal((Name, false), (title.text, title.supportRichText));
        road.Click(Details + "/InOptionButtons/Not/Enter");
        road.UntilServer(() => { road.Frames(1); return ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtJoinReqSent"); }, "the request sent");
        road.ClickText("OK");

        const string Request = "Holder/InvitesRequests/Scroll View/List/Content/R301";
        leader.WaitUntil(() => leader.In(() => ClubManager.joinRequesters.Contains("301")), "the request at the leader");
        leader.In(() => Clubs.instance!.gameObject.SetActive(true));
        leader.In(() => Clubs.instance!.OnShowViewNotifications());
        // The row and its name are looked up with null-conditional steps, so the poll simply goes
        // on while either is missing.
        leader.WaitUntil(() => leader.In(() => Clubs.ViewNotifications!.Find(Request + "/name")?.GetComponent<Text>()?.text) == "ruth9", "the request's row with its name");
        // This text may hold tags of its own, so it is stripped first. An unescaped name would
        // lose its "<size=300%>" there and leave only "x", failing the check.
        Assert.StartsWith(Name, leader.In(() => RichTextParser.StripTags(Clubs.ViewNotifications!.Find("MembersCount/text")!.GetComponent<Text>()!.text)), StringComparison.Ordinal);
        leader.In(() => Clubs.ViewNotifications!.Find(Request + "/Accept")!.GetComponent<Button>()!.onClick.Invoke());
        leader.WaitUntil(() => leader.In(() => ClubManager.GetMembersIds("903").Contains("301")), "the new member at the leader");
        road.UntilServer(() => { road.Frames(1); return ClubManager.IsInClub && road.Shows(Details + "/InOptionButtons/Member/Leave"); }, "the own club on screen");

        // The leader writes to all members from his club's details.
        leader.WaitUntil(() => leader.In(() => Clubs.ViewClubInfo!.Find("InOptionButtons/Member/Message")!.activeInHierarchy), "the leader's own details");
        leader.In(() =>
        {
            Clubs.ViewClubInfo!.Find("InOptionButtons/Member/Message")!.GetComponent<Button>()!.onClick.Invoke();
            Clubs.ViewClubInfo.Find("MessagePopup/message/inputMsg/InputField_Scroll/MessageInputField")!.GetComponent<InputField>()!.text = "welcome aboard";
            Clubs.ViewClubInfo.Find("MessagePopup/OpButtons/sendToAll")!.GetComponent<Button>()!.onClick.Invoke();
        });
        // The unread state has to be checked before the conversation is opened below; the pattern
        // also fails on null, so the wait covers the time before the message arrives.
        road.UntilServer(() => { road.Frames(1); return MessageManager.clubConversationData is { isRead: false, clubId: "903" }; }, "the club conversation at the member");
        const string Window = "SideMenu/ContentHolders/Messages/Panel";
        road.Click(RoadDriver.Strip + "/SettingsHolder/5");
        string row = Window + "/PlayerConversations/ListViewport/convo_viewContent/" + MessageManager.ClubConversationId;
        road.UntilServer(() => { road.Frames(1); return road.Shows(row); }, "the club's row among the conversations");
        road.Click(row);
        road.UntilServer(() => { road.Frames(1); return PrivateChat.instance!.Bubbles.Any(b => b.Text.Contains("welcome aboard", StringComparison.Ordinal)); }, "the leader's line in the club conversation");

        // The member's news name the club as written, with no size applied.
        road.Click(RoadDriver.Strip + "/SettingsHolder/11");
        road.Click(Screen + "/ToggleSelection/Notifs");
        const string News = Screen + "/ViewNotifications/Holder/News/Scroll View/List/Content";
        // Searches the rows afresh on each call and gives null while the list or a matching row is
        // missing, which lets the wait below poll it. Stripping tags first means only a name kept
        // as literal text can match.
        Text? Joined() => road.Find(News)?.Children.Select(r => r.Find("description")?.GetComponent<Text>()).FirstOrDefault(t => t is not null && RichTextParser.StripTags(t.text).Contains(Name, StringComparison.Ordinal));
        road.UntilServer(() => { road.Frames(1); return Joined() is not null; }, "the news of the join");
        // Each parsed run must keep the base size: with 10 going in, an applied 300% would give
        // 30.
        Assert.All(RichTextParser.Parse(Joined()!.text), r => Assert.Equal(10f, r.SizeFor(10f)));
    }
}

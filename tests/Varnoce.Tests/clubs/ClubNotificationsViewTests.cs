/*
 * Checks the notifications tab of the clubs screen by filling the local state and then reading the
 * object tree that was drawn from it. App gives a logged-in app with no back end, Setup writes the
 * club, the player's rank and the three lists and then opens the tab, and News adds two entries
 * afterwards. Part, Shows and Rows look up what was drawn by path, so the paths and row names are
 * fixed by these tests too.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Varnoce.Tests.net;

namespace Varnoce.Tests.clubs;

/// <summary>The notifications view's two modes, its sections and layouts, its row colours, the news rows and the stored marks.</summary>
public class ClubNotificationsViewTests
{
    /// <summary>
    /// The short run lets the first frame open the local store, which the tests write to right
    /// after.
    /// </summary>
    private static LinkApp App(string player = "p1")
    {
        var app = new LinkApp(null, device: "device-notifs");
        app.LogInLocally(player);
        app.Seconds(0.1f);
        return app;
    }

    /// <summary>
    /// The row keeps its numbers as text. The members argument fills nps, which the 4/10 text and
    /// the full-club check at 10 depend on.
    /// </summary>
    private static DBClub Club(int id, string name, string type, int members = 3, string level = "0") => new()
    {
        i = id.ToString(CultureInfo.InvariantCulture), n = name, p = "0", ru = "0", t = type, r = "0",
        ic = "0", l = level, nps = members.ToString(CultureInfo.InvariantCulture), d = "", b = "0", oi = "0|10;0|10", mps = "50",
    };

    // The player in club 7 at a rank ("" for no club), with invitations, join requests and sent invitations.
    private static void Setup(LinkApp app, string rank, string type, int invites, int requests, int sent, string clubName = "Own", int members = 3) => app.In(() =>
    {
        // With an empty rank neither a club nor a member row is written, which leaves the player
        // outside a club.
        if (rank.Length > 0)
        {
            DB.Club_Insert(Club(7, clubName, type, members));
            DB.ClubPlayer_Insert(new DBClubPlayer("p1", rank, "0", "7"));
            ClubManager.MyClubID = "7";
        }
        for (int i = 0; i < invites; i++) ClubManager.inviteRequests["c" + i] = "Club " + i;
        // The request list holds ids alone, so the player row is stored with it to supply the
        // name: r0 is drawn as Asker 0.
        for (int i = 0; i < requests; i++) { DB.AddPlayer(new DBPlayer("r" + i, "Asker " + i, "0")); ClubManager.joinRequesters.Add("r" + i); }
        for (int i = 0; i < sent; i++) { DB.AddPlayer(new DBPlayer("s" + i, "Guest " + i, "0")); ClubManager.sentInvitations.Add("s" + i); }
        // The tab is drawn from what is stored at this moment, so everything above has to be in
        // place first.
        Clubs.instance!.gameObject.SetActive(true);
        Clubs.instance.OnShowViewNotifications();
    });

    private static GameObject Part(LinkApp app, string path) => app.In(() => Clubs.ViewNotifications!.Find(path)!);
    /// <summary>
    /// Reads the object's own flag, so a part under a hidden parent can still count as shown. A
    /// path that does not exist ends the test with a null reference.
    /// </summary>
    private static bool Shows(LinkApp app, string path) => app.In(() => Clubs.ViewNotifications!.Find(path)!.activeSelf);
    private static string[] Rows(LinkApp app, string section) =>
        app.In(() => Clubs.ViewNotifications!.Find("Holder/" + section + "/Scroll View/List/Content")!.Children.Select(r => r.name).ToArray());

    /// <summary>
    /// Rank decides which lists count: the leader gets join requests and sent invitations, the
    /// others get invitations, so the vice leader with 2, 3 and 2 sees just the 2 invitations. Join
    /// requests also need club type 1: a leader of type 0 with 3 requests has no such section. The
    /// member count shows for a leader of type 1, and the layout is compact when both sections are
    /// there.
    /// </summary>
    [Theory]
    // rank ("" no club, 0 leader, 1 vice, 2 member), club type (1 by request), invitations, requests, sent.
    [InlineData("", "0", 2, 0, 0, true, false, false, false, "txtJoinInvites")]
    [InlineData("1", "1", 2, 3, 2, true, false, false, false, "txtJoinInvites")]
    [InlineData("2", "1", 0, 3, 0, false, false, false, false, "txtJoinInvites")]
    [InlineData("0", "0", 2, 3, 0, false, false, false, false, "txtJoinRequests")]
    [InlineData("0", "1", 0, 3, 0, true, false, false, true, "txtJoinRequests")]
    [InlineData("0", "1", 0, 0, 2, false, true, false, true, "txtJoinRequests")]
    [InlineData("0", "1", 0, 3, 2, true, true, true, true, "txtJoinRequests")]
    [InlineData("0", "0", 0, 3, 2, false, true, false, false, "txtJoinRequests")]
    public void The_mode_picks_the_sections_the_layout_and_the_member_count(string rank, string type, int invites, int requests, int sent,
        bool requestsShown, bool sentShown, bool compact, bool countShown, string titleKey)
    {
        using var app = App();
        Setup(app, rank, type, invites, requests, sent);
        Assert.Equal(requestsShown, Shows(app, "Holder/InvitesRequests"));
        Assert.Equal(sentShown, Shows(app, "Holder/SentInvites"));
        Assert.True(Shows(app, "Holder/News"));
        Assert.Equal(countShown, Shows(app, "MembersCount"));
        Assert.Equal(compact, app.In(() => Clubs.IsCompactLayout));
        Assert.Equal(titleKey, app.In(() => Part(app, "Holder/InvitesRequests/Title").GetComponent<UILocalization>()!.Key));
        bool leader = rank == "0";
        // A hidden section must hold no rows either: 3 requests in a club of type 0 still expect 0
        // rows here.
        Assert.Equal(requestsShown ? (leader ? requests : invites) : 0, Rows(app, "InvitesRequests").Length);
        Assert.Equal(sentShown ? sent : 0, Rows(app, "SentInvites").Length);

        var layout = compact ? Clubs.CompactLayout : Clubs.RoomyLayout;
        var grid = app.In(() => Part(app, "Holder").GetComponent<GridLayoutGroup>()!);
        Assert.Equal((layout.HolderCell, layout.HolderSpacing), app.In(() => (grid.cellSize, grid.spacing)));
        var rows = app.In(() => Part(app, "Holder/InvitesRequests/Scroll View/List/Content").GetComponent<GridLayoutGroup>()!);
        Assert.Equal((layout.RowCell, layout.RowSpacing), app.In(() => (rows.cellSize, rows.spacing)));
        var news = app.In(() => Part(app, "Holder/News/Scroll View/List/Content").GetComponent<GridLayoutGroup>()!);
        Assert.Equal((layout.NewsCell, layout.NewsSpacing), app.In(() => (news.cellSize, news.spacing)));
        Assert.Equal(layout.ClearAll, app.In(() => Part(app, "Holder/News/Clear All").transform.anchoredPosition));
        // The sections stand one under the other, each a cell of the grid.
        if (requestsShown && sentShown)
        {
            // The layout needs frames to place the cells before their positions are read. Y grows
            // upwards, so the upper section has the larger Y and the gap is positive.
            app.Seconds(0.1f);
            float gap = app.In(() => Part(app, "Holder/InvitesRequests").transform.anchoredPosition.Y - Part(app, "Holder/SentInvites").transform.anchoredPosition.Y);
            Assert.Equal(layout.HolderCell.Y + layout.HolderSpacing.Y, gap, 2);
        }
    }

    /// <summary>
    /// The mode test compares the view with these same tables and would follow any change in them,
    /// so the numbers themselves are pinned here.
    /// </summary>
    [Fact]
    public void The_compact_and_roomy_values_are_those_of_the_layout_table()
    {
        Assert.Equal(new NotificationsLayout(new(1536, 300.7f), new(0, 24.4f), new(730, 67.4f), new(60, 5), new(1525, 95), new(0, -23.8f), new(-251.6602f, 118.73f)), Clubs.CompactLayout);
        Assert.Equal(new NotificationsLayout(new(1536, 419.4f), new(0, 72.7f), new(730, 80), new(60, 20), new(1525, 95), new(0, 0), new(-251.6602f, 238)), Clubs.RoomyLayout);
    }

    /// <summary>
    /// Colours change after every second row: the row index halved and rounded down gives the plain
    /// colour when even and the tinted one when odd. Rows 0 and 1 are plain, 2 and 3 tinted, 4
    /// plain again. The leader's case ends on row 2, a tinted one.
    /// </summary>
    [Theory]
    [InlineData("", 5, 0, "#EC6565FF", new[] { "#FFFFFF2C", "#FFFFFF2C", "#EA6668D8", "#EA6668D8", "#FFFFFF2C" })]
    [InlineData("0", 0, 3, "#69C0EAFF", new[] { "#FFFFFF2C", "#FFFFFF2C", "#126EA5D8" })]
    public void Rows_go_in_pairs_of_colours_under_the_mode_s_title_colour(string rank, int invites, int requests, string titleColour, string[] colours)
    {
        using var app = App();
        Setup(app, rank, "1", invites, requests, 0);
        var shown = app.In(() => Part(app, "Holder/InvitesRequests/Scroll View/List/Content").Children.Select(r => r.GetComponent<Image>()!.color).ToArray());
        Assert.Equal(colours.Select(Helper.StrToColor), shown);
        Assert.Equal(Helper.StrToColor(titleColour), app.In(() => Part(app, "Holder/InvitesRequests/Title").GetComponent<Text>()!.color));
    }

    /// <summary>
    /// The club name carries a size tag on purpose. StripTags would drop a live tag, so finding it
    /// in the stripped text proves it was treated as plain text; a live one would also turn size 10
    /// into 30.
    /// </summary>
    [Fact]
    public void The_member_count_names_the_club_as_written_with_its_members_and_limit()
    {
        using var app = App();
        Setup(app, "0", "1", 0, 1, 0, clubName: "<size=300%>x", members: 4);
        string text = app.In(() => Part(app, "MembersCount/text").GetComponent<Text>()!.text);
        string members = app.In(() => LocalizationService.sGetTextByKey("txtMembers"));
        Assert.Equal("<size=300%>x " + members + ": 4/10", RichTextParser.StripTags(text));
        // The name's markup is literal: no size tag takes effect.
        Assert.All(RichTextParser.Parse(text), r => Assert.Equal(10f, r.SizeFor(10f)));
    }

    /// <summary>
    /// The limit is 10 members: with 9 one place is free and the request leaves, with 10 the answer
    /// stops at the popup.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(9, true)]
    public void Accepting_a_join_request_with_the_club_full_says_so_and_sends_nothing(int members, bool sends)
    {
        using var app = App();
        Setup(app, "0", "1", 0, 1, 0, members: members);
        app.In(() => Part(app, "Holder/InvitesRequests/Scroll View/List/Content/Rr0/Accept").GetComponent<Button>()!.onClick.Invoke());
        // Without a back end a request that leaves fails at once with the connection popup.
        Assert.Equal(app.In(() => LocalizationService.sGetTextByKey(sends ? "txtErrorWhileConnectingToServer" : "txtMaxNumOfPlayersReached")), app.In(() => ErrorPopUp._ErrorText()));
        // Neither case brings in a new member, so the asker's row must still be there after the
        // click.
        Assert.Equal("Asker 0", app.In(() => Part(app, "Holder/InvitesRequests/Scroll View/List/Content/Rr0/name").GetComponent<Text>()!.text));
    }

    [Theory]
    [InlineData("0", "txtLeaderCannotLeaveClubChooseANewLeaderFirst", false)]
    [InlineData("2", "txtToJoinClubYouWillLeaveClubAutomatically", false)]
    [InlineData("", null, true)]
    public void Accepting_an_invitation_depends_on_the_own_club(string rank, string? popupKey, bool sends)
    {
        using var app = App();
        // A leader sees no invitations; his are listed here as a member's would be, to try the answer.
        Setup(app, rank == "0" ? "2" : rank, "0", 1, 0, 0);
        // Stored after the tab was drawn and with no redraw, so the invitation row stays while the
        // player is now the leader. The answer must go by the rank at the click, not by the mode
        // the row was drawn in.
        if (rank == "0") app.In(() => DB.ClubPlayer_Insert(new DBClubPlayer("p1", "0", "0", "7")));
        app.In(() => Part(app, "Holder/InvitesRequests/Scroll View/List/Content/Ic0/Accept").GetComponent<Button>()!.onClick.Invoke());
        if (sends) Assert.Equal(app.In(() => LocalizationService.sGetTextByKey("txtErrorWhileConnectingToServer")), app.In(() => ErrorPopUp._ErrorText()));
        if (popupKey == "txtToJoinClubYouWillLeaveClubAutomatically")
            Assert.Equal(app.In(() => string.Format(CultureInfo.InvariantCulture, LocalizationService.sGetTextByKey(popupKey), "Club 0", "Own")), app.In(() => ErrorPopUp._ErrorText()));
        else if (popupKey is not null)
            Assert.Equal(app.In(() => LocalizationService.sGetTextByKey(popupKey)), app.In(() => ErrorPopUp._ErrorText()));
    }

    // Two news entries (ids 3 and 4) as the club service reads them from the local table.
    private static void News(LinkApp app) => app.In(() => ClubManager._ProcessHistory(new Newtonsoft.Json.Linq.JArray(
        new[] { 3L, 4L }.Select(id => new Newtonsoft.Json.Linq.JArray(id.ToString(CultureInfo.InvariantCulture),
            new Newtonsoft.Json.Linq.JArray("pM", "7", "Own", "0", "pM", "0").ToString(Newtonsoft.Json.Formatting.None), "5", "1700000000000")).ToArray()), true));

    [Fact]
    public void A_selected_news_row_shows_dark_text_its_backdrop_and_delete_and_one_row_is_selected_at_a_time()
    {
        using var app = App();
        Setup(app, "", "0", 0, 0, 0);
        News(app);
        Assert.False(Shows(app, "Holder/News/noNewsLbl"));
        Assert.True(Shows(app, "Holder/News/Clear All"));
        (Color, bool, bool) Look(string row) => app.In(() =>
        {
            var r = Part(app, "Holder/News/Scroll View/List/Content/" + row);
            return (r.Find("description")!.GetComponent<Text>()!.color, r.Find("delete")!.activeSelf, r.Find("BG")!.GetComponent<Image>()!.enabled);
        });
        Assert.Equal((Helper.StrToColor("#FFFFFF"), false, false), Look("N4"));
        app.In(() => Part(app, "Holder/News/Scroll View/List/Content/N4").GetComponent<Toggle>()!.isOn = true);
        Assert.Equal((Helper.StrToColor("#27435F"), true, true), Look("N4"));
        // N4 is not switched off by hand: choosing N3 has to do that.
        app.In(() => Part(app, "Holder/News/Scroll View/List/Content/N3").GetComponent<Toggle>()!.isOn = true);
        Assert.Equal((Helper.StrToColor("#FFFFFF"), false, false), Look("N4"));
        Assert.Equal((Helper.StrToColor("#27435F"), true, true), Look("N3"));

        // Its delete drops it here; the last one gone, the empty label shows.
        app.In(() => Part(app, "Holder/News/Scroll View/List/Content/N3/delete").GetComponent<Button>()!.onClick.Invoke());
        Assert.Equal(new[] { "N4" }, Rows(app, "News"));
        Assert.Equal(new[] { 4L }, app.In(() => ClubManager.historyMsgs.Keys.ToArray()));
    }

    [Fact]
    public void Clear_all_asks_first_and_on_yes_empties_the_news()
    {
        using var app = App();
        Setup(app, "", "0", 1, 0, 0);
        News(app);
        app.In(() => Part(app, "Holder/News/Clear All").GetComponent<Button>()!.onClick.Invoke());
        Assert.Equal(app.In(() => LocalizationService.sGetTextByKey("txtClearAllNewsQ")), app.In(() => ErrorPopUp._ErrorText()));
        // The first click may only ask, so both rows remain until the popup is answered. Button 0
        // is its yes.
        Assert.Equal(2, Rows(app, "News").Length);
        app.In(() => ErrorPopUp.YesNoButton[0]!.GetComponent<Button>()!.onClick.Invoke());
        Assert.Empty(Rows(app, "News"));
        Assert.True(Shows(app, "Holder/News/noNewsLbl"));
        Assert.False(Shows(app, "Holder/News/Clear All"));
    }

    /// <summary>
    /// The kind is the position of the one mark that counts for this player: 0 for a plain member,
    /// 1 without a club, 2 for the leader. So 0,1,0 gives 1 without a club but -1 for a leader,
    /// whose own mark is the third.
    /// </summary>
    [Theory]
    // stored marks, rank ("" no club), the counter's kind (-1 hidden)
    [InlineData("0,0,1", "0", 2)]
    [InlineData("0,0,1", "", -1)]
    [InlineData("0,1,0", "", 1)]
    [InlineData("0,1,0", "0", -1)]
    [InlineData("1,0,0", "2", 0)]
    public void The_stored_marks_light_the_counter_of_the_player_s_kind(string marks, string rank, int kind)
    {
        using var app = App();
        app.In(() =>
        {
            if (rank.Length > 0)
            {
                DB.Club_Insert(Club(7, "Own", "1"));
                DB.ClubPlayer_Insert(new DBClubPlayer("p1", rank, "0", "7"));
                ClubManager.MyClubID = "7";
            }
            UIManager.justLoggedIn = false;
            PlayerDataOnline.ClubNewsSeenStatus = marks.Split(',').ToList();
            Clubs.RefreshNewsStatus();
        });
        Assert.Equal(kind, app.In(() => Clubs.IndicatorKind));
        var counter = app.In(() => Clubs.instance!.gameObject.Find("ViewContents/ToggleSelection/Notifs/Counter")!);
        Assert.Equal(kind >= 0, app.In(() => counter.activeSelf));
        // The kind is also the index into CounterColours, so -1 must be kept away from this
        // lookup.
        if (kind >= 0) Assert.Equal(Helper.StrToColor(Clubs.CounterColours[kind]), app.In(() => counter.GetComponent<Image>()!.color));
    }

    [Fact]
    public void The_tab_s_bell_is_white_while_off_and_gold_while_on()
    {
        using var app = App();
        Setup(app, "", "0", 1, 0, 0);
        Assert.True(app.In(() => Clubs.instance!.gameObject.Find("ViewContents/ToggleSelection/Notifs/Selected")!.activeSelf));
        Assert.False(app.In(() => Clubs.instance!.gameObject.Find("ViewContents/ToggleSelection/Notifs/NotSelected")!.activeSelf));
        // Switching the toggle off also leaves the tab, and the clubs list takes its place.
        app.In(() => Clubs.instance!.gameObject.Find("ViewContents/ToggleSelection/Notifs")!.GetComponent<Toggle>()!.isOn = false);
        Assert.False(app.In(() => Clubs.IsShowingNotifications));
        Assert.True(app.In(() => Clubs.IsShowingClubsList));
        Assert.True(app.In(() => Clubs.instance!.gameObject.Find("ViewContents/ToggleSelection/Notifs/NotSelected")!.activeSelf));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("", false)]
    [InlineData("2", false)]
    public void The_receive_switch_shows_the_stored_choice_in_a_club_or_not(string rank, bool receive)
    {
        using var app = App();
        // Set before the tab opens, as the switch takes its state from the stored choice when
        // shown. Trying both values outside a club rules out a switch that merely shows its
        // default.
        app.In(() => PlayerData.Club_ReceiveNotifs = receive);
        Setup(app, rank, "0", 1, 0, 0);
        Assert.Equal(receive, app.In(() => Part(app, "Holder/News/toNotify/toggle").GetComponent<Toggle>()!.isOn));
    }

    /// <summary>
    /// Setup opens the tab even when it is empty, so the first check holds in both cases and the
    /// closing comes from RefreshViews. A single sent invitation is enough to keep it open.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_redraw_of_the_screen_closes_the_tab_only_when_nothing_is_left_in_it(int sent, bool stays)
    {
        using var app = App();
        Setup(app, "0", "1", 0, 0, sent);
        Assert.True(app.In(() => Clubs.IsShowingNotifications));
        app.In(Clubs.RefreshViews);
        Assert.Equal(stays, app.In(() => Clubs.IsShowingNotifications));
        // The redraw must replace the rows, not add to them: 1 sent invitation is still 1 row, not
        // 2.
        Assert.Equal(sent, Rows(app, "SentInvites").Length);
    }
}

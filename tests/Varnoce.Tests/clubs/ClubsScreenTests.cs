/*
 * Drives the clubs screen inside a test app that has no back end, so what it draws comes from rows
 * the test puts into the local store and from values set on ClubManager. The usual path is App,
 * then DB inserts, then Show, then a call to one of the screen's handlers, and last a read of the
 * drawn rows, texts and buttons. The inserts come before Show or before the view that reads them
 * opens, because drawing takes what is stored at that moment. Work on the screen is handed to
 * app.In, and app.Seconds lets time pass for delayed rows, the refresh and icon loading. A few
 * tests of pure text functions call Clubs directly and need no app.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Varnoce.Tests.net;

namespace Varnoce.Tests.clubs;

/// <summary>The clubs screen over the local store: paging, filter, rows, buttons by viewer, the form's selectors, members, news and the bonus text.</summary>
public class ClubsScreenTests
{
    /// <summary>
    /// The null in place of a server leaves the app on its local store. The caller owns the result
    /// and disposes it, hence the using var in the tests.
    /// </summary>
    private static LinkApp App(string player = "p1")
    {
        var app = new LinkApp(null, device: "device-screen");
        app.LogInLocally(player);
        app.Seconds(0.1f);
        return app;
    }

    /// <summary>
    /// Builds a store row without inserting it. Numbers are kept as invariant text, as the row's
    /// fields are strings. The members argument sets just the count in nps: no player rows come
    /// with it, so a club can be full at 10 without ten players, and a test about the member list
    /// must insert DBClubPlayer rows itself.
    /// </summary>
    private static DBClub Club(int id, string name, int points, string rule = "0", string type = "0", string requisite = "0", int members = 1, string level = "0") => new()
    {
        i = id.ToString(CultureInfo.InvariantCulture), n = name, p = points.ToString(CultureInfo.InvariantCulture), ru = rule, t = type, r = requisite,
        ic = "0", l = level, nps = members.ToString(CultureInfo.InvariantCulture), d = "", b = "0", oi = "0|10;0|10", mps = "50",
    };

    /// <summary>
    /// Activating the object is what makes the screen draw its first page, so clubs the test
    /// expects there must be stored beforehand.
    /// </summary>
    private static void Show(LinkApp app) => app.In(() => Clubs.instance!.gameObject.SetActive(true));

    /// <summary>
    /// List rows are named by club id, so the path for club 1 is "1/c_req". The club must be on a
    /// page already drawn, or there is no row to find.
    /// </summary>
    private static string Cell(LinkApp app, string id, string cell) =>
        app.In(() => Clubs.ListContent!.gameObject.Find(id + "/" + cell)!.GetComponent<Text>()!.text);

    /// <summary>
    /// Covers paging at the uneven end of the list, and a refresh that must keep as many rows as
    /// the player had opened.
    /// </summary>
    [Fact]
    public void Twenty_stored_clubs_page_in_by_seven_and_a_refresh_keeps_the_length()
    {
        using var app = App();
        // Points fall as the id rises (club 1 has 999, club 20 has 980), so the order by points is
        // also the order by id and the first page is simply 1 to 7.
        app.In(() => DB.Club_Insert(Enumerable.Range(1, 20).Select(i => Club(i, "Club " + i.ToString("00", CultureInfo.InvariantCulture), 1000 - i)).ToList()));
        Show(app);
        Assert.Equal(Enumerable.Range(1, 7).Select(i => i.ToString(CultureInfo.InvariantCulture)), app.In(() => Clubs.ShownClubIds));
        // The third page has six clubs left, 14 + 6 = 20. The last call finds nothing more and
        // must neither add a row nor repeat one, which the Distinct check below would catch.
        foreach (int expected in new[] { 14, 20, 20 })
        {
            app.In(() => Clubs.instance!.LoadNextPage());
            var shown = app.In(() => Clubs.ShownClubIds);
            Assert.Equal(expected, shown.Count);
            Assert.Equal(shown.Count, shown.Distinct().Count());
        }

        // Back to 14 rows; the points change so the order does: the refresh reloads 14 in the new order.
        // Rows go with the screen: shown again, the list starts over at one page.
        app.In(() => Clubs.instance!.gameObject.SetActive(false));
        Assert.True(app.In(() => Clubs.IsClubsListEmpty));
        Show(app);
        app.In(() => Clubs.instance!.LoadNextPage());
        Assert.Equal(14, app.In(() => Clubs.ShownClubIds.Count));
        // Storing id 20 again replaces its points. It was outside the 14 rows shown, and 5000
        // beats the 999 of club 1, so finding it first proves that the refresh read the store
        // again and did not merely reorder the rows on screen.
        app.In(() => DB.Club_Insert(Club(20, "Club 20", 5000)));
        app.In(() => Clubs.OnViewList(true));
        var after = app.In(() => Clubs.ShownClubIds);
        Assert.Equal(14, after.Count);
        Assert.Equal("20", after[0]);
    }

    [Fact]
    public void Rows_show_equal_points_by_name_the_requisite_text_and_foreign_names_as_text()
    {
        using var app = App();
        // Zeta has the lower id and is inserted first, so Alpha can lead only through the order by
        // name among equal points. The third name holds markup, to show that a name chosen by
        // another player cannot change how its row is drawn.
        app.In(() => DB.Club_Insert(new List<DBClub>
        {
            Club(1, "Zeta", 10), Club(2, "Alpha", 10, requisite: "500"), Club(3, "<size=300%>x", 5),
        }));
        Show(app);
        Assert.Equal(new[] { "2", "1", "3" }, app.In(() => Clubs.ShownClubIds));
        Assert.Equal(app.In(() => LocalizationService.sGetTextByKey("txtNone")), Cell(app, "1", "c_req"));
        Assert.Equal("500 " + app.In(() => LocalizationService.sGetTextByKey("txtPoints")), Cell(app, "2", "c_req"));
        Assert.Equal("<size=300%>x", Cell(app, "3", "c_name"));
        // The unchanged text is not enough: with rich text on, the size tag would be applied and
        // not shown.
        Assert.False(app.In(() => Clubs.ListContent!.gameObject.Find("3/c_name")!.GetComponent<Text>()!.supportRichText));
    }

    [Fact]
    public void The_rule_filter_lists_one_rule_and_switched_off_every_rule_again()
    {
        using var app = App();
        app.In(() => DB.Club_Insert(new List<DBClub> { Club(1, "Pro One", 30), Club(2, "Classic One", 20, rule: "1"), Club(3, "Classic Two", 10, rule: "1") }));
        Show(app);
        // The toggles are named after the rule code they filter by, so Rule("1") lists the clubs
        // whose ru is "1".
        Toggle Rule(string name) => Clubs.ViewList!.Find("SearchGrp/ToggleRuleGrp/" + name)!.GetComponent<Toggle>()!;
        app.In(() => Rule("1").isOn = true);
        Assert.Equal(new[] { "2", "3" }, app.In(() => Clubs.ShownClubIds));
        Assert.Equal(1, app.In(() => Clubs.whichToggleOn));
        app.In(() => Rule("1").isOn = false);
        // With no rule chosen the value is -2. Zero could not serve for that, as it is itself the
        // rule of club 1 here.
        Assert.Equal(-2, app.In(() => Clubs.whichToggleOn));
        Assert.Equal(new[] { "1", "2", "3" }, app.In(() => Clubs.ShownClubIds));
    }

    [Fact]
    public void A_search_shorter_than_three_letters_does_nothing()
    {
        using var app = App();
        app.In(() => DB.Club_Insert(new List<DBClub> { Club(1, "Abacus", 30), Club(2, "Other", 20) }));
        Show(app);
        // Run as a search, "ab" would fit Abacus and drop Other, so both rows still standing shows
        // that no search took place.
        app.In(() => Clubs.instance!.OnSearch("ab"));
        Assert.False(app.In(() => Clubs.instance!.InSearchMode));
        Assert.Equal(new[] { "1", "2" }, app.In(() => Clubs.ShownClubIds));
    }

    /// <summary>
    /// Rank "0" is the leader, "1" a vice leader and "2" a plain member. For a viewer outside the
    /// club the type decides: "0" is entered directly and its button is disabled once the club is
    /// full, "1" takes requests even at 10 of 10, and "2" offers no button. An entry such as
    /// "Not/Enter:txtEnter:disabled" is the button's path, its text key and its state, in the form
    /// the test below builds.
    /// </summary>
    public static TheoryData<string, string, int, string[]> Viewers => new()
    {
        // own rank ("" none), the shown club's type, its members (limit 10 at level 0), buttons shown
        { "0", "0", 3, new[] { "Member/Modify", "Member/Message", "Member/Objectives" } },
        { "1", "0", 3, new[] { "Member/Leave", "Member/Objectives" } },
        { "2", "0", 3, new[] { "Member/Leave", "Member/Objectives" } },
        { "", "0", 3, new[] { "Not/Enter:txtEnter" } },
        { "", "1", 10, new[] { "Not/Enter:txtRequest" } },
        { "", "0", 10, new[] { "Not/Enter:txtEnter:disabled" } },
        { "", "2", 3, new string[0] },
    };

    [Theory]
    [MemberData(nameof(Viewers))]
    public void The_details_show_the_buttons_that_fit_the_viewer(string rank, string type, int members, string[] expected)
    {
        using var app = App();
        app.In(() =>
        {
            DB.Club_Insert(Club(7, "Shown", 10, type: type, members: members));
            // Membership needs both the player's row, which carries the rank, and MyClubID. An
            // empty rank sets neither and leaves the viewer an outsider.
            if (rank.Length > 0)
            {
                DB.ClubPlayer_Insert(new DBClubPlayer("p1", rank, "0", "7"));
                ClubManager.MyClubID = "7";
            }
        });
        Show(app);
        app.In(() => Clubs.ShowClubInfoUserInfo("7"));
        var shown = app.In(() =>
        {
            // activeInHierarchy also counts the parents, so a button inside a hidden Member or Not
            // group is left out. The list follows the order of the paths here, and the expected
            // arrays must keep to it.
            var options = Clubs.ViewClubInfo!.Find("InOptionButtons")!;
            var list = new List<string>();
            foreach (var path in new[] { "Member/Modify", "Member/Message", "Member/Leave", "Member/Objectives" })
                if (options.Find(path) is { activeInHierarchy: true }) list.Add(path);
            if (options.Find("Not/Enter") is { activeInHierarchy: true } enter)
                list.Add("Not/Enter:" + enter.Find("Text")!.GetComponent<UILocalization>()!.Key + (enter.GetComponent<Button>()!.interactable ? "" : ":disabled"));
            return list;
        });
        Assert.Equal(expected, shown);
    }

    [Theory]
    [InlineData("نادي الأصدقاء", TextAnchor.UpperRight)]
    [InlineData("Friends <b>only</b>", TextAnchor.UpperLeft)]
    public void A_description_in_arabic_is_shaped_and_right_aligned_and_any_other_shows_as_written(string description, TextAnchor align)
    {
        using var app = App();
        app.In(() => { var c = Club(5, "Desc", 1); c.d = description; DB.Club_Insert(c); });
        Show(app);
        app.In(() => Clubs.ShowClubInfoUserInfo("5"));
        // A missing Text component gives MiddleCenter, which matches neither expected alignment,
        // so the test fails on it.
        var (text, anchor) = app.In(() => Clubs.ViewClubInfo!.Find("ClubInfo/desc")!.GetComponent<Text>() is { } t ? (t.text, t.alignment) : ("", TextAnchor.MiddleCenter));
        Assert.Equal(align, anchor);
        // Shaping swaps letters for their joined forms, so the Arabic text is just checked to
        // differ. Other text must come through exactly, tags included.
        if (align == TextAnchor.UpperLeft) Assert.Equal(description, text);
        else Assert.NotEqual(description, text);
    }

    /// <summary>
    /// In the first case the characters C3 and A9 are the two UTF-8 bytes of é, so they join into
    /// one. In the second a lone E9 before a space is not valid UTF-8, and in the third the
    /// characters are above FF and cannot be single bytes, so both stay as stored.
    /// </summary>
    [Theory]
    [InlineData("Caf\u00c3\u00a9 club", "Caf\u00e9 club")]
    [InlineData("Caf\u00e9 club", "Caf\u00e9 club")]
    [InlineData("\u0646\u0627\u062f\u064a", "\u0646\u0627\u062f\u064a")]
    public void A_description_is_repaired_only_when_it_is_utf8_bytes_read_one_a_character(string stored, string shown) =>
        Assert.Equal(shown, Clubs.Decoded(stored));

    [Fact]
    public void The_form_s_selectors_stop_at_their_ends()
    {
        using var app = App();
        Show(app);
        app.In(() => Clubs.instance!.OnViewCreateModifyOrSeeClub(false));
        Button Right(string path) => Clubs.ViewCreateModify!.Find("InfoHolder/" + path + "/right")!.GetComponent<Button>()!;
        // OnArrowClick takes the selector and the step: 1 is the type, 2 the requisite, 3 the rule
        // and 4 the icon. Ten steps go past the last requisite, so the value must hold at 10000.
        for (int i = 0; i < 10; i++) app.In(() => Clubs.instance!.OnArrowClick(2, 1));
        Assert.Equal("10000", app.In(() => Clubs.instance!.Working.Requisite));
        Assert.False(app.In(() => Right("info_type/Requisite").interactable));
        // Calls the handler although the arrow is disabled: the limit has to hold in the handler
        // too, not just through the button.
        app.In(() => Clubs.instance!.OnArrowClick(2, 1));
        Assert.Equal("10000", app.In(() => Clubs.instance!.Working.Requisite));

        int icons = app.In(() => Clubs.ClubIcons.Count);
        // Three steps more than there are icons, so the index must rest on the last one, icons -
        // 1.
        for (int i = 0; i < icons + 3; i++) app.In(() => Clubs.instance!.OnArrowClick(4, 1));
        Assert.Equal((icons - 1).ToString(CultureInfo.InvariantCulture), app.In(() => Clubs.instance!.Working.Icon));
        Assert.False(app.In(() => Right("icon/c_icon").interactable));
        Assert.Same(app.In(() => Clubs.ClubIcons[icons - 1]), app.In(() => Clubs.MyClubIconDraft));

        // Four steps tell stopping from wrapping: a selector that went round its three values from
        // 0 would end at 1, not 2.
        for (int i = 0; i < 4; i++) app.In(() => Clubs.instance!.OnArrowClick(1, 1));
        Assert.Equal(2, app.In(() => Clubs.instance!.Working.Type));
        app.In(() => Clubs.instance!.OnArrowClick(3, 1));
        Assert.Equal(1, app.In(() => Clubs.instance!.Working.Rule));
    }

    [Fact]
    public void A_picked_picture_gives_code_minus_one_and_the_photo_button_goes_back_to_icon_zero()
    {
        using var app = App();
        Show(app);
        app.In(() => Clubs.instance!.OnViewCreateModifyOrSeeClub(false));
        // Moves the icon off zero first, so the "0" expected after the photo button is a real
        // reset.
        app.In(() => Clubs.instance!.OnArrowClick(4, 1));
        var picture = app.In(() => Sprite.Create(new Texture2D(2, 2, new byte[16]) { name = "picked" }, "picked"));
        app.In(() => Clubs.SetNewCustomIcon(picture));
        Assert.Equal(("-1", true), app.In(() => (Clubs.instance!.Working.Icon, Clubs.CustomIcon)));
        Assert.False(app.In(() => Clubs.ViewCreateModify!.Find("InfoHolder/icon/c_icon/left")!.activeSelf));
        // While a picture is picked, the button drops it, and the same click must not open the
        // photo choices, which the last check confirms.
        app.In(() => Clubs.ViewCreateModify!.Find("InfoHolder/icon/btnOnPhoto")!.GetComponent<Button>()!.onClick.Invoke());
        Assert.Equal(("0", false), app.In(() => (Clubs.instance!.Working.Icon, Clubs.CustomIcon)));
        Assert.False(app.In(() => Clubs.ViewCreateModify!.Find("InfoHolder/icon/photoSelection/Take")!.activeSelf));
    }

    /// <summary>
    /// The stored order is A, B, C, D, E and then seven more members. C leads with rank "0", the
    /// vice leaders B and D come out as D, B, and the plain members A and E keep their order. The
    /// ordering is checked alone first and then in the drawn rows.
    /// </summary>
    [Fact]
    public void Members_list_the_leader_then_the_vice_leaders_reversed_then_the_members_and_the_tenth_row_comes_later()
    {
        using var app = App();
        app.In(() =>
        {
            DB.Club_Insert(Club(8, "Ranks", 10, members: 12));
            DB.ClubPlayer_Insert(new List<DBClubPlayer>
            {
                new("A", "2", "1", "8"), new("B", "1", "2", "8"), new("C", "0", "3", "8"), new("D", "1", "4", "8"), new("E", "2", "5", "8"),
            }.Concat(Enumerable.Range(0, 7).Select(i => new DBClubPlayer("F" + i, "2", "0", "8"))).ToList());
        });
        Assert.Equal(new[] { "C", "D", "B", "A", "E" }, app.In(() =>
        {
            DB.ClubPlayer_GetPlayers("8", out var m);
            return Clubs.OrderMembers(m).Take(5).Select(x => x.i!).ToArray();
        }));

        Show(app);
        app.In(() => Clubs.ShowClubInfoUserInfo("8"));
        Assert.Equal(Clubs.RowsAtOnce, app.In(() => Clubs.MembersContent!.childCount));
        Assert.Equal(new[] { "C", "D", "B", "A", "E" }, app.In(() => Clubs.MembersContent!.gameObject.Children.Take(5).Select(r => r.name).ToArray()));
        // Rows beyond RowsAtOnce come in one after another, RowDelay apart. The small margin
        // carries the clock past the first of these delays.
        app.Seconds(Clubs.RowDelay + 0.05f);
        Assert.Equal(Clubs.RowsAtOnce + 1, app.In(() => Clubs.MembersContent!.childCount));
        // A new drawing stops the one still filling in.
        app.In(() => Clubs.ShowClubInfoUserInfo("8"));
        // Long enough for the remaining rows to come in. Had the first drawing gone on beside the
        // second, its late rows would push the count above 12.
        app.Seconds(5);
        Assert.Equal(12, app.In(() => Clubs.MembersContent!.childCount));
    }

    [Fact]
    public void News_are_listed_newest_first_and_only_those_above_the_last_read_are_new()
    {
        using var app = App();
        Show(app);
        app.In(() => Clubs.instance!.OnShowViewNotifications());
        Assert.True(app.In(() => Clubs.IsShowingNotifications));
        // The entries are given out of order, and 7 is the last one read: 9 is above it and new,
        // while 7 itself is not. Rows are named "N" and the entry's number.
        app.In(() => Clubs.SetHistoryMessages(new Dictionary<long, string> { [5] = "five", [9] = "<b>nine</b>", [7] = "seven" }, 7));
        var rows = app.In(() => Clubs.ViewNotifications!.Find("Holder/News/Scroll View/List/Content")!.Children
            .Select(r => (r.name, r.Find("new")!.activeSelf, r.Find("description")!.GetComponent<Text>()!.text)).ToArray());
        Assert.Equal(new[] { ("N9", true, "<b>nine</b>"), ("N7", false, "seven"), ("N5", false, "five") }, rows);
    }

    [Fact]
    public void A_join_request_s_name_shows_as_written_and_its_row_answers_for_the_leader()
    {
        using var app = App();
        app.In(() =>
        {
            DB.Club_Insert(Club(7, "Own", 10, type: "1"));
            DB.ClubPlayer_Insert(new DBClubPlayer("p1", "0", "0", "7"));
            ClubManager.MyClubID = "7";
            DB.AddPlayer(new DBPlayer("p9", "<size=300%>x", "0"));
            // Puts the requester straight into ClubManager's list, as no server is there to send
            // one. It has to be there before the notifications open, as that is when the row "Rp9"
            // is drawn; the name comes from the stored player.
            ClubManager.joinRequesters.Add("p9");
        });
        Show(app);
        app.In(() => Clubs.instance!.OnShowViewNotifications());
        var row = app.In(() => Clubs.ViewNotifications!.Find("Holder/InvitesRequests/Scroll View/List/Content/Rp9"));
        Assert.NotNull(row);
        var name = app.In(() => row!.Find("name")!.GetComponent<Text>()!);
        Assert.Equal("<size=300%>x", app.In(() => name.text));
        Assert.False(app.In(() => name.supportRichText));
        Assert.True(app.In(() => row!.Find("Accept")!.activeSelf && row.Find("Decline")!.activeSelf));
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("1", false)]
    [InlineData("2", false)]
    public void The_leader_alone_sees_the_open_invitations_named_as_written_with_a_withdraw_button(string rank, bool listed)
    {
        using var app = App();
        app.In(() =>
        {
            DB.Club_Insert(Club(7, "Own", 10));
            DB.ClubPlayer_Insert(new DBClubPlayer("p1", rank, "0", "7"));
            ClubManager.MyClubID = "7";
            DB.AddPlayer(new DBPlayer("p8", "<b>Bea</b>", "0"));
            ClubManager.sentInvitations.Add("p8");
            // No player p6 is stored, so this invitation is listed with an empty name and can
            // still be withdrawn. The Accept button is expected to be absent from the row
            // altogether, not just hidden.
            ClubManager.sentInvitations.Add("p6");
        });
        Show(app);
        app.In(() => Clubs.instance!.OnShowViewNotifications());
        var rows = app.In(() => Clubs.ViewNotifications!.Find("Holder/SentInvites/Scroll View/List/Content")!.Children
            .Select(r => (r.name, r.Find("name")!.GetComponent<Text>()!.text, r.Find("Decline")!.activeSelf, r.Find("Accept") is null)).ToArray());
        Assert.Equal(listed, app.In(() => Clubs.ViewNotifications!.Find("Holder/SentInvites")!.activeSelf));
        if (listed) Assert.Equal(new[] { ("Sp8", "<b>Bea</b>", true, true), ("Sp6", "", true, true) }, rows);
        else Assert.Empty(rows);
    }

    /// <summary>
    /// Reaching the first objective gives 7 and the second gives 5, joined as "7, 5" when both are
    /// met. The target written in the text does not decide: at level 0, 900 passes the 800 beside
    /// it and still earns nothing, because the level's own target counts. Text that cannot be read
    /// gives "0".
    /// </summary>
    [Theory]
    [InlineData("500|500;799|800", 0, "7")]
    [InlineData("2500|2000;3200|3200", 2, "7, 5")]
    [InlineData("4999|5000;8000|8000", 7, "5")]
    [InlineData("0|500;900|800", 0, "0")]
    [InlineData("not an objective", 0, "0")]
    public void The_bonus_text_follows_the_fixed_targets_of_the_level(string info, int level, string expected) =>
        Assert.Equal(expected, Clubs.GetC_BPointsText(info, level));

    /// <summary>
    /// The share is won * 100 / target, so 30 of 40 is 75. A target of zero must give 0 and not a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData("30|40", 75)]
    [InlineData("40|40", 100)]
    [InlineData("3|0", 0)]
    [InlineData("x", 0)]
    public void An_objective_s_share_is_its_won_games_of_the_target_and_zero_when_it_cannot_be_read(string item, double percent) =>
        Assert.Equal(percent, Clubs.ParseObjective(item).Percent);

    [Fact]
    public void Showing_twice_schedules_one_refresh_and_hiding_cancels_it()
    {
        using var app = App();
        Show(app);
        // The screen is enabled again and its enable step is then called once more by hand, so a
        // schedule that was not replaced would run twice in the wait below and give before + 2.
        app.In(() => { Clubs.instance!.gameObject.SetActive(false); Clubs.instance.gameObject.SetActive(true); Clubs.CallOnEnable(); });
        int before = app.In(() => Clubs.RefreshRuns);
        app.Seconds(20.5f);
        Assert.Equal(before + 1, app.In(() => Clubs.RefreshRuns));
        app.In(() => Clubs.instance!.gameObject.SetActive(false));
        // At a pace of one run in 20.5 seconds, this wait would hold two more if hiding had left
        // the schedule alive.
        app.Seconds(45);
        Assert.Equal(before + 1, app.In(() => Clubs.RefreshRuns));
        Assert.True(app.In(() => Clubs.IsShowingClubsList));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_custom_icon_that_arrives_while_enlarged_replaces_the_enlarged_picture_unless_a_player_card_is_over_it(bool cardShown, bool replaced)
    {
        using var app = App();
        app.In(() =>
        {
            if (Cache_Sprite.Instance is null) GameObject.DontDestroyOnLoad(new GameObject("ImageCache").AddComponent<Cache_Sprite>().gameObject);
            var club = Club(5, "Pictured", 10);
            club.ic = DBClub.icon_custom;
            DB.Club_Insert(club);
            var sprite = Sprite.Create(new Texture2D(8, 4) { name = "uploaded" }, "uploaded");
            // Stores the picture under the club's icon address, so the screen finds it in the
            // cache without a download. The 8 by 4 size is what the test later recognises it by.
            Cache_Sprite.Add(club.IconUrl, sprite);
        });
        Show(app);
        var zoomed = app.In(() =>
        {
            // The loading picture is enlarged, as a tap on the image does before the icon came.
            ZoomAvatar.ShowImage(AvatarScreen.LoadingAvatar, false);
            // The card has to be up before SetClubInfo starts loading the icon, since it decides
            // whether the enlarged picture may be replaced.
            if (cardShown) UserInfo_SideMenu.instance!.gameObject.SetActive(true);
            Clubs.SetClubInfo("5");
            return ZoomAvatar.Instance!.gameObject.Find(ZoomAvatar.Paths.Image)!.GetComponent<Image>()!;
        });
        // The kept copy is read back from the cache: the same picture, a new sprite.
        Sprite? Shown() => app.In(() => Clubs.ViewClubInfo!.Find("ClubInfo/img")!.GetComponent<Image>()!.sprite);
        // Steps one frame at a time for up to ten seconds until the cached icon is in place. If it
        // never comes, the loop just ends and the size check below fails.
        for (int i = 0; i < 600 && Shown()?.texture is not { Width: 8, Height: 4 }; i++) app.Seconds(1f / 60);
        var icon = Shown();
        Assert.Equal((8, 4), (icon!.texture.Width, icon.texture.Height));
        // The two checks together pin the enlarged picture to one of two sprites: the arrived
        // icon, or the loading picture when the player card covers it.
        Assert.Equal(replaced, app.In(() => zoomed.overrideSprite) == icon);
        Assert.Equal(!replaced, app.In(() => zoomed.overrideSprite) == AvatarScreen.LoadingAvatar);
    }
}

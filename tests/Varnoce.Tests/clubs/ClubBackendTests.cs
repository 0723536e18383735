/*
 * Checks the back end's club rules by driving live client apps against a back-end double. A
 * typical test seeds clubs straight into the double's store, connects one app per player, then
 * acts through a raw request or the game's own ClubManager. It then compares three places: the
 * reply, the stored club and its news, and what the other apps have come to know. Changes travel
 * on the apps' frames, so a test waits on a condition before it asserts, and steps several apps
 * together when one sends and another receives. The double is shared by the test collection and
 * reset before each test, except in the restart test, which runs its own server on a temporary
 * folder.
 */
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using Varnoce.Tests.accounts;
using static Varnoce.Tests.clubs.ClubWire;

namespace Varnoce.Tests.clubs;

/// <summary>The back end's club rules over live clients: creating, joining, the ranks' rights, the relay and the news.</summary>
[Collection(BackendCollection.Name)]
public class ClubBackendTests
{
    private readonly BackendDouble _double;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the reset here runs before each
    /// one and clubs, news and log entries of an earlier test cannot leak into its counts.
    /// </summary>
    public ClubBackendTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>
    /// Turns name and value pairs into a request's fields. A name given twice throws, because
    /// ToDictionary accepts no duplicate key.
    /// </summary>
    private static Dictionary<string, string> Form(params (string, string)[] f) => f.ToDictionary(x => x.Item1, x => x.Item2);

    /// <summary>
    /// Reads the club list over the app's own connection and flattens each row under "c" to
    /// strings. The creation test relies on positions in these rows: 0 is the id, 1 the name, 2 the
    /// type, 3 the description, 4 the requisite, 5 the icon, 6 the creator and 11 the rule.
    /// </summary>
    private string[][] AllClubs(LinkApp app) =>
        ((JArray)PostJson(app, "clubs/getClubs", Form(("search", "-1"), ("deltaTime", "0"), ("playerId", app.In(() => PlayerManager.PlayerId))))["c"]!)
        .Select(r => r.Select(x => (string)x!).ToArray()).ToArray();

    /// <summary>
    /// The rows sit on both sides of each limit. A name of 3 characters is refused, one of 24
    /// passes and one of 25 does not; a description of 501 characters is too long; type 3, icon 16
    /// and rule 2 lie outside the accepted options, while icon -1 is accepted. "kings OF old"
    /// differs from the seeded club only in case and still counts as taken.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string, string?> Creations => new()
    {
        // name, description, type, icon, requisite, rule: the refusal's key, or none
        { "Good Club", "say \\\"hi\\\", friends", "0", "3", "0", "0", null },
        { "Photo Club", "", "2", "-1", "120", "1", null },
        { "Cards, and more", "", "0", "1", "0", "0", null },
        { "abc", "", "0", "0", "0", "0", "txtClubNameIsNotValid" },
        { "A name of twenty-five ch", "", "0", "0", "0", "0", null },
        { "A name of twenty-five cha", "", "0", "0", "0", "0", "txtClubNameIsNotValid" },
        { "Bad<b>Club", "", "0", "0", "0", "0", "txtClubNameIsNotValid" },
        { "the admins", "", "0", "0", "0", "0", "txtClubNameIsNotValid" },
        { "kings OF old", "", "0", "0", "0", "0", "txtClubNameAlreadyTaken" },
        { "Long Words", new string('d', 501), "0", "0", "0", "0", "txtInvalidRequest" },
        { "Odd Type", "", "3", "0", "0", "0", "txtInvalidRequest" },
        { "Odd Icon", "", "0", "16", "0", "0", "txtInvalidRequest" },
        { "Odd Rule", "", "0", "0", "0", "2", "txtInvalidRequest" },
        { "Odd Requisite", "", "0", "0", "-5", "0", "txtInvalidRequest" },
    };

    [Theory]
    [MemberData(nameof(Creations))]
    public void A_club_is_created_only_from_the_form_s_options_with_a_free_valid_name_and_its_creator_leads(
        string name, string description, string type, string icon, string requisite, string rule, string? refusal)
    {
        // This club is the name that "kings OF old" collides with, and the one row that must
        // remain in the list when a creation is refused.
        Club(_double, "900", "Kings of Old", [("pK", "0")]);
        using var app = new LinkApp(_double, device: "device-C");
        app.ConnectFromStart("pC");

        string body = Post(app, "clubs/create", Form(("clubName", name), ("type", type), ("icon", icon), ("description", description),
            ("requisite", requisite), ("playerId", "pC"), ("rule", rule)));

        var clubs = AllClubs(app);
        if (refusal is not null)
        {
            // Both checks are needed: the reply must name the right reason, and the list must
            // still hold the seeded club alone, so a refusal that stored the club anyway would
            // fail here.
            Assert.Equal(refusal, Refusal(body));
            Assert.Single(clubs);
            return;
        }
        Assert.Equal("ok", (string?)JObject.Parse(body)["success"]);
        // The new club's id is chosen by the back end, so the row is found as the one that is not
        // the seeded 900; its id is then used to read the members.
        var made = Assert.Single(clubs, c => c[0] != "900");
        Assert.Equal((name, type, icon, requisite, rule, "pC", "1"), (made[1], made[2], made[5], made[4], made[11], made[6], made[7]));
        // One level of \" is undone, as the game escapes a new club's quotes.
        Assert.Equal(description.Replace("\\\"", "\"", StringComparison.Ordinal), made[3]);
        // Members are written as "player:rank". Rank 0 is the leader, 1 a vice leader and 2 a
        // plain member, so "pC:0" shows that the creator leads and that nobody else was added.
        Assert.Equal(new[] { "pC:0" }, Members(_double, made[0]));
        // A second club while in one is refused.
        Assert.Equal("txtYouAreAlreadyInAClub", Refusal(Post(app, "clubs/create", Form(("clubName", "Second Club"), ("type", "0"), ("icon", "0"),
            ("description", ""), ("requisite", "0"), ("playerId", "pC"), ("rule", "0")))));
    }

    /// <summary>
    /// The two rows with ten members differ only in the club's level: at level 0 the club is full
    /// and answers "3", at level 1 the same ten leave room. Type 1 also answers "0", but there it
    /// means that the request was taken, not that the player joined, which is why membership is a
    /// separate column.
    /// </summary>
    [Theory]
    // club type, requisite, the player's points, members already there, the level: the result, whether the player is in
    [InlineData("0", "0", 0, 1, 0, "0", true)]
    [InlineData("1", "0", 0, 1, 0, "0", false)]
    [InlineData("2", "0", 0, 1, 0, "4", false)]
    [InlineData("0", "0", 0, 10, 0, "3", false)]
    [InlineData("0", "0", 0, 10, 1, "0", true)]
    [InlineData("0", "500", 501, 1, 0, "0", true)]
    public void A_join_follows_the_club_s_type_member_limit_by_level_and_requisite(string type, string requisite, int points, int members, int level, string result, bool joined)
    {
        // Member m0 gets rank 0 and the others rank 2, so the club has one leader, whose news the
        // by-request case reads below.
        Club(_double, "41", "Kings", Enumerable.Range(0, members).Select(i => ("m" + i, i == 0 ? "0" : "2")).ToArray(), type, requisite, "1", level);
        using var app = new LinkApp(_double, device: "device-J");
        app.ConnectFromStart("pJ");
        // The victories statistic is what the requisite is measured against. It has to be set
        // before the request is posted, because the back end decides while answering it.
        _double.Control("stats", new { player = "pJ", statistics = new { ITA_victories = points } });

        var reply = PostJson(app, "clubs/requests", Form(("oType", "0"), ("playerId", "pJ"), ("clubId", "41")));

        Assert.Equal(result, (string?)reply["result"]);
        // A joiner enters as a plain member, so the expected entry is "pJ:2". The same line proves
        // that a refused or merely asked join left the member list without the player.
        Assert.Equal(joined, Members(_double, "41").Contains("pJ:2"));
        // Asked, not joined: the leader sees the request.
        if (type == "1") Assert.Contains((9, "pJ"), News(_double, "m0"));
    }

    /// <summary>
    /// Most refusals still run the "done" callback, with the popup's text as the only sign of the
    /// outcome; just the unmet requisite runs "fail". A caller therefore cannot read "done" as
    /// "joined".
    /// </summary>
    [Theory]
    // the case, then: the popup's text key (or the joined text), the completion that ran
    [InlineData("open", "joined", "done")]
    [InlineData("by request", "txtJoinReqSent", "done")]
    [InlineData("asked before", "txtAJoinReqHasAlreadyBeenSent", "done")]
    [InlineData("full", "txtMaxNumOfPlayersReached", "done")]
    [InlineData("closed", "txtCannotReqToJoinAClosedClub", "done")]
    [InlineData("gone", "txtClubDoesNotExistAnymore", "done")]
    [InlineData("member already", "txtFailedToJoinClub:", "done")]
    [InlineData("requisite", "txtYouMustReachPointsToJoinThisClub", "fail")]
    public void A_join_s_answer_shows_its_text_and_runs_its_completion(string kind, string key, string completion)
    {
        // Two cases need type 1: "asked before" is a by-request club that already holds this
        // player's request. The remaining cases keep type 0, so that their own obstacle, and not
        // the type, decides the answer.
        string type = kind switch { "by request" or "asked before" => "1", "closed" => "2", _ => "0" };
        var members = kind == "full" ? Enumerable.Range(0, 10).Select(i => ("m" + i, i == 0 ? "0" : "2")).ToArray()
            : kind == "member already" ? [("m0", "0"), ("pJ", "2")] : new[] { ("m0", "0") };
        // In the "requisite" case the stored club asks for 900 points, while the client's row
        // built below says 0. The refusal therefore comes from the back end and not from a check
        // against that row.
        Club(_double, "41", "Kings", members, type, kind == "requisite" ? "900" : "0", "1");
        using var app = new LinkApp(_double, device: "device-J");
        app.ConnectFromStart("pJ");
        // The client's row may be older than the back end's club: "gone" names a club it no longer has.
        var club = new DBClub { i = kind == "gone" ? "42" : "41", n = "Kings", t = type, r = "0", ru = "1" };
        // This first request is posted directly, so the JoinClub call below is the second one and
        // meets the request already waiting.
        if (kind == "asked before") Post(app, "clubs/requests", Form(("oType", "0"), ("playerId", "pJ"), ("clubId", "41")));

        // Each callback leaves its own word, so the wait ends whichever of them runs and the
        // assertion then tells them apart. An unexpected "error" fails with a clear difference
        // instead of a timeout.
        string? ran = null;
        app.In(() => ClubManager.JoinClub(club, () => ran = "done", () => ran = "fail", () => ran = "error"));
        app.WaitUntil(() => ran is not null, "the join's completion");

        Assert.Equal(completion, ran);
        string shown = app.In(ErrorPopUp._ErrorText);
        string T(string k) => LocalizationService.sGetTextByKey(k);
        // The joined text is put together from four parts: the success phrase, the club's name,
        // the rule's name and the note on extra points. The expected value is built from the same
        // text keys, so the test does not depend on the wording.
        if (key == "joined") Assert.Equal(string.Format(T("txtSuccessfullyJoinedClubWithRule"), T("txtSuccessfullyJoinedClub:"), "Kings", T("txtClassic"), T("txtClubExtraPointsWillBeAddedToYourPoints")), shown);
        else if (key == "txtFailedToJoinClub:") Assert.Equal(T(key) + " Kings", shown);
        else Assert.Equal(T(key), shown);
    }

    /// <summary>
    /// The points must exceed the requisite, not just reach it: 500 against 500 is refused here,
    /// while the join test above lets 501 pass.
    /// </summary>
    [Fact]
    public void A_requisite_equal_to_the_player_s_points_refuses_before_anything_is_sent_and_on_the_back_end()
    {
        Club(_double, "41", "Kings", [("pA", "0")], requisite: "500", rule: "1");
        using var app = new LinkApp(_double, device: "device-J");
        app.ConnectFromStart("pJ");
        _double.Control("stats", new { player = "pJ", statistics = new { ITA_victories = 500 } });
        LoadOwnClub(app);
        bool sent = false;
        // MeetsRequisite works on the client's local copy of the club, so the record must be
        // fetched first; without this wait GetDBClub could have no row to give.
        app.In(() => ClubManager.GetClub("41", () => sent = true, null));
        app.WaitUntil(() => sent, "the club's record");

        bool meets = app.In(() => ClubManager.MeetsRequisite(ClubManager.GetDBClub("41")!));

        Assert.False(meets);
        Assert.Equal(string.Format(LocalizationService.sGetTextByKey("txtYouMustReachPointsToJoinThisClub"), 500), app.In(ErrorPopUp._ErrorText));
        // A client that sends anyway is refused by the back end.
        Assert.Equal("txtYouMustReachPointsToJoinThisClub", Refusal(Post(app, "clubs/requests", Form(("oType", "0"), ("playerId", "pJ"), ("clubId", "41")))));
        // The leader is still alone, so neither the client's check nor the direct request added
        // the player.
        Assert.Equal(new[] { "pA:0" }, Members(_double, "41"));
    }

    /// <summary>
    /// Each request is packed as a path followed by name=value fields, split on the bars. The
    /// claimed rank is set against the stored one: pM claims 0 but is stored as 2, pO is in no
    /// club, and pV states its true rank 1 but may not promote. Even the leader pA is refused when
    /// it claims rank 2.
    /// </summary>
    public static TheoryData<string, string, string[]> Unentitled => new()
    {
        // who, which request (path and fields), on which transport
        { "pM", "clubs/members|oType=1|clubId=41|rank=0|playerId=pV", ["socket", "http"] },
        { "pO", "clubs/members|oType=1|clubId=41|rank=0|playerId=pM", ["socket", "http"] },
        { "pV", "clubs/members|oType=2|clubId=41|rank=1|playerId=pM|newRank=1", ["socket"] },
        { "pM", "clubs/modify|clubId=41|description=mine now|type=2|icon=1|requisite=0", ["socket", "http"] },
        { "pO", "clubs/delete|clubId=41", ["socket", "http"] },
        { "pM", "clubs/requests|oType=3|rank=0|playerId=pO|clubId=41", ["socket", "http"] },
        { "pA", "clubs/members|oType=1|clubId=41|rank=2|playerId=pM", ["socket"] },
    };

    [Theory]
    [MemberData(nameof(Unentitled))]
    public void A_request_beyond_the_sender_s_stored_rank_is_refused_whatever_rank_it_claims_and_changes_nothing(string who, string request, string[] transports)
    {
        Club(_double, "41", "Kings", [("pA", "0"), ("pV", "1"), ("pM", "2")]);
        var parts = request.Split('|');
        // The first part is the path and the rest become fields: "clubs/delete|clubId=41" gives
        // one field, clubId with 41. A value must hold neither a bar nor an equals sign, since
        // whatever follows a second equals sign would be dropped.
        var fields = parts.Skip(1).Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        // The club is kept as text, so the comparison at the end covers the whole stored record
        // and not just its members.
        var before = Stored(_double, "41").ToString();
        using var app = new LinkApp(_double, device: "device-" + who);
        app.ConnectFromStart(who);
        foreach (var transport in transports)
        {
            // On the socket the request goes through the connected player's app; over HTTP it is
            // sent apart from that app. Both ways must give the same refusal.
            string body = transport == "socket" ? Post(app, parts[0], fields) : Http(_double, parts[0], fields).Body;
            Assert.Equal("txtInvalidRequest", Refusal(body));
        }
        Assert.Equal(before, Stored(_double, "41").ToString());
        // A refused request must not be announced either: the leader's news stay empty.
        Assert.Empty(News(_double, "pA"));
    }

    /// <summary>
    /// A request may carry an event to be relayed to other players. This test ties the relay to the
    /// call's success: the call fails, so the event text is held back, however well formed it is.
    /// </summary>
    [Fact]
    public void A_forged_club_event_on_a_failing_call_reaches_no_one()
    {
        Club(_double, "41", "Kings", [("pA", "0"), ("pM", "2")]);
        using var m = Member(_double, "pM");
        using var o = new LinkApp(_double, device: "device-O");
        o.ConnectFromStart("pO");

        // O, in no club, kicks M in the text it asks to be relayed, on a call that fails.
        string body = Post(o, "clubs/members", Form(("oType", "1"), ("clubId", "41"), ("rank", "0"), ("playerId", "pM")),
            action: "clubModified", actionParams: "MemberKicked,41,pM", receiver: "pM", club: "41");

        Assert.Equal("txtInvalidRequest", Refusal(body));
        Assert.Contains(_double.Logged("relay held"), e => (string?)e["player"] == "pO");
        // An absence cannot be awaited, so M's app runs for a second, in which a relayed kick
        // would have arrived and unset its club.
        m.Seconds(1);
        Assert.True(m.In(() => ClubManager.IsInClub));
        Assert.Equal(new[] { "pA:0", "pM:2" }, Members(_double, "41"));
    }

    [Fact]
    public void Each_relayed_change_reaches_the_club_s_apps_with_the_store_s_ids()
    {
        Club(_double, "41", "Kings", [("pA", "0"), ("pV", "1"), ("pM", "2")]);
        using var a = Member(_double, "pA");
        using var v = Member(_double, "pV");
        using var m = Member(_double, "pM");
        using var o = Member(_double, "pO");
        Assert.True(a.In(() => ClubManager.IsLeader));
        Assert.False(o.In(() => ClubManager.IsInClub));
        // Reads the rank from the app's own local rows, not from the store, so it shows what that
        // client was told. "none" stands for no row at all.
        string Rank(LinkApp app, string player) => app.In(() => DB.ClubPlayer_GetPlayer(player)?.r ?? "none");

        a.In(() => ClubManager.PromotePlayer("pM", "41", null, null, null));
        // The promotion has to reach the leader who made it, the vice leader who only watches and
        // the promoted member, whose rank goes from 2 to 1 in all three apps.
        foreach (var app in new[] { a, v, m }) app.WaitUntil(() => Rank(app, "pM") == "1", "the promotion");
        // O belongs to no club and must not have received the change.
        Assert.Equal("none", Rank(o, "pM"));
        Assert.Contains("pM:1", Members(_double, "41"));

        // A case-changed kind and a short "MemberLeft" change nothing.
        m.In(() => ClubManager.OnClubModified(new JObject { ["data"] = "memberkicked,41,pM,1" }));
        m.In(() => ClubManager.OnClubModified(new JObject { ["data"] = "MemberLeft,41,pM" }));
        Assert.True(m.In(() => ClubManager.IsInClub));
        // "LeaderChanged" naming the leader does nothing.
        a.In(() => ClubManager.OnClubModified(new JObject { ["data"] = "LeaderChanged,41,pA,1" }));
        Assert.Equal(("0", "1"), (Rank(a, "pA"), Rank(a, "pV")));

        // From here on M's app is checked for losing its club and V's app for losing M's row,
        // since the same event has a different effect on the player it names and on the others.
        a.In(() => ClubManager.KickPlayer("pM", "41", null, null, null));
        m.WaitUntil(() => !m.In(() => ClubManager.IsInClub), "M's club is unset");
        v.WaitUntil(() => Rank(v, "pM") == "none", "V drops M's row");
        Assert.Equal(new[] { "pA:0", "pV:1" }, Members(_double, "41"));
        // News are read as pairs of kind and player; kind 5 is the kick, kept for the player who
        // was removed.
        Assert.Contains((5, "pM"), News(_double, "pM"));
        // The kicked member's socket left the club's channel: its line there is refused.
        ChatBackendSay(m, "41c", "still here?");
        m.WaitUntil(() => _double.Logged("newMessage refused").Any(e => (string?)e["player"] == "pM"), "the refusal");
    }

    /// <summary>
    /// Sends a line through the manager's SendChat instead of a chat screen, so that a marker or an
    /// unentitled line reaches the back end itself. Nothing comes back to the caller: the tests
    /// look for the refusal in the double's log.
    /// </summary>
    private static void ChatBackendSay(LinkApp app, string channel, string message) => app.In(() =>
    {
        var line = new GlobalChat.ChatMessage { message = message };
        app.Manager.SendChat(ref channel, ref line);
    });

    [Fact]
    public void A_level_rise_shows_one_popup_and_one_report_per_member_and_only_the_reached_level_s_marker_passes()
    {
        Club(_double, "41", "Kings", [("pA", "0"), ("pM", "2")]);
        using var a = Member(_double, "pA");
        using var m = Member(_double, "pM");
        // A club's chat channel is its id followed by "c", so club 41 talks on "41c". Both apps
        // ask for its messages before anything is said there.
        foreach (var app in new[] { a, m }) app.In(() => app.Manager.GetMessagesList("41c"));

        // A's typed level marker for a level the club has not reached is refused.
        ChatBackendSay(m, "41c", "->*@*cLvlUp*@*<-,99");
        m.WaitUntil(() => _double.Logged("newMessage refused").Any(), "the refusal");

        // 50 wins raise level 0 to 1.
        for (int i = 0; i < 50; i++) _double.Control("clubPoints", new { players = new[] { i % 2 == 0 ? "pA" : "pM" }, seats = 4 });
        // The wins alternate between the two members, 25 each, yet they add up on the one club,
        // and the new level has to show in both apps.
        foreach (var app in new[] { a, m }) app.WaitUntil(() => app.In(() => ClubManager.MyClubLevel) == "1", "the new level");
        foreach (var app in new[] { a, m }) app.WaitUntil(() => app.In(() => Clubs.newLevel) == 1, "the popup's level");
        // Each member's report goes out on its own frames: both apps run while they are awaited.
        TableLinks.WaitAll([a, m], () => _double.Logged("POST clubs/levelup").Count() >= 2, "the reports");
        // The wait above ends at two reports or more. The extra second gives a surplus report time
        // to arrive, and the exact list below would then fail on it.
        a.Seconds(1);
        var reports = _double.Logged("POST clubs/levelup").Select(e => (string?)e["player"]).OrderBy(p => p).ToArray();
        Assert.Equal(new[] { "pA", "pM" }, reports);
        // The range end is exclusive, so this takes positions 8 and 9 of the club's record: level
        // 1 and 50 points.
        Assert.Equal(new[] { "1", "50" }, Record(_double, "41")![8..10]);
        // The service's own marker of the reached level is kept on the channel.
        a.WaitUntil(() => ((JArray)_double.Control("chat", new { channelId = "41c" })).Any(l => (string?)l["message"] == "->*@*cLvlUp*@*<-,1"), "the level marker");
    }

    [Fact]
    public void A_finished_game_s_winner_earns_its_club_a_point_and_its_members_hear_of_it()
    {
        Club(_double, "41", "Kings", [("pM", "0")]);
        using var table = Varnoce.Tests.sync.LiveTable.Connect(_double, "pA", "pM");
        var (a, m) = (table.Apps[0], table.Apps[1]);
        // M's app must know its club before the game ends, because the new points are read from
        // the app's own copy of it.
        LoadOwnClub(m);
        table.Open(2, new Dictionary<int, string> { [1] = "pA", [3] = "pM" });
        table.HandOver();
        // The game's id is made by the server, so it is read from the table's state and sent back
        // in the final move, which has to name the game it ends.
        var props = (JObject)_double.Control("game/state", new { table = Varnoce.Tests.sync.LiveTable.Name })["props"]!;

        // A leaves: the other side (chair 3, M) wins.
        a.In(() => a.Client.Emit("GameMove2", new JObject
        {
            ["SetLDT"] = false, ["tableNameServer"] = Varnoce.Tests.sync.LiveTable.Name, ["gameId"] = props["gameId"], ["playerId"] = "pA",
            ["l1"] = "1", ["WonTeamId"] = "2", ["team1Score"] = "0", ["team2Score"] = "0", ["SetGameScore"] = "1", ["gameState"] = "2",
        }));

        // One win is checked at four places: the club in M's app, the stored club record, M's row
        // in the app and M's entry in the stored member list. Each must go from 0 to 1.
        m.WaitUntil(() => m.In(() => ClubManager.MyClub?.p) == "1", "the club's new points at M");
        Assert.Equal("1", Record(_double, "41")![9]);
        Assert.Equal("1", m.In(() => DB.ClubPlayer_GetPlayer("pM")?.p));
        Assert.Equal("1", (string?)((JArray)Stored(_double, "41")["members"]!)[0]["points"]);
    }

    /// <summary>
    /// Club events elsewhere in these tests are comma-separated text, such as "MemberLeft,41,pM". A
    /// name with commas of its own is the case in which a plain split would cut it short.
    /// </summary>
    [Fact]
    public void An_invitation_from_a_club_whose_name_holds_commas_reaches_the_player_with_the_whole_name()
    {
        Club(_double, "41", "Cards, and, more", [("pA", "0")]);
        using var a = Member(_double, "pA");
        using var o = new LinkApp(_double, device: "device-O");
        o.ConnectFromStart("pO");
        a.In(() => ClubManager.InvitePlayer("pO", null, null, null));
        TableLinks.WaitAll([a, o], () => o.In(() => ClubManager.inviteRequests.ContainsKey("41")), "the invitation");
        Assert.Equal("Cards, and, more", o.In(() => ClubManager.inviteRequests["41"]));
    }

    [Fact]
    public void A_leader_s_uploaded_icon_is_kept_for_its_club_alone_and_drawn_in_the_members_club_conversation()
    {
        Club(_double, "41", "Kings", [("pA", "0"), ("pV", "1"), ("pM", "2")], icon: "-1");
        Club(_double, "42", "Queens", [("pQ", "0")], icon: "3");
        using var a = Member(_double, "pA");
        using var v = Member(_double, "pV");
        // Makes a picture of a chosen size. The size serves as its mark: 16 by 8 is how the
        // uploaded icon is recognised in the member's row later on.
        static string Jpeg(int w, int h) => Convert.ToBase64String(ImageCodec.EncodeJpg(new Texture2D(w, h)));
        string Upload(LinkApp app, string club, string image) => Post(app, "clubs/setImage", Form(("base64Image", image), ("clubId", club)));
        // Asks for the icon as any HTTP reader would: 404 means that no picture is kept for the
        // club, 200 that one is.
        int Status(string club) => AccountsWire.Get(_double, "clubs/getImage/" + club).Status;

        // A vice leader, a leader for another club, a picture that is no JPEG, plain HTTP: nothing is kept.
        Assert.Equal("txtInvalidRequest", Refusal(Upload(v, "41", Jpeg(16, 8))));
        Assert.Equal("txtInvalidRequest", Refusal(Upload(a, "42", Jpeg(16, 8))));
        Assert.Contains("Error", Upload(a, "41", Convert.ToBase64String(ImageCodec.EncodePng(new Texture2D(8, 8)))));
        Assert.Equal(403, Http(_double, "clubs/setImage", Form(("base64Image", Jpeg(16, 8)), ("clubId", "41"))).Status);
        // Checked after all four failed uploads, so that none of them stored a picture despite its
        // refusal.
        Assert.Equal((404, 404), (Status("41"), Status("42")));

        Assert.Equal("ok", (string?)JObject.Parse(Upload(a, "41", Jpeg(16, 8)))["success"]);
        Assert.Equal((200, 404), (Status("41"), Status("42")));

        // A member's club conversation row shows the uploaded icon, unmasked.
        using var m = Member(_double, "pM");
        Assert.True(m.In(() => ClubManager.MyClub!.IsCustomIcon));
        // Every step down to the image may still be missing while the row is being built, so the
        // lookup gives null instead of throwing and can be polled.
        Image? ClubRowIcon(LinkApp app) => app.In(() => PrivateChat.instance!.Row("club")?.Find("Mask/Avatar")?.GetComponent<Image>());
        void DrawClubRow(LinkApp app) => app.In(() =>
        {
            MenuMngr_SideMenu.instance!.Open();
            MenuMngr_SideMenu.instance.StripToggle("5")!.isOn = true;
        });
        DrawClubRow(m);
        m.WaitUntil(() => PrivateChat.Enabled, "the messages window");
        // The club conversation is set up by hand: its data first, then its id at the head of the
        // list, and only then AddToConvo, which draws the row from both.
        m.In(() =>
        {
            MessageManager.clubConversationData = new PrivateChat.ConversationData { conversationId = "club", clubId = "41", clubName = "Kings" };
            PrivateChat.conversationsIdList.Insert(0, "club");
            PrivateChat.instance!.AddToConvo(false, true, false);
        });
        // The icon has to be downloaded, so the row is polled until a texture of exactly 16 by 8
        // appears; a stock picture of another size would not end the wait.
        m.WaitUntil(() => ClubRowIcon(m)?.sprite?.texture is { Width: 16, Height: 8 }, "the downloaded icon in the club row");
        Assert.False(m.In(() => PrivateChat.instance!.Row("club")!.Find("Mask")!.GetComponent<Image>()!.enabled));

        // A club with a stock icon shows that icon; the deleted club's upload is gone.
        using var q = Member(_double, "pQ");
        DrawClubRow(q);
        q.WaitUntil(() => PrivateChat.Enabled, "the messages window");
        q.In(() =>
        {
            MessageManager.clubConversationData = new PrivateChat.ConversationData { conversationId = "club", clubId = "42", clubName = "Queens" };
            PrivateChat.conversationsIdList.Insert(0, "club");
            PrivateChat.instance!.AddToConvo(false, true, false);
        });
        // No wait is needed here: the row of a club with a stock icon is expected to hold its
        // sprite, named after icon number 3, as soon as it is drawn.
        Assert.Equal("club_icon_3", q.In(() => ClubRowIcon(q)!.sprite!.texture.name));
        bool deleted = false;
        a.In(() => ClubManager.DeleteClub("41", () => deleted = true, null));
        a.WaitUntil(() => deleted, "the deletion");
        Assert.Equal(404, Status("41"));
    }

    [Fact]
    public void The_leader_s_photo_saved_on_the_clubs_screen_becomes_the_club_s_kept_icon()
    {
        Club(_double, "41", "Kings", [("pA", "0")], icon: "-1");
        using var a = Member(_double, "pA");
        a.In(() =>
        {
            Clubs.instance!.gameObject.SetActive(true);
            Clubs.SetNewCustomIcon(Sprite.Create(new Texture2D(24, 12), "photo"));
            Clubs.instance.StartCoroutine(ImageUploader.UploadJPG("notSocial", ""));
        });
        // The form marks the icon custom as soon as it is chosen; the upload's success keeps its picture.
        a.WaitUntil(() => a.In(() => PlayerData.CbIconStr).Length > 0, "the upload's success");
        // Compares the picture the client remembers with the bytes the back end serves, so the
        // upload must have been stored unchanged and under this leader's club.
        Assert.Equal(a.In(() => PlayerData.CbIconStr), Convert.ToBase64String(IconBytes("41")));
    }

    /// <summary>
    /// Blocks until the picture is there. GetByteArrayAsync throws on a failure status, so a club
    /// without a kept icon fails the test at this point.
    /// </summary>
    private byte[] IconBytes(string club) =>
        AccountsWire.From("127.0.0.1").GetByteArrayAsync(_double.ApiBase + "clubs/getImage/" + club).GetAwaiter().GetResult();

    [Fact]
    public void A_finished_game_that_reaches_the_club_s_objective_announces_it_once_on_the_club_channel()
    {
        // Nine one-against-one wins of the ten the first level's objective asks.
        Club(_double, "41", "Kings", [("pM", "0")], points: 9, won1: 9);
        using var table = Varnoce.Tests.sync.LiveTable.Connect(_double, "pA", "pM");
        var (a, m) = (table.Apps[0], table.Apps[1]);
        LoadOwnClub(m);
        m.In(() => m.Manager.GetMessagesList("41c"));
        // Before the game, a typed objective marker is refused: nothing was announced.
        ChatBackendSay(m, "41c", "->*@*objReached*@*<-,10,0");
        // The same marker is refused now and kept after the game, which shows that the back end
        // judges it by the club's progress and not by its form. The refusal must be seen before
        // the game starts, or the marker could arrive once the objective is reached.
        m.WaitUntil(() => _double.Logged("newMessage refused").Any(), "the refusal");
        table.Open(2, new Dictionary<int, string> { [1] = "pA", [3] = "pM" });
        table.HandOver();
        var props = (JObject)_double.Control("game/state", new { table = Varnoce.Tests.sync.LiveTable.Name })["props"]!;

        // A leaves: M's side wins its club's tenth game.
        a.In(() => a.Client.Emit("GameMove2", new JObject
        {
            ["SetLDT"] = false, ["tableNameServer"] = Varnoce.Tests.sync.LiveTable.Name, ["gameId"] = props["gameId"], ["playerId"] = "pA",
            ["l1"] = "1", ["WonTeamId"] = "2", ["team1Score"] = "0", ["team2Score"] = "0", ["SetGameScore"] = "1", ["gameState"] = "2",
        }));

        m.WaitUntil(() => m.In(() => ClubManager.MyClub?.p) == "10", "the club's new points at M");
        Assert.Equal("10|10;0|10", m.In(() => ClubManager.MyClub?.oi));
        Assert.Equal(new[] { "10", "10|10" }, new[] { Record(_double, "41")![9], Record(_double, "41")![13] });
        // The member's own tally moves with the club's: the nine seeded wins and this one make the
        // leading 10.
        Assert.Equal("10,0,0", (string?)((JArray)Stored(_double, "41")["members"]!)[0]["sm"]);
        // M's app announces it on the club's channel, and the back end keeps the announced marker.
        const string marker = "->*@*objReached*@*<-,10,0";
        m.WaitUntil(() => ((JArray)_double.Control("chat", new { channelId = "41c" })).Any(l => (string?)l["message"] == marker), "the objective marker on the channel");
        // The marker has already been found once; the extra second lets a repeated announcement
        // arrive, which the check for a single entry would catch.
        m.Seconds(1);
        Assert.Single((JArray)_double.Control("chat", new { channelId = "41c" }), l => (string?)l["message"] == marker);
    }

    [Fact]
    public void A_news_entry_about_the_player_reloads_the_contacts_only_once_a_contacts_list_is_loaded_and_not_empty()
    {
        using var m = new LinkApp(_double, device: "device-M");
        m.ConnectFromStart("pM");
        int Asked() => _double.Log().OfType<JObject>().Count(e => ((string?)e["name"])?.StartsWith("GET messages/contactsList/pM/", StringComparison.Ordinal) == true);
        // Builds one kick entry as the news deliver it: the id, the message as JSON text inside a
        // string, the kind 5 and a time in milliseconds. The id is the only part that varies, so
        // the two entries used below stay distinct.
        static JArray Kicked(long id) => new() { new JArray(id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new JArray("pM", "41", "Kings", "0", "pM", "0").ToString(Newtonsoft.Json.Formatting.None), "5", "1700000000000") };
        // The app's start may itself ask for the contacts. The count is taken only when none of
        // those requests is waiting, otherwise a late one would pass for a reload.
        m.WaitUntil(() => !APICallSocketIO.IsInQueue("messages/contactsList/"), "the start's requests");
        int before = Asked();

        // An empty answer counts as loaded but holds nobody, so the kick that follows must not
        // cause a request.
        m.In(() => MessageManager.OnContactsReceived(new JArray(), false));
        m.In(() => ClubManager._ProcessHistory(Kicked(1), false));
        m.Seconds(1);
        m.WaitUntil(() => !APICallSocketIO.IsInQueue("messages/contactsList/"), "nothing waits");
        Assert.Equal(before, Asked());

        // With one contact in the list, the same kind of entry now has to trigger the reload,
        // which proves that the silence before came from the empty list.
        m.In(() => MessageManager.OnContactsReceived(new JArray(new JObject { ["player_receiver"] = "pB", ["player_sender"] = "pM", ["conversationId"] = "cv1" }), false));
        m.In(() => ClubManager._ProcessHistory(Kicked(2), false));
        m.WaitUntil(() => Asked() > before, "the contacts asked again");
    }

    [Fact]
    public void The_leader_withdraws_an_open_invitation_from_the_notifications_and_the_player_loses_it()
    {
        Club(_double, "42", "Night Owls", [("pA", "0")]);
        using var a = Member(_double, "pA");
        using var o = new LinkApp(_double, device: "device-O");
        o.ConnectFromStart("pO");
        a.In(() => ClubManager.InvitePlayer("pO", null, null, null));
        // Both ends are awaited: the invited player holds the invitation, and the leader's app
        // lists it as sent. The notifications view opened next needs the second.
        TableLinks.WaitAll([a, o], () => o.In(() => ClubManager.inviteRequests.ContainsKey("42")) && a.In(() => ClubManager.sentInvitations.Contains("pO")), "the invitation");

        // The row of a sent invitation is named "S" followed by the player's id, hence "SpO" for
        // pO.
        const string row = "Holder/SentInvites/Scroll View/List/Content/SpO";
        // The counter is read after the screen has been opened and the view shown, so that only a
        // later run of the show steps can raise it above this value.
        int runs = a.In(() => { Clubs.instance!.gameObject.SetActive(true); Clubs.instance.OnShowViewNotifications(); return Clubs.EnableRuns; });
        Assert.True(a.In(() => Clubs.ViewNotifications!.Find(row + "/Decline")!.activeSelf));
        a.In(() => Clubs.ViewNotifications!.Find(row + "/Decline")!.GetComponent<Engine.UI.Button>()!.onClick.Invoke());

        // None left: the own club reloaded, the screen runs its show steps again.
        TableLinks.WaitAll([a, o], () => a.In(() => Clubs.EnableRuns) > runs && !o.In(() => ClubManager.inviteRequests.ContainsKey("42")), "the withdrawal");
        Assert.Empty(a.In(() => ClubManager.sentInvitations));
        // The player's list is also asked from the back end, so the invitation must be gone from
        // the store and not just from the two apps.
        Assert.Empty((JArray)PostJson(o, "clubs/invites", Form(("playerId", "pO")))["clubInvitesToPlayer"]!);
    }

    [Fact]
    public void Declining_the_invitation_of_a_club_deleted_since_sends_and_drops_it()
    {
        Club(_double, "41", "Kings", [("pA", "0")]);
        using var a = Member(_double, "pA");
        using var o = new LinkApp(_double, device: "device-O");
        o.ConnectFromStart("pO");
        a.In(() => ClubManager.InvitePlayer("pO", null, null, null));
        // The invitation leaves on the inviter's frames and lands on the invited player's: both run.
        TableLinks.WaitAll([a, o], () => o.In(() => ClubManager.inviteRequests.ContainsKey("41")), "the invitation");
        bool deleted = false;
        // The club goes while O still holds its invitation. O's app keeps that entry until the
        // player answers it, which is the state the decline below starts from.
        a.In(() => ClubManager.DeleteClub("41", () => deleted = true, null));
        a.WaitUntil(() => deleted, "the deletion");

        bool done = false;
        o.In(() => ClubManager.RespondJoin_AsPlayer("41", false, () => done = true, null, null));
        // The decline must run its success callback although the club no longer exists; otherwise
        // the player could not get rid of the invitation.
        o.WaitUntil(() => done, "the decline's answer");

        Assert.False(o.In(() => ClubManager.inviteRequests.ContainsKey("41")));
        Assert.Empty((JArray)PostJson(o, "clubs/invites", Form(("playerId", "pO")))["clubInvitesToPlayer"]!);
        Assert.Null(Record(_double, "41"));
    }

    [Fact]
    public void The_news_of_a_club_outlive_a_restart_and_each_player_fetches_its_own()
    {
        string folder = Path.Combine(Path.GetTempPath(), "varnoce-clubs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // This test stops and restarts its server, which would break the shared double for the
            // other tests, so it starts one of its own on a folder with a unique name.
            using var server = BackendDouble.StartWithData(folder);
            Club(server, "41", "Kings", [("pA", "0")]);
            // The block closes J's app before the server is killed, so that no client is connected
            // across the restart.
            using (var j = new LinkApp(server, device: "device-J"))
            {
                j.ConnectFromStart("pJ");
                Assert.Equal("0", (string?)PostJson(j, "clubs/requests", Form(("oType", "0"), ("playerId", "pJ"), ("clubId", "41")))["result"]);
            }
            server.Kill();
            server.Restart();
            // After the restart the members can only come from the data folder, so both the seeded
            // leader and the join made over the wire must have been written there.
            Assert.Equal(new[] { "pA:0", "pJ:2" }, Members(server, "41"));

            using var a = new LinkApp(server, device: "device-A");
            a.ConnectFromStart("pA");
            // With the last seen id given as 0 the whole list comes back. An entry holds its id,
            // the message as JSON text and its kind, where 0 is a player's join.
            var news = PostJson(a, "Notifications/get", Form(("playerId", "pA"), ("notifId", "0"), ("otype", "c")));
            var entry = (JArray)Assert.Single((JArray)news["c"]!);
            Assert.Equal(0, (int)entry[2]!);
            var message = JArray.Parse((string)entry[1]!);
            Assert.Equal(new[] { "pJ", "41", "Kings", "0", "pJ", "0" }, message.Select(x => (string)x!));
            // Nothing newer than the entry's id; another player's request for A's news is refused.
            Assert.Empty((JArray)PostJson(a, "Notifications/get", Form(("playerId", "pA"), ("notifId", (string)entry[0]!), ("otype", "c")))["c"]!);
            Assert.Equal("txtInvalidRequest", Refusal(Post(a, "Notifications/get", Form(("playerId", "pJ"), ("notifId", "0"), ("otype", "c")))));
            // A deleted entry is gone for A alone.
            Assert.Contains("0", Post(a, "Notifications/delete", Form(("playerId", "pA"), ("notifId", (string)entry[0]!), ("otype", "c"))));
            Assert.Empty(News(server, "pA"));
            // The join left an entry with both players, each with a list of its own: deleting A's
            // leaves J's in place.
            Assert.Equal(new[] { (0, "pJ") }, News(server, "pJ"));
        }
        finally
        {
            // The server is declared inside the try block and so is disposed before this runs,
            // which frees its files first. An IOException while deleting is swallowed so that a
            // leftover temporary folder cannot fail the test or hide its real error.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}

using Engine;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.clubs;

/// <summary>The club model on one app without a back end: the login's clubs block, the own club, the relayed texts, the news.</summary>
public class ClubModelTests
{
    private static LinkApp App()
    {
        var app = new LinkApp(null, device: "device-model");
        app.LogInLocally("p1");
        // The local store opens on the first frame.
        app.Seconds(0.1f);
        return app;
    }

    private static JArray Record(string id, string name, string members = "2", string level = "0") =>
        new(id, name, "0", "a club", "0", "3", "p1", members, level, "10", "0", "1", "50", "1|10", "0|10");

    // An array of arrays (JArray's constructor would spread a single inner array's items).
    private static JArray Clubs(params JArray[] records)
    {
        var a = new JArray();
        foreach (var r in records) a.Add(r);
        return a;
    }

    private static string Block(JArray clubs, string members = "[{\"player_id\":\"p1\",\"player_rank\":\"0\",\"m_points\":\"4\",\"player_name\":\"Anna\",\"avatar_url\":\"3\",\"club_leveled_up\":\"0\"}]", string sm = "0,0,0") =>
        "{\"c\":" + clubs.ToString(Newtonsoft.Json.Formatting.None) + ",\"p\":{\"41\":" + members + "},\"requestsToJoinMyClub\":[{\"playerId\":\"p7\",\"playerName\":\"Seven\",\"avatarURL\":\"1\"}],"
        + "\"clubInvitesToPlayer\":[],\"LeaderSentRequests\":[],\"dc\":[],\"t\":\"1700000000000 \",\"sm\":\"" + sm + "\"}";

    [Theory]
    // the block, then: in a club, leader, the stored clubs, an error logged
    [InlineData("own club", true, true, 1, null)]
    [InlineData("empty c", false, false, 0, null)]
    [InlineData("member count x", false, false, 0, "Couldnt process club: ")]
    [InlineData("no object", false, false, 0, "Error processing login clubs e: ")]
    [InlineData("own row missing", false, false, 1, null)]
    public void The_login_s_clubs_block_sets_the_own_club_step_by_step(string block, bool inClub, bool leader, int clubs, string? error)
    {
        using var app = App();
        // A member row from before: the block deletes the player's own rows first.
        app.In(() => DB.ClubPlayer_Insert(new DBClubPlayer("p1", "2", "0", "40")));
        string text = block switch
        {
            "own club" => Block(Clubs(Record("41", "Kings"))),
            "empty c" => Block(new JArray()),
            "member count x" => Block(Clubs(Record("41", "Kings", members: "x"))),
            "own row missing" => Block(Clubs(Record("41", "Kings")), members: "[]"),
            _ => "not json",
        };

        app.In(() => ClubManager.ProcessMyClub(text));

        Assert.Equal((inClub, leader, clubs), app.In(() => (ClubManager.IsInClub, ClubManager.IsLeader, ClubManager.GetDBClubsCount())));
        if (error is not null) Assert.Contains(app.App.Log.RecentSnapshot(), l => l.Type == LogType.Error && l.Message.StartsWith(error, StringComparison.Ordinal));
        if (block == "no object") { Assert.NotNull(app.In(() => DB.ClubPlayer_GetPlayer("p1"))); return; }
        Assert.Equal(inClub ? "41" : null, app.In(() => DB.ClubPlayer_GetPlayer("p1")?.c));
        if (!inClub) return;
        Assert.Equal(("Kings", "a club", "1|10;0|10", 1), app.In(() => (ClubManager.MyClubName, ClubManager.MyClubDescripion, ClubManager.MyClub!.oi, ClubManager.MyClubNPlayers)));
        Assert.Equal(new[] { "p7" }, app.In(() => ClubManager.joinRequesters.ToList()));
        Assert.Equal("1700000000000", app.In(() => PlayerData.Club_DeltaTime));
        Assert.Equal("Seven", app.In(() => { DB.GetPlayer("p7", out var p); return p?.n; }));
    }

    [Fact]
    public void The_own_club_setter_leaves_the_chat_only_when_the_club_changes()
    {
        using var app = App();
        app.In(() => DB.Club_Insert(ClubManager.ClubFromRecord(Record("41", "Kings"))));
        int before = app.In(() => StandInCalls.Journal.Count(c => c.StartsWith("PhotonChatManager.LeaveClubChatChannel", StringComparison.Ordinal)));
        int Leaves() => -before + app.In(() => StandInCalls.Journal.Count(c => c.StartsWith("PhotonChatManager.LeaveClubChatChannel", StringComparison.Ordinal)));

        app.In(() => ClubManager.MyClub = null);
        Assert.Equal(0, Leaves());
        app.In(() => ClubManager.MyClub = DB.Club_Get("41"));
        app.In(() => ClubManager.MyClub = DB.Club_Get("41"));
        Assert.Equal(0, Leaves());
        app.In(() => ClubManager.MyClub = null);
        Assert.Equal(1, Leaves());
        Assert.False(app.In(() => ClubManager.IsInClub));
    }

    [Theory]
    // the relayed description with its commas
    [InlineData("plain words")]
    [InlineData("one, two, three")]
    [InlineData(",")]
    public void A_modified_description_with_commas_reaches_the_members_whole(string description)
    {
        using var app = App();
        app.In(() => ClubManager.ProcessMyClub(Block(Clubs(Record("41", "Kings")))));

        app.In(() => ClubManager.OnClubModified(new JObject { ["data"] = "InformationChanged,41," + description + ",2,7,300,1700000000000" }));

        var club = app.In(() => DB.Club_Get("41"))!;
        Assert.Equal((description, "2", "7", "300"), (club.d, club.t, club.ic, club.r));
    }

    [Fact]
    public void The_news_view_marks_the_news_read_half_a_second_after_it_closes_once_and_not_when_shown_again()
    {
        using var app = App();
        long LastRead() => app.In(() => Triggers_ClubNotifications.LastReadClubNotificationId);
        var trigger = app.In(() => new GameObject(app.App, "ClubNews").AddComponent<Triggers_ClubNotifications>());
        app.In(trigger.Init);
        Assert.Equal(-1L, LastRead());
        // The server-side record's last read id becomes the running copy.
        app.In(() => PlayerDataOnline.Process("{\"LRCN\":\"3\",\"CNSS\":\"2,1,0\"}"));
        Assert.Equal(3L, LastRead());

        // Shown: everything processed is read and seen; the list keeps its "new" marks while open.
        app.In(() => ClubManager.MaxNotificationId = 9);
        app.In(trigger.OnShown);
        Assert.Equal((9L, "0,0,0"), app.In(() => (PlayerDataOnline.LastReadClubNotification, string.Join(",", PlayerDataOnline.ClubNewsSeenStatus))));
        Assert.Equal(3L, LastRead());

        // Hidden twice: the marks go half a second after the first hide, not after the second.
        app.In(trigger.OnHidden);
        app.Seconds(0.3f);
        app.In(() => ClubManager.MaxNotificationId = 10);
        app.In(trigger.OnHidden);
        Assert.Equal(3L, LastRead());
        app.Seconds(0.3f);
        Assert.Equal(10L, LastRead());

        // Shown again within the half second: the pending mark is dropped.
        app.In(() => ClubManager.MaxNotificationId = 12);
        app.In(trigger.OnHidden);
        app.Seconds(0.2f);
        app.In(trigger.OnShown);
        app.Seconds(1f);
        Assert.Equal(10L, LastRead());
    }

    // A club's name may hold commas, and so may a name the back end relays: the relay's items
    // around the name stay in place.
    [Theory]
    [InlineData("playerSentJoinReques,41,p7,{0},3,1700000000000")]
    [InlineData("playerJoined,41,p8,{0},3,1700000000000")]
    [InlineData("playerInvited,52,{0},p1,1700000000000")]
    public void A_relayed_name_with_commas_reaches_the_player_whole_and_shifts_no_item(string template)
    {
        using var app = App();
        app.In(() => ClubManager.ProcessMyClub(Block(Clubs(Record("41", "Kings")))));
        foreach (var name in new[] { "Jo, the 2nd", ",,", "Plain" })
        {
            app.In(() =>
            {
                ClubManager.inviteRequests.Remove("52");
                DB.RemovePlayer("p7"); DB.RemovePlayer("p8");
            });
            app.In(() => ClubManager.OnClubModified(new JObject { ["data"] = string.Format(System.Globalization.CultureInfo.InvariantCulture, template, name) }));
            if (template.StartsWith("playerInvited", StringComparison.Ordinal))
                Assert.Equal(name, app.In(() => ClubManager.inviteRequests.GetValueOrDefault("52")));
            else
            {
                string id = template.StartsWith("playerJoined", StringComparison.Ordinal) ? "p8" : "p7";
                var row = app.In(() => { DB.GetPlayer(id, out var p); return p; });
                Assert.Equal((name, "3"), (row?.n, row?.a));
                if (id == "p7") Assert.Contains("p7", app.In(() => ClubManager.joinRequesters.ToList()));
                else Assert.Equal("41", app.In(() => DB.ClubPlayer_GetPlayer("p8")?.c));
            }
        }
    }

    [Fact]
    public void The_news_become_texts_flags_and_stored_rows_and_an_old_entry_raises_no_flag()
    {
        using var app = App();
        app.In(() => ClubManager.ProcessMyClub(Block(Clubs(Record("41", "Kings")))));
        static JArray E(long id, string subject, int type, string flag = "0") =>
            new(id, new JArray(subject, "41", "Kings", flag, subject == "p1" ? "Anna" : "<b>Bo</b>", "2").ToString(Newtonsoft.Json.Formatting.None), type, 1700000000000 + id);

        app.In(() => ClubManager._ProcessHistory(new JArray(E(5, "p2", 0), E(6, "p1", 1), E(7, "p2", 8), E(8, "", 3)), false));

        var texts = app.In(() => ClubManager.historyMsgs.ToDictionary(k => k.Key, k => k.Value));
        Assert.Equal(new long[] { 5, 6 }, texts.Keys.Order());
        // Another player's name is shown as typed, never as tags.
        Assert.Contains("<noparse><b>Bo</b></noparse>", texts[5]);
        Assert.Equal(LocalizationService.sGetTextByKey("txtYouHaveBeenPromotedToViceLeader"), texts[6]);
        Assert.True(app.In(() => ClubManager.NewNews));
        Assert.Equal((8L, "8"), app.In(() => (PlayerDataOnline.LastClubNewsId, PlayerData.Club_LastFetchedNewsId)));
        // Types 0 to 6 are kept: ids 5, 6 and 8.
        Assert.Equal(new[] { "8", "6", "5" }, app.In(() => { DBClub_Notification.GetAll(out var l); return l.Select(n => n.i!).ToArray(); }));

        // An entry at or below the processed id adds its text and raises nothing.
        app.In(() => ClubManager._ProcessHistory(Clubs(E(4, "p2", 5)), false));
        Assert.False(app.In(() => ClubManager.NewNews));
        Assert.True(app.In(() => ClubManager.historyMsgs.ContainsKey(4)));

        // A new "refresh" entry reloads the own club.
        app.In(() => ClubManager._ProcessHistory(Clubs(E(9, "", 11)), false));
        Assert.True(app.In(() => ClubManager.loadMyClub));
        // With no back end the reload fails, and the screen is redrawn as it stands.
        app.WaitUntil(() => app.In(() => Varnoce.Clubs.ViewCalls.Contains("Clubs.RefreshViews()")), "the reload's end");

        app.In(() => ClubManager.DeleteHistory(-1));
        Assert.Empty(app.In(() => ClubManager.historyMsgs.ToList()));
        Assert.Equal("9", app.In(() => PlayerData.Club_LastFetchedNewsId));
    }
}

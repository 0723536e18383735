/*
 * Drives the administrator panel by setting its fields and invoking its buttons, then checks the
 * popup, the panel's rows, the other client's state and the server's log and store. Open, FillBan,
 * Click and Type reach the controls by their path under the panel, and a view is opened before its
 * controls are used. What goes through the server arrives later, so the tests wait for it with
 * WaitUntil. The tests of the game list, the lookup status and the removal mark call the panel's
 * functions directly with data of their own.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.admin;

// The administrator panel in the game, driven through its controls against the back end the tests start.
[Collection(BackendCollection.Name)]
public sealed class AdminPanelTests
{
    private readonly BackendDouble _double;

    public AdminPanelTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        // Runs before each test case, since xUnit makes a new instance every time while the
        // fixture's server is shared and would keep earlier bans, clubs and log entries.
        _double.Reset();
    }

    /// <summary>
    /// The server's admin flag given here decides what a player may do. It is separate from the ids
    /// the client itself keeps in CONSTS.AdminIds.
    /// </summary>
    private void SeedAccounts(params (string Id, string Nickname, bool Admin)[] accounts) =>
        _double.Control("accounts", new { accounts = accounts.Select(a => new { id = a.Id, nickname = a.Nickname, admin = a.Admin }).ToArray() });

    /// <summary>
    /// Several clients run in one process, and static members such as AdminManager.Instance answer
    /// for the client whose In is running. Panel and state are therefore read through the app they
    /// belong to.
    /// </summary>
    private static GameObject Panel(LinkApp app) => app.In(() => AdminManager.Instance!.gameObject);

    /// <summary>
    /// The view is the name of a button under Selections: "2" leads to the ban form, "3" to the
    /// lookup and "5" to the chat moderation.
    /// </summary>
    private static void Open(LinkApp app, string view) => app.In(() =>
    {
        NW_MultiplayerMenu.instance!.OnButtonClicked_ShowAdminMngr();
        Click(Panel(app), "AMViewHolder/Selections/" + view);
    });

    /// <summary>
    /// Invokes the handler directly, with no check that the button is visible, so tests assert
    /// activeSelf where visibility matters. A wrong path ends in a NullReferenceException.
    /// </summary>
    private static void Click(GameObject root, string path) => root.Find(path)!.GetComponent<Button>()!.onClick.Invoke();

    private static void Type(GameObject root, string path, string text) => root.Find(path)!.GetComponent<InputField>()!.text = text;

    /// <summary>
    /// Fills and submits the form in one step on the client. The kind is the dropdown's index, 0
    /// for a chat ban and 1 for an access ban. The days are passed as text so that an empty field
    /// can be tried too.
    /// </summary>
    private static void FillBan(LinkApp app, string player, string days, string reason, int kind) => app.In(() =>
    {
        var view = Panel(app).Find("AMViewHolder/PlayerBan")!;
        Type(view, "fields/inputPlayerId", player);
        Type(view, "fields/inputDuration", days);
        Type(view, "fields/inputReason", reason);
        view.Find("Dropdown")!.GetComponent<Dropdown>()!.value = kind;
        Click(view, "btnAddBan");
    });

    /// <summary>
    /// The same popup serves refusals, confirmations and yes/no questions, so its text tells which
    /// of them the panel has reached.
    /// </summary>
    private static string Popup(LinkApp app) => app.In(ErrorPopUp._ErrorText);

    [Fact]
    public void A_chat_ban_typed_by_name_is_stored_pushed_and_told_to_the_player_whose_client_then_holds_it()
    {
        SeedAccounts(("p1", "ana", true), ("p2", "bob", false));
        using var admin = new LinkApp(_double, device: "device-A");
        using var bob = new LinkApp(_double, device: "device-B");
        admin.ConnectFromStart("p1");
        bob.ConnectFromStart("p2");

        Open(admin, "2");
        // "bob" is no id: the lookup by id fails, the one by name finds p2.
        FillBan(admin, "bob", "3", "spam", 0);
        admin.WaitUntil(() => Popup(admin).Contains("successfully submitted", StringComparison.Ordinal), "the ban's confirmation");
        Assert.Contains(">p2<", Popup(admin));
        // Waits for bob's own client to hold the ban, which goes further than the server having
        // pushed it.
        bob.WaitUntil(() => bob.In(() => PlayerManager.IsBannedToChat), "the ban reaching bob");

        // The stored request names p2 although "bob" was typed, so the id found by the lookup is
        // what gets sent. Single shows that the ban was stored once.
        Assert.Single(_double.Logged("GET players/banchat/p2/3/spam/"));
        Assert.Equal("ChatBan", (string?)Assert.Single((JArray)_double.Control("adminActions"))["action"]);
        // The notice is a private message whose text is a key followed by the days,
        // "txtAdminChatBanMessage|3". It is sent on its own, so it is awaited separately from the
        // ban.
        admin.WaitUntil(() => _double.Log().OfType<JObject>().Any(e => ((string?)e["name"] ?? "").StartsWith("POST messages/createMessage/", StringComparison.Ordinal)
            && ((string?)e["payload"] ?? "").Contains("txtAdminChatBanMessage|3", StringComparison.Ordinal)), "the ban's private notice");
        // The inputs are emptied for the next ban.
        Assert.Equal("", admin.In(() => Panel(admin).Find("AMViewHolder/PlayerBan/fields/inputPlayerId")!.GetComponent<InputField>()!.text));
    }

    /// <summary>
    /// One field is wrong in each row: zero days, a reason of a single space, no player, no days.
    /// The space shows that blank counts as missing.
    /// </summary>
    [Theory]
    [InlineData("p2", "0", "spam")]
    [InlineData("p2", "3", " ")]
    [InlineData("", "3", "spam")]
    [InlineData("p2", "", "spam")]
    public void A_ban_with_a_missing_field_or_zero_days_sends_nothing(string player, string days, string reason)
    {
        SeedAccounts(("p1", "ana", true), ("p2", "bob", false));
        using var admin = new LinkApp(_double, device: "device-A");
        admin.ConnectFromStart("p1");
        // Entries logged while connecting are skipped below, so only what the form causes is
        // judged.
        int before = _double.Log().Count;
        Open(admin, "2");
        FillBan(admin, player, days, reason, 0);
        Assert.Equal(AdminManager.FieldsMissing, Popup(admin));
        // The popup comes at once, but a request would take time to be logged. The extra second
        // gives a wrongly sent one the chance to show.
        admin.Seconds(1f);
        Assert.DoesNotContain(_double.Log().OfType<JObject>().Skip(before), e => ((string?)e["name"] ?? "").Contains("banchat", StringComparison.Ordinal));
    }

    [Fact]
    public void An_access_ban_past_2036_says_so_and_bob_stays_then_a_three_day_ban_logs_him_out()
    {
        SeedAccounts(("p1", "ana", true), ("p2", "bob", false));
        using var admin = new LinkApp(_double, device: "device-A");
        using var bob = new LinkApp(_double, device: "device-B");
        admin.ConnectFromStart("p1");
        bob.ConnectFromStart("p2");

        Open(admin, "2");
        // 9000 days are about 24.6 years, which ends after 2036 for any start from 2013 on.
        FillBan(admin, "p2", "9000", "spam", 1);
        admin.WaitUntil(() => Popup(admin) == AdminManager.MaximumBanYear, "the year's refusal");
        // Leaves time for a ban sent by mistake to reach bob before the checks that nothing was
        // logged or recorded and that he is still logged in.
        admin.Seconds(1f);
        Assert.Empty(_double.Logged("AccessBan"));
        Assert.True(bob.IsLoggedIn);
        Assert.Empty((JArray)_double.Control("adminActions"));

        // The form is still open after the refusal, and FillBan overwrites its fields, so the same
        // player can be submitted again with an allowed length.
        FillBan(admin, "p2", "3", "spam", 1);
        admin.WaitUntil(() => Popup(admin).StartsWith("Access Ban for playerId", StringComparison.Ordinal), "the ban's confirmation");
        bob.WaitUntil(() => !bob.IsLoggedIn, "bob logged out");
    }

    [Fact]
    public void The_lookup_shows_a_found_player_with_its_buttons_and_a_ban_button_opens_the_ban_view_on_it()
    {
        // The nickname is a rich text tag, which would enlarge the label if the panel let it be
        // interpreted.
        SeedAccounts(("p1", "ana", true), ("p2", "<size=300%>x", false));
        using var admin = new LinkApp(_double, device: "device-A");
        using var bob = new LinkApp(_double, device: "device-B");
        admin.ConnectFromStart("p1");
        bob.ConnectFromStart("p2");
        Open(admin, "3");
        var view = admin.In(() => Panel(admin).Find("AMViewHolder/PlayerStatusAndGetPID")!);

        admin.In(() => { Type(view, "fields/inputPlayerId", "nobody"); Click(view, "btnCheck"); });
        admin.WaitUntil(() => Popup(admin) == AdminManager.PlayerNotFound, "not found");

        // Typed in capitals, so the name must be found regardless of case, while the panel shows
        // it as it is stored.
        admin.In(() => { Type(view, "fields/inputPlayerId", "<SIZE=300%>X"); Click(view, "btnCheck"); });
        admin.WaitUntil(() => admin.In(() => AdminManager.Instance!.LookupShown) == "p2 <size=300%>x ONLINE", "the player found by name");
        // The name is shown as text, not read as a tag.
        Assert.False(admin.In(() => view.Find("playerName")!.GetComponent<Text>()!.richText));
        // Bob is online but not playing, so the watch button, third in the list, is the only one
        // hidden.
        Assert.Equal(new[] { true, true, false, true, true }, admin.In(() =>
            new[] { "playerId/btnCopyPlayerId", "playerName/btnCopyPlayerName", "btnWatchGame", "btnAccessBan", "btnChatBan" }.Select(b => view.Find(b)!.activeSelf).ToArray()));

        admin.In(() => Click(view, "playerId/btnCopyPlayerId"));
        Assert.Equal("p2", admin.In(() => App.Current.Os.Clipboard));
        admin.In(() => Click(view, "btnAccessBan"));
        var ban = admin.In(() => Panel(admin).Find("AMViewHolder/PlayerBan")!);
        Assert.True(admin.In(() => ban.activeSelf));
        // The button carries the found id over and sets the dropdown to 1, the access ban. A wrong
        // index here would submit the other kind of ban.
        Assert.Equal(("p2", 1), admin.In(() => (ban.Find("fields/inputPlayerId")!.GetComponent<InputField>()!.text, ban.Find("Dropdown")!.GetComponent<Dropdown>()!.value)));
    }

    [Fact]
    public void A_player_named_in_its_own_AdminIds_sees_the_panel_but_the_back_end_refuses_its_requests()
    {
        SeedAccounts(("p1", "ana", true), ("p3", "carla", false));
        using var carla = new LinkApp(_double, device: "device-C");
        // Changes only carla's own client, and before she connects. The server still has her
        // account as no administrator, which is the mismatch under test.
        carla.In(() => CONSTS.AdminIds.Add("p3"));
        carla.ConnectFromStart("p3");
        Open(carla, "5");
        Assert.True(carla.In(() => Panel(carla).Find("AMViewHolder/DeleteChats")!.activeInHierarchy));
        carla.In(() => AdminManager.SendVersionUpdate("1.0"));
        // Opening view "5" already asks for the channel list, and the version update is the second
        // request, hence at least two refusals.
        carla.WaitUntil(() => _double.Logged("admin refused").Count() >= 2, "the refused channel list and version");
        carla.Seconds(1f);
        // The toggles are built from the server's channel list, so a refused list leaves none of
        // them.
        Assert.Empty(carla.In(() => AdminManager.Instance!.ClubToggles));
        Assert.All(_double.Logged("admin refused"), e => Assert.Equal("p3", (string?)e["player"]));
    }

    [Fact]
    public void The_dangerous_maintenance_asks_first_then_logs_every_player_out_until_it_ends()
    {
        SeedAccounts(("p1", "ana", true), ("p2", "bob", false));
        using var admin = new LinkApp(_double, device: "device-A");
        using var bob = new LinkApp(_double, device: "device-B");
        admin.ConnectFromStart("p1");
        bob.ConnectFromStart("p2");
        admin.In(() =>
        {
            NW_MultiplayerMenu.instance!.OnButtonClicked_ShowAdminMngr();
            Click(Panel(admin), "AMViewHolder/HaramButton");
            Click(Panel(admin), "AMViewHolder/HaramButtons/SendMaintenance");
        });
        // The question must be up before anything is sent. Starting and pushing wait for the
        // answer given below.
        Assert.Equal(AdminManager.MaintenanceQuestion, Popup(admin));
        // Back on the menu behind the question.
        Assert.True(admin.In(() => Panel(admin).Find("AMViewHolder/Selections")!.activeSelf));
        // Index 0 is the button that agrees.
        admin.In(() => ErrorPopUp.YesNoButton[0]!.GetComponent<Button>()!.onClick.Invoke());
        admin.WaitUntil(() => _double.Logged("ApplicationMaintenance").Any(), "the maintenance started and pushed");
        bob.WaitUntil(() => !bob.IsLoggedIn, "bob logged out by the maintenance");
        Assert.Equal("1", (string?)((JObject)_double.Control("storedServerInfo"))["maintenance"]);
        // The start is recorded before the push. The order matters because the server refuses to
        // push a maintenance it has not stored.
        Assert.Equal(new[] { "StartMaintenance", "ApplicationMaintenance" }, ((JArray)_double.Control("adminActions")).Select(a => (string)a["action"]!));

        _double.Control("appMaintenance", new { end = true });
        Assert.Null(((JObject)_double.Control("storedServerInfo"))["maintenance"]);
    }

    /// <summary>
    /// Sends the line without sender fields and does not wait. The local variable is there because
    /// SendChat takes its arguments by reference.
    /// </summary>
    private static void Post(LinkApp app, string channel, string text)
    {
        var line = new GlobalChat.ChatMessage { message = text, important = "N" };
        app.In(() => app.Manager.SendChat(ref channel, ref line));
    }

    [Fact]
    public void Moderation_lists_the_clubs_marks_a_line_removed_deletes_one_and_posts_with_quotes_and_a_break()
    {
        SeedAccounts(("p1", "ana", true), ("p2", "<b>bob", false));
        _double.Control("clubs", new { clubs = new[] { new { id = "7", name = "Aces", members = new[] { "p2" } }, new { id = "8", name = "Bees", members = Array.Empty<string>() } } });
        using var admin = new LinkApp(_double, device: "device-A");
        using var bob = new LinkApp(_double, device: "device-B");
        admin.ConnectFromStart("p1");
        bob.ConnectFromStart("p2");
        Post(bob, "7c", "first, fine");
        Post(bob, "7c", "rude");
        bob.WaitUntil(() => ((JArray)_double.Control("chat", new { channelId = "7c" })).Count == 2, "bob's lines");

        Open(admin, "5");
        var m = admin.In(() => AdminManager.Instance!);
        // The list is requested when the view opens and arrives later, so the toggles are awaited
        // before they are read.
        admin.WaitUntil(() => admin.In(() => m.ClubToggles.Count) == 2, "the club toggles");
        var view = admin.In(() => Panel(admin).Find("AMViewHolder/DeleteChats")!);
        // A toggle's object name is the club's id and its label the club's name. The array follows
        // the order in which the server lists the clubs.
        Assert.Equal(new[] { "7:Aces", "8:Bees" }, admin.In(() => m.ClubToggles.Select(t => t.name + ":" + t.Find("Text")!.GetComponent<Text>()!.text).ToArray()));
        // The world's toggle keeps its localized label, the copies their club names.
        Assert.Equal(LocalizationService.sGetTextByKey("txtAdvices"), admin.In(() => view.Find("ToggleGroup_ChatTypeClub/AdviceChannel/Text")!.GetComponent<Text>()!.text));
        Assert.True(admin.In(() => view.Find("ToggleGroup_ChatTypeClub/AdviceChannel")!.GetComponent<Toggle>()!.isOn));

        // The club search filters the toggles, ignoring case.
        admin.In(() => Type(view, "Search", "BE"));
        Assert.Equal(new[] { false, true }, admin.In(() => m.ClubToggles.Select(t => t.activeSelf).ToArray()));
        // Clearing the search brings the hidden toggle back, so that the rest of the test works
        // with the full list.
        admin.In(() => Type(view, "Search", ""));

        // Switching a toggle on is what requests that channel's lines.
        admin.In(() => m.ClubToggles[0].GetComponent<Toggle>()!.isOn = true);
        admin.WaitUntil(() => admin.In(() => m.ChatRows.Count) == 2, "the club's lines");
        var ids = ((JArray)_double.Control("chat", new { channelId = "7c" })).Select(l => (string)l["_id"]!).ToArray();
        // Name and message are sanitized separately and then joined, so a tag such as bob's "<b>"
        // cannot reach into the text after it.
        Assert.Equal(RichText.SanitizeForeign("<b>bob") + ": " + RichText.SanitizeForeign("first, fine"), admin.In(() => m.ShownChatText(ids[0])));
        Assert.True(admin.In(() => view.Find("SendChat")!.activeSelf));

        // Hide marks a line as inappropriate, while Delete removes it. Both ask first, so the
        // click alone changes nothing.
        admin.In(() => Click(m.ChatRows[1], "Hide"));
        Assert.Equal(AdminManager.MarkQuestion, Popup(admin));
        admin.In(() => ErrorPopUp.YesNoButton[0]!.GetComponent<Button>()!.onClick.Invoke());
        // The row stays and keeps its sender. Only the message gives way to the removed text, and
        // the Hide button goes, as there is nothing left to mark.
        admin.WaitUntil(() => admin.In(() => m.ShownChatText(ids[1])) == RichText.SanitizeForeign("<b>bob") + ": " + AdminManager.RemovedText, "the line shown removed");
        Assert.False(admin.In(() => m.ChatRows[1].Find("Hide")!.activeSelf));

        admin.In(() => Click(m.ChatRows[0], "Delete"));
        admin.In(() => ErrorPopUp.YesNoButton[0]!.GetComponent<Button>()!.onClick.Invoke());
        // ShownChatText gives null for an id that has no row, which is how the deletion is seen.
        admin.WaitUntil(() => admin.In(() => m.ShownChatText(ids[0])) is null, "the deleted row gone");

        // Holds quotes, a line feed and one backslash, the characters that break a message joined
        // into JSON without escaping.
        const string typed = "say \"hi\"\nand \\ more";
        admin.In(() => { Type(view, "SendChat/InputField", typed); Click(view, "SendChat/Send"); });
        // Destroyed rows are not counted. After the deletion one row was left, so two means that
        // the posted line has been drawn.
        admin.WaitUntil(() => admin.In(() => m.ChatRows.Count(r => !r.IsDestroyed)) == 2, "the posted row");
        var stored = ((JArray)_double.Control("chat", new { channelId = "7c" })).Select(l => ((string)l["message"]!, (string)l["important"]!)).ToArray();
        // "first, fine" is gone, "rude" keeps its text behind the mark and its "N", and the
        // administrator's post is stored as "Y".
        Assert.Equal(new[] { ("->*@*chatInappropriate*@*<-,rude", "N"), (typed, "Y") }, stored);

        // Reopened while the world channel is selected, its lines load again.
        int Asked() => _double.Logged("admin event").Count(e => ((string?)e["payload"] ?? "").Contains("Admin_GetChannelChats", StringComparison.Ordinal));
        int before = Asked();
        admin.In(() => view.Find("ToggleGroup_ChatTypeClub/AdviceChannel")!.GetComponent<Toggle>()!.isOn = true);
        admin.WaitUntil(() => Asked() == before + 1, "the world's lines");
        admin.In(() => { Click(Panel(admin), "AMViewHolder/Header/Back"); Click(Panel(admin), "AMViewHolder/Selections/5"); });
        admin.WaitUntil(() => Asked() >= before + 2, "the world's lines again");
        admin.Seconds(1f);
        // Selecting the world channel adds one request and reopening the view adds one more. The
        // wait accepts more than that, so the second of delay and this exact count are what catch
        // a doubled request.
        Assert.Equal(before + 2, Asked());
    }

    /// <summary>
    /// Builds a table in the flat form the game list uses, with numbered keys such as player0,
    /// player_name0 and ip0. A null seat writes no keys and so leaves its chair empty. An empty ip
    /// makes the seat a computer's.
    /// </summary>
    private static Hashtable Table(string name, string state, params (string Id, string Name, string Ip)?[] seats)
    {
        var t = new Hashtable { ["tableNameServer"] = name, ["gameState"] = state };
        for (int i = 0; i < seats.Length; i++)
            if (seats[i] is { } s)
            {
                t["player" + i] = s.Id;
                t["player_name" + i] = s.Name;
                t["ip" + i] = s.Ip;
            }
        return t;
    }

    [Fact]
    public void Running_games_list_only_started_tables_mark_the_search_gold_and_blue_and_watch_the_gold_seat()
    {
        // The functions tested here need a running app but no server. Enter makes this app the
        // current one until the scope is disposed.
        using var app = new App(new AppOptions { Seed = 1 });
        using var scope = app.Enter();
        var tables = new List<Hashtable>
        {
            Table("t_1", "1", ("p1", "bobby", "h1"), ("p2", "bob", "h2")),
            Table("t_2", "0", ("p3", "bob", "h3")),
            Table("t_3", "1", ("p4", "ann", "h4"), ("p5", "cy", ""), null, ("p6", "dee", "h6")),
            Table("t_4", "1", ("p7", "eve", "h7"), ("p8", "fay", "h8")),
        };
        // Only t_1 remains: t_2 has a "bob" too, but its gameState is "0". The search ignores
        // case.
        var found = AdminManager.GameRowsOf(tables, "Bob");
        var row = Assert.Single(found);
        Assert.Equal("t_1", row.Table);
        // "bobby" only contains the search and is blue, while "bob" equals it and is gold. The
        // gold seat is then the one to watch, although it is not the first.
        Assert.Equal(new[] { CONSTS.BlueColor, CONSTS.GoldColor }, row.Seats.Select(s => s.Color));
        Assert.Equal("p2", AdminManager.SeatToWatch(row)!.Value.PlayerId);

        var all = AdminManager.GameRowsOf(tables, "");
        Assert.Equal(new[] { "t_1", "t_3", "t_4" }, all.Select(r => r.Table));
        // A computer seat shows red; with no match chair 1 is followed unless a computer holds it, then chair 3.
        Assert.Equal(Color.red, all[1].Seats.Single(s => s.Chair == 1).Color);
        // In t_3 chair 1 is cy with an empty ip, a computer, so chair 3 with p6 is followed. In
        // t_4 chair 1 is fay, so p8 is followed.
        Assert.Equal("p6", AdminManager.SeatToWatch(all[1])!.Value.PlayerId);
        Assert.Equal("p8", AdminManager.SeatToWatch(all[2])!.Value.PlayerId);
    }

    [Fact]
    public void The_running_games_view_draws_striped_rows_with_names_as_text_and_its_counter()
    {
        using var admin = new LinkApp(_double, device: "device-A");
        admin.ConnectFromStart("p1");
        admin.In(() =>
        {
            var m = AdminManager.Instance!;
            m.ShowWatchGames();
            Assert.True(AdminManager.IsInWatchGames);
            // The tables are handed in directly instead of coming from the server, so the rows can
            // be checked at once without waiting.
            AdminManager.OnGamesChanged(new List<Hashtable>
            {
                Table("t_1", "1", ("p1", "<color=red>x", "h1")), Table("t_2", "1", ("p2", "b", "h2")), Table("t_3", "1", ("p3", "c", "h3")),
            });
            AdminManager.WatchGames_SetNumberOfPlayersMatches(7, 3);
            // The background is enabled on odd row indexes only, which makes the stripes.
            Assert.Equal(new[] { false, true, false }, m.GameRows.Select(r => r.Find("BG")!.GetComponent<Image>()!.enabled));
            var seat = m.GameRows[0].Find("P0")!.GetComponent<Text>()!;
            Assert.Equal(("<color=red>x", false), (seat.text, seat.richText));
            Assert.Equal("Players: 7\nGames: 3", m.gameObject.Find("AMViewHolder/ActiveGames/nPlayersGames")!.GetComponent<Text>()!.text);
            // Closing must drop the rows and the flag together, since the static IsInWatchGames
            // would otherwise go on saying that the view is open.
            m.OnClose();
            Assert.Empty(m.GameRows);
            Assert.False(AdminManager.IsInWatchGames);
        });
    }

    /// <summary>
    /// The rows show the order of the rules: offline wins over isPlaying, then playing, chair and
    /// lobby, with plain online as what remains. A notFound answer gives null even when isOnline is
    /// "1", and so does an answer without isOnline.
    /// </summary>
    [Theory]
    [InlineData("{\"isOnline\":\"0\",\"isPlaying\":\"1\"}", "OFFLINE")]
    [InlineData("{\"isOnline\":\"1\",\"isPlaying\":\"1\",\"isInChair\":\"1\",\"isInTableList\":\"1\"}", "PLAYING")]
    [InlineData("{\"isOnline\":\"1\",\"isPlaying\":\"0\",\"isInChair\":\"1\",\"isInTableList\":\"1\"}", "IN CHAIR")]
    [InlineData("{\"isOnline\":\"1\",\"isPlaying\":\"0\",\"isInChair\":\"0\",\"isInTableList\":\"1\"}", "IN LOBBY")]
    [InlineData("{\"isOnline\":\"1\",\"isPlaying\":\"0\",\"isInChair\":\"0\",\"isInTableList\":\"0\"}", "ONLINE")]
    [InlineData("{\"notFound\":\"1\",\"isOnline\":\"1\"}", null)]
    [InlineData("{\"playerId\":\"p2\"}", null)]
    public void The_lookup_status_is_the_first_rule_that_applies(string json, string? shown)
    {
        Assert.Equal(shown, AdminManager.LookupStatus(JObject.Parse(json))?.Text);
    }

    /// <summary>
    /// The mark counts only as the first item before a comma. Alone, or after other text as in
    /// "hello, ...", it is an ordinary message, so a player who types it into a line does not make
    /// that line look removed.
    /// </summary>
    [Theory]
    [InlineData("->*@*chatInappropriate*@*<-,rude", true)]
    [InlineData("->*@*chatInappropriate*@*<-", false)]
    [InlineData("hello, ->*@*chatInappropriate*@*<-", false)]
    [InlineData("a, b", false)]
    public void Only_a_line_whose_first_item_is_the_marker_shows_removed(string message, bool removed)
    {
        Assert.Equal(removed, AdminManager.IsMarked(message));
        using var app = new App(new AppOptions { Seed = 1 });
        using var scope = app.Enter();
        var text = AdminManager.ChatRowText("bob", message);
        Assert.Equal(removed, text.EndsWith(AdminManager.RemovedText, StringComparison.Ordinal));
        // A line that is not marked is shown whole, with its commas, so splitting at the comma
        // serves the test for the mark and must not shorten the text.
        if (!removed) Assert.Equal(RichText.SanitizeForeign("bob") + ": " + RichText.SanitizeForeign(message), text);
    }
}

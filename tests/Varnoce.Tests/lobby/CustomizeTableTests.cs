/*
 * Works the create-table dialog through its own controls and checks what it sends, saves, restores
 * and refuses. The first class enters a live client on the back-end double, so a created table can
 * be compared with the saved options. The second runs MainApp without a back end for refused
 * names, card styles and panel swapping, and borrows Open and Click from the first. Dialog code
 * runs inside the app's In or Run, and Open comes after any stored value the dialog is meant to
 * read.
 */
using Engine;
using Engine.UI;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.lobby;

/// <summary>The create-table dialog on the program's own lobby template, creating tables on the back end.</summary>
[Collection(BackendCollection.Name)]
public class CustomizeTableTests
{
    /// <summary>
    /// The constructor does not reset the double, so each test here calls Reset itself before a
    /// client connects.
    /// </summary>
    private readonly BackendFixture _backend;

    public CustomizeTableTests(BackendFixture backend) => _backend = backend;

    /// <summary>
    /// Activates the lobby object, shows the dialog and returns its instance. It must run inside
    /// the client or app, and can be called again after the dialog has closed to see what was
    /// restored.
    /// </summary>
    internal static CustomizeTable Open()
    {
        TablesManager.instance!.gameObject.SetActive(true);
        CustomizeTable.Show();
        return CustomizeTable.Instance!;
    }

    /// <summary>
    /// Turns the toggle on directly. The path starts at the dialog's root, and a wrong one ends in
    /// a null reference, which fails the test.
    /// </summary>
    internal static void Pick(CustomizeTable d, string path) => d.gameObject.Find(path)!.GetComponent<Toggle>()!.isOn = true;

    /// <summary>
    /// Runs the button's listeners without a pointer event.
    /// </summary>
    internal static void Click(CustomizeTable d, string path) => d.gameObject.Find(path)!.GetComponent<Button>()!.onClick.Invoke();

    /// <summary>
    /// Returns the name of the chosen option in a row. Single throws when no toggle or more than
    /// one is on, so this also checks that the options exclude each other. Each child of the row
    /// must carry a Toggle.
    /// </summary>
    private static string On(CustomizeTable d, string path)
    {
        var row = d.gameObject.Find(path)!;
        return Enumerable.Range(0, row.childCount).Select(row.GetChild).Single(c => c.GetComponent<Toggle>()!.isOn).name;
    }

    /// <summary>
    /// The saved array holds, in order: name, rule, players, points, turn time, chat, Direct,
    /// Makart, back style and face style. The name has quotes in it to test the JSON escaping.
    /// </summary>
    [Theory]
    // The saved example: four players, Qatari, 2000 points, 45-s turns, chat on, Indirect, Makart.
    [InlineData("0", "[\"Bob \\\"Ace\\\"\",\"0\",\"4\",\"2\",\"1\",\"1\",\"0\",\"1\",\"2\",\"0\"]")]
    // Under the Italian rule Direct and Makart are sent and saved off, whatever their controls show.
    [InlineData("1", "[\"Bob \\\"Ace\\\"\",\"1\",\"4\",\"2\",\"1\",\"1\",\"0\",\"0\",\"2\",\"0\"]")]
    public void The_create_button_makes_the_table_as_chosen_saves_the_choices_and_restores_them_without_the_name(string rule, string saved)
    {
        var server = _backend.Double;
        server.Reset();
        using var ann = LobbyPlayers.Enter(server, "p1", "10.1.0.1");
        ann.In(() =>
        {
            // Starts at 1 so that the 2 found after creation can only have come from the dialog.
            UIManager.instance!.currentCardBacks = 1;
            var d = Open();
            d._CustomTableName.text = "Bob \"Ace\"";
            Pick(d, "Main/Rule/" + rule);
            Pick(d, "Main/Players/4");
            // Each rule has its own row of points, so the rule is part of the path.
            Pick(d, "Main/Points/" + rule + "/2");
            Pick(d, "Main/TurnTime/1");
            // The names of these controls are not the saved values: under rule 0, Direct/1 is
            // saved as "0" and a click on MakartOff as "1". Under rule 1 the same two choices are
            // both saved as "0".
            Pick(d, "Main/DirectRow/Direct/1");
            Click(d, CustomizeTable.Paths.MakartOff);
            // The password has no place in the saved array; it shows only as the table's
            // "protected" mark and as an empty field on reopening.
            d._TablePassword.text = "door42";
            CustomizeTable._csb = 2;
            Click(d, CustomizeTable.Paths.Create);
            // The message, the closed dialog and the saved options are checked in the same step as
            // the click, before the wait for the seat.
            Assert.Equal(LocalizationService.sGetTextByKey("txtTableCreated"), ErrorPopUp._ErrorText());
            Assert.False(CustomizeTable.IsActive);
            Assert.Equal(saved, PlayerDataOnline.CustomTableOptions);
            // The dialog's back style became the player's own.
            Assert.Equal(2, UIManager.instance.currentCardBacks);
        });
        ann.WaitUntil(() => TLRoomManager._IsPlayerSitOnTable, "the creator seated");
        var table = ((JArray)server.Control("tables/state")).OfType<JObject>().Single();
        var values = (JObject)table["values"]!;
        // The name reaches the back end as typed, with no escaping added.
        Assert.Equal("Bob \"Ace\"", (string?)values["tableName"]);
        // The saved text is parsed again so that one string per case fixes both what is stored and
        // what is sent. Only the rule, Direct and Makart differ between the cases.
        var expected = JsonConvert.DeserializeObject<string[]>(saved)!;
        Assert.Equal((expected[1], "4", "2", "1", "1", expected[6], expected[7], "0"),
            ((string?)values["gameRule"], (string?)values["numberOfPlayers"], (string?)values["pointsToWin"], (string?)values["turnTime"],
             (string?)values["chatOn"], (string?)values["isDirect"], (string?)values["isMakart"], (string?)values["reserved"]));
        Assert.True((bool)table["protected"]!);
        // The creator is the only one seated, on chair 2.
        Assert.Equal(new[] { "2" }, ((JObject)table["seats"]!).Properties().Select(p => p.Name));

        ann.In(() =>
        {
            // Opened again: the default name and an empty password; every other choice restored.
            var d = Open();
            Assert.Equal(CustomizeTable._CustomTableName_S, d._CustomTableName.text);
            Assert.Equal("", d._TablePassword.text);
            Assert.Equal((rule, "4", "2", "1", "1"), (On(d, "Main/Rule"), On(d, "Main/Players"), On(d, "Main/Points/" + rule), On(d, "Main/TurnTime"), On(d, "Advanced/Chat")));
            Assert.Equal(2, CustomizeTable._csb);
            // The Direct row is shown under the Qatari rule and hidden under the Italian, where
            // its choice has no effect.
            Assert.Equal(rule == "0", d.gameObject.Find("Main/DirectRow")!.activeSelf);
        });
    }

    /// <summary>
    /// Three saves give two posts: T is sent, the same T again is not, and U, which differs only in
    /// name, is.
    /// </summary>
    [Fact]
    public void The_same_choices_saved_twice_are_sent_once()
    {
        var server = _backend.Double;
        server.Reset();
        using var ann = LobbyPlayers.Enter(server, "p1", "10.1.0.1");
        ann.In(() => CustomizeTable.SaveOptions("T", "0", 4, "2", "1", true, false, true, "2", "0"));
        ann.WaitUntil(() => server.Logged("POST users/setPlayerData").Any(), "the first save");
        ann.In(() => CustomizeTable.SaveOptions("T", "0", 4, "2", "1", true, false, true, "2", "0"));
        ann.In(() => CustomizeTable.SaveOptions("U", "0", 4, "2", "1", true, false, true, "2", "0"));
        // Waits for at least two, not exactly two, so that a surplus post fails the count below
        // and does not stall the wait.
        ann.WaitUntil(() => server.Logged("POST users/setPlayerData").Count() >= 2, "the changed save");
        var sent = server.Logged("POST users/setPlayerData").Select(e => (string)e["payload"]!).ToList();
        Assert.Equal(2, sent.Count);
    }
    /// <summary>
    /// The double holds back its first answer, the click is made in that gap, and the seat request
    /// may go out only once the answer is released.
    /// </summary>
    [Theory]
    [InlineData("the dialog's create button")]
    [InlineData("a chair of an empty slot")]
    public void A_seat_click_made_before_the_links_first_answer_waits_for_it_and_seats_the_player(string click)
    {
        var server = _backend.Double;
        server.Reset();
        server.Control("address", new { player = "p1", ip = "10.1.3.1" });
        // The client is built by hand, not by LobbyPlayers.Enter, because the test has to act in
        // the middle of connecting.
        using var ann = new LinkApp(server, device: "device-p1");
        ann.In(() =>
        {
            TablesManager.instance!.gameObject.SetActive(true);
            TLRoomManager.Instance!.gameObject.SetActive(true);
        });
        // The lobby shows before the link's first answer, which brings the own address.
        server.Control("hold", new { @event = "firstConnection", on = true });
        // The hold is already in place, so waiting for the connection here would mean waiting for
        // an answer that is being kept back.
        ann.ConnectFromStartNoWait("p1");
        ann.WaitUntil(() => server.Logged("firstConnection").Any(), "the handshake at the back end");
        ann.In(() =>
        {
            // Confirms the starting point: with the first answer still missing, the client has no
            // address of its own.
            Assert.True(string.IsNullOrEmpty(SocketIONetworkManager.ipAddress));
            if (click == "a chair of an empty slot") TablesManager.instance!.JoinTable(0, 1);
            else
            {
                var d = Open();
                Pick(d, "Main/Players/2");
                Click(d, CustomizeTable.Paths.Create);
            }
            Assert.True(TLRoomManager.IsSeatWaiting);
        });
        // Gives the client a second in which it could wrongly send the request; the click must
        // stay waiting.
        ann.Seconds(1f);
        Assert.Equal(0, server.Sent("sitAtTable2", "p1"));

        server.Control("hold", new { @event = "firstConnection", on = false });
        ann.WaitUntil(() => TLRoomManager._IsPlayerSitOnTable, "the player seated by the click made before the answer");
        Assert.False(ann.In(() => TLRoomManager.IsSeatWaiting));
        // Exactly one request: the waiting click is neither lost nor sent twice.
        Assert.Equal(1, server.Sent("sitAtTable2", "p1"));
        var table = ((JArray)server.Control("tables/state")).OfType<JObject>().Single();
        // Both ways end in a two-seat table: the dialog case picks two players, and the chair of
        // the empty slot gives two without a choice.
        Assert.Equal("2", (string?)table["values"]!["numberOfPlayers"]);
        if (click == "the dialog's create button")
            ann.In(() =>
            {
                Assert.False(CustomizeTable.IsActive);
                Assert.Equal(LocalizationService.sGetTextByKey("txtTableCreated"), ErrorPopUp._ErrorText());
            });
    }

    /// <summary>
    /// The names are those the create button refuses too. An empty CountText shows that the invite
    /// screen was not drawn, and the double must have received no seat request.
    /// </summary>
    [Theory]
    [InlineData("Ann, Bob")]
    [InlineData("Ann|Bob")]
    [InlineData("MyTableList")]
    public void The_invite_button_refuses_the_same_names_before_it_draws_the_private_table(string name)
    {
        var server = _backend.Double;
        server.Reset();
        using var ann = LobbyPlayers.Enter(server, "p1", "10.1.0.1");
        ann.In(() =>
        {
            var d = Open();
            d._CustomTableName.text = name;
            d.OnInviteFriends();
            Assert.Equal(LocalizationService.sGetTextByKey("txtInvalidRequest"), ErrorPopUp._ErrorText());
            Assert.Equal("", InviteFriendsToGame.instance!.CountText);
            Assert.Equal("", PlayerDataOnline.CustomTableOptions);
        });
        Assert.Equal(0, server.Sent("sitAtTable2", "p1"));
    }

}

/// <summary>The dialog's refusals and card-style picker, without a back end.</summary>
public class CustomizeTableRefusalTests
{
    /// <summary>
    /// "MyTableList" and "TABLELIST of Ann" hold the same word in different case and at different
    /// places, and both are refused. The Arabic name gets a message of its own.
    /// </summary>
    [Theory]
    [InlineData("", "txtInvalidRequest")]
    [InlineData("MyTableList", "txtInvalidRequest")]
    [InlineData("TABLELIST of Ann", "txtInvalidRequest")]
    // "," and "|" separate an invitation's fields: such a name could never be invited to.
    [InlineData("Ann, Bob", "txtInvalidRequest")]
    [InlineData("Ann|Bob", "txtInvalidRequest")]
    [InlineData("طاولة", "txtTableNameCannotUseArabic")]
    public void A_name_the_table_cannot_carry_is_refused_by_the_create_button_and_nothing_is_saved(string name, string key)
    {
        using var app = new MainApp();
        app.App.Run(() =>
        {
            var d = CustomizeTableTests.Open();
            d._CustomTableName.text = name;
            d.OnCreate(false);
            Assert.Equal(LocalizationService.sGetTextByKey(key), ErrorPopUp._ErrorText());
            // After a refusal the dialog stays open with the typed name, so the player can correct
            // it.
            Assert.True(CustomizeTable.IsActive);
            Assert.Equal("", PlayerDataOnline.CustomTableOptions);
            Assert.Equal(name, d._CustomTableName.text);
        });
    }

    /// <summary>
    /// The name is left at its default, so the missing link is what stops the table. The card
    /// styles are stored all the same: face style 1 replaces 0.
    /// </summary>
    [Fact]
    public void With_no_lobby_link_the_create_button_sends_and_saves_nothing_but_the_card_styles_become_the_player_s_own()
    {
        using var app = new MainApp();
        app.App.Run(() =>
        {
            var d = CustomizeTableTests.Open();
            UIManager.instance!.currentCardFronts = 0;
            CustomizeTable._csf = 1;
            d.OnCreate(false);
            Assert.Equal("", PlayerDataOnline.CustomTableOptions);
            Assert.False(TLRoomManager._IsPlayerSitOnTable);
            Assert.True(CustomizeTable.IsActive);
            Assert.Equal(1, UIManager.instance.currentCardFronts);
        });
    }

    /// <summary>
    /// "CTOs" puts the styles in the saved table options, "PSs" in the player's own settings. With
    /// three previews the valid range is 0 to 2, so back 7 and face 5 become 2 and 2, and -4 and -1
    /// become 0 and 0.
    /// </summary>
    [Theory]
    // The saved table options hold styles past the dialog's three previews (another build saved them, or they were edited).
    [InlineData("CTOs", 7, 5)]
    [InlineData("CTOs", -4, -1)]
    // The options' server copy allows a fourth face style, which the dialog has no preview of.
    [InlineData("PSs", 3, 3)]
    public void A_stored_card_style_past_the_previews_is_clamped_and_its_preview_and_arrows_work(string source, int back, int face)
    {
        using var app = new MainApp();
        app.App.Run(() =>
        {
            var ui = UIManager.instance!;
            // Both own styles start at 0, so in the "CTOs" cases a 2 in the dialog must come from
            // the saved options.
            ui.currentCardFronts = 0;
            ui.currentCardBacks = 0;
            // The back style comes before the face style in the array, the reverse of the order in
            // the tuples compared below.
            if (source == "CTOs") PlayerDataOnline.CustomTableOptions = $"[\"T\",\"1\",\"4\",\"0\",\"1\",\"1\",\"0\",\"0\",\"{back}\",\"{face}\"]";
            else
            {
                ui.currentCardFronts = face;
                ui.currentCardBacks = back;
            }
            var d = CustomizeTableTests.Open();
            int last = CustomizeTable.StyleCount - 1;
            Assert.Equal((Math.Clamp(face, 0, last), Math.Clamp(back, 0, last)), (CustomizeTable._csf, CustomizeTable._csb));
            // Exactly one preview of each kind may have a size above zero; the others are scaled
            // away.
            Assert.Single(d.csFront, p => p.transform.localScale.X > 0);
            Assert.Single(d.csBack, p => p.transform.localScale.X > 0);
            // The first argument picks faces (0) or backs (1), the second the previous (0) or next
            // (1) style. The direction leads away from the end the style was clamped to, so that a
            // step is possible.
            d.csOnArrowClick(0, face > 0 ? 0 : 1);
            d.csOnArrowClick(1, back > 0 ? 0 : 1);
            // The index changes only when the preview has finished growing, so the time must pass
            // before it is read.
            app.App.StepSeconds(0.5f);
            // From 2 one step back gives 1, and from 0 one step forward also gives 1.
            Assert.Equal((face > 0 ? last - 1 : 1, back > 0 ? last - 1 : 1), (CustomizeTable._csf, CustomizeTable._csb));
        });
    }

    /// <summary>
    /// The dialog can show 3 only as 2. Saving without a change must not write that clamped 2 over
    /// the player's 3.
    /// </summary>
    [Fact]
    public void A_fourth_face_style_of_the_player_s_own_is_kept_when_the_dialog_s_styles_are_left_as_shown()
    {
        using var app = new MainApp();
        app.App.Run(() =>
        {
            UIManager.instance!.currentCardFronts = 3;
            UIManager.instance.currentCardBacks = 1;
            CustomizeTableTests.Open();
            CustomizeTable.OnSaveCardInfoToDB();
            Assert.Equal((3, 1), (UIManager.instance.currentCardFronts, UIManager.instance.currentCardBacks));
        });
    }

    [Fact]
    public void A_card_style_steps_only_inside_its_range_and_is_kept_once_its_preview_has_grown()
    {
        using var app = new MainApp();
        app.App.Run(() =>
        {
            var d = CustomizeTableTests.Open();
            CustomizeTable._csf = 2;
            // Setting _csf directly does not move the previews or buttons, so they are refreshed
            // to match.
            d.RefreshCardStyles();
            var next = d.gameObject.Find("Advanced/Faces/Next")!.GetComponent<Button>()!;
            var previous = d.gameObject.Find("Advanced/Faces/Previous")!.GetComponent<Button>()!;
            Assert.False(next.interactable);
            // The arrow's handler is called although its button is disabled: the handler has to
            // keep the range as well.
            d.csOnArrowClick(0, 1);
            Assert.Equal(2, CustomizeTable._csf);

            d.csOnArrowClick(0, 0);
            app.App.StepSeconds(0.2f);
            // Still growing: the index is stored when the growth ends.
            Assert.Equal(2, CustomizeTable._csf);
            // 0.2 s and 0.3 s make the half second after which the step is complete.
            app.App.StepSeconds(0.3f);
            Assert.Equal(1, CustomizeTable._csf);
            // The preview left behind shrinks to 0 and the chosen one stands at 0.7, compared to
            // three decimals.
            Assert.Equal(0f, d.csFront[2].transform.localScale.X, 3);
            Assert.Equal(0.7f, d.csFront[1].transform.localScale.X, 3);
            d.csOnArrowClick(0, 0);
            app.App.StepSeconds(0.5f);
            Assert.Equal(0, CustomizeTable._csf);
            Assert.False(previous.interactable);
            Assert.True(next.interactable);
        });
    }

    /// <summary>
    /// The same height with two widths shows that the panels' horizontal places depend on the
    /// screen's shape.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 28f, -195f)]
    [InlineData(1440, 1080, 155f, -67f)]
    public void The_advanced_button_swaps_the_panels_and_its_back_button_swaps_them_back(int width, int height, float advancedX, float mainX)
    {
        using var app = new MainApp(width, height);
        app.App.Run(() =>
        {
            var d = CustomizeTableTests.Open();
            var advanced = d.gameObject.Find("Advanced")!.transform;
            Assert.True(d.MainPanelShown);
            // The hidden panel is not switched off but parked HiddenDrop below its place, which is
            // why positions are compared.
            Assert.Equal(-CustomizeTable.HiddenDrop, advanced.anchoredPosition.Y);
            CustomizeTableTests.Click(d, CustomizeTable.Paths.AdvancedButton);
            Assert.False(d.MainPanelShown);
            Assert.Equal((advancedX, 0f), (advanced.anchoredPosition.X, advanced.anchoredPosition.Y));
            CustomizeTableTests.Click(d, CustomizeTable.Paths.AdvancedBack);
            Assert.True(d.MainPanelShown);
            Assert.Equal(mainX, d.gameObject.Find("Main")!.transform.anchoredPosition.X);
        });
    }
}

/*
 * Draws lobby tables on a running MainApp and checks what the widgets then show: info label,
 * seats, names, badges, clubs, counter and rule switches. A test builds its own app, then does its
 * work inside app.App.Run, because the lobby is reached through static state such as
 * TablesManager.instance, which the app sets up. Set makes the Hashtable that describes a table,
 * and Draw hands it to a slot's OnSetTableInfo with the chairs read out of it. Proposals, the
 * tables the lobby suggests by itself, are drawn by calling OnSetTableInfo directly with an empty
 * id and no chairs.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.lobby;

/// <summary>The lobby's slots and proposals as drawn, on the program's own lobby template, without a back end.</summary>
public class LobbyScreenTests
{
    /// <summary>
    /// Values are texts, as the slots read them; points and turn time are indexes into the rule's
    /// choices, not amounts. The extras are written last through the indexer, so an extra with the
    /// key of a default replaces it instead of throwing.
    /// </summary>
    private static Hashtable Set(string name = "Table of Ann", string points = "1", string turn = "1", string players = "4", string rule = "1", params (string Key, string Value)[] extra)
    {
        var t = new Hashtable { ["tableName"] = name, ["pointsToWin"] = points, ["turnTime"] = turn, ["numberOfPlayers"] = players, ["gameRule"] = rule };
        foreach (var (k, v) in extra) t[k] = v;
        return t;
    }

    /// <summary>
    /// Needs a live lobby, so call it only inside app.App.Run.
    /// </summary>
    private static Table Slot(int i) => TablesManager.instance!.tables[i];

    /// <summary>
    /// Draws a table that has an id. The chairs come from player0 to player3 of the same set, so a
    /// test seats somebody just by adding such a key. All four chairs are passed whatever
    /// numberOfPlayers says.
    /// </summary>
    private static void Draw(int slot, Hashtable set, string id = "t_1", bool force = false)
    {
        var chairs = new List<string?> { null, null, null, null };
        for (int k = 0; k < 4; k++) chairs[k] = TLRoomManager.V(set, "player" + k);
        Slot(slot).OnSetTableInfo(set, id, chairs, false, force);
    }

    /// <summary>What a rich-text label shows of a text.</summary>
    private static string Shown(string text) => string.Concat(RichTextParser.Parse(text).Select(r => r.Text));

    /// <summary>
    /// The label sits on the object in _PlayersIds: its text is the name shown, while the object's
    /// own name carries the player id.
    /// </summary>
    private static Text Name(int slot, int k) => Slot(slot)._PlayersIds[k].GetComponent<Text>()!;

    /// <summary>
    /// The points and turn arguments are indexes: "0" and "3" read as 1005 and 15 sec, where "1"
    /// and "1" read as 1505 and 45 sec. Slot 3 occurs at two screen sizes because its colour
    /// depends on the screen's shape as well as on its row.
    /// </summary>
    [Theory]
    // Points index 1 of the Italian rule (1505), turn-time index 1 (45 s), a gold slot.
    [InlineData(1920, 1080, 0, "1", "1", "1505\n<color=#FFC300FF>45 sec \n</color>")]
    // The second row of a tablet-shaped lobby is intense gold; on a wide phone it stays gold.
    [InlineData(1440, 1080, 3, "1", "1", "1505\n<color=#FFDB67FF>45 sec \n</color>")]
    [InlineData(1920, 1080, 3, "0", "3", "1005\n<color=#FFC300FF>15 sec \n</color>")]
    public void The_info_label_reads_the_points_and_the_turn_time_in_the_slot_s_gold(int width, int height, int slot, string points, string turn, string expected)
    {
        // The size has to be given when the app is built, before any slot is drawn, since the
        // slot's gold follows from it.
        using var app = new MainApp(width, height);
        app.App.Run(() =>
        {
            Draw(slot, Set(points: points, turn: turn));
            Assert.Equal(expected, Slot(slot).InfoText.text);
        });
    }

    /// <summary>
    /// The cases cover both rules, with the two options both off, only Makart on, and both on.
    /// </summary>
    [Theory]
    [InlineData("1", "1", "2", 0, 0)]
    [InlineData("1", "3", "0", 0, 1)]
    [InlineData("0", "2", "3", 1, 1)]
    public void A_proposal_s_options_are_read_back_from_what_its_slot_shows(string rule, string points, string turn, int direct, int makart)
    {
        using var app = new MainApp();
        app.App.Run(() =>
        {
            // The lobby is switched to the table's rule before the draw, so both agree on which
            // rule's choices the indexes refer to.
            TablesManager.ChangeRules(rule);
            var set = Set("Table of Ann", points, turn, "2", rule, ("isDirect", direct.ToString()), ("isMakart", makart.ToString()));
            // An empty id and null chairs make this a proposal: there is no table on a server
            // behind it and nobody sits there.
            Slot(1).OnSetTableInfo(set, "", null, false, false);
            var s = Slot(1);
            // The slot keeps points and turn time as the index texts it was given, but turns the
            // number of players into a byte and the option texts into booleans, "1" being true.
            Assert.Equal((points, turn, (byte)2, direct == 1, makart == 1), (s._PointsToWinIDx, s._TurnTime, s._NumberOfPlayers, s._Direct, s._IsMakart));
            // A two-player table shows chairs 1 and 3 only.
            Assert.Equal(new[] { false, true, false, true }, s._PlayerSeats.Select(c => c.activeSelf));
        });
    }

    [Fact]
    public void Proposals_follow_the_rule_and_the_size_filter_with_the_keys_in_order()
    {
        using var app = new MainApp();
        app.App.Run(() =>
        {
            // The rule is left at its starting value, the Italian one, and only the size filter is
            // set; the proposal must take its number of players from that filter.
            TablesManager._NumberPlayers = 2;
            var italian = TablesManager.GetTableInfo();
            // A Hashtable enumerates in no fixed order, so the keys are ranked before they are
            // compared. An unexpected key would also rank 6, beside isMakart, and make the
            // sequences differ.
            Assert.Equal(new[] { "tableName", "numberOfPlayers", "turnTime", "pointsToWin", "gameRule", "isDirect", "isMakart" }, italian.Keys.Cast<string>().OrderBy(k => k switch
            {
                "tableName" => 0, "numberOfPlayers" => 1, "turnTime" => 2, "pointsToWin" => 3, "gameRule" => 4, "isDirect" => 5, _ => 6,
            }));
            Assert.Equal(7, italian.Count);
            // The name is built from the rule's text and the players per side: 1/1 for two
            // players, 2/2 for the four set further down.
            Assert.Equal(LocalizationService.sGetTextByKey("txtClassic") + " 1/1 ", italian["tableName"]);
            Assert.Equal(("2", "0", "0"), ((string)italian["numberOfPlayers"]!, (string)italian["isDirect"]!, (string)italian["isMakart"]!));
            TablesManager._NumberPlayers = 4;
            TablesManager._GameRule = 0;
            // One proposal cannot show that an option varies, so forty are taken. If both values
            // were equally likely, missing one in all forty would have a chance of about one in 10
            // to the 12th.
            var qatari = Enumerable.Range(0, 40).Select(_ => TablesManager.GetTableInfo()).ToList();
            Assert.All(qatari, q => Assert.Equal(LocalizationService.sGetTextByKey("txtProfessional") + " 2/2 ", q["tableName"]));
            // The Qatari points start at index 1; both options come up.
            Assert.DoesNotContain(qatari, q => (string)q["pointsToWin"]! == "0");
            Assert.Contains(qatari, q => (string)q["isDirect"]! == "1");
            Assert.Contains(qatari, q => (string)q["isMakart"]! == "0");
        });
    }

    [Fact]
    public void The_page_shows_six_proposals_of_the_rule_until_the_list_answers_and_the_previous_page_only_past_the_first()
    {
        using var app = new MainApp();
        app.App.Run(() =>
        {
            TablesManager.instance!.gameObject.SetActive(true);
            TablesManager.Refresh();
            // The empty server name is what marks a slot as a proposal. With no back end the list
            // never answers, so all the slots must still be proposals after the refresh.
            Assert.All(TablesManager.instance.tables, t => Assert.Equal("", t._RoomName_Server));
            Assert.All(TablesManager.instance.tables, t => Assert.StartsWith(LocalizationService.sGetTextByKey("txtClassic"), Shown(t.roomNameText.text)));
            var prev = TablesManager.instance.gameObject.Find(TablesManager.Paths.PreviousPage)!;
            Assert.False(prev.activeSelf);
            // The page is set directly and then refreshed, so the button's state must follow from
            // the page number and not from how the player got there.
            TablesManager.page = 2;
            TablesManager.Refresh();
            Assert.True(prev.activeSelf);
        });
    }

    /// <summary>
    /// The smaller fixed size needs both conditions: eight characters shown and no a-z among them.
    /// "12345678" meets them because digits are not lower-case letters; "ABCDEFGh" fails by one
    /// letter and "Ann" by its length, so both keep 26.5 with auto-size.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJ", "ABCDEFGH", 24f, false)]
    [InlineData("12345678", "12345678", 24f, false)]
    [InlineData("abcdefghij", "abcdefgh", 26.5f, true)]
    [InlineData("ABCDEFGh", "ABCDEFGh", 26.5f, true)]
    [InlineData("Ann", "Ann", 26.5f, true)]
    public void Names_are_cut_to_8_and_sized_24_without_auto_size_at_8_with_no_a_to_z(string full, string shown, float size, bool auto)
    {
        using var app = new MainApp();
        app.App.Run(() =>
        {
            Draw(0, Set(extra: new[] { ("player1", "p9"), ("player_name1", full) }));
            var label = Name(0, 1);
            Assert.Equal((shown, size, auto), (label.text, label.fontSize, label.enableAutoSizing));
            // The object must carry the player's id, not the name, as the id tells whose chair it
            // is when the shown name has been cut.
            Assert.Equal("p9", Slot(0)._PlayersIds[1].name);
            Assert.True(Slot(0)._PlayersAvatar[1].activeSelf);
        });
    }

    /// <summary>
    /// The clear range has a lower end too: 6 is clear, but -3 is white like 7. The level box goes
    /// by its own test, so it stays hidden at -3 and appears at 7.
    /// </summary>
    [Theory]
    [InlineData("6", false, false)]
    [InlineData("7", true, true)]
    [InlineData("-3", true, false)]
    public void A_badge_is_clear_up_to_6_points_and_its_level_shows_above_6(string points, bool white, bool level)
    {
        using var app = new MainApp();
        app.App.Run(() =>
        {
            Draw(0, Set(extra: new[] { ("player0", "p9"), ("player_name0", "Bo"), ("player_points0", points) }));
            var box = Slot(0)._PlayersAvatar[0].Find(Table.Paths.Ita)!;
            Assert.Equal(white ? Color.white : Color.clear, box.Find(Table.Paths.BadgeImage)!.GetComponent<Image>()!.color);
            Assert.Equal(level, box.Find(Table.Paths.LevelBox)!.activeSelf);
        });
    }

    [Fact]
    public void A_club_shows_its_box_and_lifts_the_name_and_a_player_without_one_has_his_name_lower()
    {
        using var app = new MainApp();
        app.App.Run(() =>
        {
            // Chair 0 has no club keys and chair 1 has all of them, so one draw shows both layouts
            // side by side.
            Draw(0, Set(extra: new[] { ("player0", "p1"), ("player_name0", "Bo"), ("player1", "p2"), ("player_name1", "Cy"),
                ("player_club_id1", "c7"), ("player_club_name1", "<b>Aces</b>"), ("player_club_icon1", "2") }));
            var a0 = Slot(0)._PlayersAvatar[0];
            var a1 = Slot(0)._PlayersAvatar[1];
            Assert.False(a0.Find(Table.Paths.Club)!.activeSelf);
            Assert.Equal(new System.Numerics.Vector2(-2.39f, 10), Slot(0)._PlayersIds[0].transform.anchoredPosition);
            Assert.True(a1.Find(Table.Paths.Club)!.activeSelf);
            // With a club the name sits at 24.37 instead of 10, which makes room for the club box;
            // x is the same in both layouts.
            Assert.Equal(new System.Numerics.Vector2(-2.39f, 24.37f), Slot(0)._PlayersIds[1].transform.anchoredPosition);
            var clubName = a1.Find(Table.Paths.ClubName)!.GetComponent<Text>()!;
            // Another player's club name is plain text on a label without rich text.
            Assert.Equal("<b>Aces</b>", clubName.text);
            Assert.False(clubName.richText);
        });
    }

    [Fact]
    public void A_table_name_shows_as_typed_and_restyles_nothing()
    {
        using var app = new MainApp();
        app.App.Run(() =>
        {
            Draw(0, Set(name: "<size=300>Bob</size>"));
            var text = Slot(0).roomNameText.text;
            Assert.Equal(RichText.SanitizeForeign("<size=300>Bob</size>"), text);
            // Parsing the label again shows both halves of the rule: the tag's characters are all
            // still visible, and no run took an absolute size from them.
            var runs = RichTextParser.Parse(text);
            Assert.Equal("<size=300>Bob</size>", Shown(text));
            Assert.All(runs, r => Assert.Null(r.SizeAbsolute));
        });
    }

    [Fact]
    public void An_unchanged_chair_is_skipped_unless_the_redraw_is_forced()
    {
        using var app = new MainApp();
        app.App.Run(() =>
        {
            var set = Set(extra: new[] { ("player0", "p1"), ("player_name0", "Bo") });
            Draw(0, set);
            var image = Slot(0)._PlayersAvatar[0].Find(Table.Paths.AvatarImage)!.GetComponent<Image>()!;
            var loaded = AvatarScreen.LoadingAvatar;
            // This sprite serves as a marker. A draw that repaints the chair replaces it, so
            // finding it again after the second draw shows that the chair was skipped.
            image.sprite = loaded;
            Draw(0, set);
            Assert.Same(loaded, image.sprite);
            // The set is the same object as before, so only the force flag can cause this repaint.
            Draw(0, set, force: true);
            Assert.NotSame(loaded, image.sprite);
            Assert.Equal("Bo", Name(0, 0).text);
        });
    }

    /// <summary>
    /// The numbers are written out in the expected text, while {0} and {1} take the localized
    /// words, so the case holds in whatever language the app runs.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "")]
    [InlineData(12, 3, "{0}12   {1}3")]
    public void The_counter_is_empty_without_players_and_reads_players_and_matches(int players, int matches, string format)
    {
        using var app = new MainApp();
        app.App.Run(() =>
        {
            TablesManager.instance!.gameObject.SetActive(true);
            TablesManager.SetNumberOfPlayersMatches(players, matches);
            var shown = TablesManager.instance.gameObject.Find(TablesManager.Paths.Counter)!.GetComponent<Text>()!.text;
            Assert.Equal(string.Format(format, LocalizationService.sGetTextByKey("txtNumActivePlayers"), LocalizationService.sGetTextByKey("txtMatch")), shown);
        });
    }

    [Fact]
    public void A_rule_switch_while_the_lobby_is_hidden_keeps_the_sound_option_and_shows_the_rule()
    {
        using var app = new MainApp();
        app.App.Run(() =>
        {
            // Sound is turned off first, so that a rule switch which also wrote this option would
            // show. The page is not activated here, unlike in the tests that call SetActive(true).
            PlayerData.Settings_Sound = 0;
            TablesManager.ChangeRules("0");
            Assert.Equal(0, PlayerData.Settings_Sound);
            Assert.Equal(0, TablesManager._GameRule);
            Assert.True(TablesManager.instance!.ruleQatari.isOn);
            Assert.False(TablesManager.instance.ruleItalian.isOn);
            // Under the Qatari rule the name has its second line.
            Draw(2, Set(rule: "0", extra: new[] { ("isDirect", "1"), ("isMakart", "1") }));
            // The options must close the label: "Direct" in the player's language, then Makart,
            // inside the colour tag that ends the second line.
            Assert.EndsWith(LocalizationService.sGetTextByKey("txtDirect") + " - Makart</color>", Slot(2).roomNameText.text);
        });
    }

    [Fact]
    public void A_four_player_table_drawn_over_a_two_player_proposal_shows_its_four_chairs()
    {
        using var app = new MainApp();
        app.App.Run(() =>
        {
            // The two-player proposal leaves chairs 0 and 2 inactive. The draw after it has to
            // switch them on again and give them full opacity, or a reused slot would keep missing
            // chairs.
            Slot(0).OnSetTableInfo(Set(players: "2"), "", null, false, false);
            Draw(0, Set(extra: new[] { ("player0", "p1"), ("player_name0", "Bo") }));
            var s = Slot(0);
            Assert.All(s._PlayerSeats, c => Assert.True(c.activeSelf, c.name));
            Assert.All(s._PlayerSeats, c => Assert.Equal(1f, c.GetComponent<Image>()!.color.a));
        });
    }
}

/*
 * Checks what the online table shows around its seats by running the game without a window and
 * reading its static UI state. Seated logs a player in, fills the local room copy, sets the seats
 * and starts a game, in that order; a test then calls GameAvatars or Mngr_GameUI and looks at the
 * objects they changed. Two numberings run through it: chairs are the room's places, while views
 * count from the player's own seat. He sits at chair 1, so view 0 is himself and view 2 is chair
 * 3, and GameSync.SendChairId turns a view into its chair.
 */
using Engine;
using Engine.UI;
using Varnoce.Tests.accounts;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.multiplayer;

/// <summary>The online table's seats, names, badges, nudge menu, spectators and role views, filled from a room copy headless.</summary>
public class TableAvatarTests
{
    /// <summary>The table shown for the logged-in "p1" at chair 1, the room holding these names and ids by chair.</summary>
    private static OnlineTableApp Seated(int players, string?[] names, string[]? ids = null, bool store = false)
    {
        var t = new OnlineTableApp(store: store);
        AccountSteps.LogIn("p1", "Ana");
        // With two players, chairs 0 and 2 stay vacant and have empty ids, so the opponent is "p3"
        // at chair 3.
        ids ??= players == 4 ? ["b0", "p1", "b2", "b3"] : ["", "p1", "", "p3"];
        var props = new List<(string, object?)>();
        // A null name adds no property at all, as for a seat whose name has not arrived yet; an
        // empty string is added like a real name.
        for (int c = 0; c < 4; c++)
            if (names[c] is { } n) props.Add(("player_name" + c, n));
        RoomFixture.Enter("t_1", "1", props.ToArray());
        GameNetwork.SetSeats(ids.ToList(), 1);
        t.NewGame(players);
        return t;
    }

    /// <summary>The name of a view's chair as a label that adds tags shows it.</summary>
    private static string NameOfChair(string?[] names, int view) => RichText.SanitizeForeign(names[GameSync.SendChairId(view)] ?? "");

    [Theory]
    [InlineData("Bo", "Ana")]
    [InlineData("Ana", "Bo")]
    public void The_player_left_screen_names_the_leaver_from_the_seats_loaded_and_shows_each_name_once_filtered(string leaver, string winner)
    {
        string?[] names = [null, "Ana", null, "Bo"];
        using var t = Seated(2, names);
        GameAvatars.LoadAvatars();
        GameSync.playerNameForfeited = leaver;
        // The argument is the winning side as this player counts it: 0 is his own, 1 the
        // opponent's. When Ana, the local player, leaves, side 1 wins.
        t.Table.OnReceived_InstantWinner(leaver == "Ana" ? 1 : 0);
        t.StepUntil(() => t.Table.bigScoreCanvas!.PlayerLeftCanvas!.activeInHierarchy, 8);
        var board = t.Table.bigScoreCanvas!;
        string Block(string block, string part) => board.PlayerLeftCanvas!.Find(block + "/" + part)!.GetComponent<Text>()!.text;
        Assert.Contains(RichText.SanitizeForeign(winner), Block("WINNERS", "Players"));
        Assert.Contains(RichText.SanitizeForeign(leaver), Block("LOSERS", "Players"));
        // Filtering an already filtered name has to change it again, or this line would contradict
        // the one above. That is how a label that filters twice is caught.
        Assert.DoesNotContain(RichText.SanitizeForeign(RichText.SanitizeForeign(leaver)), Block("LOSERS", "Players"));
    }

    [Fact]
    public void Two_computer_seats_of_one_name_are_told_apart_by_id_and_every_seat_and_label_is_filled()
    {
        // Three seats share one name, so a lookup by name could not tell them apart; the ids b0,
        // b2 and b3 can.
        string?[] names = ["Computer", "Ana", "Computer", "Computer"];
        using var t = Seated(4, names);
        GameAvatars.LoadAvatars();
        Assert.False(GameAvatars.IsWaitingForSeats);
        for (int view = 0; view < 4; view++) Assert.Equal(NameOfChair(names, view), GameAvatars.NameAt(view));
        Assert.Equal(4, GameAvatars.instance!.CurrentPlayersInGameWithMeId.Distinct().Count());
        // The team labels and the nudge menu's names are there too.
        var labels = Mngr_GameUI.AlarmMenuLabels();
        // Starts at 1 because view 0 is the player himself, whom he does not nudge.
        for (int view = 1; view < 4; view++) Assert.Equal(NameOfChair(names, view), labels[view].text);
        if (UIManager._IsIPhone)
        {
            // Views 1 and 3 are the opposing pair and view 2 is the partner, so the player's own
            // team label ends with view 2's name.
            Assert.Equal(NameOfChair(names, 1) + "/" + NameOfChair(names, 3), t.Table.OpponentName!.text);
            Assert.EndsWith("/" + NameOfChair(names, 2), t.Table.MyTeamName!.text);
        }
    }

    [Fact]
    public void A_seat_whose_name_has_not_arrived_is_waited_for_and_filled_a_second_after_it_comes()
    {
        string?[] names = ["Bo", "Ana", null, "Cy"];
        using var t = Seated(4, names);
        GameAvatars.LoadAvatars();
        Assert.True(GameAvatars.IsWaitingForSeats);
        // The name missing is that of chair 2, but the labels go by view, so the view that maps to
        // chair 2 is searched for.
        int missing = Enumerable.Range(0, 4).Single(v => GameSync.SendChairId(v) == 2);
        Assert.Equal("", GameAvatars.NameAt(missing));
        SocketIONetworkManager.RoomProperties["player_name2"] = "Di";
        // One step just past a second lets the wait run out, and the next gives the refill a frame
        // to show.
        t.App.Step(1.05f);
        t.App.Step();
        Assert.False(GameAvatars.IsWaitingForSeats);
        Assert.Equal(RichText.SanitizeForeign("Di"), GameAvatars.NameAt(missing));
        Assert.All(Enumerable.Range(0, 4), v => Assert.NotEqual("", GameAvatars.NameAt(v)));
    }

    [Fact]
    public void Another_players_tags_in_his_name_are_shown_as_text_and_compared_raw()
    {
        const string raw = "<size=300>Bo<color=#0000>";
        string?[] names = ["", "Ana", "", raw];
        using var t = Seated(2, names);
        GameAvatars.LoadAvatars();
        string safe = RichText.SanitizeForeign(raw);
        // Guards the checks below: if the filter left this name alone, comparing with the filtered
        // text would prove nothing.
        Assert.NotEqual(raw, safe);
        // The opponent sits at view 2; his seat, the team label and the nudge menu add no tags of his.
        Assert.Equal(safe, GameAvatars.NameAt(2));
        Assert.Equal(safe, Mngr_GameUI.AlarmMenuLabels()[2].text);
        if (UIManager._IsIPhone) Assert.Equal(safe, t.Table.OpponentName!.text);
        // The stored list keeps the name unfiltered, so that it still matches the name the room
        // holds; the filter belongs to display.
        Assert.Contains(raw, GameAvatars.instance!.CurrentPlayersInGameWithMeName);
        Assert.Equal(raw, GameAvatars.RawNameAt(2));
    }

    /// <summary>
    /// The own chair 1 and the opponent's chair 3 become views 0 and 2, which leaves views 1 and 3
    /// without a player.
    /// </summary>
    [Fact]
    public void At_two_players_only_views_0_and_2_show_and_the_side_counters_hide()
    {
        string?[] names = ["", "Ana", "", "Bo"];
        using var t = Seated(2, names);
        GameAvatars.LoadAvatars();
        var names4 = GameAvatars._AvatarNames;
        Assert.True(names4[0]!.gameObject.activeInHierarchy);
        Assert.True(names4[2]!.gameObject.activeInHierarchy);
        Assert.False(names4[1]!.gameObject.activeInHierarchy);
        Assert.False(names4[3]!.gameObject.activeInHierarchy);
        Assert.Equal("Bo", GameAvatars.RawNameAt(2));
        var counts = Mngr_GameUI.CardCount!;
        Assert.False(counts.GetChild(1).activeSelf);
        Assert.False(counts.GetChild(3).activeSelf);
        Assert.True(counts.GetChild(2).activeSelf);
    }

    /// <summary>
    /// The rows sit on both sides of the limits: 0 and 6 hide the badge, 7 shows it with a level,
    /// and -40 shows it without one.
    /// </summary>
    [Theory]
    [InlineData(-40, true, false)]
    [InlineData(0, false, false)]
    [InlineData(6, false, false)]
    [InlineData(7, true, true)]
    [InlineData(900, true, true)]
    public void A_badge_shows_only_below_0_or_above_6_points_and_its_level_only_above_6(int points, bool badge, bool level)
    {
        using var t = Seated(2, ["", "Ana", "", "Bo"]);
        var box = GameAvatars._Avatars[2]!.Find("PBadge/badge")!;
        string id = "p3";
        // SetPlayerBadge takes its arguments by ref, and a ref argument must have exactly the
        // parameter's type, so the box goes through a local declared as object.
        object o = box;
        GameAvatars.SetPlayerBadge(ref id, ref o, ref points);
        Assert.Equal(badge, box.activeSelf);
        Assert.Equal(level, box.Find("lvl")!.activeSelf);
        if (!level) return;
        var info = BadgeMngr.GetPlayerBadgeInfo(points);
        Assert.Equal("<color=#214C76FF>" + info[1] + "</color>", box.Find("lvl/front/txt")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_closed_table_puts_every_seat_back_to_the_default_picture_without_badge_or_marks()
    {
        using var t = Seated(2, ["", "Ana", "", "Bo"]);
        var slot = GameAvatars._Avatars[2]!;
        var box = slot.Find("PBadge/badge")!;
        string id = "p3";
        object o = box;
        // Above 6, so the badge is showing before the table closes and its absence afterwards
        // means something.
        int points = 50;
        GameAvatars.SetPlayerBadge(ref id, ref o, ref points);
        slot.Find("onBot")!.SetActive(true);
        slot.Find("Club")!.SetActive(true);
        // Cleared so that the default picture has to be put back by the closing itself, not merely
        // left in place.
        slot.Find("AvatarImage")!.GetComponent<Image>()!.sprite = null;
        t.Table.gameObject.SetActive(false);
        Assert.False(box.activeSelf);
        Assert.False(slot.Find("onBot")!.activeSelf);
        Assert.False(slot.Find("Club")!.activeSelf);
        Assert.Same(AvatarScreen.DefaultAvatar, slot.Find("AvatarImage")!.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void The_nudge_menu_offers_a_seat_by_its_template_place_only_with_a_name_and_once_until_the_lock_ends()
    {
        using var t = Seated(4, ["Bo", "Ana", "Cy", "Di"]);
        GameAvatars.LoadAvatars();
        // Inactive buttons are included, which keeps the indexes fixed whatever is shown: the
        // buttons at 2, 3 and 4 belong to views 1, 2 and 3.
        var buttons = Mngr_GameUI._AlarmsMenu!.GetComponentsInChildren<Button>(true);
        Mngr_GameUI.ToggleAlarms([false, true, false, true]);
        // The flags go by view, so [false, true, false, true] offers views 1 and 3 and hides the
        // button of view 2 between them.
        Assert.Equal(new[] { true, false, true }, buttons.Skip(2).Take(3).Select(b => b.gameObject.activeSelf));
        Assert.Equal(NW_GeneralSettings.IsNudgeEnabled, Mngr_GameUI._AlarmButton!.activeSelf);
        // A seat with no name is not offered.
        Mngr_GameUI.AlarmMenuLabels()[3].text = "";
        Mngr_GameUI.ToggleAlarms([false, true, false, true]);
        Assert.False(buttons[4].gameObject.activeSelf);
        // A pending nudge of the seat: the tap sends nothing and the menu stays.
        GameSync.SentAlarm[1] = true;
        Mngr_GameUI._AlarmsMenu.SetActive(true);
        // Index 2 is the button of view 1, the seat just marked as having a nudge pending.
        buttons[2].onClick.Invoke();
        Assert.True(Mngr_GameUI._AlarmsMenu.activeSelf);
        // A watcher is offered no nudges.
        GameNetwork.IsSpectator = true;
        // Switched on first, so that finding it off shows that ToggleAlarms hid it, even with
        // three seats flagged.
        Mngr_GameUI._AlarmButton.SetActive(true);
        Mngr_GameUI.ToggleAlarms([false, true, true, true]);
        Assert.False(Mngr_GameUI._AlarmButton.activeSelf);
    }

    [Fact]
    public void A_watcher_is_listed_by_his_first_eight_characters_as_plain_text_and_counted()
    {
        using var t = Seated(2, ["", "Ana", "", "Bo"], store: true);
        DB.AddPlayer(new DBPlayer("p5", "<b>Watcher</b>", "104"));
        DB.AddPlayer(new DBPlayer("p6", "Eve", "104"));
        // "p5" comes twice but gets one row, hence the count of 2 below.
        Mngr_GameUI.SetSpectatorsList(["p5", "p6", "p5"]);
        t.App.Step();
        // The cut counts the tag's characters too: "<b>Watcher</b>" keeps "<b>" and five letters.
        // The half tag left over is harmless to the layout because the row has rich text turned
        // off.
        Assert.Equal(new[] { "<b>Watch", "Eve" }, Mngr_GameUI.SpectatorsShown);
        var row = Mngr_GameUI._SpectatorsList!.Find("p5")!.Find("text")!.GetComponent<Text>()!;
        Assert.False(row.supportRichText);
        var count = Mngr_GameUI.Spectators!;
        Assert.True(count.activeSelf);
        Assert.Equal("2", count.Find("text")!.GetComponent<Text>()!.text);
        Mngr_GameUI.ClearSpectatorsList();
        Mngr_GameUI.UpdateSpectatorsCount();
        Assert.False(count.activeSelf);
        // Clearing the rows leaves one child in the list, so an empty list is not one without
        // children.
        Assert.Single(Mngr_GameUI._SpectatorsList.Children);
    }

    /// <summary>
    /// A plain watcher gets the exit in place of the menu, and an administrator who watches gets
    /// the menu back. The chat entry is for players with chat on; the menu's own chat also opens to
    /// a watching administrator.
    /// </summary>
    [Theory]
    // Watching, administrator, chat on: menu, stand-alone exit, chat entry, sort buttons, the menu's chat.
    [InlineData(false, false, true, true, false, true, true, true)]
    [InlineData(false, false, false, true, false, false, true, false)]
    [InlineData(true, false, true, false, true, false, false, false)]
    [InlineData(true, true, true, true, false, false, true, true)]
    public void Each_role_sees_its_own_controls(bool watching, bool admin, bool chatOn, bool menu, bool exit, bool chat, bool sort, bool menuChat)
    {
        using var t = Seated(2, ["", "Ana", "", "Bo"]);
        GameNetwork.IsSpectator = watching;
        if (admin) CONSTS.AdminIds.Add(PlayerManager.PlayerId);
        // The room copy holds the switch as text, "1" or "0", and ShowByRole has to run after it
        // and the role are set.
        SocketIONetworkManager.RoomProperties["chatOn"] = chatOn ? "1" : "0";
        Mngr_GameUI.instance!.ShowByRole();
        Assert.Equal(menu, Mngr_GameUI.MenuButton!.activeSelf);
        Assert.Equal(exit, Mngr_GameUI.Exit!.activeSelf);
        Assert.Equal(chat, Mngr_GameUI.ChatButton!.activeSelf);
        Assert.Equal(chat, Mngr_GameUI.EmojiButton!.activeSelf);
        Assert.Equal(sort, Mngr_GameUI.SortButtons!.activeSelf);
        Assert.Equal(menuChat, Mngr_GameUI.instance.Require(Mngr_GameUI.Paths.MenuChat).activeSelf);
        // Just the row of the plain watcher goes on from here, as the others have no stand-alone
        // exit to press.
        if (!exit) return;
        // The watcher's exit leaves without a question.
        Mngr_GameUI.Exit.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(Mngr_GameUI.ExitPopup!.activeSelf);
    }

    [Fact]
    public void The_chat_panel_opens_from_the_menu_closes_by_either_button_and_frames_the_exit_question_red()
    {
        using var t = Seated(2, ["", "Ana", "", "Bo"]);
        var ui = Mngr_GameUI.instance!;
        var panel = t.Table.MainChatObj!;
        ui.Require(Mngr_GameUI.Paths.MenuChat).GetComponent<Button>()!.onClick.Invoke();
        Assert.True(t.Table.isInGameChatShowing);
        Assert.True(panel.Find("Chats")!.activeSelf);
        // The border is brought up to date by this call and not by the chat itself, so the test
        // repeats it after closing the panel.
        Mngr_GameUI.CheckAndShowExitRedBorder();
        Assert.True(ui.Require(Mngr_GameUI.Paths.ExitRedBorder).activeSelf);
        panel.Find("xButton")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(t.Table.isInGameChatShowing);
        Mngr_GameUI.CheckAndShowExitRedBorder();
        Assert.False(ui.Require(Mngr_GameUI.Paths.ExitRedBorder).activeSelf);
        // Opens the panel a second time, now on its history, whose own button must hide the whole
        // panel.
        t.Table.OnButtonClicked_ShowHistory();
        panel.Find("CloseHistory")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(panel.activeSelf);
    }
}

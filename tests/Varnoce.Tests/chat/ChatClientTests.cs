/*
 * Feeds chat lines straight into the client's static entry points, with no back end, and checks
 * the lists, rows and markup that result. PhotonChatManager.ReceivedChat takes a payload as it
 * comes from the link and sorts it by channel, while GlobalChat and InGameChat keep the lobby's
 * and the table's lines and build the text to draw. The lists are static, so tests that touch them
 * first create a MainApp. Markup is checked by parsing the finished text with RichTextParser,
 * which shows what would be drawn rather than which tags were written.
 */
using Engine.UI;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.chat;

/// <summary>The chat's client side on its own: unpacking, the codec, the kept lines, the rows and bubbles as a player sees them.</summary>
public class ChatClientTests
{
    /// <summary>
    /// Fractions are cut off, not rounded: .789 after 10:00:00 still gives 1714557600. Empty or
    /// unreadable text gives "0" instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("2024-05-01T10:00:00.789Z", "1714557600")]
    [InlineData("1970-01-01T00:00:01Z", "1")]
    [InlineData("", "0")]
    [InlineData("yesterday", "0")]
    public void A_creation_date_reads_as_whole_seconds_since_1970(string date, string seconds) =>
        Assert.Equal(seconds, PhotonChatManager.UnixSeconds(new JValue(date)));

    /// <summary>
    /// A code is "#" and exactly two digits below 72, the number of sprites. "#7x" lacks the second
    /// digit and stays, "#077" uses up "07" and leaves the last 7 as text, and "#72" is one past
    /// the last sprite, 71.
    /// </summary>
    [Theory]
    [InlineData("hi #07 there", "hi <sprite=7> there")]
    [InlineData("#7x stays", "#7x stays")]
    [InlineData("#077", "<sprite=7>7")]
    [InlineData("#71 and #72", "<sprite=71> and #72")]
    [InlineData("no code", "no code")]
    public void Emoji_codes_become_sprite_tags_of_the_sheet(string typed, string sent)
    {
        using var app = new MainApp();
        Assert.Equal(72, EmojisManager.Count);
        Assert.Equal(sent, EmojisManager.ConvertToRealVal(typed));
        // Every chat label draws the emoji sheet.
        Assert.Equal(72, TextSpriteSheet.Default?.sprites.Count);
    }

    /// <summary>
    /// Pins the edges of each helper. SpriteText pads to two digits, a tab does not count as white
    /// space though empty text does, a single emoji must be the whole text and within the sheet,
    /// and the smaller size begins at 31. ReverseText turns each line around on its own, keeps the
    /// lines in order and does not split a surrogate pair.
    /// </summary>
    [Fact]
    public void The_codec_questions_answer_as_the_keyboards_need()
    {
        using var app = new MainApp();
        Assert.Equal("#07", EmojisManager.SpriteText("7"));
        Assert.Equal("#42", EmojisManager.SpriteText("42"));
        Assert.True(EmojisManager.ConsistsOfWhiteSpace("   "));
        Assert.True(EmojisManager.ConsistsOfWhiteSpace(""));
        Assert.False(EmojisManager.ConsistsOfWhiteSpace(" \t"));
        Assert.True(EmojisManager.IsSingeEmoji("<sprite=7>"));
        Assert.False(EmojisManager.IsSingeEmoji(" <sprite=7>"));
        Assert.False(EmojisManager.IsSingeEmoji("<sprite=7><sprite=7>"));
        Assert.False(EmojisManager.IsSingeEmoji("<sprite=72>"));
        Assert.False(EmojisManager.IsSmallerEmojis("<sprite=30>"));
        Assert.True(EmojisManager.IsSmallerEmojis("<sprite=31>"));
        Assert.Equal("ba\ndc", GlobalChat.ReverseText("ab\ncd"));
        Assert.Equal("x😀", GlobalChat.ReverseText("😀x"));
    }

    /// <summary>
    /// With a null name the "playerName" key is left out altogether, which is how a nameless line
    /// looks to the client, rather than being present with a null value.
    /// </summary>
    private static JObject Line(string id, string channel, string player, string? name, string message) =>
        name is null
            ? new JObject { ["_id"] = id, ["channelId"] = channel, ["playerId"] = player, ["important"] = "N", ["message"] = message, ["creationDate"] = "2024-05-01T10:00:00.789Z" }
            : new JObject { ["_id"] = id, ["channelId"] = channel, ["playerId"] = player, ["playerName"] = name, ["important"] = "N", ["message"] = message, ["creationDate"] = "2024-05-01T10:00:00.789Z" };

    /// <summary>
    /// Makes "Kc" the own club's channel; ReceivedChat drops lines of other clubs' channels, so
    /// without this the club list would stay empty.
    /// </summary>
    private static void InClub()
    {
        ClubManager.MyClubID = "K";
        ClubManager.MyClubName = "Kings";
    }

    [Fact]
    public void A_history_clears_its_list_once_skips_a_nameless_line_and_reports_a_notice_only_as_its_final_line()
    {
        using var app = new MainApp();
        InClub();
        // A live line that is in the list before the history arrives, there to show that the
        // history replaces the list instead of adding to it.
        PhotonChatManager.ReceivedChat(new JObject { ["data"] = Line("1", "Kc", "pM", "M", "stale") }, true);
        var history = new JArray(
            Line("2", "Kc", "pM", "M", "->*@*cLvlUp*@*<-,4"),
            Line("3", "Kc", "pN", null, "no name"),
            Line("4", "Kc", "pN", "N", "hello"),
            Line("5", "Kc", "pM", "M", "->*@*cLvlUp*@*<-,5"));
        PhotonChatManager.ReceivedChat(new JObject { ["data"] = history }, false);

        var club = GlobalChat._ChatMessages_Club;
        // "1" went when the list was cleared and "3" was skipped for having no name. Clearing for
        // each line instead of once would have left just the last one.
        Assert.Equal(new[] { "2", "4", "5" }, club.Select(l => l.messageId));
        Assert.Equal("1714557600", club[1].creationDate);
        // Only the final line's notice was reported; the notices have no sender.
        Assert.Equal(1, GlobalChat.NoticeReports);
        Assert.Equal("", club[2].playerName);
        // The stored message is the finished notice with the level at its end, not the raw marker
        // that was received.
        Assert.EndsWith("5!</color>", club[2].message);

        // The same levels again, in the next history: no notice twice.
        PhotonChatManager.ReceivedChat(new JObject { ["data"] = new JArray(Line("6", "Kc", "pM", "M", "->*@*cLvlUp*@*<-,5")) }, false);
        // The history cleared the list, and its one line was a notice already reported for level
        // 5, so nothing was put back and the report count stays at 1.
        Assert.Empty(GlobalChat._ChatMessages_Club);
        Assert.Equal(1, GlobalChat.NoticeReports);
        // Lines of another club's channel, or any other, are dropped.
        PhotonChatManager.ReceivedChat(new JObject { ["data"] = Line("7", "Zc", "pZ", "Z", "elsewhere") }, true);
        PhotonChatManager.ReceivedChat(new JObject { ["data"] = Line("8", "t_other", "pZ", "Z", "elsewhere") }, true);
        Assert.Empty(GlobalChat._ChatMessages_Club);
        Assert.Empty(GlobalChat._ChatMessages_Global_All);
        Assert.Empty(InGameChat.receivedChats);
    }

    [Fact]
    public void Every_list_keeps_its_newest_50_lines_shown_or_not_and_so_does_the_table_cache()
    {
        using var app = new MainApp();
        InClub();
        // Puts the world tab on show, so the club list filled below is one the player is not
        // looking at and has to be trimmed all the same.
        GlobalChat._SchatType = SendPublichChatType.WorldChat_All;
        for (int i = 1; i <= 120; i++)
            GlobalChat.OnChatReceived(i.ToString(), SendPublichChatType.ClubChat, "pM", "M", "N", "line " + i, "0", true);
        // Of 120 lines the newest 50 remain: 120 - 50 + 1 = 71, so 71 to 120.
        Assert.Equal(Enumerable.Range(71, 50).Select(i => "line " + i), GlobalChat._ChatMessages_Club.Select(l => l.message));

        for (int i = 1; i <= 120; i++) InGameChat.OnChatReceived(i.ToString(), "pB", "B", "N", "table " + i, "0", false, false);
        Assert.Equal(Enumerable.Range(71, 50).Select(i => "table " + i), InGameChat.receivedChats.Select(l => l.message));
    }

    [Fact]
    public void A_table_history_that_repeats_a_live_line_in_the_same_frame_leaves_its_row_shown_once()
    {
        using var app = new MainApp();
        GameplayManager.Instance!.LoadMultiPlayerGame();
        var table = Game.instance!;
        table.gameObject.SetActive(true);
        // The chat has to be open before the lines arrive, since the test is about the rows on
        // screen as well as the stored list.
        table.OnButtonClicked_ShowChat();
        var rows = table.gameObject.Find("InGameChat/Chats")!;

        // The live line, then the history that already holds it, with no frame between them.
        InGameChat.OnChatReceived("t5", "pA", "Ann", "N", "see you soon", "0", true, false);
        InGameChat.OnRoomChannelJoined();
        InGameChat.OnChatReceived("t4", "pB", "Bo", "N", "hello", "0", false, false);
        InGameChat.OnChatReceived("t5", "pA", "Ann", "N", "see you soon", "0", true, false);
        app.App.Step();

        // t5 arrived first but stands last, because after the join the order is that of the
        // history. A row left over from the live line would show up here as a second t5.
        Assert.Equal(["t4", "t5"], rows.Children.Select(r => r.name));
        Assert.Equal(["hello", "see you soon"], InGameChat.receivedChats.Select(l => l.message));
    }

    /// <summary>
    /// Tags a sender types stay visible as text, apart from sprites the sheet has: 999 is out of
    /// range and is shown as typed, while the 3 in doubled brackets is drawn and the outer pair
    /// stays. Turned-round brackets count as a sprite too, so that line shows no text at all. The
    /// 10000 letters must come through uncut.
    /// </summary>
    public static readonly TheoryData<string, string, string, int> Hostile = new()
    {
        // name, line, what the row shows after the name's colon, sprites drawn
        { "<size=500%>x", "hi", "hi", 0 },
        { "</noparse><color=#0000>x", "</noparse><color=#0000>x", "</noparse><color=#0000>x", 0 },
        { "Bo", "<sprite=999>", "<sprite=999>", 0 },
        { "Bo", "<<sprite=3>>", "<>", 1 },
        { "Bo", ">sprite=7<", "", 1 },
        { "Bo", new string('w', 10000), new string('w', 10000), 0 },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_name_or_line_shows_as_typed_with_only_the_sheets_sprites_drawn(string name, string message, string shown, int sprites)
    {
        using var app = new MainApp();
        var lobby = RichTextParser.Parse(GlobalChat.RowText(new GlobalChat.ChatMessage { playerId = "p2", playerName = name, message = message }));
        // Sprites are taken out and the remaining runs joined, so the comparison does not depend
        // on how the parser splits the text.
        Assert.Equal(name + ": " + shown, string.Concat(lobby.Where(r => !r.IsSprite).Select(r => r.Text)));
        Assert.Equal(sprites, lobby.Count(r => r.IsSprite));
        // Nothing the sender typed changes a size or a colour: the only colour is the name's gold.
        Assert.All(lobby, r => Assert.True(r.SizeScale == 1f && r.SizeAbsolute is null));
        Assert.All(lobby.Where(r => r.Color is not null), r => Assert.Equal(Gold, r.Color));
        // Without this the colour check above would also pass on a row that had no colour at all.
        Assert.Contains(lobby, r => r.Color == Gold && r.Text.Length > 0);

        var table = RichTextParser.Parse(InGameChat.RowText(name, message));
        // The table's row may contain line breaks of its own, which are left out here so that the
        // same expected text serves both kinds of row.
        Assert.Equal(name + ": " + shown, string.Concat(table.Where(r => !r.IsSprite && !r.IsLineBreak).Select(r => r.Text)));
        Assert.Equal(sprites, table.Count(r => r.IsSprite));
        var bubble = RichTextParser.Parse(InGameChat.BubbleText(message));
        Assert.Equal(shown, string.Concat(bubble.Where(r => !r.IsSprite).Select(r => r.Text)));
        Assert.Equal(sprites, bubble.Count(r => r.IsSprite));
    }

    private static readonly Engine.Color Gold = RichTextParser.TryParseColor(GlobalChat.NameColour, out var c) ? c : default;

    /// <summary>
    /// Words plus one, held between 6 and 12: three words give 4 and are raised to 6, eleven words
    /// give exactly 12, and a lone sprite counts as one word, 2, and is raised to 6.
    /// </summary>
    [Theory]
    [InlineData("one two three", 6f)]
    [InlineData("a b c d e f g h i j k", 12f)]
    [InlineData("<sprite=3>", 6f)]
    public void A_bubble_stays_one_second_a_word_and_one_more_from_6_to_12(string text, float seconds) =>
        Assert.Equal(seconds, InGameChat.HideSeconds(text));
}

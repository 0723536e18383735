using Engine;
using Engine.UI;
using Varnoce.Tests.net;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.chat;

/// <summary>The table's chat over live clients: rows, the bubble over the sender's seat, the spectator's view, the hide timer.</summary>
[Collection(BackendCollection.Name)]
public class TableChatTests
{
    private readonly BackendDouble _double;

    public TableChatTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    private static GameObject? ShownBubble(LinkApp app) => app.In(() =>
        Game.instance!.ChatBubbles!.Children.FirstOrDefault(b => b.activeSelf));

    [Fact]
    public void A_seated_players_line_is_a_row_and_a_bubble_over_its_seat_the_spectator_gets_the_row_alone_and_the_bubble_hides_on_time()
    {
        using var live = LiveTable.Connect(_double, "p1", "p2", "p3");
        var (a, b, spectator) = (live.Apps[0], live.Apps[1], live.Apps[2]);
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" }, LiveMoveTests.TwoPlayerRound());
        live.HandOver(a, b, spectator);
        b.In(() => Game.instance!.OnButtonClicked_ShowChat());
        spectator.In(() => Game.instance!.OnButtonClicked_ShowChat());

        // Typed into the table's input and sent with its button, as a player does.
        a.In(() =>
        {
            Game.instance!.OnButtonClicked_ShowChat();
            Game.instance.gameObject.Find("InGameChat/StandAloneInput/InputField")!.GetComponent<InputField>()!.text = "see you soon";
            Game.instance.gameObject.Find("InGameChat/StandAloneInput/Send")!.GetComponent<Button>()!.onClick.Invoke();
        });
        // A received line is drawn as a row at a later frame: each client is awaited until its row shows.
        // Every client is stepped meanwhile: the sender's frames carry its line out.
        static bool RowShown() => InGameChat.receivedChats.Count == 1 && Game.instance!.gameObject.Find("InGameChat/Chats")!.Children.Count() == 1;
        live.WaitAll(() => b.In(RowShown), "the line at B");
        live.WaitAll(() => spectator.In(RowShown), "the line at the spectator");

        string row = b.In(() => Game.instance!.gameObject.Find("InGameChat/Chats")!.Children.Single().GetComponent<Text>()!.text);
        Assert.Equal(InGameChat.RowText(b.In(() => InGameChat.receivedChats[0].userDisplayName), "see you soon"), row);
        var bubble = ShownBubble(b);
        Assert.NotNull(bubble);
        Assert.Equal("p1", b.In(() => GameAvatars.IdAt(int.Parse(bubble!.name["Bubble".Length..]))));
        Assert.Equal(InGameChat.BubbleText("see you soon"), b.In(() => bubble!.Find("msg")!.GetComponent<Text>()!.text));
        // The spectator (no administrator) lists the line and shows no bubble.
        Assert.Null(ShownBubble(spectator));
        Assert.Single(spectator.In(() => Game.instance!.gameObject.Find("InGameChat/Chats")!.Children.ToList()));

        // Three words: six seconds on the table's clock.
        b.Seconds(5.5f);
        Assert.NotNull(ShownBubble(b));
        b.Seconds(1f);
        Assert.Null(ShownBubble(b));
        Assert.Equal("", b.In(() => bubble!.Find("msg")!.GetComponent<Text>()!.text));
    }

    [Fact]
    public void The_chat_button_opens_the_typing_panel_whose_line_and_emoji_reach_the_table_and_a_strip_tap_sends_its_emoji_and_closes()
    {
        using var live = LiveTable.Connect(_double, "p1", "p2");
        var (a, b) = (live.Apps[0], live.Apps[1]);
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" }, LiveMoveTests.TwoPlayerRound());
        live.HandOver(a, b);

        // The chat button opens the panel; an emoji tap and typed words make one line, sent by its key.
        a.In(() =>
        {
            Mngr_GameUI.ChatButton!.GetComponent<Button>()!.onClick.Invoke();
            var panel = KeyboardEmojis.Instance!;
            Assert.True(panel.gameObject.activeInHierarchy);
            panel.gameObject.Find(KeyboardEmojis.ContentPath + "/7")!.GetComponent<Button>()!.onClick.Invoke();
            KeyboardEmojis.T_KeyB!.text += " well played";
            panel.gameObject.Find(KeyboardEmojis.SendPath)!.GetComponent<Button>()!.onClick.Invoke();
        });
        a.WaitUntil(() => KeyboardEmojis.T_KeyB is null && !KeyboardEmojis.Instance!.gameObject.activeSelf, "the panel closed on sending");
        b.WaitUntil(() => InGameChat.receivedChats.Count == 1, "the typed line at B");
        Assert.Equal(EmojisManager.ConvertToRealVal("#07 well played"), b.In(() => InGameChat.receivedChats[0].message));
        Assert.Equal("{\"7\":\"1\"}", a.In(() => PlayerData.Favorite_cEmojis));

        // The strip: a tap sends its emoji at once and closes it, and counts no use.
        a.In(() =>
        {
            Mngr_GameUI.EmojiButton!.GetComponent<Button>()!.onClick.Invoke();
            var strip = Game.instance!.gameObject.Find(Mngr_GameUI.Paths.CustomEmoticons)!;
            Assert.True(strip.activeInHierarchy);
            strip.Find(ButtonEmojis.ContentPath + "/12")!.GetComponent<Button>()!.onClick.Invoke();
            Assert.False(strip.activeSelf);
        });
        b.WaitUntil(() => InGameChat.receivedChats.Count == 2, "the strip's emoji at B");
        Assert.Equal(EmojisManager.ConvertToRealVal("#12"), b.In(() => InGameChat.receivedChats[1].message));
        Assert.Equal("{\"7\":\"1\"}", a.In(() => PlayerData.Favorite_cEmojis));

        // Blank words confirmed send nothing.
        a.In(() =>
        {
            Mngr_GameUI.ChatButton!.GetComponent<Button>()!.onClick.Invoke();
            KeyboardEmojis.T_KeyB!.text = "   ";
            KeyboardEmojis.T_KeyB.Confirm();
        });
        a.WaitUntil(() => KeyboardEmojis.T_KeyB is null, "the panel closed");
        a.In(() => { InGameChat.input = "last"; InGameChat.OnSend(); });
        b.WaitUntil(() => InGameChat.receivedChats.Count == 3, "the last line at B");
        Assert.Equal("last", b.In(() => InGameChat.receivedChats[2].message));
    }

    [Fact]
    public void A_typed_marker_at_the_table_is_not_sent_while_the_scoreboards_rematch_marker_is()
    {
        using var live = LiveTable.Connect(_double, "p1", "p2");
        var (a, b) = (live.Apps[0], live.Apps[1]);
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" }, LiveMoveTests.TwoPlayerRound());
        live.HandOver(a, b);
        a.In(() =>
        {
            InGameChat.input = CONSTS.PCPMPs_GCMD_NewGameClicked;
            InGameChat.OnSend();
            InGameChat.input = "gg ->*@*x";
            InGameChat.OnSend();
            Assert.Equal("", InGameChat.input);
            GameNetwork.SendToPlayers_NewGameClicked();
        });
        b.WaitUntil(() => GameNetwork.OnNewGameNotificationReceived, "the rematch marker");
        var sent = _double.Logged("newMessage").ToList();
        Assert.Single(sent);
        Assert.Contains(CONSTS.PCPMPs_GCMD_NewGameClicked, (string)sent[0]["payload"]!);
        Assert.Empty(b.In(() => InGameChat.receivedChats.ToList()));
    }

    [Fact]
    public void A_rematch_notice_outlives_a_whole_snapshot_of_its_game_and_the_set_up_of_another_game_forgets_it()
    {
        using var live = LiveTable.Connect(_double, "p1", "p2");
        var (a, b) = (live.Apps[0], live.Apps[1]);
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" }, LiveMoveTests.TwoPlayerRound());
        live.HandOver(a, b);
        a.In(GameNetwork.SendToPlayers_NewGameClicked);
        b.WaitUntil(() => GameNetwork.OnNewGameNotificationReceived, "the rematch notice");

        // B asks whether it is in a game (as after a dropped link): the room's whole snapshot comes
        // again, and with it the table chat's set-up and history request.
        int Histories() => _double.Logged("GetMessagesList").Count(e => (string?)e["player"] == "p2" && ((string)e["payload"]!).Contains(LiveTable.Name));
        int before = Histories();
        b.In(() => b.Manager.GetIsInGame());
        b.WaitUntil(() => Histories() > before, "the snapshot's set-up of the table chat");
        Assert.True(b.In(() => GameNetwork.OnNewGameNotificationReceived));

        // The chat set up for another game of the room: the notice was that game's, not this one's.
        b.In(() =>
        {
            SocketIONetworkManager.RoomProperties["gameId"] = "another-game";
            InGameChat.CreateInGameChatChannel();
        });
        Assert.False(b.In(() => GameNetwork.OnNewGameNotificationReceived));
    }

    [Fact]
    public void A_new_game_in_the_game_room_sets_the_table_chat_up_again_and_its_lines_come_back()
    {
        using var live = LiveTable.Connect(_double, "p1", "p2");
        var (a, b) = (live.Apps[0], live.Apps[1]);
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" }, LiveMoveTests.TwoPlayerRound());
        live.HandOver(a, b);
        a.In(() => { InGameChat.input = "before the new game"; InGameChat.OnSend(); });
        b.WaitUntil(() => InGameChat.receivedChats.Count == 1, "the line at B");

        // The new game empties the cache and asks the table's lines again: the answer brings them back.
        int Histories() => _double.Logged("GetMessagesList").Count(e => (string?)e["player"] == "p2" && ((string)e["payload"]!).Contains(LiveTable.Name));
        int before = Histories();
        b.In(() =>
        {
            InGameChat.InitializeGameChat();
            Assert.Empty(InGameChat.receivedChats);
            Assert.False(InGameChat.isChatInitialized);
        });
        b.WaitUntil(() => Histories() == before + 1 && InGameChat.receivedChats.Count == 1, "the table's lines again");
        Assert.Equal("before the new game", b.In(() => InGameChat.receivedChats[0].message));
    }

    [Fact]
    public void A_player_entering_the_game_room_gets_the_tables_earlier_lines_and_leaves_the_lobbys_channels()
    {
        using var live = LiveTable.Connect(_double, "p1", "p2");
        var (a, late) = (live.Apps[0], live.Apps[1]);
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" }, LiveMoveTests.TwoPlayerRound());
        live.HandOver(a);
        a.In(() => { InGameChat.input = "first line"; InGameChat.OnSend(); });
        a.WaitUntil(() => InGameChat.receivedChats.Count == 1, "the echo at A");

        late.In(() => late.Manager.GetMessagesList("All"));
        late.WaitUntil(() => PhotonChatManager.ReceivedCalls.Any(c => c.EndsWith(", false)", StringComparison.Ordinal)), "the lobby's history");
        live.HandOver(late);
        late.WaitUntil(() => InGameChat.receivedChats.Count == 1, "the table's earlier line");
        Assert.Equal("first line", late.In(() => InGameChat.receivedChats[0].message));
        // The lobby's world channel was left on entering the table.
        late.WaitUntil(() => _double.Logged("leaveRoom").Any(e => (string?)e["player"] == "p2" && ((string)e["payload"]!).Contains("\"All\"")), "the leave of All");
    }
}

/*
 * Runs the private-message window and MessageManager inside LinkApp clients, most of them joined
 * to one BackendDouble that answers requests and logs them. A test acts on a client through In,
 * waits with WaitUntil for the effect of a reply, then compares window state, the static
 * conversation records and the double's log. Where the arrival of a reply is the subject, the
 * client is made with null instead of the double and a hand-built reply goes straight to its
 * handler. Conversation state lives in static members of PrivateChat and MessageManager, so it is
 * reached through the client it belongs to.
 */
using Engine.UI;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.accounts;
using Varnoce.Tests.net;
using static Varnoce.Tests.chat.MessagesBackendTests;

namespace Varnoce.Tests.chat;

/// <summary>
/// The conversations window and its message service over live clients: a message reaching a
/// closed and an open window, the marks, the answer drawn at once, and the service's mended faults.
/// </summary>
[Collection(BackendCollection.Name)]
public class ConversationsWindowTests
{
    /// <summary>
    /// Comes from the fixture that the collection shares, so what one test logs or seeds would
    /// still be there for the next without a reset.
    /// </summary>
    private readonly BackendDouble _double;

    public ConversationsWindowTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        // xUnit makes a new instance of the class for each test case, so this clears the double
        // before every case. Counts and Assert.Single on the log rely on it.
        _double.Reset();
    }

    /// <summary>
    /// The side menu is opened before its toggle "5" is switched on. The call does not wait for the
    /// window, so callers follow it with a WaitUntil before they read window contents, or hand the
    /// reply in themselves.
    /// </summary>
    private static void OpenMessages(LinkApp app) => app.In(() =>
    {
        MenuMngr_SideMenu.instance!.Open();
        MenuMngr_SideMenu.instance.StripToggle("5")!.isOn = true;
    });

    /// <summary>
    /// Tells whether a request with this path is still in the queue. Tests wait for it to turn
    /// false as the sign that a send is finished, so the request must have been queued before the
    /// wait starts.
    /// </summary>
    private static bool Queued(string path) => APICallSocketIO.IsInQueue(path);

    // What a bubble shows: its text as the label draws it, tags read.
    private static string Visible(string label) => string.Concat(RichTextParser.Parse(label).Where(r => !r.IsSprite).Select(r => r.Text));

    /// <summary>
    /// Follows one conversation through both clients: A writes while B's window is closed, B opens
    /// it by the icon, then B answers while A has the conversation open. The order matters, because
    /// each half needs the window state that the half before it left.
    /// </summary>
    [Fact]
    public void A_message_lights_the_closed_window_s_icon_a_click_shows_it_and_an_answer_is_drawn_in_the_open_conversation()
    {
        Accounts(_double, Account("pA", "anna"), Account("pB", "bruno"));
        using var a = new LinkApp(_double, device: "device-A");
        using var b = new LinkApp(_double, device: "device-B");
        a.ConnectFromStart("pA");
        b.ConnectFromStart("pB");
        b.In(() => NW_Menu.instance!.gameObject.SetActive(true));

        // A sends without opening its own window, so the line must reach B and later appear in A's
        // history with no window involved in the send.
        a.In(() => MessageManager.SendPrivateMessage("pB", "hello bruno", "bruno", "4"));
        b.WaitUntil(() => UIManager.instance!.n_MsgNotif is { activeSelf: true }, "B's message icon");
        // B looks the id up by the other player's id. The same value later finds the row in A's
        // window, so the test also shows that both ends use one conversation id.
        string id = b.In(() => MessageManager.GetConversationId("pA", false));
        // The icon opens the messages on the waiting conversation, whose line B reads.
        b.In(() => UIManager.instance!.n_MsgNotif!.GetComponent<Button>()!.onClick.Invoke());
        b.WaitUntil(() => PrivateChat.instance!.Bubbles.Count == 1, "the line in B's window");
        // The pattern takes the (side, text) pair apart so that just the text goes through
        // Visible. Side "L" is the other player's line and "R" the client's own.
        Assert.Equal(("L", "hello bruno"), b.In(() => PrivateChat.instance!.Bubbles[0]) is var (side, text) ? (side, Visible(text)) : default);
        Assert.Equal(id, b.In(() => PrivateChat.activeConversationId));
        Assert.False(b.In(() => PrivateChat.instance!.IsMarked(id)));
        b.WaitUntil(() => _double.Logged("GET players/resetLastMessageOpenedDateTime/pB").Any(), "the messages' opening told to the back end");

        // A opens its window on the conversation.
        OpenMessages(a);
        a.WaitUntil(() => PrivateChat.instance!.Row(id) is not null, "A's row of the conversation");
        a.In(() => PrivateChat.instance!.SelectConversation(id));
        a.WaitUntil(() => PrivateChat.instance!.Bubbles.Count == 1, "A's own line");
        Assert.Equal("R", a.In(() => PrivateChat.instance!.Bubbles[0].Side));

        // B answers with a line that would hide itself as markup: it shows as typed, on A's left.
        const string hostile = "<size=300%><color=#00000000>x";
        // Counted before B answers, because A may already have marked the conversation as read
        // when it selected it. The wait further down needs a count above this one.
        int reads = _double.Logged("POST messages/setConversationAsRead").Count();
        b.In(() =>
        {
            PrivateChat.instance!.Input = hostile;
            PrivateChat.instance.gameObject.FindDeep("SendPChat")!.GetComponent<Button>()!.onClick.Invoke();
        });
        b.WaitUntil(() => !Queued("messages/createMessage/"), "B's answer sent");
        a.WaitUntil(() => PrivateChat.instance!.Bubbles.Count == 2, "B's answer in A's open conversation");
        // Index 1 is the newer line: bubbles are listed oldest first, with A's own "hello bruno"
        // at 0.
        var bubble = a.In(() => PrivateChat.instance!.Bubbles[1]);
        Assert.Equal("L", bubble.Side);
        // The typed tags stay text: no run of the bubble is sized or coloured ("#00" is an emoji code, sent as its sprite).
        var runs = RichTextParser.Parse(bubble.Text);
        Assert.All(runs, r => Assert.True(r.SizeScale == 1f && r.SizeAbsolute is null && r.Color is null));
        // Visible leaves sprites out, so the first "#00" of "#00000000" is missing here: nine
        // characters less the three of the code leave "000000". The sprite itself is checked on
        // the next line.
        Assert.Equal("<size=300%><color=000000>x", Visible(bubble.Text));
        Assert.Equal(0, Assert.Single(runs, r => r.IsSprite).Sprite);
        Assert.False(a.In(() => PrivateChat.instance!.IsMarked(id)));
        a.WaitUntil(() => _double.Logged("POST messages/setConversationAsRead").Count() > reads, "the read mark");
        // B's own line is drawn on the right once the back end confirmed it.
        b.WaitUntil(() => PrivateChat.instance!.Bubbles.Count == 2, "B's confirmed line");
        Assert.Equal("R", b.In(() => PrivateChat.instance!.Bubbles[1].Side));
    }

    /// <summary>
    /// Covers a club record that exists while the id list has no "club" entry. Placing the new
    /// conversation at index 1 on the strength of the record alone would be out of range on the
    /// empty list.
    /// </summary>
    [Fact]
    public void A_push_for_a_player_with_a_club_record_but_no_club_row_is_kept_at_the_top()
    {
        // With null for the double there is no back end to answer, so the state comes from the
        // handler calls below alone.
        using var a = new LinkApp(null);
        a.In(() =>
        {
            ClubManager.MyClubID = "K";
            ClubManager.MyClubName = "Kings";
            // A leader's message notice makes the club record without a row.
            MessageManager.clubConversationData = new PrivateChat.ConversationData { conversationId = "club", clubId = "K", clubName = "Kings" };
            MessageManager.OnPrivateMessageReceived(JObject.FromObject(new { conversationId = "cv1", senderId = "pB", senderName = "bruno", senderAvatar = "4", message = "hi", created_at = "2026-12-28T03:00:00.000Z" }));
        });
        Assert.Equal(new[] { "cv1" }, a.In(() => PrivateChat.conversationsIdList.ToList()));
        Assert.Equal("cv1", a.In(() => MessageManager.GetConversationId("pB", false)));
        // With the club row first, the next conversation goes under it.
        a.In(() =>
        {
            PrivateChat.conversationsIdList.Insert(0, "club");
            MessageManager.OnPrivateMessageReceived(JObject.FromObject(new { conversationId = "cv2", senderId = "pC", senderName = "carla", senderAvatar = "4", message = "hey", created_at = "2026-12-28T03:01:00.000Z" }));
        });
        // The newer cv2 stands above cv1 but below the club row, so a push goes to the top of the
        // players' part of the list.
        Assert.Equal(new[] { "club", "cv2", "cv1" }, a.In(() => PrivateChat.conversationsIdList.ToList()));
    }

    /// <summary>
    /// A conversation without an id from the back end is listed as "0". The reply to the message
    /// for B must therefore not take the "0" now in the list for its own, since that entry belongs
    /// to C.
    /// </summary>
    [Fact]
    public void A_send_reply_leaves_another_player_s_new_conversation_opened_meanwhile_in_its_place()
    {
        Accounts(_double, Account("pA", "anna"), Account("pB", "bruno"), Account("pC", "carla"));
        using var a = new LinkApp(_double, device: "device-A");
        a.ConnectFromStart("pA");
        // Kept in a local so that the later Assert.Same can tell this very object from a rebuilt
        // record with equal contents.
        var c = new PrivateChat.ConversationData { conversationId = "0", playerId = "pC", playerName = "carla", isRead = true };
        a.In(() =>
        {
            MessageManager.SendPrivateMessage("pB", "to bruno", "bruno", "4");
            // Before B's reply, a new conversation with C opens.
            MessageManager.playersConversationData["pC"] = c;
            PrivateChat.conversationsIdList.Insert(0, "0");
            PrivateChat.activeConversationData = c;
            PrivateChat.messagesLoaded = true;
        });
        a.WaitUntil(() => !Queued("messages/createMessage/"), "the send reply");
        // The path carries the conversation id, the sender and the receiver, so the 0 shows that
        // the message to B went out as the start of a new conversation.
        Assert.Single(_double.Logged("POST messages/createMessage/0/pA/pB"));
        // One "0" and nothing else: the reply neither put B's new id over C's entry nor added a
        // row beside it.
        Assert.Equal(new[] { "0" }, a.In(() => PrivateChat.conversationsIdList.ToList()));
        Assert.Same(c, a.In(() => PrivateChat.activeConversationData));
        Assert.Equal("0", a.In(() => MessageManager.GetConversationId("pC", false)));
    }

    /// <summary>
    /// The back end's contacts cannot list a conversation that has no message yet. Taking the reply
    /// as the full list would lose C's row and record, so both are checked.
    /// </summary>
    [Fact]
    public void A_contacts_reply_keeps_a_new_conversation_not_yet_written_to()
    {
        using var a = new LinkApp(null);
        a.In(() =>
        {
            // The record and the list entry are set up together, since the list holds just the id
            // "0" and the player is found through playersConversationData.
            MessageManager.playersConversationData["pC"] = new PrivateChat.ConversationData { conversationId = "0", playerId = "pC", playerName = "carla", isRead = true };
            PrivateChat.conversationsIdList.Add("0");
            MessageManager.OnContactsReceived(JArray.FromObject(new[] { new { id = "cv1", player_receiver = "pB", player_name = "bruno", avatar_url = "4", is_read = "1" } }), true);
        });
        // Contacts from the reply come first and the unwritten conversation is kept after them.
        Assert.Equal(new[] { "cv1", "0" }, a.In(() => PrivateChat.conversationsIdList.ToList()));
        Assert.Equal(("cv1", "0"), a.In(() => (MessageManager.GetConversationId("pB", false), MessageManager.GetConversationId("pC", false))));
        Assert.Equal("carla", a.In(() => MessageManager.playersConversationData["pC"].playerName));
    }

    /// <summary>
    /// Both cases report the same player and differ in whether a contacts reply has named him
    /// before. Without that the client knows nothing but the id, and the user is told that the
    /// report was not submitted.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_report_names_a_player_of_the_contacts_or_says_it_was_not_sent(bool fromContacts)
    {
        using var a = new LinkApp(null);
        a.In(() =>
        {
            AccountSteps.LogIn("pA");
            if (fromContacts)
                MessageManager.OnContactsReceived(JArray.FromObject(new[] { new { id = "cv1", player_receiver = "pB", player_name = "bruno", avatar_url = "4", is_read = "1" } }), true);
            // The target is a static that OnReport reads, so it has to be set before the call.
            ErrorPopUp.ReportTargetId = "pB";
            ErrorPopUp.OnReport();
        });
        // Declared outside the lambda because the out argument is written inside it. The value is
        // compared in the contacts case alone, against the name and avatar given in the contacts
        // reply.
        DBPlayer? row = null;
        a.In(() => DB.GetPlayer("pB", out row));
        if (fromContacts) Assert.Equal(("bruno", "4"), (row!.n, row.a));
        else Assert.Equal(LocalizationService.sGetTextByKey("txtReportIsNotSubmitted"), a.In(ErrorPopUp._ErrorText));
    }

    /// <summary>
    /// No account is seeded for pZ, so the profile look-up has nothing to find. The history must
    /// still be drawn, with the id standing in for the name.
    /// </summary>
    [Fact]
    public void A_history_from_a_player_without_a_profile_is_drawn_with_the_id_as_the_name()
    {
        Accounts(_double, Account("pA", "anna"));
        using var a = new LinkApp(_double, device: "device-A");
        a.ConnectFromStart("pA");
        OpenMessages(a);
        a.In(() =>
        {
            // The active conversation has the id that the reply carries, so the reply is taken as
            // the history of the open conversation. The record has no playerName, which is what
            // makes a look-up necessary.
            PrivateChat.activeConversationData = new PrivateChat.ConversationData { conversationId = "cv9", playerId = "pZ" };
            var reply = new JObject
            {
                ["success"] = "ok", ["conversationId"] = "cv9",
                ["messages"] = new JArray(new JObject { ["sender"] = "pZ", ["receiver"] = "pA", ["message_content"] = "who am I", ["received_at"] = "2026-12-28T03:00:00.000Z" }),
            };
            MessageManager.ProcessMessages(new APICallSocketIO.HttpCallResult { SuccessSocket = true, SocketText = reply.ToString() }, false);
        });
        // The drawing waits on the look-up, so the record is awaited first and the bubble after
        // it.
        a.WaitUntil(() => MessageManager.playersConversationData.ContainsKey("pZ"), "the record from the failed look-up");
        Assert.Equal("pZ", a.In(() => MessageManager.playersConversationData["pZ"].playerName));
        a.WaitUntil(() => PrivateChat.instance!.Bubbles.Count == 1, "the drawn history");
        Assert.Equal(("L", "who am I"), a.In(() => PrivateChat.instance!.Bubbles[0]) is var (side, text) ? (side, Visible(text)) : default);
    }

    /// <summary>
    /// The two calls share one path and differ in their payload alone, so a queue that dropped a
    /// second request by its path would lose one of them.
    /// </summary>
    [Fact]
    public void Two_club_news_deletes_in_a_row_are_both_sent()
    {
        Accounts(_double, Account("pA", "anna"));
        using var a = new LinkApp(_double, device: "device-A");
        a.ConnectFromStart("pA");
        a.In(() =>
        {
            NotificationManager._DeleteClubHistory("41");
            NotificationManager._DeleteClubHistory("");
        });
        a.WaitUntil(() => !Queued("Notifications/delete"), "both deletes answered");
        // The logged payload is itself JSON text and is parsed again to reach notifId. Comparing
        // lists checks the order of sending too, and that an empty id is sent as "" and not left
        // out.
        var deletes = _double.Logged("POST Notifications/delete").Select(e => (string?)JObject.Parse((string)e["payload"]!)["notifId"]).ToList();
        Assert.Equal(new[] { "41", "" }, deletes);
    }

    /// <summary>
    /// "#07" becomes sprite 7, without the leading zero. Blank text, the two typed markers and
    /// Arabic mixed with Latin letters are refused. The Arabic row is sent although its wire text
    /// is empty: there an empty value means that the exact form is not compared.
    /// </summary>
    public static TheoryData<string, string, bool> Sends => new()
    {
        // typed, what goes on the wire ("" none), whether sent
        { "say \"hi\" #07", "say \"hi\" <sprite=7>", true },
        { "   ", "", false },
        { "->*@*msgDel*@*<-", "", false },
        { "->*@*invReq*@*<-|t_1", "", false },
        { "سلام #07", "", true },
        { "سلام hello", "", false },
    };

    /// <summary>
    /// The text is judged by finalmessage, read in the same In call as the send, so no reply is
    /// awaited.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sends))]
    public void The_send_checks_and_encodes_the_typed_text(string typed, string wire, bool sent)
    {
        Accounts(_double, Account("pA", "anna"), Account("pB", "bruno"));
        using var a = new LinkApp(_double, device: "device-A");
        a.ConnectFromStart("pA");
        string? sentText = null;
        OpenMessages(a);
        a.WaitUntil(() => PrivateChat.Enabled, "the messages window");
        a.In(() =>
        {
            var w = PrivateChat.instance!;
            // The conversation is built by hand with an id other than "0", put into the record and
            // the list, and made active before the send.
            var d = new PrivateChat.ConversationData { conversationId = "cv1", playerId = "pB", playerName = "bruno", isRead = true };
            MessageManager.playersConversationData["pB"] = d;
            PrivateChat.conversationsIdList.Add("cv1");
            w.AddToConvo(false, true, false);
            PrivateChat.activeConversationData = d;
            w.OnSendMessage("pB", typed, "bruno", "4");
            // An empty finalmessage is turned into null, the mark for a refused text that the sent
            // flag is compared with.
            sentText = w.finalmessage.Length > 0 ? w.finalmessage : null;
        });
        Assert.Equal(sent, sentText is not null);
        if (wire.Length > 0) Assert.Equal(wire, sentText);
        // Arabic goes reversed, the emoji code as a backwards sprite tag inside it.
        if (sent && typed.StartsWith('س')) Assert.Contains(">sprite=7<", sentText);
    }
    /// <summary>
    /// The strip writes into the window's own input after the text already there, so the test
    /// begins with "hi " and taps two emojis to see that the first tap neither replaces the text
    /// nor closes the strip.
    /// </summary>
    [Fact]
    public void The_window_s_emoji_strip_appends_codes_to_its_input_stays_open_and_shows_no_seasonal_emoji()
    {
        Accounts(_double, Account("pA", "anna"));
        using var a = new LinkApp(_double, device: "device-A");
        a.ConnectFromStart("pA");
        OpenMessages(a);
        a.WaitUntil(() => PrivateChat.Enabled, "the messages window");
        a.In(() =>
        {
            var w = PrivateChat.instance!;
            w.Input = "hi ";
            w.gameObject.FindDeep("Emojis")!.GetComponent<Button>()!.onClick.Invoke();
        });
        var strip = a.In(() => PrivateChat.instance!.gameObject.Find("CustomEmoticons")!);
        Assert.True(a.In(() => strip.activeInHierarchy));
        // The buttons under this node are named by emoji number without padding, "7" and "19",
        // while the code they type has two digits, "#07".
        var content = a.In(() => strip.Find(ButtonEmojis.ContentPath)!);
        a.In(() =>
        {
            content.Find("7")!.GetComponent<Button>()!.onClick.Invoke();
            content.Find("19")!.GetComponent<Button>()!.onClick.Invoke();
        });
        Assert.Equal("hi #07#19", a.In(() => PrivateChat.instance!.Input));
        // The caret stands at the end: three characters of "hi " and three for each of the two
        // codes make 9.
        Assert.Equal(9, a.In(() => PrivateChat.instance!.gameObject.FindDeep("MessageInputField")!.GetComponent<InputField>()!.caretPosition));
        Assert.True(a.In(() => strip.activeInHierarchy));
        // Find returns null, so the seasonal buttons are not made here at all, and looking for an
        // inactive one would be the wrong check.
        Assert.All(EmojisManager.xmasEmojis, n => Assert.Null(a.In(() => content.Find(n.ToString(System.Globalization.CultureInfo.InvariantCulture)))));
        a.In(() => strip.Find("CloseKeyBoard")!.GetComponent<Button>()!.onClick.Invoke());
        // activeSelf shows that the strip itself was switched off, where activeInHierarchy would
        // also be false if just the window around it had closed.
        Assert.False(a.In(() => strip.activeSelf));
    }
}

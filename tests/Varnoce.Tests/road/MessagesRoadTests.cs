/*
 * Sends one private message between two live clients on the same backend double: player 301 works
 * the screen through the road driver, while player 302 is a second client whose state is read
 * inside `In` and `WaitUntil`. Static members such as `PrivateChat.instance` therefore mean 301's
 * when read directly and 302's inside those calls. The double is reset before the accounts are set
 * and either client enters, and its request log later shows what was sent.
 */
using Varnoce.Tests.lobby;
using Varnoce.Tests.net;

namespace Varnoce.Tests.road;

/// <summary>A private message by the mouse: the side menu's messages, a new message to a player found by name, the other player's icon.</summary>
[Collection(BackendCollection.Name)]
public class MessagesRoadTests
{
    private readonly BackendFixture _backend;

    public MessagesRoadTests(BackendFixture backend) => _backend = backend;

    private const string Window = "SideMenu/ContentHolders/Messages/Panel";

    [Fact]
    public void A_player_writes_to_another_found_by_three_letters_of_his_name_who_sees_the_icon_and_reads_the_line()
    {
        var server = _backend.Double;
        server.Reset();
        // The array is typed `object[]` because the two records have different properties, so
        // `new[]` would find no common type.
        server.Control("accounts", new
        {
            accounts = new object[]
            {
                new { id = "301", nickname = "ruth9", email = "ruth@example.com", password = "secret9", playerData = new { AP = "1" } },
                new { id = "302", nickname = "bruno7", email = "bruno@example.com", password = "secret9", avatar = "5" },
            },
        });
        using var other = LobbyPlayers.Enter(server, "302", "10.9.1.2");

        using var road = new RoadDriver(backend: server);
        LobbyRoadTests.ToLobby(road, "ruth9", "secret9");
        // The send is later asserted to have gone by socket, so the link has to be up first.
        road.UntilServer(() => { road.Frames(1); return SocketIONetworkManager.GetIsConnected(); }, "the link up");

        road.Click(RoadDriver.Strip + "/Arrow_SideMenu");
        road.Click(RoadDriver.Strip + "/SettingsHolder/5");
        road.WaitFor(Window + "/PlayerConversations/Title/btnNewMessage");
        road.UntilServer(() => { road.Frames(1); return server.Logged("GET messages/contactsList/301/0").Any(); }, "the contacts asked");
        road.Click(Window + "/PlayerConversations/Title/btnNewMessage");
        road.Seconds(0.5f);
        road.Type(Window + "/MessagesPerConversation/searchReceiver/inputName/SearchInput", "bru");
        // Result rows are named by player id, so the search for "bru" is checked through 302, not
        // the nickname.
        string result = Window + "/MessagesPerConversation/searchReceiver/resultScrollView/ListViewport/msg_s_viewContent/302";
        road.UntilServer(() => { road.Frames(1); return road.Shows(result); }, "bruno7 among the results");
        road.Click(result);
        road.Until(() => PrivateChat.activeConversationData is { playerId: "302" }, "the new conversation open");
        // Until its first line is confirmed the conversation sits in row "0"; afterwards the row
        // carries the 32-digit hex id checked below.
        Assert.True(road.Shows(Window + "/PlayerConversations/ListViewport/convo_viewContent/0"));
        road.Type(Window + "/InputField_Scroll/MessageInputField", "hello bruno");
        road.Click(Window + "/InputField_Scroll/SendPChat");
        road.UntilServer(() => { road.Frames(1); return PrivateChat.instance!.Bubbles.Count == 1; }, "the own line once confirmed");
        Assert.Equal("R", PrivateChat.instance!.Bubbles[0].Side);
        string id = PrivateChat.activeConversationId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.True(road.Shows(Window + "/PlayerConversations/ListViewport/convo_viewContent/" + id));
        // `Assert.Single` fails on a missing or doubled send; the path ends with sender 301, then
        // receiver 302.
        var sent = Assert.Single(server.Logged("POST messages/createMessage/0/301/302"));
        Assert.Equal("socket", (string?)sent["transport"]);

        other.WaitUntil(() => UIManager.instance!.n_MsgNotif is { activeSelf: true }, "the icon at bruno7");
        // The icon's handler is invoked directly, without a pointer click.
        other.In(() => UIManager.instance!.n_MsgNotif!.GetComponent<Engine.UI.Button>()!.onClick.Invoke());
        other.WaitUntil(() => PrivateChat.instance!.Bubbles.Count == 1, "the line at bruno7");
        Assert.Contains("hello bruno", other.In(() => PrivateChat.instance!.Bubbles[0].Text));
        Assert.Equal("ruth9", other.In(() => MessageManager.playersConversationData["301"].playerName));
    }
}

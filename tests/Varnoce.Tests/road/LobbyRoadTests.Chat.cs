using Engine.UI;
using Varnoce.Tests.lobby;
using Varnoce.Tests.net;

namespace Varnoce.Tests.road;

// The lobby's chat, reached with the mouse: the chat button, the club tab, a typed line, another member's panel.
public partial class LobbyRoadTests
{
    [Fact]
    public void A_club_member_opens_the_lobby_chat_picks_the_club_tab_and_sends_a_line_another_member_reads()
    {
        var server = _backend.Double;
        server.Reset();
        server.Control("accounts", new { accounts = new[] { new { id = "301", nickname = "ruth9", email = "ruth@example.com", password = "secret9", playerData = new { AP = "1" } } } });
        // Club 41, led by 302; the player 301 is a member, as its login record tells.
        server.Control("clubs", new { clubs = new[] { new { id = "41", name = "Kings", members = new[] { "302", "301" } } } });
        using var other = LobbyPlayers.Enter(server, "302", "10.9.1.2");
        // Its own club loaded, it asks for the histories of "All" and the club's channel. The back end
        // puts it in the club's channel as it answers; the lobby may ask for histories of its own
        // meanwhile, so the answers are not counted.
        Varnoce.Tests.clubs.ClubWire.LoadOwnClub(other);
        other.WaitUntil(() => server.Logged("GetMessagesList").Any(e => (string?)e["player"] == "302" && ((string)e["payload"]!).Contains("\"41c\"")), "the other member's club history asked");
        TableLinks.Settle(server, other);

        using var road = new RoadDriver(backend: server);
        ToLobby(road, "ruth9", "secret9");
        Assert.Equal(("41", "Kings"), (ClubManager.MyClubID, ClubManager.MyClubName));
        road.UntilServer(() => { road.Frames(1); return SocketIONetworkManager.GetIsConnected(); }, "the link up");
        road.UntilServer(() => { road.Frames(1); return server.Logged("GetMessagesList").Any(e => ((string)e["payload"]!).Contains("\"41c\"") && (string?)e["player"] == "301"); }, "the club history asked");

        string lobby = RoadDriver.PathOf(TablesManager.instance!.gameObject);
        Assert.False(road.Shows(lobby + "/Global Chat/Chat"));
        road.Click(lobby + "/" + TablesManager.ChatButtonPath);
        Assert.True(road.Shows(lobby + "/Global Chat/Chat"));
        // A member sees the club's tab group, and the writing controls once the club tab is on.
        Assert.True(road.Shows(lobby + "/Global Chat/Chat/ToggleGroup_ChatTypeClub"));
        Assert.False(road.Shows(lobby + "/Global Chat/Chat/InputField_Scroll"));
        road.Click(lobby + "/Global Chat/Chat/ToggleGroup_ChatTypeClub/2");
        Assert.Equal(SendPublichChatType.ClubChat, GlobalChat._SchatType);
        road.Type(lobby + "/Global Chat/Chat/InputField_Scroll/MessageInputField", "hello club #07");
        road.Click(lobby + "/Global Chat/Chat/InputField_Scroll/SendGlobalChat");
        Assert.Equal("", GlobalChat.Instance!.Input);

        other.WaitUntil(() => GlobalChat._ChatMessages_Club.Count == 1, "the line at the other member");
        Assert.Equal("hello club <sprite=7>", other.In(() => GlobalChat._ChatMessages_Club[0].message));
        // The sender's own row comes from the echo, drawn in the open panel.
        road.UntilServer(() => { road.Frames(1); return GlobalChat.Instance!.Rows.Count == 1; }, "the echoed row");
        Assert.Contains("<sprite=7>", GlobalChat.Instance!.Rows[0]);
        var row = road.Find(lobby + "/Global Chat/Chat/ChatMsgs/gm_Content/msg");
        Assert.True(row is { activeInHierarchy: true });
        Assert.Equal(GlobalChat.Instance.Rows[0], row!.GetComponent<Text>()!.text);

        // Away from the lobby the player leaves "All"; back in it, an administrator's next line
        // there reaches the panel again.
        server.Control("seed", new { admins = new[] { "302" } });
        other.In(() => CONSTS.AdminIds.Add("302"));
        road.Click(RoadDriver.Strip + "/BackButton");
        road.WaitFor(RoadDriver.ModeMenu);
        road.UntilServer(() => { road.Frames(1); return server.Logged("leaveRoom").Any(e => ((string)e["payload"]!).Contains("\"All\"") && (string?)e["player"] == "301"); }, "All left");
        road.ClickText(LocalizationService.sGetTextByKey("txtMultiplayer"));
        road.Until(() => TablesManager.Enabled, "the lobby again");
        road.UntilServer(() => { road.Frames(1); return server.Logged("GetMessagesList").Count(e => ((string)e["payload"]!).Contains("\"All\"") && (string?)e["player"] == "301") >= 2; }, "the history of All asked again");
        other.In(() => { GlobalChat._SchatType = SendPublichChatType.WorldChat_All; GlobalChat.Instance!.Input = "back again"; GlobalChat.Instance.OnSend(); });
        road.UntilServer(() => { road.Frames(1); return GlobalChat._ChatMessages_Global_All.Any(m => m.message == "back again"); }, "the administrator's line after the return");

        // The leader kicks the player: the pushed change unsets its club, and the club's tab group goes.
        Assert.True(road.Find(lobby + "/Global Chat/Chat/ToggleGroup_ChatTypeClub")!.activeSelf);
        other.In(() => ClubManager.KickPlayer("301", "41", null, null, null));
        road.UntilServer(() => { road.Frames(1); return !ClubManager.IsInClub; }, "the kicked member's club unset");
        Assert.False(road.Find(lobby + "/Global Chat/Chat/ToggleGroup_ChatTypeClub")!.activeSelf);
        Assert.True(road.Find(lobby + "/Global Chat/Chat/ToggleGroup_ChatType")!.activeSelf);

        // The kick fetches the news: its entry lights the top bar's club icon and the side menu's
        // club dots, and its text waits in the news list.
        var icon = UIManager.instance!.n_ClubNotif!;
        road.UntilServer(() => { road.Frames(1); return icon.activeInHierarchy; }, "the club icon lit by the news");
        Assert.True(ClubManager.NewNews);
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizationService.sGetTextByKey("txtYouWereKickedFromClub{0}"), RichText.SanitizeForeign("Kings")), ClubManager.historyMsgs.Values);
        var menu = MenuMngr_SideMenu.instance!;
        Assert.True(menu.ClubNotif_GS!.activeSelf && menu.ClubNotif_GP!.activeSelf);
        // The clubs screen is closed: the news item of the seen status says "new while away".
        Assert.Equal("2", PlayerDataOnline.ClubNewsSeenStatus[0]);
    }
}

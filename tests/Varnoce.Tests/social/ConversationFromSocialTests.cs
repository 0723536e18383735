/*
 * Runs the whole client in-process with an API address set to the local machine and clicks the
 * message button on a friend's row to see which conversation opens. The client keeps its state in
 * statics, so the test fills MessageManager's dictionary and PrivateChat's id list by hand. It
 * then opens the side menu, builds the friend rows and clicks, in that order. The two cases differ
 * in whether a conversation with the friend is already stored.
 */
using Engine;
using Engine.UI;
using Varnoce.Tests.accounts;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.social;

/// <summary>A friend row's message button opens the conversation with that friend on the messages panel.</summary>
public class ConversationFromSocialTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_friend_row_s_message_button_opens_and_selects_the_conversation(bool existing)
    {
        using var app = new MainApp(store: true, setup: a => a.Settings.Set("ApiBaseUrl", "http://127.0.0.1:9/api/"));
        AccountSteps.LogIn("p1", "Ana");
        pf_FriendRequests.AddToFriends("p2", "Bob", "3");
        // Another conversation is first in the list before the click.
        MessageManager.playersConversationData["p9"] = new PrivateChat.ConversationData { conversationId = "cv8", playerId = "p9", playerName = "Zed", isRead = true };
        PrivateChat.conversationsIdList.Add("cv8");
        if (existing)
        {
            // The dictionary is keyed by player id and the list holds conversation ids, so a
            // stored conversation needs an entry in both.
            MessageManager.playersConversationData["p2"] = new PrivateChat.ConversationData { conversationId = "cv7", playerId = "p2", playerName = "Bob", imageCode = "3", isRead = true };
            PrivateChat.conversationsIdList.Add("cv7");
        }
        var menu = MenuMngr_SideMenu.instance!;
        menu.Open();
        menu.StripToggle("3")!.isOn = true;
        app.Seconds(0.5f);
        pf_playerFriends.OnRetrieveList(PlayerManager.Instance!.ConfirmedFriendsProfiles, "login");
        var row = pf_playerFriends.instance!.Rows.Single(r => r.name == "p2");

        row.Find("f_btnmsg")!.GetComponent<Button>()!.onClick.Invoke();
        app.Seconds(1f);

        // A conversation that is not stored yet goes under the id "0", so p2's new record must
        // carry "0" as its conversationId.
        string id = existing ? "cv7" : "0";
        Assert.True(PrivateChat.Enabled);
        Assert.False(pf_playerFriends.IsShowing);
        var chat = PrivateChat.instance!;
        // A new conversation goes first; a known one keeps its place, ordered by its last message.
        if (!existing) Assert.Equal(id, chat.RowNames[0]);
        Assert.Contains(id, chat.RowNames);
        Assert.True(chat.IsSelected(id));
        Assert.False(chat.IsSelected("cv8"));
        var record = MessageManager.playersConversationData["p2"];
        Assert.Equal((id, "Bob", "3"), (record.conversationId, record.playerName, record.imageCode));
        Assert.True(row.Find("f_btnmsg")!.GetComponent<Button>()!.interactable);
    }
}

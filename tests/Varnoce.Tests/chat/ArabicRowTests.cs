/*
 * Checks the direction, alignment and position of chat rows. The first test opens a table's chat,
 * hands it one received line and reads the row made for it. The second fills the lobby's stored
 * lists directly and then selects each tab, since selecting is what draws the rows.
 */
using Engine;
using Engine.UI;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.chat;

/// <summary>Lines that read right to left: the table's rows of an Arabic line, the lobby's Arabic tab.</summary>
public class ArabicRowTests
{
    [Theory]
    [InlineData("مرحبا بكم", true)]
    [InlineData("see you soon", false)]
    public void A_table_row_of_an_Arabic_line_reads_right_to_left_with_the_name_backwards(string line, bool rtl)
    {
        using var app = new MainApp();
        GameplayManager.Instance!.LoadMultiPlayerGame();
        var table = Game.instance!;
        table.gameObject.SetActive(true);
        table.OnButtonClicked_ShowChat();
        // The first argument is the line's id, and the row made for it carries that id as its
        // name, which is how it is found below.
        InGameChat.OnChatReceived("41", "p2", "Bruno", "N", line, "0", false, false);

        var row = table.gameObject.Find("InGameChat/Chats/41")!.GetComponent<Text>()!;
        Assert.Equal(rtl, row.rightToLeft);
        Assert.Equal(rtl ? TextAnchor.UpperRight : TextAnchor.UpperLeft, row.alignment);
        // In a right-to-left row the name's letters are reversed, so Bruno is stored as onurB.
        Assert.Contains(rtl ? "onurB" : "Bruno", row.text);
    }

    [Fact]
    public void The_lobbys_Arabic_tab_draws_its_rows_right_to_left_clear_of_the_left_edge_and_the_world_tab_left_aligned()
    {
        using var app = new MainApp();
        var chat = GlobalChat.Instance!;
        GlobalChat._ChatMessages_Global_Arabic.Add(new GlobalChat.ChatMessage { playerId = "p2", playerName = "Bruno", message = "مرحبا" });
        GlobalChat._ChatMessages_Global_All.Add(new GlobalChat.ChatMessage { playerId = "p2", playerName = "Bruno", message = "hello" });

        Text Row()
        {
            var content = chat.Panel!.Find("ChatMsgs/gm_Content")!;
            // Single throws unless exactly one row is active, so a row left over from the other
            // tab would fail the test.
            return content.Children.Single(c => c.activeSelf).GetComponent<Text>()!;
        }
        chat.SelectChat((int)SendPublichChatType.WorldChat_Arabic);
        var arabic = Row();
        Assert.True(arabic.rightToLeft);
        Assert.Equal(TextAnchor.UpperRight, arabic.alignment);
        // The right-to-left row is shifted by 31.5 to clear the left edge; the world tab's row
        // below must be back at 0.
        Assert.Equal(31.5f, arabic.transform.anchoredPosition.X);

        chat.SelectChat((int)SendPublichChatType.WorldChat_All);
        var world = Row();
        Assert.False(world.rightToLeft);
        Assert.Equal(TextAnchor.UpperLeft, world.alignment);
        Assert.Equal(0f, world.transform.anchoredPosition.X);
    }
}

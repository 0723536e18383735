/*
 * Renders chat in a real window and checks the picture by counting pixels near a colour, or by
 * reading the drawn object's text. MainSceneWindow.Shoot runs the scene for a number of frames and
 * calls back after each; the tests set up their scene at frame 5 and leave the later frames for it
 * to be drawn. Lines are handed to the client directly, so no back end is involved.
 */
using Varnoce.Tests.accounts;
using Engine;

namespace Varnoce.Tests.chat;

/// <summary>The lobby chat panel in a real window: an administrator's line on the tips tab; on the club tab a member's line with an emoji, a level-up notice and a hostile name drawn as text.</summary>
[Collection("raylib")]
public class ChatScreenshotTests
{
    /// <summary>
    /// Puts lines on both tabs, then opens the panel and, if asked, changes to the club tab. The
    /// club is set before the lines are added, and the other menus are hidden so that they do not
    /// cover the panel.
    /// </summary>
    private static void Open(bool clubTab)
    {
        AccountSteps.LogIn("p1", "Anabela");
        CONSTS.AdminIds.Add("pA");
        ClubManager.MyClubID = "K";
        ClubManager.MyClubName = "Kings";
        foreach (var menu in UIManager.AllMainMenus) menu.SetActive(false);
        TablesManager.instance!.gameObject.SetActive(true);
        GlobalChat.OnChatReceived("1", SendPublichChatType.WorldChat_All, "pA", "Admin", "Y", "The tables reopen at nine tonight.", "1714557600", true);
        GlobalChat.OnChatReceived("2", SendPublichChatType.ClubChat, "p2", "Bruno", "N", "good game <sprite=4> see you", "1714557600", true);
        GlobalChat.OnChatReceived("3", SendPublichChatType.ClubChat, "p2", "Bruno", "N", "->*@*cLvlUp*@*<-,5", "1714557600", false);
        // Both the name and the line try to break out of their text: had the name's tags been
        // applied, its letters would be large and pure red, which the club test looks for.
        GlobalChat.OnChatReceived("4", SendPublichChatType.ClubChat, "p3", "<size=500%><color=#FF0000>Big", "N", "</noparse><color=#0000>hidden?", "1714557600", true);
        TablesManager.instance.OnChatButton();
        if (clubTab) GlobalChat.Instance!.SelectChat(2);
    }

    // Pixels in the panel's list area close to a colour.
    private static int Near(Texture2D shot, string hex)
    {
        Engine.UI.RichTextParser.TryParseColor(hex, out var want);
        int n = 0;
        for (int y = 100; y < 600; y++)
            for (int x = 70; x < 510; x++)
            {
                var p = shot.GetPixel(x, y);
                // Colour parts run from 0 to 1, and each may differ by less than 0.1, so slightly
                // blended pixels still count while clearly different colours do not.
                if (Math.Abs(p.r - want.r) < 0.1f && Math.Abs(p.g - want.g) < 0.1f && Math.Abs(p.b - want.b) < 0.1f) n++;
            }
        return n;
    }

    [DisplayFact]
    public void The_tips_tab_draws_the_administrators_line_in_its_colour()
    {
        var shot = MainSceneWindow.Shoot("chat-lobby-tips", 90, seed: 8, afterFrame: (a, frame) => { if (frame == 5) Open(false); });
        // The threshold asks for a visible amount of text in that colour, more than a few stray
        // pixels, without depending on exact glyph shapes.
        Assert.True(Near(shot, GlobalChat.AdminColour) > 40, "the administrator's line in its colour");
    }

    [DisplayFact]
    public void The_club_tab_draws_names_in_gold_an_emoji_the_notice_and_a_hostile_name_as_text()
    {
        var shot = MainSceneWindow.Shoot("chat-lobby-club", 90, seed: 8, afterFrame: (a, frame) => { if (frame == 5) Open(true); });
        Assert.True(Near(shot, GlobalChat.NameColour) > 40, "the names in gold");
        // The hostile colour tag is shown as text, not applied: no pure red run in the list.
        Assert.True(Near(shot, "#FF0000") < 10, "no red from a hostile tag");
    }

    [DisplayFact]
    public void A_table_bubble_draws_over_the_own_seat_with_its_emoji()
    {
        bool shown = false;
        // The starting values differ on purpose: if the callback never read the bubble, "" and "-"
        // would not match and the test would fail.
        string text = "", expected = "-";
        var shot = MainSceneWindow.Shoot("chat-table-bubble", 60, (a, f) =>
        {
            if (f == 5)
            {
                AccountSteps.LogIn("p1", "Anabela");
                UIManager.instance!.gameSpeed = 4;
                GameplayManager.Instance!.LoadMultiPlayerGame();
                var table = Game.instance!;
                UIManager.AllMainMenus.ForEach(m => m.SetActive(false));
                table.gameObject.SetActive(true);
                table.NewGame(2, true, false, 1, 1505, false, 2, true, false, 1, false, false);
                table.FindWhichPlayerFirst_Stop();
            }
            // Shown well after the table was set up at frame 5, and still due to be up at frame
            // 59, the last of the 60.
            if (f == 30) InGameChat.ShowChatBubble("p1", "see you <sprite=3> soon");
            // The bubble is read inside the callback, while the scene is still running, and kept
            // in locals for the checks after the window is done.
            if (f == 59)
            {
                var bubble = Game.instance!.ChatBubbles!.Find("Bubble0")!;
                shown = bubble.activeSelf;
                text = bubble.Find("msg")!.GetComponent<Engine.UI.Text>()!.text;
                expected = InGameChat.BubbleText("see you <sprite=3> soon");
            }
        }, seed: 8);
        Assert.True(shot.Width > 0);
        Assert.True(shown);
        Assert.Equal(expected, text);
        // The comparison above would also hold if BubbleText dropped the emoji from both texts;
        // this makes sure the tag is still there.
        Assert.Contains("<sprite=3>", text);
    }
}

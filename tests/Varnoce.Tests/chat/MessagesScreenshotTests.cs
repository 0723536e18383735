/*
 * Plays the conversations window through 160 drawn frames and reads its rows, bubbles and emoji
 * panel from the live objects. Shoot calls back with the frame number: Open runs at frame 50,
 * Converse at 100, and the state is read at 159. The contacts and lines are handed straight to the
 * client's own methods, so no back end takes part.
 */
using Engine;
using Varnoce.Tests.accounts;

namespace Varnoce.Tests.chat;

/// <summary>The conversations window in a real window: the club row first, a marked row, an open conversation with bubbles on both sides, the emoji strip.</summary>
[Collection("raylib")]
public class MessagesScreenshotTests
{
    private static void Open(bool strip)
    {
        AccountSteps.LogIn("pA", "anna");
        ClubManager.MyClubID = "K";
        ClubManager.MyClubName = "Kings";
        foreach (var menu in UIManager.AllMainMenus) menu.SetActive(false);
        NW_MultiplayerMenu.instance!.gameObject.SetActive(true);
        // Rows in the form of the back end's contacts list. The "0" on cv2 makes it the one
        // expected to be marked, and the size tag in carla's name puts markup into a player's name
        // for the picture.
        MessageManager.OnContactsReceived(Newtonsoft.Json.Linq.JArray.FromObject(new object[]
        {
            new { id = "club", player_receiver = "", player_name = "", avatar_url = "", is_read = "1" },
            new { id = "cv1", player_receiver = "pB", player_name = "bruno", avatar_url = "4", is_read = "1" },
            new { id = "cv2", player_receiver = "pC", player_name = "<size=300%>carla", avatar_url = "5", is_read = "0" },
        }), false);
        MenuMngr_SideMenu.instance!.Open();
        MenuMngr_SideMenu.instance.StripToggle("5")!.isOn = true;
    }

    /// <summary>
    /// Needs Open to have run: the row "cv1" and the conversation data under "pB" come from the
    /// contacts received there, and without them the lookups fail.
    /// </summary>
    private static void Converse()
    {
        var w = PrivateChat.instance!;
        // Selected without asking a back end for the history, which is drawn here.
        w.Row("cv1")!.GetComponent<Engine.UI.Toggle>()!.SetIsOnWithoutNotify(true);
        var d = MessageManager.playersConversationData["pB"];
        PrivateChat.activeConversationData = d;
        PrivateChat.instance!.resetMessages();
        w.showMessagesPerConversation(d, "pB", "hello anna, a game tonight? <sprite=4>", "2026-12-28T18:00:00.000Z");
        w.showMessagesPerConversation(d, "pA", "yes, at nine", "2026-12-28T18:01:00.000Z");
        w.showMessagesPerConversation(d, "pB", "<color=#FF0000>see you</color>", "2026-12-28T18:02:00.000Z");
        w.AdjustView();
    }

    [DisplayFact]
    public void The_window_shows_the_club_row_first_a_marked_row_and_bubbles_on_both_sides()
    {
        IReadOnlyList<string> rows = [];
        IReadOnlyList<(string Side, string Text)> bubbles = [];
        bool marked = false;
        MainSceneWindow.Shoot("messages-window", 160, seed: 8, afterFrame: (a, frame) =>
        {
            if (frame == 50) Open(false);
            if (frame == 100) Converse();
            // Read 59 frames after Converse, and kept in locals because the assertions come after
            // Shoot has returned.
            if (frame == 159)
            {
                rows = PrivateChat.instance!.RowNames;
                bubbles = PrivateChat.instance.Bubbles;
                marked = PrivateChat.instance.IsMarked("cv2");
            }
        });
        Assert.Equal(new[] { "club", "cv1", "cv2" }, rows);
        Assert.True(marked);
        // The sender decides the side: pA is the logged-in player and stands right, pB left, so
        // pB, pA, pB gives L, R, L.
        Assert.Equal(new[] { "L", "R", "L" }, bubbles.Select(b => b.Side));
    }

    [DisplayFact]
    public void The_emoji_strip_opens_over_the_window()
    {
        bool shown = false;
        MainSceneWindow.Shoot("messages-emoji-strip", 160, seed: 8, afterFrame: (a, frame) =>
        {
            if (frame == 50) Open(true);
            if (frame == 100)
            {
                Converse();
                // Pressed through the button's own click event, so the wiring from the button to
                // the panel is tested as well.
                PrivateChat.instance!.gameObject.FindDeep("Emojis")!.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
            }
            // The pattern gives false both when the panel is missing and when it or a parent is
            // inactive.
            if (frame == 159) shown = PrivateChat.instance!.gameObject.Find("CustomEmoticons") is { activeInHierarchy: true };
        });
        Assert.True(shown);
    }
}

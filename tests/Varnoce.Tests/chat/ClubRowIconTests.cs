/*
 * Checks how the conversations window draws the club's row next to a player's row. Each test logs
 * in, sets the own club, passes in a contacts reply as the back end would send it, and opens the
 * window through the side menu. Simulated time is then advanced with app.Seconds so that the rows
 * are built before they are read through PrivateChat.
 */
using Engine;
using Engine.UI;
using Varnoce.Tests.accounts;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.chat;

/// <summary>The club row of the conversations window shows the own club's picture, unframed; player rows keep their framed avatar.</summary>
public class ClubRowIconTests
{
    /// <summary>
    /// The club has to be set before the window opens, as its row takes the picture from there and
    /// not from the contacts entry, whose avatar_url is empty. The reply also holds a player's row
    /// for comparison.
    /// </summary>
    private static void Open(string? icon)
    {
        AccountSteps.LogIn("pA", "anna");
        ClubManager.MyClub = new DBClub { i = "K", n = "Kings", ic = icon };
        MessageManager.OnContactsReceived(Newtonsoft.Json.Linq.JArray.FromObject(new object[]
        {
            new { id = "club", player_receiver = "", player_name = "", avatar_url = "", is_read = "1" },
            new { id = "cv1", player_receiver = "pB", player_name = "bruno", avatar_url = "4", is_read = "1" },
        }), false);
        MenuMngr_SideMenu.instance!.Open();
        MenuMngr_SideMenu.instance.StripToggle("5")!.isOn = true;
    }

    /// <summary>
    /// The picture lies inside the "Mask" object, whose own image is the frame. The two are
    /// separate, so a row can hide the frame and still show its picture.
    /// </summary>
    private static Image Picture(string row) => PrivateChat.instance!.Row(row)!.Find("Mask/Avatar")!.GetComponent<Image>()!;
    private static Image Frame(string row) => PrivateChat.instance!.Row(row)!.Find("Mask")!.GetComponent<Image>()!;

    /// <summary>
    /// The code is read as an index into the built-in icons. A missing or unreadable code falls
    /// back to 0 and one past the end to the last icon, which -1 stands for here because the number
    /// of icons is not fixed in the test.
    /// </summary>
    [Theory]
    [InlineData("2", 2)]
    [InlineData("0", 0)]
    [InlineData(null, 0)]
    [InlineData("x", 0)]
    [InlineData("999", -1)]
    public void The_club_row_shows_the_built_in_icon_of_the_club_s_code(string? code, int index)
    {
        using var app = new MainApp(store: true);
        app.Seconds(1f);
        Open(code);
        app.Seconds(1f);
        var icons = Clubs.ClubIcons;
        // Makes sure that index 2 exists, so the row for code "2" really tests a direct hit.
        Assert.True(icons.Count > 2);
        Assert.Equal(new[] { "club", "cv1" }, PrivateChat.instance!.RowNames);
        Assert.Same(icons[index < 0 ? icons.Count - 1 : index], Picture("club").sprite);
        Assert.False(Frame("club").enabled);
        Assert.True(PrivateChat.instance.Row("club")!.Find("clubHL")!.activeSelf);
        // The player's row keeps its frame and its avatar.
        Assert.True(Frame("cv1").enabled);
        // The avatar code "4" must lead to a player's picture and not to the club icon that has
        // the same number.
        Assert.DoesNotContain(Picture("cv1").sprite, icons);
    }

    /// <summary>
    /// The same contacts reply is used for each rank, so a difference in the mark can only come
    /// from the rank in the player's club record.
    /// </summary>
    [Theory]
    [InlineData(DBClub.rank_leader, false)]
    [InlineData(DBClub.rank_viceLeader, true)]
    [InlineData(DBClub.rank_memeber, true)]
    public void An_unread_club_conversation_is_marked_for_its_members_but_not_for_the_leader_who_wrote_it(string rank, bool marked)
    {
        using var app = new MainApp(store: true);
        app.Seconds(1f);
        AccountSteps.LogIn("pA", "anna");
        // Stored under the id that was just logged in and the id of the club set next, so that the
        // record is the own player's membership.
        DB.ClubPlayer_Insert(new DBClubPlayer("pA", rank, "0", "K"));
        ClubManager.MyClub = new DBClub { i = "K", n = "Kings", ic = "1" };
        MessageManager.OnContactsReceived(Newtonsoft.Json.Linq.JArray.FromObject(new object[]
        {
            new { id = "club", player_receiver = "", player_name = "", avatar_url = "", is_read = "1" },
            new { id = "cv1", player_receiver = "pB", player_name = "bruno", avatar_url = "4", is_read = "0" },
        }), false);
        MenuMngr_SideMenu.instance!.Open();
        MenuMngr_SideMenu.instance.StripToggle("5")!.isOn = true;
        app.Seconds(1f);
        // ("1" is unread for the club row.) With the player's conversation open, the next contacts reply rebuilds the rows.
        PrivateChat.instance!.Row("cv1")!.GetComponent<Toggle>()!.isOn = true;
        app.Seconds(0.5f);
        // The club's entry is the same as in the first reply; what changes is cv1, now "1" after
        // its conversation was opened. The mark is therefore checked on rows made from fresh data,
        // not on leftovers of the first build.
        MessageManager.OnContactsReceived(Newtonsoft.Json.Linq.JArray.FromObject(new object[]
        {
            new { id = "club", player_receiver = "", player_name = "", avatar_url = "", is_read = "1" },
            new { id = "cv1", player_receiver = "pB", player_name = "bruno", avatar_url = "4", is_read = "1" },
        }), false);
        app.Seconds(0.5f);
        Assert.Equal(new[] { "club", "cv1" }, PrivateChat.instance.RowNames);
        Assert.Equal(marked, PrivateChat.instance.IsMarked("club"));
    }

    /// <summary>
    /// Puts the uploaded picture into the cache beforehand, so the row can show it without fetching
    /// anything over the network.
    /// </summary>
    [Fact]
    public void A_club_with_an_uploaded_icon_shows_it_once_fetched()
    {
        using var app = new MainApp(store: true);
        // The image cache the splash scene starts.
        GameObject.DontDestroyOnLoad(new GameObject(app.App, "ImageCache").AddComponent<Cache_Sprite>().gameObject);
        // The 256 bytes are 8 by 8 pixels at 4 bytes each. The unusual size is what identifies the
        // picture at the end.
        var uploaded = Sprite.Create(new Texture2D(8, 8, new byte[256]) { name = "uploaded" }, "uploaded");
        // The key is built from club id "K" alone and has to match the club that Open sets, or the
        // row would not find this entry.
        Cache_Sprite.Add(new DBClub { i = "K" }.IconUrl, uploaded);
        app.Seconds(1f);
        Open(DBClub.icon_custom);
        app.Seconds(1f);
        // Asked for while the picture shows the loading one; the kept copy is read back from the cache.
        for (int i = 0; i < 600 && Picture("club").sprite?.name == AvatarScreen.LoadingAvatar.name; i++) app.Seconds(1f / 60);
        // Reached when the loading picture is gone or after 600 steps of 1/60 second, 10 simulated
        // seconds, so a picture that never arrives fails the checks below instead of hanging the
        // test.
        var shown = Picture("club").sprite!;
        Assert.DoesNotContain(shown, Clubs.ClubIcons);
        // Compared by size and not by reference, because the sprite read back from the cache need
        // not be the object that was added.
        Assert.Equal((8, 8), (shown.texture.Width, shown.texture.Height));
        Assert.False(Frame("club").enabled);
    }
}

using System.Numerics;
using Engine;
using Engine.UI;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.lobby;

/// <summary>Where the lobby's parts lie on a wide-phone and a tablet window: what covers what.</summary>
public class LobbyLayoutTests
{
    private static (Vector2 Min, Vector2 Max) Box(GameObject go)
    {
        var c = go.transform.GetWorldCorners();
        return (Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }

    private static bool Apart((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Max.X <= b.Min.X || b.Max.X <= a.Min.X || a.Max.Y <= b.Min.Y || b.Max.Y <= a.Min.Y;

    private static GameObject ShowLobby()
    {
        var lobby = TablesManager.instance!.gameObject;
        lobby.SetActive(true);
        BatteryLevel.Instance!.OnChangeWindow();
        return lobby;
    }

    /// <summary>Every control shown in the top bar's band, the side menu's button among them.</summary>
    private static List<GameObject> BarControls(GameObject bar)
    {
        var band = Box(bar);
        return App.Current.RootObjects.SelectMany(r => r.GetComponentsInChildren<Selectable>())
            .Select(s => s.gameObject)
            .Where(g => g.activeInHierarchy && !Apart(Box(g), band) && Box(g).Max.X - Box(g).Min.X < band.Max.X - band.Min.X)
            .Distinct().ToList();
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1440, 1080)]
    public void The_status_bar_s_pill_lies_in_the_top_bar_s_free_band_and_no_two_of_its_controls_overlap(int width, int height)
    {
        using var app = new MainApp(width, height);
        app.App.Run(() =>
        {
            var lobby = ShowLobby();
            var bar = lobby.Find("TopBar")!;
            var (bmin, bmax) = Box(bar);
            var pill = Box(BatteryLevel.Instance!.gameObject);
            Assert.True(pill.Min.Y >= bmin.Y && pill.Max.Y <= bmax.Y && pill.Min.X >= bmin.X && pill.Max.X <= bmax.X, $"the pill at {pill} outside the top bar {bmin}..{bmax}");
            var controls = BarControls(bar);
            Assert.Contains(controls, c => c.name == "Qatari");
            Assert.Contains(controls, c => c.name == "2");
            foreach (var c in controls)
                Assert.True(Apart(pill, Box(c)), $"the pill at {pill} covers \"{c.name}\" at {Box(c)}");
            for (int i = 0; i < controls.Count; i++)
                for (int j = i + 1; j < controls.Count; j++)
                    Assert.True(Apart(Box(controls[i]), Box(controls[j])), $"\"{controls[i].name}\" and \"{controls[j].name}\" overlap");
        });
    }

    // The three top notification icons, all lit, cover no control of the lobby: not "Create
    // table" at the right end of the bar, nor any other; nor the status bar's pill. They stay in
    // their order, message, friend request, club, from left to right.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1440, 1080)]
    public void The_lit_notification_icons_lie_apart_from_create_table_and_every_other_lobby_control(int width, int height)
    {
        using var app = new MainApp(width, height);
        app.App.Run(() =>
        {
            var lobby = ShowLobby();
            foreach (var type in new[] { UIManager.NotifMessage, UIManager.NotifFriendRequest, UIManager.NotifClub })
                UIManager.setNotificationWAnimation("lobby", true, type, false);
            var icons = new[] { "Message", "FriendRequest", "Club" }
                .Select(n => UIManager.instance!.gameObject.Find("NotificationsHolder/NotifIcons/" + n)!).ToList();
            Assert.All(icons, i => Assert.True(i.activeInHierarchy, i.name + " lit"));
            var band = Box(lobby.Find("TopBar")!);
            var controls = App.Current.RootObjects.SelectMany(r => r.GetComponentsInChildren<Selectable>())
                .Select(s => s.gameObject)
                .Where(g => g.activeInHierarchy && !icons.Contains(g) && Box(g).Max.X - Box(g).Min.X < band.Max.X - band.Min.X)
                .Distinct().ToList();
            Assert.Contains(controls, c => c.name == "CreateTable");
            var pill = Box(BatteryLevel.Instance!.gameObject);
            foreach (var icon in icons)
            {
                Assert.True(Apart(pill, Box(icon)), $"the pill at {pill} covers the {icon.name} icon at {Box(icon)}");
                foreach (var c in controls)
                    Assert.True(Apart(Box(icon), Box(c)), $"the {icon.name} icon at {Box(icon)} covers \"{c.name}\" at {Box(c)}");
            }
            Assert.True(Box(icons[0]).Max.X <= Box(icons[1]).Min.X && Box(icons[1]).Max.X <= Box(icons[2]).Min.X, "the icons in their order, apart");
        });
    }

    // A seated player's name ribbon leaves his picture to be seen: it covers its lower edge only,
    // with or without a club line; and at the first showing both sizes are chosen, as the page
    // lists both (no size filter).
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1440, 1080)]
    public void A_seated_player_s_name_ribbon_covers_only_the_lower_edge_of_his_picture_and_both_sizes_show_chosen(int width, int height)
    {
        using var app = new MainApp(width, height);
        app.App.Run(() =>
        {
            ShowLobby();
            var set = new System.Collections.Hashtable
            {
                ["tableName"] = "Table of Ann", ["pointsToWin"] = "1", ["turnTime"] = "1", ["numberOfPlayers"] = "4", ["gameRule"] = "1",
                ["player0"] = "p1", ["player_name0"] = "Ann", ["player1"] = "p2", ["player_name1"] = "Bob",
                ["player_club_id1"] = "c7", ["player_club_name1"] = "Aces", ["player_club_icon1"] = "2",
            };
            var slot = TablesManager.instance!.tables[0];
            slot.OnSetTableInfo(set, "t_1", new List<string?> { "p1", "p2", null, null }, false, true);
            foreach (var k in new[] { 0, 1 })
            {
                var avatar = slot._PlayersAvatar[k];
                Assert.True(avatar.activeInHierarchy);
                var picture = Box(avatar.Find(Table.Paths.AvatarImage)!);
                var ribbon = Box(avatar.Find(Table.Paths.NameBG)!);
                float covered = Math.Max(0, Math.Min(picture.Max.Y, ribbon.Max.Y) - Math.Max(picture.Min.Y, ribbon.Min.Y));
                Assert.True(covered <= 0.2f * (picture.Max.Y - picture.Min.Y), $"chair {k}: the ribbon covers {covered} of the picture's {picture.Max.Y - picture.Min.Y}");
                // The name stays on its ribbon.
                var name = Box(slot._PlayersIds[k]);
                Assert.True(name.Min.Y >= ribbon.Min.Y && name.Max.Y <= ribbon.Max.Y + 0.5f, $"chair {k}: the name at {name} off the ribbon {ribbon}");
            }
            Assert.All(TablesManager.instance._NumOfPlayers, t => Assert.True(t.isOn));
            Assert.Equal(-1, TablesManager._NumberPlayers);
        });
    }

    // The create-table dialog opens below the lobby's top bar and inside the window; its title's
    // glow does not reach the dimmed bar; the title, the close button and the first field lie apart
    // inside the panel, and the panel's buttons stay in it.
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1440, 1080)]
    public void The_create_table_dialog_lies_below_the_top_bar_with_its_title_s_glow_inside(int width, int height)
    {
        using var app = new MainApp(width, height);
        app.App.Run(() =>
        {
            var lobby = ShowLobby();
            CustomizeTable.Show();
            var d = CustomizeTable.Instance!.gameObject;
            var bar = Box(lobby.Find("TopBar")!);
            var panel = Box(d.Find(CustomizeTable.Paths.Background)!);
            var window = Box(d);
            Assert.True(panel.Max.Y <= bar.Min.Y, $"the panel's top at {panel.Max.Y} runs into the top bar from {bar.Min.Y}");
            Assert.True(panel.Min.Y >= window.Min.Y, $"the panel's bottom at {panel.Min.Y} below the window's {window.Min.Y}");
            Assert.True(Box(d.Find(CustomizeTable.Paths.SunBurst)!).Max.Y <= bar.Min.Y, "the glow reaches the top bar");
            var parts = new[] { CustomizeTable.Paths.Titles, CustomizeTable.Paths.Cancel, CustomizeTable.Paths.Name, "Main/Create", "Main/Invite", CustomizeTable.Paths.AdvancedButton }
                .Select(p => (p, Box(d.Find(p)!))).ToList();
            foreach (var (p, b) in parts)
                Assert.True(b.Min.X >= panel.Min.X && b.Max.X <= panel.Max.X && b.Min.Y >= panel.Min.Y && b.Max.Y <= panel.Max.Y, $"\"{p}\" at {b} outside the panel {panel}");
            for (int i = 0; i < 3; i++)
                for (int j = i + 1; j < 3; j++)
                    Assert.True(Apart(parts[i].Item2, parts[j].Item2), $"\"{parts[i].p}\" and \"{parts[j].p}\" overlap");
        });
    }

    // Every chair of the six slots lies inside the window and below the top bar, and no chair
    // covers another, a neighbouring slot's included.
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1440, 1080)]
    public void Every_chair_of_the_page_lies_inside_the_window_below_the_top_bar_and_apart_from_the_others(int width, int height)
    {
        using var app = new MainApp(width, height);
        app.App.Run(() =>
        {
            var lobby = ShowLobby();
            var window = Box(lobby);
            var bar = Box(lobby.Find("TopBar")!);
            var chairs = TablesManager.instance!.tables.SelectMany(t => t._PlayerSeats).Where(c => c.activeInHierarchy).Select(c => (c, Box(c))).ToList();
            Assert.True(chairs.Count >= 12);
            foreach (var (c, b) in chairs)
                Assert.True(b.Min.X >= window.Min.X && b.Max.X <= window.Max.X && b.Max.Y <= bar.Min.Y && b.Min.Y >= window.Min.Y,
                    $"a chair of slot {c.parent?.parent?.name} at {b} outside the window {window} or under the bar from {bar.Min.Y}");
            for (int i = 0; i < chairs.Count; i++)
                for (int j = i + 1; j < chairs.Count; j++)
                    Assert.True(Apart(chairs[i].Item2, chairs[j].Item2), $"chairs at {chairs[i].Item2} and {chairs[j].Item2} overlap");
        });
    }
}

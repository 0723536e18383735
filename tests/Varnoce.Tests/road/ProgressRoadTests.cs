/*
 * Plays one long player story headlessly through RoadDriver against a shared back-end double. A
 * first app instance logs in by the form and is disposed; a second one, on the same data folder
 * and keyring, must log in by itself and then carries the rest. The steps depend on their order:
 * the profile visit sets the baseline level, the raised points leave a level-up pending, the lobby
 * consumes it, and the rankings then count the same raised victories. The avatar part comes last
 * and uses the side strip left open by the rankings.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce.Tests.road;

/// <summary>
/// The player's progress on the road: logged in after a restart, points raised by a finished
/// game level the player up; the lobby announces it, and the side menu's rankings page and list;
/// then a picture file chosen in the in-app chooser becomes the own avatar.
/// </summary>
[Collection(Varnoce.Tests.net.BackendCollection.Name)]
public class ProgressRoadTests
{
    private readonly Varnoce.Tests.net.BackendFixture _backend;

    public ProgressRoadTests(Varnoce.Tests.net.BackendFixture backend) => _backend = backend;

    private const string ModeMenu = RoadDriver.ModeMenu;
    private const string Strip = RoadDriver.Strip;
    private const string Form = RoadDriver.StartMenu + "/LoginForm";
    private const string Rankings = "PlayerRankings/Popup";

    /// <summary>A drag of the pointer from one window pixel to another over several frames.</summary>
    private static void Drag(RoadDriver road, Vector2 from, Vector2 to)
    {
        // The pointer moves before it is pressed so that the press lands at the start point. Eight
        // equal steps follow, one frame each, so the scroll view sees a gradual movement; the last
        // step has i / 8f = 1 and ends exactly on the target.
        road.App.Input.MovePointer(from);
        road.App.Input.PressPointer(from);
        road.Frames(1);
        for (int i = 1; i <= 8; i++)
        {
            road.App.Input.MovePointer(Vector2.Lerp(from, to, i / 8f));
            road.Frames(1);
        }
        road.App.Input.ReleasePointer(to);
        road.Frames(2);
    }

    /// <summary>A landscape picture: grey beside its centred square, green inside it.</summary>
    private static Texture2D Wide(int w, int h)
    {
        var t = new Texture2D(w, h);
        // For 1600 x 1200 this gives 200, so columns 200 to 1399 are green and 200 grey columns
        // remain on each side. It expects w to be at least h.
        int left = (w - h) / 2;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            t.SetPixel(x, y, x >= left && x < left + h ? Color.FromBytes(30, 160, 90) : Color.FromBytes(128, 128, 128));
        return t;
    }

    [Fact]
    public void Raised_points_level_the_player_up_the_lobby_announces_it_and_the_rankings_page_and_show_the_own_rank()
    {
        var server = _backend.Double;
        // The double is shared by the test collection, so accounts and statistics from an earlier
        // test are cleared before seeding.
        server.Reset();
        // Fourteen players ahead of and behind the one on the road.
        server.Control("accounts", new
        {
            accounts = Enumerable.Range(1, 14).Select(i => new
            {
                id = (3000 + i).ToString(), nickname = "Rival" + i, password = "secret1",
                statistics = new { Gen_Victories = 30 - i, ITA_victories = 30 - i, QAR_victories = 0 },
            }).ToArray(),
        });
        var id = Varnoce.Tests.accounts.AccountsWire.Seed(server, "gina7", "secret7");
        // 20 victories in 30 games is the 67% checked on the profile. No Qatari score is sent, and
        // that page must then read 0 points.
        server.Control("stats", new { player = id, statistics = new { ITA_Score = 150, Gen_Victories = 20, ITA_victories = 20, ITA_NumOfPlayedGames = 30 } });
        var data = Path.Combine(Path.GetTempPath(), "varnoce-road-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var keyring = new MemoryPasswordStore();
        // Each call boots a new app, but the folder and keyring are captured from outside, so what
        // the first login stored is there for the second start.
        RoadDriver Start() => new(backend: server, dataPath: data, keyring: keyring);
        try
        {
            // The block disposes the first app before the second one opens the same folder.
            using (var first = Start())
            {
                first.WaitFor(RoadDriver.Skip, 30f);
                first.Type(Form + "/EmailForm/input_email", "gina7");
                first.Type(Form + "/EmailForm/input_password", "secret7");
                first.Click(Form + "/LoginButtons/Login Button");
                first.UntilServer(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the typed login");
                first.WaitFor(ModeMenu);
            }

            using var road = Start();
            // Ordinary frames bring up the start menu first. UntilServer steps only zero-length
            // frames, in which the game's timers stand still.
            road.Until(() => pf_AutoLoginCtrl.instance is { } c && c.gameObject.activeInHierarchy, "the start menu's first frame", 30f);
            road.UntilServer(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the automatic login");
            road.WaitFor(ModeMenu);
            road.WaitFor("PrivacyPolicy");
            road.Click("PrivacyPolicy/Holder/BtnAction");
            // Waits until the call has left the queue, so the acceptance is dealt with before the
            // next click.
            road.UntilServer(() => !APICallSocketIO.IsInQueue("users/setPlayerData"), "the accepted policy stored");
            road.ClickText("OK");
            // Half a second of frames lets the dialog go; Click fails if anything still covers its
            // target.
            road.Frames(30);
            // The login's statistics only record the level.
            Assert.Equal((20, false), (pf_playerAccountInfo.previousLevelITA, pf_playerAccountInfo.LeveledUp));

            // The profile shows the badge and both statistics pages from the login's statistics.
            const string Profile = "PlayerAccountInfo";
            const string Badge = Profile + "/Panel/Content/Badges/pBadgeITA";
            road.Click(Strip + "/Arrow_SideMenu");
            road.Click(Strip + "/SettingsHolder/2");
            road.WaitFor(Profile);
            road.UntilServer(() => APICallSocketIO._WSCalls.Count == 0, "the statistics arrive");
            // The wait above passed no game time, so 18 normal frames run before the labels are
            // read.
            road.Seconds(0.3f);
            Assert.Equal(("20", "150/175"), (road.TextAt(Badge + "/LevelValue"), road.TextAt(Badge + "/Progress")));
            Assert.Equal(LocalizationService.sGetTextByKey("txtVictoryPercentage:") + " 67%", road.TextAt(Profile + "/Panel/Content/Statistics_ScrollView/pItalianStats/Stat4"));
            Assert.Equal(LocalizationService.sGetTextByKey("txtPoints:") + " 0", road.TextAt(Profile + "/Panel/Content/Statistics_ScrollView/pQatariStats/Stat0"));
            road.Click(Profile + "/Panel/Header/BackBtn");
            road.Frames(30);

            // A finished game raises the points; the profile, shown again, draws the new badge and leaves the level-up pending.
            server.Control("stats", new { player = id, statistics = new { ITA_Score = 180, ITA_victories = 21, ITA_NumOfPlayedGames = 31, Gen_Victories = 21 } });
            road.Click(Strip + "/Arrow_SideMenu");
            road.Click(Strip + "/SettingsHolder/2");
            road.WaitFor(Profile);
            road.UntilServer(() => pf_playerAccountInfo.LeveledUp, "the level-up");
            road.Seconds(0.3f);
            Assert.Equal(("21", "180/210", "ita"), (road.TextAt(Badge + "/LevelValue"), road.TextAt(Badge + "/Progress"), pf_playerAccountInfo.whichRuleLeveledUp));
            Assert.Same(BadgeMngr.GetPlayerBadge(4), road.Find(Badge)!.GetComponent<Image>()!.sprite);
            Assert.Equal(LocalizationService.sGetTextByKey("txtPoints:") + " 180", road.TextAt(Profile + "/Panel/Content/Statistics_ScrollView/pItalianStats/Stat0"));
            road.Click(Profile + "/Panel/Header/BackBtn");
            road.Frames(30);

            // Multiplayer: the lobby shows the level-up popup; a tap after its first second closes it.
            road.Click(ModeMenu + "/Multiplayer");
            road.Until(() => LevelUp.IsShowing, "the level-up popup");
            road.Seconds(1.6f);
            Assert.Equal(("21", LocalizationService.sGetTextByKey("txtClassic")), (LevelUp.instance!.PlayerLevel!.text, LevelUp.instance.PlayerRule!.text));
            Assert.True(road.Shows("Level Up/Background/Holder/PlayerLevel"));
            // Showing the popup has used up the pending level-up, so the flag is down even before
            // the popup is closed.
            Assert.False(pf_playerAccountInfo.LeveledUp);
            road.Click("Level Up/Background/Holder");
            road.Until(() => !LevelUp.IsShowing, "the popup closed");

            // Side menu: the rankings, their tabs, paging by a drag to the end, and the own rank.
            road.Click(Strip + "/Arrow_SideMenu");
            road.Click(Strip + "/SettingsHolder/10");
            road.WaitFor(Rankings + "/ListRanking/ListScrollView/ListViewPort/r_viewContent");
            // Fifteen players are ranked, the fourteen rivals and the own account, so the first
            // page of ten leaves five for the next.
            road.UntilServer(() => PlayerRankings.instance!.ShownRows.Count() == 10, "the general page");
            road.Click(Rankings + "/SelectionGrp/Toggle_RuleBtns/ItalianToggle");
            // The row count alone would not do: the general page already had ten rows, so the rule
            // must have changed as well.
            road.UntilServer(() => PlayerRankings.currentRule == "ita" && PlayerRankings.instance!.ShownRows.Count() == 10, "the Italian page");
            var view = road.Find(Rankings + "/ListRanking/ListScrollView")!;
            var centre = RoadDriver.PlaceOf(view);
            // The drag covers 750 pixels, more than the 720 of the window's height, so one end
            // lies outside the window.
            Drag(road, centre + new Vector2(0, 150), centre - new Vector2(0, 600));
            road.UntilServer(() => PlayerRankings.instance!.ShownRows.Count() == 15, "the next page");
            // Rows are named by player id. Single also fails if loading the second page had listed
            // the own row twice.
            var own = PlayerRankings.instance!.ShownRows.Single(r => r.name == id);
            Assert.Equal(PlayerRankings.OwnRowColour, own.GetComponent<Image>()!.color);
            // Rivals 1 to 8 have 29 down to 22 Italian victories, all above the own 21. Rival9
            // also has 21, and the own row is still expected at 9.
            Assert.Equal("9", own.Find("r_position")!.GetComponent<Text>()!.text);
            road.Click(Rankings + "/btnMyRank");
            road.Frames(5);
            Assert.True(PlayerRankings.instance.btnMyRank!.isOn);
            road.Click(Rankings + "/btnOk");
            road.Frames(30);

            // Profile, avatar, choose photo: the in-app chooser opens a folder and takes a picture; Save makes it the own picture.
            var pictures = Path.Combine(data, "Pictures");
            Directory.CreateDirectory(Path.Combine(pictures, "Holiday"));
            File.WriteAllBytes(Path.Combine(pictures, "Holiday", "beach.png"), ImageCodec.EncodePng(Wide(1600, 1200)));
            File.WriteAllText(Path.Combine(pictures, "notes.txt"), "not listed");
            // Points the chooser at the test's folder, so its listing does not depend on the
            // machine.
            PictureChooser.instance!.StartFolder = () => pictures;
            // The strip must still be open here, because this visit to the profile does not click
            // the arrow first.
            Assert.True(road.Shows(Strip + "/SettingsHolder/2"), "strip open after rankings");
            road.Click(Strip + "/SettingsHolder/2");
            road.WaitFor(Profile);
            road.Click(Profile + "/Panel/Content/Buttons/ProfileChangeAvatar");
            road.Click(Profile + "/popUp/Card/popUp_GrpAvatar/Profile_btnChoosePhoto");
            const string Files = "PictureChooser/Panel/List/ListScrollView/ListViewPort/Files";
            road.WaitFor(Files + "/Holiday");
            // The text file beside the folder must not be listed.
            Assert.Equal(new[] { "Holiday" }, PictureChooser.instance.Entries.Select(e => e.Name));
            road.Frames(2);
            road.Click(Files + "/Holiday");
            road.Frames(2);
            road.Click(Files + "/beach.png");
            road.Until(() => !road.Shows("PictureChooser"), "the chooser closes");
            var draft = pf_playerAccountInfo.MyNewAvatarImage!;
            // The centred 1200 x 1200 square of the picture is scaled down to 1024 x 1024, already
            // at the draft stage before Save.
            Assert.Equal((1024, 1024), (draft.texture.Width, draft.texture.Height));
            Assert.Same(draft, road.Find(Profile + "/popUp/Card/popUp_GrpAvatar/Frame/Mask/newAvatarImg")!.GetComponent<Image>()!.sprite);
            road.Click(Profile + "/popUp/Card/Profile_btnSave");
            road.UntilServer(() => PlayerData.iOnlineAvatar == 300 && !pf_playerAccountInfo.IsShowingProfilePopUp, "the photo is saved");
            var shown = road.Find(Profile + "/Panel/Content/Avatar/Mask/avatarImg")!.GetComponent<Image>()!.sprite!;
            Assert.Equal((1024, 1024), (shown.texture.Width, shown.texture.Height));
            // The grey beside the square is cut away: the corners are the square's green.
            foreach (var (x, y) in new[] { (0, 0), (1023, 1023), (512, 512) })
                Assert.InRange(shown.texture.GetPixel(x, y).R8, 10, 50);
            // Exactly one logged request for the whole run, so choosing the picture sent none of
            // its own beside the one from Save.
            Assert.Single(server.Logged("GET users/updateAvatar/" + id + "/1/"));
            Assert.Empty(road.Errors);
        }
        finally
        {
            // The second app is disposed on leaving the try block, before this runs. A folder that
            // cannot be deleted is left behind, so that cleanup does not hide the test's own
            // result.
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }
}

using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce.Tests.road;

/// <summary>
/// The player's progress on the road: logged in after a restart, points raised by a finished
/// game level the player up; the lobby announces it, and the side menu's rankings page and list.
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

    [Fact]
    public void Raised_points_level_the_player_up_the_lobby_announces_it_and_the_rankings_page_and_show_the_own_rank()
    {
        var server = _backend.Double;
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
        server.Control("stats", new { player = id, statistics = new { ITA_Score = 150, Gen_Victories = 20, ITA_victories = 20, ITA_NumOfPlayedGames = 30 } });
        var data = Path.Combine(Path.GetTempPath(), "varnoce-road-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var keyring = new MemoryPasswordStore();
        RoadDriver Start() => new(backend: server, dataPath: data, keyring: keyring);
        try
        {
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
            road.Until(() => pf_AutoLoginCtrl.instance is { } c && c.gameObject.activeInHierarchy, "the start menu's first frame", 30f);
            road.UntilServer(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the automatic login");
            road.WaitFor(ModeMenu);
            road.WaitFor("PrivacyPolicy");
            road.Click("PrivacyPolicy/Holder/BtnAction");
            road.UntilServer(() => !APICallSocketIO.IsInQueue("users/setPlayerData"), "the accepted policy stored");
            road.ClickText("OK");
            road.Frames(30);
            // The login's statistics only record the level.
            Assert.Equal((20, false), (pf_playerAccountInfo.previousLevelITA, pf_playerAccountInfo.LeveledUp));

            // A finished game raises the points; the own profile, fetched again, draws the new badge.
            server.Control("stats", new { player = id, statistics = new { ITA_Score = 180, ITA_victories = 21, ITA_NumOfPlayedGames = 31, Gen_Victories = 21 } });
            PlayerManager.GetPlayerFullInfo(id, null, null, true, true, false);
            road.UntilServer(() => pf_playerAccountInfo.LeveledUp, "the level-up");
            Assert.Equal(("21", "180/210", "ita"), (pf_playerAccountInfo.BadgeITA.Level, pf_playerAccountInfo.BadgeITA.Progress, pf_playerAccountInfo.whichRuleLeveledUp));
            var profile = pf_playerAccountInfo.instance!.gameObject;
            Assert.Equal("180/210", profile.Find("Panel/Content/Badges/pBadgeITA/Progress")!.GetComponent<Text>()!.text);
            Assert.Equal(("180", 180), (Statistics._MyStatistics["ITA_Score"], Statistics.myCurrentScore_ITA));

            // Multiplayer: the lobby shows the level-up popup; a tap after its first second closes it.
            road.Click(ModeMenu + "/Multiplayer");
            road.Until(() => LevelUp.IsShowing, "the level-up popup");
            road.Seconds(1.6f);
            Assert.Equal(("21", LocalizationService.sGetTextByKey("txtClassic")), (LevelUp.instance!.PlayerLevel!.text, LevelUp.instance.PlayerRule!.text));
            Assert.True(road.Shows("Level Up/Background/Holder/PlayerLevel"));
            Assert.False(pf_playerAccountInfo.LeveledUp);
            road.Click("Level Up/Background/Holder");
            road.Until(() => !LevelUp.IsShowing, "the popup closed");

            // Side menu: the rankings, their tabs, paging by a drag to the end, and the own rank.
            road.Click(Strip + "/Arrow_SideMenu");
            road.Click(Strip + "/SettingsHolder/10");
            road.WaitFor(Rankings + "/ListRanking/ListScrollView/ListViewPort/r_viewContent");
            road.UntilServer(() => PlayerRankings.instance!.ShownRows.Count() == 10, "the general page");
            road.Click(Rankings + "/SelectionGrp/Toggle_RuleBtns/ItalianToggle");
            road.UntilServer(() => PlayerRankings.currentRule == "ita" && PlayerRankings.instance!.ShownRows.Count() == 10, "the Italian page");
            var view = road.Find(Rankings + "/ListRanking/ListScrollView")!;
            var centre = RoadDriver.PlaceOf(view);
            Drag(road, centre + new Vector2(0, 150), centre - new Vector2(0, 600));
            road.UntilServer(() => PlayerRankings.instance!.ShownRows.Count() == 15, "the next page");
            var own = PlayerRankings.instance!.ShownRows.Single(r => r.name == id);
            Assert.Equal(PlayerRankings.OwnRowColour, own.GetComponent<Image>()!.color);
            Assert.Equal("9", own.Find("r_position")!.GetComponent<Text>()!.text);
            road.Click(Rankings + "/btnMyRank");
            road.Frames(5);
            Assert.True(PlayerRankings.instance.btnMyRank!.isOn);
            Assert.Empty(road.Errors);
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }
}

/*
 * Renders two progress views of the main scene in a real window and checks the width of the
 * captured image. Each test hands Shoot a start callback that logs in and then, 0.2 s later
 * through UIManager.Invoke, hides the main menus and shows its view. The popup test also reads the
 * popup's state back through the per-frame callback.
 */
using Engine;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.accounts;

/// <summary>The level-up popup over the lobby and the own badges and statistics, drawn in a real window.</summary>
[Collection("raylib")]
public class ProgressScreenshotTests
{
    [DisplayFact]
    public void The_level_up_popup_draws_its_level_and_rule_over_the_lobby()
    {
        bool shown = false;
        string level = "";
        var shot = MainSceneWindow.Shoot("levelup-popup", 200, afterFrame: (a, frame) =>
        {
            // Sampling starts at frame 190 of 200, when the delayed setup has long run, and the
            // last sample is what gets asserted.
            if (frame < 190) return;
            shown = LevelUp.IsShowing;
            level = LevelUp.instance?.PlayerLevel?.text ?? "";
        }, onStart: a =>
        {
            AccountSteps.LogIn();
            var ui = UIManager.instance!;
            ui.Invoke("lobby", () =>
            {
                foreach (var menu in UIManager.AllMainMenus) menu.SetActive(false);
                // The pending level-up is in place before the lobby goes active, because the popup
                // waits for the lobby.
                pf_playerAccountInfo.LeveledUp = true;
                pf_playerAccountInfo.newLvl = 21;
                pf_playerAccountInfo.whichRuleLeveledUp = "ita";
                ui.LobbyScreen!.SetActive(true);
            }, 0.2f);
        }, seed: 8);
        Assert.Equal(1280, shot.Width);
        Assert.Equal((true, "21"), (shown, level));
    }

    [DisplayFact]
    public void The_profile_draws_the_own_badges_and_both_statistics_pages()
    {
        var shot = MainSceneWindow.Shoot("profile-progress", 90, onStart: a =>
        {
            AccountSteps.LogIn();
            var ui = UIManager.instance!;
            ui.Invoke("profile", () =>
            {
                foreach (var menu in UIManager.AllMainMenus) menu.SetActive(false);
                pf_playerAccountInfo.instance!.gameObject.SetActive(true);
                // The 0 passes these as the player's own, so badges are filled too, one from 180
                // points and one from a negative score.
                Statistics.ShowFetchedStatistics(new Dictionary<string, string>
                {
                    ["ITA_Score"] = "180", ["ITA_victories"] = "21", ["ITA_NumOfPlayedGames"] = "31", ["ITA_loses"] = "10", ["ITA_gamesLeft"] = "0", ["ITA_GWIAR"] = "3",
                    ["QAR_Score"] = "-4", ["QAR_victories"] = "1", ["QAR_NumOfPlayedGames"] = "8", ["QAR_loses"] = "7", ["QAR_gamesLeft"] = "1", ["QAR_GWIAR"] = "-1",
                }, 0);
            }, 0.2f);
        }, seed: 8);
        Assert.Equal(1280, shot.Width);
    }
}

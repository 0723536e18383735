/*
 * Drives the online table screen inside live clients and checks what the exit routes and the away
 * popup's button do to the screen and to the room record. A test takes a table from HandedOver, or
 * a round already dealt from LiveRoundTests, and works the screen inside one client through In,
 * because Game.instance, Mngr_GameUI.instance and the static game state belong to the client being
 * run. Room values are then read from outside through the LiveTable. The back-end double is shared
 * by the whole collection, so the constructor resets it before a test opens its table.
 */
using Engine;
using Engine.UI;
using Varnoce.Tests.net;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.multiplayer;

/// <summary>The online table screen of live clients: the exit question, the leave record and the away popup's continue.</summary>
[Collection(BackendCollection.Name)]
public class TableExitTests
{
    private readonly BackendDouble _double;

    public TableExitTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        // xUnit builds a new instance for each test case, so rooms and players left by the case
        // before are gone here.
        _double.Reset();
    }

    private static string T(string key) => LocalizationService.sGetTextByKey(key);

    /// <summary>Two players handed a two-seat table: the screens are up, the round is still being set up.</summary>
    private LiveTable HandedOver()
    {
        var live = LiveTable.Connect(_double, "p1", "p2");
        // p1 takes chair 1 and p2 chair 3. Room keys end in the chair number, so p1's leave is l1
        // and p2's is l3.
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" });
        live.HandOver();
        return live;
    }

    private static Mngr_GameUI Screen => Mngr_GameUI.instance!;

    /// <summary>
    /// Require throws on a missing path, so a renamed button fails the test here. The listener is
    /// invoked directly, without any pointer input.
    /// </summary>
    private static void Click(string path) => Screen.Require(path).GetComponent<Button>()!.onClick.Invoke();

    /// <summary>What the screen shows after the game menu's exit.</summary>
    private static string Outcome()
    {
        // The checks run from the most final outcome to the least, and the first that holds is
        // returned. The logout is recognised while it is still a scheduled call, before it has
        // run.
        if (pf_LoginCtrl.DoForceLogoutKeepAppOpen && UIManager.instance!.IsInvoking(nameof(UIManager.OnDoAutoLogout))) return "logout";
        if (GameNetwork.LastLeftGameName == LiveTable.Name && !GameSync.playerIsJoinedInGameRoom) return "left";
        if (Mngr_GameUI.ExitPopup is { activeSelf: true } popup)
            return "ask " + Screen.Require(Mngr_GameUI.Paths.ExitText).GetComponent<Text>()!.text;
        if (ErrorPopUp.Showing()) return "told " + ErrorPopUp._ErrorText();
        return "nothing";
    }

    [Theory]
    [InlineData("no network", "logout")]
    [InlineData("game over", "left")]
    [InlineData("administrator", "ask txtAreYouSureYouWantToExit")]
    [InlineData("dealing", "told txtCannotLeaveUntilDealing")]
    [InlineData("playing", "ask txtAreYouSureYouWantToLeaveWillLose2Points")]
    public void The_game_menu_exit_takes_the_first_case_that_holds(string state, string expected)
    {
        using var live = HandedOver();
        var a = live.Apps[0];
        string outcome = a.In(() =>
        {
            var table = Game.instance!;
            // Dealt, unless the case says otherwise: nobody is dealing.
            table.cardsInPlay = table.cardsToGameStart + 1;
            // With more cards in play than the start needs and both chairs' Ding at "0", nobody
            // counts as dealing. Each case below then breaks one condition.
            foreach (int chair in new[] { 1, 3 }) SocketIONetworkManager.RoomProperties["Ding" + chair] = "0";
            BatteryLevel._currentNetworkReachability = NetworkReachability.ViaLocalArea;
            switch (state)
            {
                case "no network": BatteryLevel._currentNetworkReachability = NetworkReachability.NotReachable; break;
                case "game over": table.gameOver = true; break;
                // An administrator is asked plainly, even while somebody deals.
                case "administrator": CONSTS.AdminIds.Add(PlayerManager.PlayerId); table.cardsInPlay = 0; break;
                case "dealing": table.cardsInPlay = 0; break;
            }
            Click(Mngr_GameUI.Paths.MenuButton);
            Click(Mngr_GameUI.Paths.MenuExit);
            return Outcome();
        });
        // The expected value carries a text key after its first space. "told
        // txtCannotLeaveUntilDealing" becomes "told " plus the localized text, while "logout" and
        // "left" have no space and are compared as they are.
        string shown = expected.StartsWith("ask ", StringComparison.Ordinal) || expected.StartsWith("told ", StringComparison.Ordinal)
            ? expected[..(expected.IndexOf(' ') + 1)] + T(expected[(expected.IndexOf(' ') + 1)..]) : expected;
        Assert.Equal(shown, outcome);
        // No case writes a leave.
        Assert.Equal("", live.RoomValue("l1"));
    }

    [Fact]
    public void A_confirmed_exit_mid_game_writes_the_leave_and_the_table_stays_until_the_game_ends_for_both()
    {
        using var live = LiveRoundTests.Dealt(_double, 2);
        var leaver = live.Of("p1");
        var other = live.Of("p2");
        leaver.In(() =>
        {
            Screen.ShowConfirmExitGame();
            Assert.Equal(T("txtAreYouSureYouWantToLeaveWillLose2Points"), Screen.Require(Mngr_GameUI.Paths.ExitText).GetComponent<Text>()!.text);
            Click(Mngr_GameUI.Paths.ExitYes);
            Assert.False(Mngr_GameUI.ExitPopup!.activeSelf);
            Assert.True(Game.instance!.gameObject.activeInHierarchy);
        });
        // The record travels to the back end after the click returns, so the test has to wait for
        // it.
        live.WaitAll(() => live.RoomValue("l1") == "1", "the leave record");
        // p1's exit makes 2 the winning team and sets gameState to "2". The refused exit in the
        // next test is checked against the same gameState value.
        Assert.Equal("2", live.RoomValue("WonTeamId"));
        Assert.Equal("2", live.RoomValue("gameState"));
        // The game ends on both tables from the room; the leaver's table is still up.
        LiveRoundTests.PlayUntil(live, () => live.Apps.All(a => a.In(() => Game.instance!.gameOver && GameSync.playerNameForfeited.Length > 0)), "the game over on both");
        Assert.True(leaver.In(() => Game.instance!.gameObject.activeInHierarchy));
        // Just the chair that confirmed gets a leave record; p2's chair 3 stays empty although the
        // game ended for both.
        Assert.Equal("", live.RoomValue("l3"));
    }

    [Fact]
    public void Confirming_the_side_menu_exit_while_the_cards_are_dealt_says_so_and_writes_nothing()
    {
        using var live = HandedOver();
        var a = live.Apps[0];
        a.In(() =>
        {
            // Nobody has been dealt yet: the side menu's route asks without the dealing test.
            Assert.True(GameNetwork._IsAnyOneDealing);
            Screen.ShowConfirmExitGame();
            Assert.True(Mngr_GameUI.ExitPopup!.activeSelf);
            Click(Mngr_GameUI.Paths.ExitYes);
            Assert.False(Mngr_GameUI.ExitPopup.activeSelf);
            Assert.True(ErrorPopUp.Showing());
            Assert.Equal(T("txtCannotLeaveUntilDealing"), ErrorPopUp._ErrorText());
        });
        // A wrongly sent leave would reach the room some time after the click. Reading before the
        // traffic has settled could miss it and pass by accident.
        TableLinks.Settle(_double, live.Apps);
        Assert.Equal("", live.RoomValue("l1"));
        Assert.NotEqual("2", live.RoomValue("gameState"));
    }

    [Fact]
    public void The_away_popups_continue_keeps_it_up_only_in_the_last_three_seconds_of_the_own_turn_while_connected()
    {
        using var live = HandedOver();
        var a = live.Apps[0];
        // Seat in turn, the turn clock, and whether the popup is still up after the tap.
        var cases = new (int Turn, float Timer, bool Stays)[]
        {
            (0, -1f, true), (0, 0f, true), (0, -3f, true),
            (0, -3.5f, false), (0, 0.5f, false), (0, 20f, false), (2, -1f, false),
        };
        // The popup stays for seat 0 with the timer from -3 to 0, both ends included. -3.5 and 0.5
        // fall just outside, and (2, -1) has a fitting time but another seat's turn.
        foreach (var (turn, timer, stays) in cases)
            a.In(() =>
            {
                var table = Game.instance!;
                // The table's own routines could move the turn or the timer between setting them
                // and the click.
                table.StopAllRoutines();
                table.whichPlayerTurn = turn;
                table.timer = timer;
                // Set to true first, so that the check after the click proves the button switched
                // it off, also in the cases where the popup stays.
                Game._AutoPlay = true;
                Mngr_GameUI._AFKPopup!.SetActive(true);
                Click(Mngr_GameUI.Paths.AfkPopup + "/Button");
                Assert.False(Game._AutoPlay);
                Assert.True(stays == Mngr_GameUI._AFKPopup.activeSelf, $"turn {turn} at {timer} s");
            });
        // Without the socket the popup goes even in the last seconds.
        a.In(() => SocketIONetworkManager.Instance!.Disconnect());
        a.WaitUntil(() => !SocketIONetworkManager.GetIsConnected(), "the socket closed");
        a.In(() =>
        {
            var table = Game.instance!;
            // Turn 0 at -1 kept the popup up in the first case above, so the closed socket is the
            // one difference that can take it down.
            table.whichPlayerTurn = 0;
            table.timer = -1f;
            Mngr_GameUI._AFKPopup!.SetActive(true);
            Click(Mngr_GameUI.Paths.AfkPopup + "/Button");
            Assert.False(Mngr_GameUI._AFKPopup.activeSelf);
        });
    }
}

/*
 * Checks what a logout or a full player reset leaves behind: static account state, the order of
 * the recorded calls, and the menu on screen after the fade. A test opens an AccountApp, starts or
 * finishes a login by hand, calls a logout entry point, and checks the state at once and, where a
 * fade is involved, again after stepping simulated seconds. The account state is static and the
 * journal is shared, so journal checks count from an index taken just before the logout. The
 * platform SDKs are replaced by RecordingSignIn where the question is which of them is told to log
 * out.
 */
using Engine;
using Engine.UI;

namespace Varnoce.Tests.accounts;

/// <summary>A sign-in whose every call is kept, to see what logout and the full reset ask of it.</summary>
internal sealed class RecordingSignIn(string name, bool initialized = true, bool loggedIn = true) : IPlatformSignIn
{
    /// <summary>
    /// Fixed at construction. False is how a test shows that logout leaves an uninitialised SDK
    /// alone.
    /// </summary>
    public bool IsInitialized => initialized;
    public bool IsLoggedIn => loggedIn;
    /// <summary>
    /// The callback runs before LogIn returns, with null as its argument. The call is recorded
    /// first, so it is in the list even if the callback throws.
    /// </summary>
    public void LogIn(Action<string?> done) { Calls.Add(name + ".LogIn"); done(null); }
    public void LogOut() => Calls.Add(name + ".LogOut");
    public Texture2D? Picture => null;
    /// <summary>
    /// Entries are the given name plus the method, such as "fb.LogOut", in call order. Tests
    /// compare the whole list, so an extra call fails as surely as a missing one.
    /// </summary>
    public List<string> Calls { get; } = new();
}

/// <summary>Logout, the user reset and the full reset after a login time-out, against recording stand-ins.</summary>
public class LogoutTests
{
    /// <summary>
    /// What is recorded here also lands in the shared Journal, where "OnLoggedOut" is expected
    /// among the other calls. Marks[^1] still gives that entry after later calls were journalled,
    /// so this instance keeps its own entries too.
    /// </summary>
    private static readonly StandInCalls Marks = new();

    /// <summary>
    /// Skips the first `from` entries and cuts the rest down to bare names: "OnLoggedOut(guest
    /// True, ...)" becomes "OnLoggedOut", and text from " =" on is dropped in the same way. Order
    /// and repeats are kept, so a comparison checks both.
    /// </summary>
    private static string[] Journal(int from) => StandInCalls.Journal.Skip(from).Select(l => l.Split('(')[0].Split(" =")[0]).ToArray();

    /// <summary>
    /// Sends the login, answers the waiting request with 200 and lets one second pass for the login
    /// to finish. The closing assertion stops a test here if it did not, instead of letting it
    /// check a logout without a login.
    /// </summary>
    private static void LogInThrough(AccountApp a)
    {
        pf_LoginCtrl.LoginWithDisplayNameOrEmail("anna1", "secret1");
        a.Answer(200, AccountApp.Reply());
        a.Seconds(1f);
        Assert.True(pf_AuthenticationCtrl.IsLoginProcessDone);
    }

    /// <summary>
    /// Looked up at each use and not stored, so it follows the current NW_Menu.instance.
    /// </summary>
    private static GameObject StartMenu => NW_Menu.instance!.gameObject;

    /// <summary>
    /// Runs the same logout from a finished login and from a guest session. Both must give the same
    /// journal and the same cleared state; only the remembered name and password are checked for
    /// the login alone.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Logout_runs_its_steps_in_order_raises_the_event_once_and_keeps_what_refills_the_form(bool loggedIn)
    {
        using var a = new AccountApp();
        if (loggedIn) LogInThrough(a);
        else pf_LoginCtrl.Guest = true;
        // Another player's row, his cached profile and a waiting request are put in place first.
        // Without them the later checks for an empty table, cache and queue would pass even if
        // logout cleared nothing.
        DB.AddPlayer(new DBPlayer { i = "p9", n = "other", a = "0" });
        Cache_DBPlayerProfile.Add(new PlayerManager.DBPlayerProfile { PlayerId = "p9" });
        APICallSocketIO.GET(CONSTS.serverLink2 + "players/anything/", null, null, in_ignoreLogin: true);
        int raised = 0;
        pf_playerAccountInfo.onDraftAvatarChanged = true;
        AvatarScreen.confirmed = true;
        // Starts as true, so the later check also fails if the event is never raised.
        bool profileKeptAtEvent = true;
        // The handler reads the flags and the account state at the moment of the event. Reading
        // them after Logout returns would not show whether listeners saw old values.
        pf_LoginCtrl.OnLoggedOut += () =>
        {
            raised++;
            profileKeptAtEvent = pf_playerAccountInfo.onDraftAvatarChanged || AvatarScreen.confirmed;
            // The account state is reset before anyone hears of the logout.
            Marks.Record($"OnLoggedOut(guest {pf_LoginCtrl.Guest}, stored '{PlayerData.PF_loginType}')");
        };
        // These differ from the values expected after the logout, (0, 0, -1), so the check proves
        // a change.
        Statistics.myCurrentScore_ITA = 150;
        Statistics.myCurrentScore_QAR = 42;
        pf_playerAccountInfo.previousLevelITA = 21;
        ClubManager.MyClubID = "K";
        ClubManager.MyClubName = "Kings";
        // Taken after the login and the club set-up, whose own journal entries must not count as
        // steps of the logout.
        int from = StandInCalls.Journal.Count;
        PrivateChat.ConversationsWithNotif.Add("cv1");
        PrivateChat.conversationsIdList.Add("cv1");
        MessageManager.clubConversationData = new PrivateChat.ConversationData { conversationId = "club", clubId = "K" };

        // The stored login type is read before the call starts, while it still names the current
        // method; the logout itself empties it.
        pf_LoginCtrl.Logout(false, false, PlayerData.PF_loginType, false);
        // The private conversations' pending marks, list and club conversation went with the account.
        Assert.Empty(PrivateChat.ConversationsWithNotif);
        Assert.Empty(PrivateChat.conversationsIdList);
        Assert.Null(MessageManager.clubConversationData);

        // The comparison is exact: an added, missing or moved step fails. The event stands in the
        // middle, so a listener runs before the chat and the game network are told of the logout.
        Assert.Equal(new[]
        {
            "pf_playerFriends.Clear", "pf_playerFriends.ClearOnlineFriends", "pf_FriendRequests.ClearView",
            // The own club is unset, which leaves its channel.
            "PhotonChatManager.LeaveClubChatChannel", "OnLoggedOut",
            "PhotonChatManager.OnLogout_Player", "GameNetwork.Enabled", "GameNetwork.OnLogout",
        }, Journal(from));
        // Checked here and again after the fades, so a second raise from a delayed step is caught
        // too.
        Assert.Equal(1, raised);
        Assert.False(ClubManager.IsInClub);
        // The profile's draft and the chooser's confirmation are gone before anyone hears of the logout.
        Assert.False(profileKeptAtEvent);
        // The own points are cleared and the levels seen go back to none, so the next login announces nothing.
        Assert.Equal((0, 0, -1), (Statistics.myCurrentScore_ITA, Statistics.myCurrentScore_QAR, pf_playerAccountInfo.previousLevelITA));
        Assert.Equal("OnLoggedOut(guest True, stored '')", Marks[^1]);
        Assert.Empty(APICallSocketIO._WSCalls);
        Assert.Null(Cache_DBPlayerProfile.Get("p9"));
        Assert.Equal(0, DB.nPlayers());
        Assert.False(RLobbyManager.Enabled);
        Assert.False(pf_LoginCtrl.onlinePlayerIsLoggedIn);
        Assert.Equal((0L, "", "", ""), (pf_LoginCtrl._LoginTime, pf_LoginCtrl.n_nName, pf_LoginCtrl.n_email, pf_LoginCtrl.n_pass));
        Assert.Equal(("", "", "", "0", 0, "0"), (PlayerData.PF_loginType, PlayerData.UserInfo, PlayerData.PF_Pass, PlayerData.sOnlineAvatar, PlayerData.NNChgeCt, PlayerData.Club_LastFetchedNewsId));
        // The REM_ values survive although the session's own name and password are emptied above.
        // The login form is refilled from what is kept, as the field checks after the fade show.
        if (loggedIn) Assert.Equal(("anna1", "secret1"), (PlayerData.REM_DName, PlayerData.REM_Pass));

        // Two fades to the start menu (the controller's, then the logout's own): one start menu, refilled.
        a.Seconds(1f);
        Assert.True(StartMenu.activeInHierarchy);
        Assert.True(StartMenu.Find(pf_loginActionCtrl.Paths.LoginButtons)!.activeInHierarchy);
        Assert.False(NW_MultiplayerMenu.instance!.gameObject.activeInHierarchy);
        Assert.Equal(0f, ScreenFade.instance.OverlayAlpha);
        if (loggedIn)
        {
            Assert.Equal("anna1", pf_loginActionCtrl.instance!.field_email!.text);
            Assert.Equal("secret1", pf_loginActionCtrl.instance!.field_password!.text);
        }
        Assert.Null(a.Popup);
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// The rows give otherDevice, ban and the text key that must be shown. A null key means that a
    /// plain logout ends with no message at all.
    /// </summary>
    [Theory]
    [InlineData(false, true, "txtAccountHasBeenBanned")]
    [InlineData(true, false, "txtAccountLoggedFromOtherDevice")]
    [InlineData(false, false, null)]
    public void The_after_fade_action_runs_once_and_says_why_for_another_device_or_a_ban(bool otherDevice, bool ban, string? key)
    {
        using var a = new AccountApp();
        LogInThrough(a);
        a.Seconds(2f);
        // An older message is on screen before the logout. Finding it unchanged right after the
        // call shows that the reason is not given early, and in the plain case its absence at the
        // end shows that the logout took it away.
        ErrorPopUp.ShowError(AccountApp.Text("txtSpectateLdngGame"));
        int shown = 0;
        UIManager.Logout(false, otherDevice, ban);
        // The message waits for the fade.
        Assert.Equal(AccountApp.Text("txtSpectateLdngGame"), a.Popup);
        // Steps one frame at a time and counts the frames in which the reason is up. The count
        // only has to be above zero; the popup after the 90 steps shows that the message also
        // stays.
        for (int i = 0; i < 90; i++)
        {
            a.App.Step();
            if (key is not null && a.Popup == AccountApp.Text(key)) shown++;
        }
        Assert.Equal(key is null ? null : AccountApp.Text(key), a.Popup);
        Assert.True(key is null || shown > 0);
        Assert.True(StartMenu.activeInHierarchy);
    }

    [Fact]
    public void A_logout_after_a_return_from_the_background_runs_the_automatic_login_which_finds_nothing()
    {
        using var a = new AccountApp();
        LogInThrough(a);
        // Goes through the automatic logout, which sets FromBackground. That flag separates this
        // path from the plain logouts above.
        a.Main.UI.OnDoAutoLogout();
        Assert.True(UIManager.FromBackground);
        a.Seconds(1f);
        // An empty queue together with the visible login buttons means that no login was started.
        Assert.Empty(APICallSocketIO._WSCalls);
        Assert.True(StartMenu.Find(pf_loginActionCtrl.Paths.LoginButtons)!.activeInHierarchy);
        Assert.False(pf_LoginCtrl.onlinePlayerIsLoggedIn);
    }

    [Fact]
    public void Logout_signs_out_of_Facebook_whatever_the_method_and_of_Google_only_for_its_method_the_full_reset_always()
    {
        using var a = new AccountApp();
        var fb = new RecordingSignIn("fb");
        var google = new RecordingSignIn("google");
        SignIns.Facebook = fb;
        SignIns.Google = google;
        pf_LoginCtrl.pg_googleId = "g-1";
        // With "displayName" as the method Facebook is still told to log out, while Google's list
        // and the stored Google id stay untouched.
        pf_LoginCtrl.Logout(false, false, "displayName", false);
        Assert.Equal(new[] { "fb.LogOut" }, fb.Calls);
        Assert.Empty(google.Calls);
        Assert.Equal("g-1", pf_LoginCtrl.pg_googleId);
        pf_LoginCtrl.Logout(false, false, "googleAccount", false);
        Assert.Equal(new[] { "google.LogOut" }, google.Calls);
        Assert.Equal("", pf_LoginCtrl.pg_googleId);
        pf_LoginCtrl.FullPlayerReset();
        // The first entry comes from the "googleAccount" logout, the second from the full reset,
        // which takes no method argument and asks although pg_googleId is already empty.
        Assert.Equal(new[] { "google.LogOut", "google.LogOut" }, google.Calls);
        // Three in all: the "displayName" logout, the "googleAccount" logout and the full reset.
        Assert.Equal(3, fb.Calls.Count);

        // An SDK that is not initialised is not asked to log out.
        var idle = new RecordingSignIn("idle", initialized: false);
        SignIns.Facebook = idle;
        // The method is "facebook" here, the case with the most reason to call the SDK, so an
        // empty list is due to the initialisation flag.
        pf_LoginCtrl.Logout(false, false, "facebook", false);
        Assert.Empty(idle.Calls);
    }

    [Fact]
    public void The_full_reset_keeps_the_cache_and_the_rows_raises_its_event_last_and_neither_fades_nor_logs_in_again()
    {
        using var a = new AccountApp();
        LogInThrough(a);
        // The multiplayer menu has to be up before the reset, or its still being there afterwards
        // would say nothing about a missing fade.
        a.Seconds(2f);
        Assert.True(NW_MultiplayerMenu.instance!.gameObject.activeInHierarchy);
        DB.AddPlayer(new DBPlayer { i = "p9", n = "other", a = "0" });
        Cache_DBPlayerProfile.Add(new PlayerManager.DBPlayerProfile { PlayerId = "p9" });
        // Set so that the reset runs under the same flag as a return from the background; the
        // empty queue at the end shows that it starts no login even then.
        UIManager.FromBackground = true;
        int rows = DB.nPlayers();
        ClubManager.MyClubID = "K";
        ClubManager.MyClubName = "Kings";
        int from = StandInCalls.Journal.Count;
        bool stateResetFirst = false;
        pf_LoginCtrl.OnLoggedOut += () => stateResetFirst = !pf_LoginCtrl.onlinePlayerIsLoggedIn && !RLobbyManager.Enabled;

        pf_LoginCtrl.FullPlayerReset();

        var journal = Journal(from);
        // Nothing recorded follows this entry. A plain logout goes on to GameNetwork.OnLogout.
        Assert.Equal("GameNetwork.Enabled", journal[^1]);
        Assert.True(stateResetFirst);
        // The own club is unset (its channel left) before the chat hears of the logout.
        Assert.Equal(new[] { "PhotonChatManager.LeaveClubChatChannel", "PhotonChatManager.OnLogout_Player" }, journal.Where(j => j.StartsWith("PhotonChat")));
        Assert.False(ClubManager.IsInClub);
        Assert.NotNull(Cache_DBPlayerProfile.Get("p9"));
        Assert.Equal(rows, DB.nPlayers());
        // Guards the comparison above: zero rows before and after would be equal without proving
        // that the rows were kept.
        Assert.True(rows > 0);
        // One second is the wait after which the other logouts show the start menu. Here the
        // multiplayer menu must still be up.
        a.Seconds(1f);
        Assert.True(NW_MultiplayerMenu.instance!.gameObject.activeInHierarchy);
        Assert.False(StartMenu.activeInHierarchy);
        Assert.Empty(APICallSocketIO._WSCalls);
        Assert.Equal("", PlayerData.PF_loginType);
    }

    [Fact]
    public void The_overlay_s_login_time_out_ends_in_the_full_reset_and_the_session_time_out_notice()
    {
        using var a = new AccountApp();
        // The request is left unanswered on purpose, so IsLoggingIn stays true until the time-out.
        pf_LoginCtrl.LoginWithDisplayNameOrEmail("anna1", "secret1");
        int raised = 0;
        pf_LoginCtrl.OnLoggedOut += () => raised++;
        Assert.True(pf_LoginCtrl.IsLoggingIn);
        // Simulated time, long enough to pass the overlay's limit. The event count of one also
        // shows that the time-out does not fire again within this span.
        a.Seconds(60f);
        Assert.Equal(1, raised);
        Assert.False(pf_LoginCtrl.IsLoggingIn);
        Assert.Equal(AccountApp.Text("txtSessionTimeout"), a.Popup);
    }
}

using Newtonsoft.Json.Linq;

namespace Varnoce.Tests.accounts;

/// <summary>What the client does with a login reply, against recording stand-ins of the subsystems it hands parts to.</summary>
public class LoginReplyTests
{
    private static readonly StandInCalls Marks = new();

    private static void LogInThrough(AccountApp a, string reply)
    {
        pf_LoginCtrl.LoginWithDisplayNameOrEmail("anna1", "secret1");
        Assert.Equal("users/passwordLogin", a.HeadUrl);
        a.Answer(200, reply);
    }

    // A request sent, or still waiting in the queue.
    private static bool Asked(AccountApp a, string path) =>
        a.Log.Any(l => l.Contains(path, StringComparison.Ordinal)) || APICallSocketIO.IsInQueue(path);

    private static string[] Journal(int from = 0) => StandInCalls.Journal.Skip(from)
        .Select(l => l.Split('(')[0]).ToArray();

    [Fact]
    public void A_reply_is_processed_in_its_fixed_order_then_continues_once_into_the_end_of_login()
    {
        using var a = new AccountApp();
        pf_LoginCtrl.OnNewLogin += () => Marks.Record("OnNewLogin()");
        PlayerDataOnline.On1stOnlineDataProcessed += () => Marks.Record("PlayerDataOnline.On1stOnlineDataProcessed()");
        LogInThrough(a, AccountApp.Reply(edit: o =>
        {
            o.Remove("myClubData");
            o["contactsList"] = new JArray(new JObject { ["id"] = "cv1", ["player_receiver"] = "p7", ["player_name"] = "Bea", ["avatar_url"] = "3", ["is_read"] = "0" });
        }));
        Assert.Equal(new[]
        {
            "OnNewLogin", "PlayerDataOnline.On1stOnlineDataProcessed",
            // Without "myClubData" the other five are still handed on.
            "pf_FriendRequests.GetSentRequests", "pf_FriendRequests.GetReceivedRequests",
            "pf_playerBlackList.PMOnProcessBlacklistUI", "pf_playerBlackList.PMOnProcessBlacklistedmeUI",
            "PhotonChatManager.GetMessagesList",
            // The continuation: chat, gates, then the end of the login.
            "PhotonChatManager.OnLoggedIn_Player", "UserInfo_SideMenu.showBadge",
        }, Journal());
        // The friends list took the login's friends before the request lists were handed on.
        Assert.True(pf_playerFriends.friendsLoaded);
        Assert.Same(PlayerManager.Instance!.ConfirmedFriendsProfiles, pf_playerFriends._fs);
        // The contacts were kept as the private conversations' list; the club news and the
        // waiting-message check, which the back end answers through the player's link only, wait
        // for it (this login has none).
        Assert.Equal("cv1", (string?)Assert.Single(MessageManager.OnContactsReceived_result)["id"]);
        Assert.Equal(new[] { "club news", "contacts", "notifications" }, WhenLinked.Waiting.Order());
        Assert.False(Asked(a, "Notifications/get"));
        // The statistics were shown as the own and the badges drawn from them: the first redraw only records the levels.
        Assert.Equal("10", Statistics._MyStatistics["QAR_victories"]);
        Assert.Equal(5, pf_playerAccountInfo.PlayerLevelInfoQAR.Count);
        Assert.Equal(pf_playerAccountInfo.PlayerLevelInfoQAR[2], pf_playerAccountInfo.previousLevelQAR);
        Assert.False(pf_playerAccountInfo.LeveledUp);
        // The gates ask for the avatar changes, the end of the login for the first ranking page.
        Assert.True(Asked(a, "players/getAvatarsDelta"));
        // With no club stored, the club list is synced.
        Assert.True(Asked(a, "clubs/getClubs"));
        Assert.True(Asked(a, "players/getRankings/general_victories/10/0/0/"));
        a.Seconds(0.5f);
        Assert.True(pf_LoginCtrl.onlinePlayerIsLoggedIn);
        Assert.True(pf_AuthenticationCtrl.IsLoginProcessDone);
        Assert.False(pf_LoginCtrl.IsLoggingIn);
        Assert.True(RLobbyManager.Enabled);
        // The end of the login switched the re-entry checker on, which asked whether a game runs.
        Assert.True(RLobbyManager._isCheckingForRoom);
        Assert.Equal("displayName", PlayerData.PF_loginType);
        Assert.Equal("1001", (string?)JObject.Parse(PlayerData.UserInfo)["PlayerId"]);
        Assert.Equal("1001", PlayerData.Player_LastLoginPlayerId);
        Assert.Equal(1798362000, pf_LoginCtrl._LoginTime);
        Assert.Equal("8", PlayerManager.PlayerPoints_Q);
        Assert.Equal("77", pf_LoginCtrl.statsValue["Original_ITA_Score"]);
        Assert.Equal(CONSTS.serverLink2 + "players/getDefault/203", PlayerManager.PlayerAvatarUrl);
        DB.GetPlayer("1001", out var row);
        Assert.Equal("anna1", row!.n);
        Assert.False(ProgressBar.IsShowingLoadingBar);
    }

    [Fact]
    public void A_second_accepted_reply_is_processed_again_but_runs_no_second_continuation()
    {
        using var a = new AccountApp();
        LogInThrough(a, AccountApp.Reply());
        int before = StandInCalls.Journal.Count;
        pf_LoginCtrl.On_PMLoginResult(AccountJson.Read<PMPlayerProfileResult>(JArray.Parse(AccountApp.Reply())[0]) is var r && (r.rowResult = AccountApp.Reply()) is not null ? r : r);
        var again = Journal(before);
        Assert.Contains("PhotonChatManager.GetMessagesList", again);
        Assert.DoesNotContain("PhotonChatManager.OnLoggedIn_Player", again);
        Assert.Single(APICallSocketIO._WSCalls, c => c.url!.Contains("players/getRankings/", StringComparison.Ordinal));
        // The same account again raises no new-login event.
        Assert.DoesNotContain("OnNewLogin", again);
    }

    [Fact]
    public void The_hand_over_fades_to_the_mode_menu_and_the_privacy_popup_follows_once_while_not_accepted()
    {
        using var a = new AccountApp();
        LogInThrough(a, AccountApp.Reply());
        a.Seconds(2f);
        Assert.True(NW_MultiplayerMenu.instance!.gameObject.activeInHierarchy);
        Assert.False(NW_Menu.instance!.gameObject.activeInHierarchy);
        Assert.True(UIManager.IsPrivacyShowing);
        Assert.Equal("Log out", NW_MultiplayerMenu.instance.gameObject.Find("Back/Text")!.GetComponent<Engine.UI.Text>()!.text);
    }

    [Fact]
    public void An_account_registered_here_sees_no_privacy_popup_and_a_running_game_keeps_the_overlay()
    {
        using var a = new AccountApp();
        pf_LoginCtrl.IsEmailRegistration = true;
        LogInThrough(a, AccountApp.Reply(playerData: new JObject { ["AP"] = "0", ["InGame"] = "1" }));
        a.Seconds(2f);
        Assert.True(pf_LoginCtrl._IsInGame);
        Assert.True(ProgressBar.IsShowingLoadingBar);
        Assert.False(NW_MultiplayerMenu.instance!.gameObject.activeInHierarchy);
        // The server's answer that there is no game clears the marks and goes on to the mode menu.
        RLobbyManager.OnNotInGame();
        a.Seconds(2f);
        Assert.False(pf_LoginCtrl._IsInGame);
        Assert.True(NW_MultiplayerMenu.instance.gameObject.activeInHierarchy);
        Assert.False(UIManager.IsPrivacyShowing);
        Assert.Contains(APICallSocketIO._WSCalls.Where(c => c.url!.EndsWith("setPlayerData", StringComparison.Ordinal)),
            c => PlayerDataSends.Decode((string)c.Params!["in_data"]!).Contains("InGame=0", StringComparison.Ordinal));
    }

    // The message key shown (null: none), whether a line is logged.
    [Theory]
    [InlineData(405, """{"error":{"code":405,"message":"Error: txtAccountHasBeenBanned"}}""", "txtAccountHasBeenBanned", false)]
    [InlineData(403, """{"error":{"code":403,"message":"Forbidden: txtInvalidLoginDetails"}}""", "txtInvalidLoginDetails", false)]
    [InlineData(400, """{"error":{"code":1000,"message":"Error: txtInvalidParams"}}""", "txtSomethingWentWrongWithYourLogin", true)]
    [InlineData(400, """{"error":{"code":1000,"message":"Forbidden"}}""", "txtSomethingWentWrongWithYourLogin", false)]
    [InlineData(502, "", "txtSomethingWentWrongWithYourLogin", true)]
    [InlineData(200, """{"result":"no array"}""", "txtSomethingWentWrongWithYourLogin", true)]
    public void A_refused_login_shows_one_message_and_leaves_the_player_logged_out(long status, string body, string key, bool logged)
    {
        using var a = new AccountApp();
        int errors = a.Main.Errors.Count();
        pf_LoginCtrl.LoginWithDisplayNameOrEmail("anna1", "secret1");
        Assert.True(ProgressBar.IsShowingLoadingBar);
        a.Answer(status, body);
        a.Seconds(0.5f);
        Assert.Equal(AccountApp.Text(key), a.Popup);
        Assert.Equal(logged, a.Main.Errors.Count() > errors);
        Assert.False(ProgressBar.IsShowingLoadingBar);
        Assert.False(pf_LoginCtrl.onlinePlayerIsLoggedIn);
        Assert.True(pf_LoginCtrl.Guest);
        Assert.DoesNotContain(a.LogLines, l => l.Contains(Helper.Md5Sum("secret1"), StringComparison.Ordinal) || l.Contains("secret1", StringComparison.Ordinal));
    }

    // android, latest version, maintenance: what shows.
    [Theory]
    [InlineData("0", "999.0", "1", "closed")]
    [InlineData("1", "999.0", "1", "update")]
    [InlineData("1", "app", "1", "notice 1")]
    [InlineData("1", "app", "7", "notice 7")]
    [InlineData("1", "0.0", "7 again", "none")]
    [InlineData("1", "0.0", "0", "none")]
    public void The_gates_close_the_platform_before_an_update_before_maintenance(string android, string version, string maintenance, string shown)
    {
        using var a = new AccountApp();
        AccountSteps.LogIn("1001");
        if (maintenance == "7 again") PlayerData.LastMaintenanceId = "7";
        var info = new PMOtherGenInfo
        {
            android = android,
            latestBuildVersion = version == "app" ? AdminManager.AppVersion.ToString() : version,
            maintenance = maintenance.Split(' ')[0],
            message = "Back soon",
        };
        a.App.Settings.Set("StoreUrl", "https://store.example.test/varnoce");
        pf_LoginCtrl.PM_ProcessOtherGenInfo(new List<PMOtherGenInfo> { info });
        // The update gate may fire again before its popup shows: still one popup.
        if (shown == "update") pf_LoginCtrl.PM_ProcessOtherGenInfo(new List<PMOtherGenInfo> { info });
        a.Seconds(1f);
        if (shown == "update") pf_LoginCtrl.instance!.showUpdate();
        var canvas = UIManager.myTransform!.gameObject;
        var popups = canvas.Children.Count(c => c.name == MainScene.UpdateVersionPopupName);
        // What the maintenance popup shows, and the id this device now counts as shown.
        var notice = canvas.Find("MaintenancePopup") is { activeInHierarchy: true }
            ? MaintenanceManager.Instance!.MaintenanceMessage + " " + PlayerData.LastMaintenanceId
            : "no notice";
        string got = shown switch
        {
            "closed" => $"{notice} {pf_LoginCtrl.onlinePlayerIsLoggedIn}",
            "update" => $"{popups} {pf_LoginCtrl.onlinePlayerIsLoggedIn}",
            "none" => $"{notice} {popups}",
            _ => $"{notice} {popups} {pf_LoginCtrl.onlinePlayerIsLoggedIn}",
        };
        // Whole-app maintenance ("1") logs the player out; any other notice keeps them in.
        string want = shown switch
        {
            "closed" => "Back soon 1 False",
            "update" => "1 False",
            "none" => "no notice 0",
            _ => $"Back soon {shown.Split(' ')[1]} 0 {shown != "notice 1"}",
        };
        Assert.Equal(want, got);
        if (shown != "update") return;
        var popup = canvas.Find(MainScene.UpdateVersionPopupName)!;
        Assert.Equal(AccountApp.Text("txtpopupOldVersion"), popup.Find("errorText")!.GetComponent<Engine.UI.Text>()!.text);
        Assert.Equal(AccountApp.Text("txtUpdate"), popup.Find("UpdateBtn/Text")!.GetComponent<Engine.UI.Text>()!.text);
        Assert.Equal(canvas.Find("SideMenu")!.GetSiblingIndex() + 1, popup.GetSiblingIndex());
        popup.Find("UpdateBtn")!.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        Assert.Contains(a.App.Settings.StoreUrl, a.Main.Os.OpenedUrls);
    }

    // The refetch's answer: status and body; whether the player stays logged in; the message.
    [Theory]
    [InlineData(200, """{"error":{"code":405,"message":"Error: txtAccountHasBeenBanned"}}""", false, "txtAccountHasBeenBanned")]
    [InlineData(200, """{"error":{"code":403,"message":"Forbidden: txtInvalidRequest"}}""", false, null)]
    [InlineData(200, """{"error":{"code":1000,"message":"Error: txtX"}}""", false, "txtSomethingWentWrongWithYourLogin")]
    [InlineData(200, "[unreadable", false, "txtSomethingWentWrongWithYourLogin")]
    [InlineData(500, "", false, "txtSomethingWentWrongWithYourLogin")]
    [InlineData(200, "reply", true, null)]
    public void A_refetch_of_the_record_logs_out_on_every_failure(long status, string body, bool stays, string? key)
    {
        using var a = new AccountApp();
        AccountSteps.LogIn("1001");
        pf_LoginCtrl.GetPlayerData(null, null);
        Assert.Equal("users/getData", a.HeadUrl);
        Assert.Equal("1001", (string?)APICallSocketIO._WSCalls[0].Params!["playerId"]);
        int before = StandInCalls.Journal.Count;
        a.Answer(status, body == "reply" ? AccountApp.Reply() : body);
        a.Seconds(1f);
        Assert.Equal(stays, pf_LoginCtrl.onlinePlayerIsLoggedIn);
        Assert.Equal(key is null ? null : AccountApp.Text(key), a.Popup);
        // A processed refetch runs the gates inside the processing.
        Assert.Equal(stays, Asked(a, "players/getAvatarsDelta"));
    }
}

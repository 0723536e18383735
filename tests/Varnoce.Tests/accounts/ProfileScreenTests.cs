/*
 * Drives the own profile screen as a player would: it logs an app in, shows the screen, opens one
 * of its edit groups, fills in the fields and saves. Results are read from three places, namely
 * the screen and its popup, the locally stored settings, and the request log of the back-end
 * double. Two clocks are in play: WaitUntil waits in real time for the server, while Seconds moves
 * the game's virtual clock for delays and fades. Requests should therefore be settled before the
 * virtual clock is moved, or their time-outs could run. The last test leaves the screen out and
 * checks the server's own rules over raw sockets.
 */
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.accounts;

/// <summary>The own profile screen, its avatar, nickname and password changes and the forced nickname prompt, against the real back end.</summary>
[Collection(BackendCollection.Name)]
public class ProfileScreenTests
{
    private readonly BackendDouble _double;

    /// <summary>
    /// Runs before each test case, since xUnit builds the class anew, so no account or logged
    /// request is carried over from the case before.
    /// </summary>
    public ProfileScreenTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    private string Seed(string nick, string password) => AccountsWire.Seed(_double, nick, password);

    /// <summary>A seeded account logged in through the login form's own call, with the socket up.</summary>
    private LinkApp Online(string nick, string password, string device = "device-A", bool byEmail = false, bool seed = true, Action<App>? setup = null)
    {
        // A caller that needs the account's id before the app exists seeds it itself and passes
        // seed: false.
        if (seed) Seed(nick, password);
        // The shipped settings' placeholder, which the back end reads as "address unchanged".
        var app = new LinkApp(_double, a => { a.Settings.Set("Default_EmailAddress", "player@example.invalid"); setup?.Invoke(a); }, device);
        // The e-mail form relies on a seeded account having its nickname at example.com as
        // address.
        app.In(() => pf_LoginCtrl.LoginWithDisplayNameOrEmail(byEmail ? nick + "@example.com" : nick, password));
        // The order matters: the login must be done first, then the virtual clock is moved on, and
        // only then can the socket be awaited. Tests that save a change start from a connected
        // app.
        app.WaitUntil(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the end of the login");
        app.Seconds(1.1f);
        app.WaitUntil(() => app.IsConnected, "the socket is up");
        return app;
    }

    /// <summary>
    /// Read it inside app.In, as the callers do, so that it is looked up while the right app is
    /// entered.
    /// </summary>
    private static pf_playerAccountInfo Screen => pf_playerAccountInfo.instance!;

    /// <summary>Waits on the wall clock until every queued request has its answer, so no time-out runs meanwhile on the virtual clock.</summary>
    private static void Settle(LinkApp app) => app.WaitUntil(() => APICallSocketIO._WSCalls.Count == 0, "the requests are answered");

    /// <summary>
    /// Activating the object is what makes the screen fill itself. Its requests are answered before
    /// the clock moves the last 0.3 s.
    /// </summary>
    private static void ShowProfile(LinkApp app)
    {
        app.In(() => Screen.gameObject.SetActive(true));
        Settle(app);
        app.Seconds(0.3f);
    }

    /// <summary>
    /// Gives null while no popup is visible, so a text left over from a hidden popup is not taken
    /// for a new message.
    /// </summary>
    private static string? Popup(LinkApp app) => app.In(() => ErrorPopUp.MainErrorPopUp is { } p && p.gameObject.activeInHierarchy ? ErrorPopUp._ErrorText() : null);

    private static string T(string key) => LocalizationService.sGetTextByKey(key);

    /// <summary>
    /// Matches the start of the logged name, so the HTTP method belongs in the argument, as in "GET
    /// users/updateUser".
    /// </summary>
    private int Requests(string start) => _double.Log().OfType<JObject>().Count(e => ((string?)e["name"] ?? "").StartsWith(start, StringComparison.Ordinal));

    // Who is logged in; the language; the title picture's index.
    [Theory]
    [InlineData("guest", "English", 0)]
    [InlineData("nickname", "Italian", 2)]
    [InlineData("e-mail", "Spanish", 3)]
    [InlineData("nickname", "Portuguese", 1)]
    public void Showing_fills_the_screen_by_who_is_logged_in_and_the_language(string who, string language, int title)
    {
        using var app = who == "guest" ? new LinkApp(_double) : Online("anna1", "secret1", byEmail: who == "e-mail");
        // Four separate 2 by 2 pictures (16 bytes, four for each pixel), so that a reference
        // comparison tells which index the screen chose.
        var titles = Enumerable.Range(0, 4).Select(i => app.In(() => Sprite.Create(new Texture2D(2, 2, new byte[16]), "title" + i))).ToList();
        // Set before the screen is shown, because the title and the buttons are chosen on showing.
        app.In(() =>
        {
            if (who == "guest") pf_LoginCtrl.Guest = true;
            UserInfo_SideMenu.GetProfileSprite = titles;
            NW_GeneralSettings.LocalizeId = language;
        });
        // Counted after the login and before the showing, so only the requests that the showing
        // itself makes are compared.
        int stats = Requests("GET players/getFullInfo");
        ShowProfile(app);
        var s = app.In(() => Screen);
        Assert.Same(titles[title], app.In(() => s.titleImage!.sprite));
        bool online = who != "guest";
        // The logo is for guests and the three change buttons for logged-in players, so the two
        // are exact opposites.
        Assert.Equal(!online, app.In(() => s.bqLogo!.activeSelf));
        Assert.Equal(online, app.In(() => s.ProfileChangeNickname!.activeSelf));
        Assert.Equal(online, app.In(() => s.ProfileChangePassword!.activeSelf));
        Assert.Equal(online, app.In(() => s.ProfileChangeAvatar!.activeSelf));
        Assert.False(app.In(() => s.ProfileCreatePassword!.activeSelf));
        // No camera on a desktop; the photo file chooser for a logged-in player only.
        Assert.False(app.In(() => s.Profile_btnTakePhoto!.activeSelf));
        Assert.Equal(online, app.In(() => s.Profile_btnChoosePhoto!.activeSelf));
        Assert.Equal(online, app.In(() => s.RegisterDate!.gameObject.activeSelf));
        if (online)
        {
            Assert.Equal("anna1", app.In(() => pf_playerAccountInfo.PlayerDisplayName));
            var created = app.In(() => pf_playerAccountMngr.myAccountInfo!.Created);
            // The month is expected in the invariant culture's English form whatever the game's
            // language is, so the Italian and Spanish cases have the same pattern.
            Assert.Equal(created.ToString("dd/MMM/yyyy", System.Globalization.CultureInfo.InvariantCulture), app.In(() => s.RegisterDate!.text));
            Assert.Matches(@"^\d\d/[A-Z][a-z]{2}/\d{4}$", app.In(() => s.RegisterDate!.text));
            app.WaitUntil(() => Requests("GET players/getFullInfo") > stats, "the statistics are asked for");
        }
        else
        {
            Assert.Equal(T("txtGuest"), app.In(() => pf_playerAccountInfo.PlayerDisplayName));
            Assert.Equal(stats, Requests("GET players/getFullInfo"));
        }
    }

    [Fact]
    public void An_avatar_saved_reaches_the_back_end_the_own_picture_and_the_own_rows_and_another_player_sees_it()
    {
        using var app = Online("anna1", "secret1");
        var id = app.In(() => PlayerManager.PlayerId);
        // Rows of the rankings and the search results as those lists name them.
        var (ranked, found) = app.In(() =>
        {
            // Each row is named by the player's id, and its picture is found by the names on the
            // path below it: "r_avatar_Mask/r_avatar" in the rankings, "Mask/f_avatar" in the
            // search results. A renamed child here would leave the picture unchanged after a save.
            var r = new GameObject(id, PlayerRankings.viewContent!.gameObject);
            var ri = new GameObject("r_avatar", new GameObject("r_avatar_Mask", r)).AddComponent<Image>();
            var f = new GameObject(id, SearchPlayers.ViewContent!.gameObject);
            var fi = new GameObject("f_avatar", new GameObject("Mask", f)).AddComponent<Image>();
            return (ri, fi);
        });
        ShowProfile(app);

        // Nothing chosen: the popup closes and nothing is sent.
        app.In(() => Screen.ShowChangeAvatar());
        app.In(() => Screen.OnSaveAccountChanges());
        app.Seconds(0.2f);
        Assert.False(app.In(() => pf_playerAccountInfo.IsShowingProfilePopUp));
        Assert.Equal(0, Requests("GET users/updateAvatar"));

        // Choosing leaves the popup for the avatar screen, and confirming there comes back to it.
        // Nothing is sent until the save.
        app.In(() => { Screen.ShowChangeAvatar(); Screen.OnChooseAvatar(); });
        app.Seconds(1f);
        app.In(() =>
        {
            AvatarScreen.instance!.femaleToggle!.isOn = true;
            // Index 3 among the female avatars is stored as number 103, that is 100 plus the
            // index.
            AvatarScreen.instance.toggles[3].isOn = true;
            AvatarScreen.instance.OnConfirm();
        });
        app.Seconds(1f);
        Assert.True(app.In(() => pf_playerAccountInfo.IsShowingProfilePopUp && Screen.popUp_GrpAvatar!.activeSelf));
        app.In(() => Screen.OnSaveAccountChanges());
        var picture = app.In(() => AvatarScreen.FemaleAvatars[3]);
        // The picture changes only once the reply is handled, so it serves as the sign that the
        // save went through.
        app.WaitUntil(() => pf_playerAccountInfo.MyAvatarImage == picture, "the saved avatar shows");
        Settle(app);
        app.Seconds(0.5f);
        // Exactly one request, carrying the own id and the number 103. The save without a choice
        // added none.
        Assert.Single(_double.Logged("GET users/updateAvatar/" + id + "/103/"));
        Assert.False(app.In(() => pf_playerAccountInfo.IsShowingProfilePopUp));
        Assert.Same(picture, app.In(() => Screen.avatarImgView!.sprite));
        Assert.Same(picture, app.In(() => ranked.sprite));
        Assert.Same(picture, app.In(() => found.sprite));
        Assert.Equal("103", app.In(() => pf_playerAccountMngr.myAccountInfo!.AvatarUrl));
        Assert.False(app.In(() => ProgressBar.IsShowingLoadingBar));
        // Another player reads it in the full profile.
        var full = AccountsWire.Get(_double, "players/getFullInfo/" + id);
        Assert.Equal("103", (string?)JObject.Parse(full.Body)["AvatarUrl"]);
    }

    [Fact]
    public void A_guest_s_avatar_save_shows_the_guest_number_s_picture_and_sends_nothing()
    {
        using var app = new LinkApp(_double);
        // A guest's avatar comes from this local number: 104 is index 4 of the female avatars.
        app.In(() => { pf_LoginCtrl.Guest = true; PlayerData.GuestAvatar = 104; });
        ShowProfile(app);
        app.In(() => { Screen.ShowChangeAvatar(); Screen.OnSaveAccountChanges(); });
        // No wait is needed, since a guest's save finishes within the call.
        Assert.Same(app.In(() => AvatarScreen.FemaleAvatars[4]), app.In(() => pf_playerAccountInfo.MyAvatarImage));
        Assert.Empty(app.In(() => APICallSocketIO._WSCalls));
        Assert.Equal(0, Requests("GET users/updateAvatar"));
        // A guest's nickname is kept on the device.
        app.In(() => { Screen.ShowChangeNickname(); Screen.newNickname!.text = "guesty"; });
        app.Seconds(0.1f);
        app.In(() => Screen.OnSaveAccountChanges());
        Assert.Equal(("guesty", "guesty"), app.In(() => (PlayerData.GuestNickname, pf_playerAccountInfo.PlayerDisplayName)));
    }

    // What is typed; what the player is told (null: the change is saved); whether a request goes.
    [Theory]
    [InlineData("limit", "txtChangeNicknameReachedLmt", false)]
    [InlineData(" bob12 ", null, true)]
    [InlineData("abc", "txtNicknameMustBeMinimumOf4Characters", false)]
    [InlineData("abcdefghi", "txtInvalidNickname", false)]
    [InlineData("aaab1", "txtInvalidNickname", false)]
    [InlineData("anna1", "", false)]
    [InlineData("carl1", "txtTheNicknameEnteredIsNotAvailable", true)]
    public void A_nickname_change_is_checked_in_its_order_and_saved(string typed, string? key, bool sent)
    {
        // Takes the name "carl1" beforehand. Only the back end can know that, so this is the one
        // refused case in which a request is sent.
        Seed("carl1", "secret1");
        using var app = Online("anna1", "secret1");
        ShowProfile(app);
        if (typed == "limit")
            app.In(() =>
            {
                // The counter stands at its limit of six and the network is down as well. The
                // limit's message is expected, which shows that this check comes before the one
                // for the connection.
                PlayerData.NNChgeCt = 6;
                ((FakeOperatingSystem)App.Current.Os).InternetReachability = NetworkReachability.NotReachable;
            });
        // The limit case types the otherwise valid "bob12", so nothing but the counter can refuse
        // it.
        app.In(() => { Screen.ShowChangeNickname(); Screen.newNickname!.text = typed == "limit" ? "bob12" : typed; });
        app.Seconds(0.1f);
        int before = Requests("GET users/updateUser");
        app.In(() => Screen.OnSaveAccountChanges());
        Settle(app);
        app.Seconds(0.5f);
        // Checks made on the device must stop the change before it is sent, so the count stays the
        // same for them.
        Assert.Equal(sent ? before + 1 : before, Requests("GET users/updateUser"));
        Assert.False(app.In(() => ProgressBar.IsShowingLoadingBar));
        if (key is null)
        {
            Assert.Equal("bob12", app.In(() => pf_playerAccountInfo.PlayerDisplayName));
            // The blanks around " bob12 " are gone in the stored names, and one successful change
            // raises the counter from 0 to 1.
            Assert.Equal(("bob12", "bob12", 1), app.In(() => (PlayerManager.myRealNickname, PlayerData.REM_DName, PlayerData.NNChgeCt)));
            Assert.Equal("", app.In(() => Screen.newNickname!.text));
            Assert.False(app.In(() => pf_playerAccountInfo.IsShowingProfilePopUp));
        }
        else if (key.Length == 0) Assert.False(app.In(() => pf_playerAccountInfo.IsShowingProfilePopUp));
        else
        {
            Assert.Equal(T(key), Popup(app));
            Assert.Equal("anna1", app.In(() => PlayerManager.myRealNickname));
            // A refused change does not use up one of the allowed changes, even when the back end
            // was the one to refuse.
            Assert.Equal(typed == "limit" ? 6 : 0, app.In(() => PlayerData.NNChgeCt));
        }
    }

    [Theory]
    [InlineData("nickname")]
    [InlineData("password")]
    public void A_change_that_gets_no_reply_at_all_shows_the_connection_message_and_changes_nothing(string what)
    {
        using var app = Online("anna1", "secret1");
        ShowProfile(app);
        // The tunnel's answer never comes and the plain-HTTP retry finds nothing listening: no reply body at all.
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port. Once the listener is stopped nothing answers
        // there, so the HTTP retry is refused quickly. The address is changed only after the
        // login, which needs the real one.
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        app.In(() => App.Current.Settings.Set("ApiBaseUrl", $"http://127.0.0.1:{port}/api/"));
        // The server still receives and logs the call but sends no acknowledgement, so the app can
        // only run into its own time-out.
        _double.Control("ackPolicy", new { @event = "callGetUrl", mode = "drop" });
        app.In(() =>
        {
            if (what == "nickname")
            {
                Screen.ShowChangeNickname();
                Screen.newNickname!.text = "bob12";
            }
            else
            {
                Screen.ShowChangePassword();
                // The old password is right and the new ones match, so the checks on the device
                // pass and the request really goes out.
                Screen.in_oldPass!.text = "secret1";
                Screen.in_newPass!.text = "newpass1";
                Screen.in_confirmPass!.text = "newpass1";
            }
            // Clears any earlier popup, as the wait below takes the first visible one for the
            // answer.
            ErrorPopUp.Hide();
            Screen.OnSaveAccountChanges();
        });
        // The call must have reached the server before the virtual clock moves, or the time-out
        // could run out with nothing sent.
        app.WaitUntil(() => _double.Logged("callGetUrl").Any(), "the change sent through the tunnel");
        // Past the tunnel's answer time on the game clock; then the HTTP retry fails.
        app.Seconds(2.5f);
        app.WaitUntil(() => Popup(app) is not null, "a word after the failed " + what + " change");
        Assert.Equal(T("txtPleaseCheckYourInternetConnection"), Popup(app));
        // The overlay fades out.
        app.Seconds(0.5f);
        Assert.False(app.In(() => ProgressBar.IsShowingLoadingBar));
        // The new name and password must be stored only on a successful reply; here name, password
        // and counter are as before.
        Assert.Equal(("anna1", "secret1", 0), app.In(() => (PlayerManager.myRealNickname, PlayerData.REM_Pass, PlayerData.NNChgeCt)));
        _double.Control("ackPolicy", new { @event = "callGetUrl", mode = "normal" });
    }

    [Fact]
    public void The_nickname_field_drops_blanks_and_emojis_and_refuses_an_Arabic_letter()
    {
        using var app = new LinkApp(_double);
        var field = app.In(() => Screen.newNickname!);
        // Two blanks and the emoji, which takes two chars in a C# string, are removed: "bo b",
        // emoji, " 1" becomes "bob1".
        app.In(() => field.text = "bo b\U0001F600 1");
        Assert.Equal("bob1", app.In(() => field.text));
        // U+0628 is an Arabic letter. After the assignment the field holds the text it had before.
        app.In(() => field.text = "bob1\u0628");
        Assert.Equal("bob1", app.In(() => field.text));
    }

    // A refused change's code; the text after the generic one.
    [Theory]
    [InlineData(1000, " Code:UPDN_InvalidParams")]
    [InlineData(403, " Code:UPDN_InvalidLoginDetails")]
    [InlineData(1234, " Code:UPDN_1234")]
    public void Another_refusal_shows_the_generic_text_with_the_code_s_name(int code, string tail)
    {
        using var app = new LinkApp(_double);
        // Calls the error handler directly with a made-up error, so no login or server reply is
        // needed. 1234 is no named member of the enum, so the message shows the number in place of
        // a name.
        app.In(() => pf_playerAccountInfo.OnUpdateDisplayNameError(new APIErrors.APIError
        {
            error = new APIErrors.APIError.APIError_Error { code = (APIErrors.APIErrorsCodes)code, message = "Error: txtX" },
        }));
        Assert.Equal(T("txtSomethingWentWrong:") + tail, Popup(app));
    }

    // The remembered (login) password; old, new and confirm as typed; the text shown.
    [Theory]
    [InlineData("secret1", "wrong1", "abc", "abc", "txtOldPasswordIsIncorrect")]
    [InlineData("secret1", "secret1", "abcde", "abcde", "txtNewPasswordShouldBe6Characters")]
    [InlineData("secret1", "secret1", "newpass1", "newpass2", "txtNewPasswordsDidNotMatch")]
    [InlineData("secret1", "secret1", "", "newpass1", "txtPleaseCompleteTheRequiredFields")]
    [InlineData(" abc123", " abc123", " newpass1 ", " newpass1", "txtNewPasswordHasBeenSaved")]
    public void A_password_change_is_checked_in_its_order_and_a_saved_one_opens_the_next_login(string login, string old, string next, string confirm, string key)
    {
        // The rows fix the order of the checks. In the first both the old password is wrong and
        // the new one too short, and the old password is reported. In the last, " newpass1 " and "
        // newpass1" differ only in their outer blanks and both count as "newpass1".
        using var app = Online("anna1", login);
        ShowProfile(app);
        app.In(() =>
        {
            Screen.ShowChangePassword();
            Screen.in_oldPass!.text = old;
            Screen.in_newPass!.text = next;
            Screen.in_confirmPass!.text = confirm;
        });
        int before = Requests("GET users/updateUser");
        app.In(() => Screen.OnSaveAccountChanges());
        Settle(app);
        // Works for each row, because a saved password is announced in the popup as well.
        app.WaitUntil(() => Popup(app) is not null, "the answer");
        Assert.Equal(T(key), Popup(app));
        bool saved = key == "txtNewPasswordHasBeenSaved";
        Assert.Equal(saved ? before + 1 : before, Requests("GET users/updateUser"));
        // The remembered password must follow a saved change, and must stay as it was after a
        // refused one.
        Assert.Equal(saved ? "newpass1" : login, app.In(() => PlayerData.REM_Pass));
        if (!saved) return;
        Assert.False(app.In(() => pf_playerAccountInfo.IsShowingProfilePopUp));
        // Asks the server itself: the old password is now refused with 403 and the trimmed new one
        // accepted with 200.
        Assert.Equal(403, AccountsWire.Login(_double, "anna1", login, "device-A").Status);
        Assert.Equal(200, AccountsWire.Login(_double, "anna1", "newpass1", "device-A").Status);
    }

    [Fact]
    public void The_prompt_for_an_invalid_nickname_comes_after_1_s_then_every_5_s_once_however_often_it_is_armed()
    {
        // The server lets an account with this invalid nickname log in; asking for a better name
        // is left to the app.
        using var app = Online("aaab1", "secret1");
        // The end of the login showed the mode menu, which armed the prompt; ten more showings arm it again each time.
        for (int i = 0; i < 10; i++)
        {
            app.In(() => NW_MultiplayerMenu.instance!.gameObject.SetActive(false));
            app.In(() => NW_MultiplayerMenu.instance!.gameObject.SetActive(true));
            app.Seconds(0.2f);
        }
        var prompt = T("txtPleaseEnterAValidNickname");
        int shown = 0;
        // 660 steps of 1/60 s make 11 s. The prompts at 1 s and 6 s fall well inside, but the one
        // at 11 s lies on the very end, so either two or three are accepted.
        for (int f = 0; f < 60 * 11; f++)
        {
            app.App.StepSeconds(1f / 60f);
            if (Popup(app) == prompt)
            {
                shown++;
                // Hidden as soon as it is seen, or one prompt would be counted again in each
                // following frame.
                app.In(() => ErrorPopUp.Hide(true));
            }
        }
        // The last arming fires at 1 s, then at 6 s and 11 s: never ten prompts at a time.
        Assert.InRange(shown, 2, 3);
        Assert.Equal((int)UIManager.ScreenFrom.Default, app.In(() => AvatarScreen.LastScreenId));

        // Not while the edit popup is open.
        ShowProfile(app);
        app.In(() => Screen.ShowChangeAvatar());
        // Longer than the 5 s between two prompts, so at least one was due while the popup was
        // open.
        app.Seconds(6f);
        Assert.Null(Popup(app));

        // Its OK opens the profile's nickname group from the side menu.
        app.In(() => { pf_playerAccountInfo.showPopUp(false); Screen.gameObject.SetActive(false); });
        // Up to 80 steps of 0.1 s, so 8 s at the most, which covers one full interval of 5 s. The
        // loop ends as soon as the prompt shows.
        for (int i = 0; i < 80 && Popup(app) != prompt; i++) app.Seconds(0.1f);
        Assert.Equal(prompt, Popup(app));
        // Presses the popup's own button, so the action tied to the prompt runs and not just the
        // closing.
        app.In(() => ErrorPopUp.instance!.gameObject.Find("ErrorPopUp/Holder/OkayBtn")!.GetComponent<Button>()!.onClick.Invoke());
        app.Seconds(0.05f);
        Settle(app);
        app.Seconds(1f);
        Assert.True(app.In(() => Screen.gameObject.activeInHierarchy));
        Assert.True(app.In(() => pf_playerAccountInfo.IsShowingProfilePopUp && Screen.popUp_GrpNickname!.activeSelf));
    }

    [Fact]
    public void An_administrator_with_an_invalid_nickname_is_never_prompted()
    {
        // Seeded first because the id has to be in the settings when the app is built.
        var id = Seed("aaab1", "secret1");
        using var app = Online("aaab1", "secret1", seed: false, setup: a => a.Settings.Set("AdminIds", id));
        // Arms the prompt directly, so the silence is not merely due to a menu that was never
        // shown. The 7 s that follow pass both the 1 s and the 6 s mark.
        app.In(() => pf_playerAccountInfo.CheckNickName());
        app.Seconds(7f);
        Assert.Null(Popup(app));
    }

    [Fact]
    public void The_back_end_refuses_another_player_s_change_a_seventh_nickname_and_another_player_s_address()
    {
        var a = AccountsWire.Seed(_double, "anna1", "secret1");
        var b = AccountsWire.Seed(_double, "bruno1", "secret1");
        // Each player has a device and a loopback address of their own, so the server can tell the
        // two logins apart.
        Assert.Equal(200, AccountsWire.Login(_double, "anna1", "secret1", "device-A").Status);
        Assert.Equal(200, AccountsWire.Login(_double, "bruno1", "secret1", "device-B", address: "127.0.0.2").Status);
        // A "0" in the password's place leaves the password alone, and the placeholder address
        // leaves the address alone, so only the name changes. The password change further down
        // puts the "0" in the name's place instead.
        static string Rename(string who, string name) =>
            "users/updateUser/" + who + "/" + name + "/player@example.invalid/0/";

        // Bound after the logins, with the same device and address as each login used. These
        // sockets tell the server who is calling.
        using var socketA = AccountsWire.Bind(_double, a, "device-A");
        using var socketB = AccountsWire.Bind(_double, b, "device-B", "127.0.0.2");
        AccountsWire.Reply Tunnel(RawSocket s, string who, string method, string path, Dictionary<string, string>? fields = null) =>
            AccountsWire.Tunnel(s, _double, who, method, path, fields);

        // B's call naming A is refused and changes nothing; so is A's own over plain HTTP.
        var other = Tunnel(socketB, b, "GET", Rename(a, "brunox"));
        Assert.Equal(403, other.Status);
        Assert.Equal(403, AccountsWire.Get(_double, Rename(a, "annaz")).Status);
        // Six renames, from "anna2" to "anna7", use up the allowance; each must succeed for the
        // seventh to be the first one refused.
        for (int i = 1; i <= 6; i++) Assert.Equal(200, Tunnel(socketA, a, "GET", Rename(a, "anna" + (i + 1))).Status);
        // A logout resets the device's counter; the account's still holds.
        Assert.Equal(200, AccountsWire.Login(_double, "anna7", "secret1", "device-A").Status);
        var seventh = Tunnel(socketA, a, "GET", Rename(a, "annax"));
        Assert.Equal(403, seventh.Status);
        // The message carries the same text key that the app shows when its own counter stops the
        // change.
        Assert.Equal("Forbidden: txtChangeNicknameReachedLmt", seventh.Message);
        // A password change still goes.
        Assert.Equal(200, Tunnel(socketA, a, "GET", "users/updateUser/" + a + "/0/player@example.invalid/" + Helper.Md5Sum("secret2") + "/").Status);
        // The name is still the sixth one: neither the refused renames nor the password change
        // touched it.
        Assert.Equal("anna7", (string?)JObject.Parse(AccountsWire.Get(_double, "players/getFullInfo/" + a).Body)["DisplayName"]);

        // Only the own address is told.
        var own = Tunnel(socketB, b, "POST", "players/getEmail", new() { ["playerName"] = "bruno1" });
        Assert.Equal("bruno1@example.com", (string?)JObject.Parse(own.Body)["email"]);
        var theirs = Tunnel(socketB, b, "POST", "players/getEmail", new() { ["playerName"] = "anna7" });
        Assert.Equal(403, theirs.Status);
        // The refusal's body must not give away the address, nor even the name it begins with.
        Assert.DoesNotContain("anna", theirs.Body, StringComparison.Ordinal);
        // With equal ids the calls made for "another player" would have been the player's own, and
        // the refusals above would prove nothing.
        Assert.NotEqual(a, b);
    }
}

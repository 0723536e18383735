/*
 * Fills in the login and registration forms of a fresh AccountApp, presses their buttons and reads
 * the result from the popup text, the request log and the remembered player data. A refused form
 * must leave the log empty, and an accepted one must leave exactly one request, which these tests
 * do not answer, so the state they see is that of a login or registration still under way. The
 * remaining tests cover what the forms do by themselves: emptying, refilling, filtering the
 * nickname and showing the password.
 */
using Engine.UI;

namespace Varnoce.Tests.accounts;

/// <summary>The login and registration forms' checks: the first failing one shows its text and nothing is sent.</summary>
public class LoginFormChecksTests
{
    /// <summary>
    /// A null key means the form passes. Empty fields are reported before bad ones, and an "@" in
    /// the name selects the email wording. Five password characters are too few and six are enough,
    /// whatever they are: "a b_é!" passes, although a blank, an underscore or an accent is refused
    /// in a nickname.
    /// </summary>
    [Theory]
    [InlineData("", "secret1", "txtAllFieldsMustBeFilled")]
    [InlineData("anna1", "", "txtAllFieldsMustBeFilled")]
    [InlineData("anna@example.test", "", "txtAllFieldsMustBeFilled")]
    [InlineData("an na1", "secret1", "txtInvalidNicknameOrPassword")]
    [InlineData("anna_1", "secret1", "txtInvalidNicknameOrPassword")]
    [InlineData("annaé", "secret1", "txtInvalidNicknameOrPassword")]
    [InlineData("anna1", "12345", "txtInvalidNicknameOrPassword")]
    [InlineData("anna@example.test", "12345", "txtInvalidEmailAddressOrPassword")]
    [InlineData("anna1", "123456", null)]
    [InlineData("anna@example.test", "a b_é!", null)]
    public void The_login_form_checks_before_it_sends(string name, string pass, string? key)
    {
        using var a = new AccountApp();
        var form = pf_loginActionCtrl.instance!;
        form.field_email!.text = name;
        form.field_password!.text = pass;
        form.btnLoginEmail!.onClick.Invoke();
        if (key is not null)
        {
            Assert.Equal(AccountApp.Text(key), a.Popup);
            Assert.Empty(a.Log);
            return;
        }
        Assert.Null(a.Popup);
        Assert.Equal(new[] { "http POST users/passwordLogin" }, a.Log);
        // The request is still unanswered, so its parameters can be read from the head of the call
        // list.
        var sent = APICallSocketIO._WSCalls[0].Params!;
        Assert.Equal(name, (string?)sent["nicknameOrEmail"]);
        Assert.Equal(Helper.Md5Sum(pass), (string?)sent["password"]);
        // Checks the form of the digest separately from Helper, which supplied the expected value
        // above: 32 lower-case hex digits.
        Assert.Matches("^[0-9a-f]{32}$", (string?)sent["password"]);
        Assert.Equal(name.Contains('@') ? "pf_email" : "displayName", pf_LoginCtrl.LoginMethodUsed.ToString());
        // The typed name is remembered in one place and the other is emptied, so a later refill
        // cannot mix two accounts.
        Assert.Equal(name.Contains('@') ? ("", name) : (name, ""), (PlayerData.REM_DName, PlayerData.REM_email));
        Assert.True(pf_LoginCtrl.IsLoggingIn);
        Assert.Equal("", PlayerData.UserInfo);
        Assert.True(ProgressBar.IsShowingLoadingBar);
    }

    /// <summary>
    /// Rows with several faults fix the order of the checks: nickname "an" with differing passwords
    /// and an unticked box reports the nickname length. Two equal passwords of five characters give
    /// the same text as two that differ.
    /// </summary>
    [Theory]
    [InlineData("", "secret1", "secret1", "anna1", true, "txtAllFieldsMustBeFilled")]
    [InlineData("anna@example", "secret1", "secret1", "anna1", true, "txtInvalidEmailFormat")]
    [InlineData("anna@example.test", "1", "2", "an", false, "txtNicknameMustBeMinimumOf4Characters")]
    [InlineData("anna@example.test", "secret1", "secret1", "annabelle", true, "txtInvalidNickname")]
    [InlineData("anna@example.test", "secret1", "secret1", "aaa1", true, "txtInvalidNickname")]
    [InlineData("anna@example.test", "12345", "12345", "anna1", true, "txtPleaseCheckYourPasswords")]
    [InlineData("anna@example.test", "secret1", "secret2", "anna1", true, "txtPleaseCheckYourPasswords")]
    [InlineData("anna@example.test", "123456", "123456", "anna1", false, "txtYouNeedToAcceptPrivacyPolicyToRegister")]
    [InlineData("anna@example.test", "123456", "123456", "  anna1 ", true, null)]
    public void The_registration_form_checks_in_order_and_sends_one_GET(string email, string p1, string p2, string nick, bool privacy, string? key)
    {
        using var a = new AccountApp();
        pf_loginActionCtrl.instance!.btnOnRegister!.onClick.Invoke();
        var reg = NW_Menu.instance!.gameObject.Find("RegisterForm")!;
        Assert.True(reg.activeInHierarchy);
        Assert.False(NW_Menu.instance.gameObject.Find("LoginForm")!.activeSelf);
        var c = reg.GetComponent<pf_registerCtrl>()!;
        // Setting the text without the change event leaves the blanks of "  anna1 " in the field,
        // so the check on the button has to cope with them.
        c.username!.SetTextWithoutNotify(nick);
        c.email!.text = email;
        c.pswrd1!.text = p1;
        c.pswrd2!.text = p2;
        reg.Find("FormHolder/Privacy/Toggle")!.GetComponent<Toggle>()!.isOn = privacy;
        Assert.Equal(privacy, reg.Find("FormHolder/Privacy/Toggle/Checkmark")!.activeSelf);
        c.register!.onClick.Invoke();
        if (key is not null)
        {
            Assert.Equal(AccountApp.Text(key), a.Popup);
            Assert.Empty(a.Log);
            return;
        }
        var url = Assert.Single(a.Log);
        // The values travel as path segments, so the "@" is escaped as %40; the password goes as
        // its digest and the nickname without its blanks.
        Assert.Equal("http GET users/UserRegisterFromEmail/anna%40example.test/" + Helper.Md5Sum(p1) + "/anna1/", url);
        Assert.False(PlayerManagerProfileAPI.IsPlayerLoggedIn);
    }

    [Fact]
    public void Hiding_the_registration_form_empties_it_and_unticks_the_privacy_box()
    {
        using var a = new AccountApp();
        pf_loginActionCtrl.instance!.OnRegister();
        var reg = NW_Menu.instance!.gameObject.Find("RegisterForm")!;
        var c = reg.GetComponent<pf_registerCtrl>()!;
        c.email!.text = "anna@example.test";
        c.pswrd1!.text = "secret1";
        reg.Find("FormHolder/Privacy/Toggle")!.GetComponent<Toggle>()!.isOn = true;
        Assert.True(pf_registerCtrl.IsPrivacyAccepted);
        // Back is what hides the form here; opening it again below shows that the same component
        // has lost its text and its tick.
        reg.Find("Back")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(NW_Menu.instance.gameObject.Find("LoginForm")!.activeSelf);
        pf_loginActionCtrl.instance.OnRegister();
        Assert.Equal(("", ""), (c.email.text, c.pswrd1.text));
        Assert.False(pf_registerCtrl.IsPrivacyAccepted);
        Assert.False(reg.Find("FormHolder/Privacy/Toggle")!.GetComponent<Toggle>()!.isOn);
    }

    /// <summary>
    /// Assigning the text raises the field's change handling, which rewrites it at once. Blanks and
    /// emojis are cut out and the rest stays, but one Arabic letter empties the whole field.
    /// </summary>
    [Theory]
    [InlineData("an na", "anna")]
    [InlineData(" ana 1 ", "ana1")]
    [InlineData("ana😀1", "ana1")]
    [InlineData("anaب", "")]
    public void The_registration_nickname_drops_blanks_and_emojis_and_refuses_an_Arabic_letter(string typed, string kept)
    {
        using var a = new AccountApp();
        var field = pf_loginActionCtrl.instance!.r_field_email!;
        field.text = typed;
        Assert.Equal(kept, field.text);
    }

    /// <summary>
    /// Switching the content type must not move the caret: 7 is the length of "secret1", so it
    /// stays behind the last character both ways.
    /// </summary>
    [Fact]
    public void The_show_password_toggle_shows_the_text_and_keeps_the_caret_at_its_end()
    {
        using var a = new AccountApp();
        var form = pf_loginActionCtrl.instance!;
        form.field_password!.text = "secret1";
        pf_loginActionCtrl.ShowPW_Toggle!.isOn = true;
        Assert.Equal(ContentType.Standard, form.field_password.contentType);
        Assert.Equal(7, form.field_password.caretPosition);
        pf_loginActionCtrl.ShowPW_Toggle.isOn = false;
        Assert.Equal(ContentType.Password, form.field_password.contentType);
        Assert.Equal(7, form.field_password.caretPosition);
    }

    [Fact]
    public void The_platform_buttons_are_hidden_and_the_form_refills_the_nickname_before_the_email()
    {
        using var a = new AccountApp();
        var menu = NW_Menu.instance!.gameObject;
        foreach (var b in new[] { "FaceBook Button", "GameCenter Button", "Apple Button", "Google Button" })
            Assert.False(menu.Find("LoginForm/LoginButtons/LoginIcons/" + b)!.activeSelf);
        // Both names are remembered on purpose, to show that the nickname wins when the form
        // refills.
        PlayerData.REM_email = "anna@example.test";
        PlayerData.REM_DName = "anna1";
        PlayerData.REM_Pass = "secret1";
        // Turned on before the menu is hidden, so that the refill has a visible password to hide
        // again.
        pf_loginActionCtrl.ShowPW_Toggle!.isOn = true;
        // Switching the menu off and on makes the form appear anew, which is when it takes the
        // remembered values.
        menu.SetActive(false);
        menu.SetActive(true);
        var form = pf_loginActionCtrl.instance!;
        Assert.Equal(("anna1", "secret1"), (form.field_email!.text, form.field_password!.text));
        // The refilled password is hidden again, whatever the last player chose.
        Assert.False(pf_loginActionCtrl.ShowPW_Toggle.isOn);
        Assert.Equal(ContentType.Password, form.field_password.contentType);
    }
}

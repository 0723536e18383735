/*
 * Opens the create-password dialog over a logged-in account and follows a save from its checks to
 * the back end's answer. Open builds the app, logs in and shows the dialog, Fill writes its four
 * fields, and the tests then press save or cancel. Answers are given by hand through AccountApp,
 * so the state between sending and answering can be checked as well. The dialog and the stored
 * player data are static, so the AccountApp comes first and is disposed by the test that called
 * Open.
 */
using Engine.UI;
using static Varnoce.APICallSocketIO;

namespace Varnoce.Tests.accounts;

/// <summary>
/// The create-password dialog. Only a Facebook login opens it, and no player reaches one on the
/// desktop, so it is driven here as its openers would.
/// </summary>
public class PasswordManagerTests
{
    private static PasswordManager Dialog => PasswordManager.instance!;

    /// <summary>
    /// The login comes before the dialog, because the save puts the player's id, 1001, into its
    /// request. The flag decides whether the "don't show again" toggle is visible.
    /// </summary>
    private static AccountApp Open(bool dsa = false)
    {
        var a = new AccountApp();
        AccountSteps.LogIn("1001", "anna1");
        PasswordManager.OnCreate(dsa);
        return a;
    }

    private static void Fill(string e1, string e2, string p1, string p2)
    {
        Dialog.email!.text = e1;
        Dialog.confirmemail!.text = e2;
        Dialog.newpw!.text = p1;
        Dialog.confirmpw!.text = p2;
    }

    /// <summary>
    /// Several rows break more than one rule to fix the order. The third has differing addresses
    /// and differing passwords, and the address text wins. The fourth has equal passwords of five
    /// characters, so it is refused for length and not for a mismatch; the fifth is long enough but
    /// differs.
    /// </summary>
    [Theory]
    [InlineData("", "anna@example.com", "secret1", "secret1", "txtCompleteForm")]
    [InlineData("not an address", "not an address", "secret1", "secret1", "txtInvalidEmailFormat")]
    [InlineData("anna@example.com", "other@example.com", "abc", "abd", "txtEmailDontMatch")]
    [InlineData("anna@example.com", "anna@example.com", "abcde", "abcde", "txtPleaseCheckYourPasswords")]
    [InlineData("anna@example.com", "anna@example.com", "secret1", "secret2", "txtPleaseCheckYourPasswords")]
    public void The_checks_come_in_their_order_and_send_nothing(string e1, string e2, string p1, string p2, string key)
    {
        using var a = Open();
        Fill(e1, e2, p1, p2);
        Dialog.OnSave();
        Assert.Equal(AccountApp.Text(key), a.Popup);
        Assert.Empty(_WSCalls);
        Assert.True(Dialog.Save!.interactable);
        Assert.True(Dialog.gameObject.activeSelf);
    }

    [Fact]
    public void A_created_password_is_remembered_and_the_profile_offers_to_change_it()
    {
        using var a = Open();
        Assert.False(Dialog.DontShowAgain!.gameObject.activeSelf);
        var profile = pf_playerAccountInfo.instance!;
        // Switched on first, so that finding it off after the save is a real change.
        profile.ProfileCreatePassword!.SetActive(true);
        Fill("anna@example.com", "anna@example.com", "secret9", "secret9");
        Dialog.OnSave();
        // Save is locked while the request is out, which keeps a second press from sending it
        // twice.
        Assert.False(Dialog.Save!.interactable);
        Assert.StartsWith("users/updateUser/1001/0/", a.HeadUrl);
        // The request carries the MD5 sum, while the value remembered for the login form below is
        // the password as typed.
        Assert.EndsWith("/" + Helper.Md5Sum("secret9") + "/", a.HeadUrl);
        a.Answer(200, AccountApp.Reply());
        Assert.Equal(AccountApp.Text("txtPasswordCreated"), a.Popup);
        Assert.Equal(("anna@example.com", "secret9"), (PlayerData.REM_email, PlayerData.REM_Pass));
        Assert.False(Dialog.gameObject.activeSelf);
        // Unlocked again although the dialog is closed, or its next opening would show a dead
        // button.
        Assert.True(Dialog.Save.interactable);
        Assert.False(profile.ProfileCreatePassword.activeSelf);
        Assert.True(profile.ProfileChangePassword!.activeSelf);
        Assert.Equal(AccountApp.Text("txtChangePassword") + "(PC)", profile.ProfileChangePassword.GetComponentInChildren<Text>(true)!.text);
    }

    // The failure's status and body; the text shown.
    [Theory]
    [InlineData(405, "{\"error\":{\"code\":405,\"message\":\"Error: txtNicknameOrEmailAlreadyExists\"}}", "txtEmailAlreadyExist")]
    [InlineData(403, "{\"error\":{\"code\":403,\"message\":\"Forbidden: txtInvalidRequest\"}}", "txtSomethingWentWrong:")]
    [InlineData(500, "", "txtSomethingWentWrong:")]
    public void A_refusal_or_a_failure_without_a_body_leaves_the_dialog_open_with_save_enabled(long status, string body, string key)
    {
        using var a = Open();
        Fill("anna@example.com", "anna@example.com", "secret9", "secret9");
        Dialog.OnSave();
        // The 405 text speaks of a nickname or an address, but the player is told only of the
        // address. Other failures, also one with an empty body, end in the general text.
        a.Answer(status, body);
        Assert.Equal(AccountApp.Text(key), a.Popup);
        Assert.True(Dialog.Save!.interactable);
        Assert.True(Dialog.gameObject.activeSelf);
        // The address is remembered only after a success.
        Assert.Equal("", PlayerData.REM_email);
    }

    /// <summary>
    /// PlayerData.Facebookpw holds whether the offer is made again, so it is the reverse of the
    /// tick: ticked gives false.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Closing_with_don_t_show_again_ticked_stops_the_offer(bool ticked, bool offeredAgain)
    {
        using var a = Open(dsa: true);
        Assert.True(Dialog.DontShowAgain!.gameObject.activeSelf);
        Dialog.DontShowAgain.isOn = ticked;
        // Pressed through the button's own listeners, so its wiring is covered along with the
        // closing.
        Dialog.Cancel!.onClick.Invoke();
        Assert.False(Dialog.gameObject.activeSelf);
        Assert.Equal(offeredAgain, PlayerData.Facebookpw);
    }
}

/*
 * Checks the stored player settings through the static PlayerData properties: their defaults,
 * their text forms, and where passwords end up. Most tests build an App with a fixed seed and
 * enter it, because the static properties read and write the stores of the app entered. Raw values
 * put straight into SecurePrefs stand for what an earlier run may have left, and the property is
 * then read back. The password test uses a real folder and looks at the files after the app is
 * disposed.
 */
using Engine;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.accounts;

public class PlayerDataTests
{
    [Fact]
    public void A_fresh_install_reads_every_default()
    {
        using var m = new MainApp();
        Assert.Equal(0, PlayerData.Settings_Sound);
        Assert.True(PlayerData.Club_ReceiveNotifs);
        Assert.True(PlayerData.Facebookpw);
        Assert.Equal(100, PlayerData.iOnlineAvatar);
        Assert.Equal("1585670466", PlayerData.Avatars_Delta);
        Assert.Equal("0", PlayerData.Club_LastFetchedNewsId);
        // This default is no constant but the login time, so it is compared with the live property
        // and not with a number.
        Assert.Equal(pf_LoginCtrl.LoginUTCUnix, PlayerData.Club_DeltaTime);
        Assert.Equal(0L, PlayerData.Game_LastBubbleChatTime);
        Assert.Equal(0L, PlayerData.LastAdminMsgTime);
        Assert.Equal(0, PlayerData.NNChgeCt);
        foreach (var text in new[] { PlayerData.REM_email, PlayerData.REM_DName, PlayerData.REM_Pass, PlayerData.PF_Pass, PlayerData.Player_LastLoginPlayerId,
                     PlayerData.LastMaintenanceId, PlayerData.Favorite_cEmojis, PlayerData.PF_loginType, PlayerData.UserInfo, PlayerData.AvatarString })
            Assert.Equal("", text);
    }

    [Fact]
    public void The_last_access_time_is_stored_as_decimal_text_and_an_old_64_bit_value_reads_as_the_default()
    {
        var app = new App(new AppOptions { Seed = 1 });
        using var _ = app.Enter();
        Assert.Equal(long.MaxValue, PlayerData.LastAccessTime_long);
        // Writes a 64-bit number under the same key. The getter looks for decimal text there, so
        // the 5 is not seen and the default long.MaxValue comes back.
        app.SecurePrefs.SetLong("LastAccessTime_long", 5);
        Assert.Equal(long.MaxValue, PlayerData.LastAccessTime_long);
        // A negative value shows that the sign survives the way into text and back.
        PlayerData.LastAccessTime_long = -1_700_000_000_123;
        Assert.Equal("-1700000000123", app.SecurePrefs.GetString("LastAccessTime_long", ""));
        Assert.Equal(-1_700_000_000_123, PlayerData.LastAccessTime_long);
    }

    [Theory]
    [InlineData("flag holding yes", "false")]
    [InlineData("flag set false", "false")]
    [InlineData("avatar text 0", "100")]
    [InlineData("delta equal", "1585670466")]
    [InlineData("delta smaller", "1585670466")]
    [InlineData("delta one more", "1585670467")]
    [InlineData("delta not a number", "format error, 1585670466")]
    [InlineData("long text garbage", "0")]
    public void The_stored_forms_read_back_by_their_rules(string setting, string read)
    {
        var app = new App(new AppOptions { Seed = 1 });
        using var _ = app.Enter();
        // Each arm writes one form and reads it through the property. A delta reads back only when
        // it is above 1585670466: "10" leaves the default, 1585670467 is returned. In the "not a
        // number" arm the left side of + runs first, so the value is read after the failed
        // assignment and shows that it did not change.
        string got = setting switch
        {
            "flag holding yes" => Do(() => app.SecurePrefs.SetString("Club_ReceiveNotifs", "yes"), () => PlayerData.Club_ReceiveNotifs),
            "flag set false" => Do(() => PlayerData.Facebookpw = false, () => PlayerData.Facebookpw),
            "avatar text 0" => Do(() => { PlayerData.iOnlineAvatar = 203; PlayerData.sOnlineAvatar = "0"; }, () => PlayerData.iOnlineAvatar),
            "delta equal" => Do(() => PlayerData.Avatars_Delta = "1585670466", () => PlayerData.Avatars_Delta),
            "delta smaller" => Do(() => PlayerData.Avatars_Delta = "10", () => PlayerData.Avatars_Delta),
            "delta one more" => Do(() => PlayerData.Avatars_Delta = "1585670467", () => PlayerData.Avatars_Delta),
            "delta not a number" => Catch(() => PlayerData.Avatars_Delta = "abc") + ", " + PlayerData.Avatars_Delta,
            "long text garbage" => Do(() => app.SecurePrefs.SetString("LastAdminMsgTime", "12x"), () => PlayerData.LastAdminMsgTime),
            _ => throw new ArgumentException(setting),
        };
        Assert.Equal(read, got);
    }

    /// <summary>
    /// Runs the write before the read and lowers the case of the result, so a bool's "False"
    /// matches the "false" in the test data.
    /// </summary>
    private static string Do<T>(Action set, Func<T> get)
    {
        set();
        return get()!.ToString()!.ToLowerInvariant();
    }

    /// <summary>
    /// Only a FormatException is turned into text. Another exception type still fails the test.
    /// </summary>
    private static string Catch(Action a)
    {
        try { a(); return "stored"; }
        catch (FormatException) { return "format error"; }
    }

    [Fact]
    public void The_remembered_passwords_reach_only_the_credential_storage_never_the_preferences_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "varnoce-pd-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The inner scope leaves the app first and then the outer one disposes it. Both must
            // end before the folder is listed, as the check is on what remains on disk afterwards.
            using (var app = new App(new AppOptions { Seed = 1, DataPath = dir }))
            using (app.Enter())
            {
                PlayerData.REM_Pass = "Secret-Pw-42";
                PlayerData.PF_Pass = "Secret-Pw-42";
                PlayerData.REM_email = "anna@example.test";
                Assert.Equal("Secret-Pw-42", app.Credentials.Recall("REM_Pass"));
                Assert.False(app.SecurePrefs.HasKey("REM_Pass"));
                Assert.False(app.SecurePrefs.HasKey("PF_Pass"));
                // Storing an empty password removes the entry, so Recall gives null and not "".
                // The other password has its own key and stays.
                PlayerData.PF_Pass = "";
                Assert.Null(app.Credentials.Recall("PF_Pass"));
                Assert.Equal("Secret-Pw-42", PlayerData.REM_Pass);
            }
            // The preferences were written, and no password file lies beside them.
            var files = Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Select(Path.GetFileName).ToList();
            Assert.Contains(SecurePreferences.FileName, files);
            // Names are compared without their folder, so a password file in a subfolder would be
            // found too.
            Assert.DoesNotContain(SecurePasswordStore.FileName, files);
        }
        finally { Directory.Delete(dir, true); }
    }
}

/*
 * Pins the conversions between option indexes, texts and values, together with constants,
 * addresses and times taken from the running app. The conversions are plain static calls. The
 * tests of settings, clock and scenes first open a FoundationTestApp, because the static members
 * read from the current app. Unknown input falls back to a default and does not throw, so many
 * rows pass null, out-of-range or oddly written values.
 */
using Engine;

namespace Varnoce.Tests.foundation;

public class CONSTSTests : PinnedCulture
{
    /// <summary>
    /// Rule 1 has its own values, and other rule numbers behave like 0, as the rows with 7 and -1
    /// show. Index 3 gives int.MinValue under either rule. An unknown index falls back to 1005
    /// under rule 1 and to 1505 otherwise.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1005)]
    [InlineData(1, 1, 1505)]
    [InlineData(2, 1, 2005)]
    [InlineData(3, 1, int.MinValue)]
    [InlineData(4, 1, 1005)]
    [InlineData(-1, 1, 1005)]
    [InlineData(0, 0, 1505)]
    [InlineData(1, 0, 1505)]
    [InlineData(2, 0, 2000)]
    [InlineData(3, 0, int.MinValue)]
    [InlineData(9, 0, 1505)]
    [InlineData(3, 7, int.MinValue)]
    [InlineData(2, 7, 2000)]
    [InlineData(0, -1, 1505)]
    public void Points_to_win_from_an_option_index(int index, int rule, int expected)
        => Assert.Equal(expected, CONSTS.PointsToWinIndexToValue(index, rule));

    /// <summary>
    /// Only the rule's own values match. 2000 is index 2 under rule 0 but unknown under rule 1,
    /// where it falls back to 0; unknown values under rule 0 fall back to 1.
    /// </summary>
    [Theory]
    [InlineData(1005, 1, 0)]
    [InlineData(1500, 1, 0)]
    [InlineData(1505, 1, 1)]
    [InlineData(2005, 1, 2)]
    [InlineData(2000, 1, 0)]
    [InlineData(int.MinValue, 1, 3)]
    [InlineData(1505, 0, 1)]
    [InlineData(1234, 0, 1)]
    [InlineData(2000, 0, 2)]
    [InlineData(2005, 0, 1)]
    [InlineData(int.MinValue, 0, 3)]
    [InlineData(2000, 5, 2)]
    public void Option_index_from_points_to_win(int points, int rule, int expected)
        => Assert.Equal(expected, CONSTS.PointsToWinValueToIndex(points, rule));

    /// <summary>
    /// Index 0 under rule 0 is left out because it cannot survive: it gives 1505, which reads back
    /// as index 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    public void Every_index_with_its_own_value_survives_the_round_trip(int index, int rule)
        => Assert.Equal(index, CONSTS.PointsToWinValueToIndex(CONSTS.PointsToWinIndexToValue(index, rule), rule));

    /// <summary>
    /// The text is matched exactly, with no trimming or number parsing, so " 45" and "45.0" end at
    /// index 0 just like "60".
    /// </summary>
    [Theory]
    [InlineData("60", "0")]
    [InlineData("45", "1")]
    [InlineData("30", "2")]
    [InlineData("15", "3")]
    [InlineData("20", "0")]
    [InlineData("", "0")]
    [InlineData(null, "0")]
    [InlineData(" 45", "0")]
    [InlineData("45.0", "0")]
    public void Turn_time_text_to_option_index(string? seconds, string expected)
        => Assert.Equal(expected, CONSTS.RoundTimeToIndex(seconds));

    [Theory]
    [InlineData(0, "60")]
    [InlineData(1, "45")]
    [InlineData(2, "30")]
    [InlineData(3, "15")]
    [InlineData(4, "60")]
    [InlineData(-1, "60")]
    public void Option_index_to_turn_time_text(int index, string expected)
        => Assert.Equal(expected, CONSTS.RoundTimeToString(index));

    /// <summary>
    /// Only the exact spelling "Italian" gives 1; other casing, an empty text and null all give 0.
    /// </summary>
    [Theory]
    [InlineData("Qatari", 0)]
    [InlineData("Italian", 1)]
    [InlineData("italian", 0)]
    [InlineData("ITALIAN", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Rule_name_to_rule_code(string? name, int expected)
        => Assert.Equal(expected, CONSTS.GameRuleToInt(name));

    /// <summary>
    /// An unknown index gives 2.0, the speed of index 1, and not that of the first option.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(1, 2.0f)]
    [InlineData(2, 4.0f)]
    [InlineData(3, 2.0f)]
    [InlineData(-1, 2.0f)]
    [InlineData(int.MinValue, 2.0f)]
    public void Game_speed_from_index(int index, float expected)
        => Assert.Equal(expected, CONSTS.Convert_GameSpeedIdxToValue(index));

    /// <summary>
    /// Values are compared exactly, so 1.0001 is not taken as 1. NaN equals nothing and ends at the
    /// fallback index 1.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0)]
    [InlineData(2.0f, 1)]
    [InlineData(4.0f, 2)]
    [InlineData(3.0f, 1)]
    [InlineData(1.0001f, 1)]
    [InlineData(0f, 1)]
    [InlineData(float.NaN, 1)]
    public void Game_speed_index_from_value(float value, int expected)
        => Assert.Equal(expected, CONSTS.Convert_GameSpeedValueToIdx(value));

    [Fact]
    public void Game_states_travel_as_their_decimal_texts()
    {
        // A culture with other number conventions must not alter these texts, which have to stay
        // plain ASCII digits.
        using var t = new FoundationTestApp(culture: "ar-SA");
        Assert.Equal(new[] { "0", "1", "2", "3", "4" },
            new[] { CONSTS.C_GameState.IN_TableList, CONSTS.C_GameState.STARTED, CONSTS.C_GameState.FINISHED, CONSTS.C_GameState.Corrupted, CONSTS.C_GameState.Expired });
        Assert.Equal("0", CONSTS.TableType_S.NORMAL);
        Assert.Equal("1", CONSTS.TableType_S.TOURNAMENT);
    }

    [Fact]
    public void REST_addresses_and_the_placeholder_e_mail_come_from_the_settings()
    {
        using var t = new FoundationTestApp();
        t.App.Settings.Set("Default_EmailAddress", "nobody@example.test");
        // The numbered placeholders are still in the address, so a caller has to fill them in
        // before use.
        Assert.Equal(FoundationTestApp.ApiBase + "players/getRankings/{0}/{1}/{2}/{3}", CONSTS.link_getRankings);
        Assert.Equal(FoundationTestApp.ApiBase + "players/friends/list.json/{0}", CONSTS.link_getFriends);
        Assert.Equal(FoundationTestApp.ApiBase, CONSTS.liveServerLink2);
        Assert.Equal("nobody@example.test", CONSTS.Default_EmailAddress);

        // Another client of the same process reads its own settings.
        using var other = new App(new AppOptions { Seed = 1 });
        other.Settings.Set("ApiBaseUrl", "https://other.example.test/");
        // Run makes the other app the current one, so the same static member now answers from that
        // app's settings.
        Assert.Equal("https://other.example.test/players/getPlayerByName", other.Run(() => CONSTS.link_getPlayerByName));
    }

    [Fact]
    public void Administrator_ids_are_read_from_the_settings_and_carry_no_built_in_values()
    {
        using var t = new FoundationTestApp();
        // The setting is one text split at commas, and the space after the comma is not part of
        // the second id.
        t.App.Settings.Set("AdminIds", "12, 345");
        Assert.Equal(new[] { "12", "345" }, CONSTS.AdminIds);

        using var none = new App(new AppOptions { Seed = 1 });
        // Without the setting the result is an empty list and not null.
        Assert.Empty(none.Run(() => CONSTS.AdminIds));
    }

    [Fact]
    public void Score_colours_are_the_tables_gold_and_blue()
    {
        using var t = new FoundationTestApp();
        Assert.Equal(Color.FromBytes(0xFF, 0xC3, 0x00, 0xFF), CONSTS.GoldColor);
        Assert.Equal(Color.FromBytes(0x34, 0x42, 0x64, 0xFF), CONSTS.BlueColor);
    }

    [Fact]
    public void UTC_readings_follow_the_app_clock()
    {
        var start = new DateTime(2026, 3, 10, 23, 59, 59, DateTimeKind.Utc).AddTicks(2_500); // 0.25 ms past the second
        using var t = new FoundationTestApp(culture: "de-DE", utcStart: start);
        Assert.Equal(1773187199L, CONSTS._L_UTCTime_Ss);
        // Counted from midnight UTC, unlike the seconds above, which count from 1970: 86,399 s and
        // 0.25 ms.
        Assert.Equal(86_399_000.25, CONSTS._D_UTCTime_Mils, 6);
        Assert.Equal("86399000.25", CONSTS._S_UTCTime); // no decimal comma, whatever the culture

        // The clock moves with no frame run, so the readings must come from the clock at the
        // moment of the call and not from a value kept by the last frame.
        t.Clock.PassWithoutFrames(1.5);
        Assert.Equal(1773187200L, CONSTS._L_UTCTime_Ss); // truncated: 1.5 s later is one whole second on
        Assert.Equal(500.25, CONSTS._D_UTCTime_Mils, 6);    // restarted at midnight
    }

    [Fact]
    public void Scene_tests_follow_the_build_order()
    {
        using var t = new FoundationTestApp();
        // The order of registration gives the build order, so splash must be registered before
        // main. Until a scene is loaded the splash test is false.
        t.App.Scenes.Register("splash", _ => { });
        t.App.Scenes.Register("main", _ => { });
        Assert.False(CONSTS._IsInScene_Splash);
        t.App.Scenes.LoadScene("splash");
        Assert.True(CONSTS._IsInScene_Splash);
        Assert.False(CONSTS._IsInScene_Main);
        t.App.Scenes.LoadScene("main");
        Assert.True(CONSTS._IsInScene_Main);
        Assert.False(CONSTS._IsInScene_Splash);
    }
}

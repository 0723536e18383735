/*
 * Checks the text, number, colour, time and table functions of Helper against fixed inputs and
 * results. Most cases are pure calls; those that read the clock, time zone, culture or clipboard
 * first build a FoundationTestApp that supplies them. Several tests run the same data through two
 * functions that must agree, such as the player and club file names or the two colour parsers.
 */
using System.Collections;

namespace Varnoce.Tests.foundation;

public class HelperTextTests : PinnedCulture
{
    /// <summary>
    /// Only the emoji goes and the spaces around it stay, so four symbols separated by spaces leave
    /// three spaces. Modifiers, joiners and variation selectors must go with their symbol, or
    /// invisible characters would remain in the text.
    /// </summary>
    [Theory]
    [InlineData("Olá 123 سلام", "Olá 123 سلام")]
    [InlineData("hi \U0001F44D\U0001F3FD!", "hi !")]                                   // thumbs-up with skin tone, whole
    [InlineData("\U0001F468\u200D\U0001F469\u200D\U0001F467 family", " family")]         // joined sequence, joiners too
    [InlineData("\U0001F469\U0001F3FD\u200D\u2695\uFE0F ok", " ok")]                   // joined to a BMP symbol
    [InlineData("\u2764\uFE0F love", " love")]
    [InlineData("\u2764 \u263A \u2639 \u2620", "   ")]
    [InlineData("\u2660\u2665\u2666\u2663", "")]
    [InlineData("x\u2122y\u00A9z\u00AE", "xyz")]
    [InlineData("\u203C\u2049\u2B50\u2705\u274C", "")]
    [InlineData("1\uFE0F\u20E3 and #\u20E3 but 12", " and  but 12")]                 // keycaps, plain digits kept
    [InlineData("\U0001F1EE\U0001F1F9ok", "ok")]                                      // a flag
    [InlineData("\U0001F3F4\U000E0067\U000E0062\U000E0073\U000E0063\U000E0074\U000E007Fgo", "go")] // a tag sequence
    [InlineData("\U0001D11Ea", "a")]                                                  // not an emoji, still outside the BMP
    [InlineData("", "")]
    public void Emoji_removal(string text, string expected)
        => Assert.Equal(expected, Helper.RemoveEmojis(text));

    [Fact]
    public void No_surrogate_survives_emoji_removal()
    {
        // Covers the code points 0x1F000 to 0x1FFFF, plus two from higher planes. Each takes a
        // pair of surrogates in UTF-16, so removing half a pair would be caught.
        var text = string.Concat(Enumerable.Range(0x1F000, 0x2000).Select(char.ConvertFromUtf32)) + "\U00020000\U0010FFFF";
        Assert.DoesNotContain(Helper.RemoveEmojis(text), char.IsSurrogate);
        Assert.Equal("ab", Helper.RemoveEmojis("a\uD83Db\uDC00")); // lone halves too
    }

    /// <summary>
    /// Each byte must print as two digits. The hash of "abc" starts with the bytes 90, 01, 50,
    /// which would shrink to "90150" without the leading zero.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("ã", "a7724e99891bdfd71c41aa4b5d2dab78")]       // UTF-8 bytes, not UTF-16
    [InlineData("Sénha123", "0796508f5d921662e40334ff8b1b2ab5")]
    public void MD5_of_known_inputs_is_32_lower_case_hex_digits(string text, string expected)
        => Assert.Equal(expected, Helper.Md5Sum(text));

    /// <summary>
    /// The characters 00C3 and 00A3 stand for the bytes C3 A3, which are the UTF-8 form of "ã".
    /// Plain ASCII has the same bytes either way and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("\u00C3\u00A3o", "ão")]
    [InlineData("caf\u00C3\u00A9", "café")]
    [InlineData("plain", "plain")]
    public void Text_read_one_byte_per_character_is_repaired(string text, string expected)
        => Assert.Equal(expected, Helper.DecodeFromUtf8(text));

    /// <summary>
    /// The last part becomes the name, and a "getDefault" before it is kept and joined with "~", so
    /// default 100 and player 100 get separate files. A "~" inside the id is escaped to %7E so it
    /// cannot look like that joint, and ".." is escaped so it cannot act as a folder step.
    /// </summary>
    [Theory]
    [InlineData("https://api.example.test/players/getImage/123", "123.jpg")]
    [InlineData("https://api.example.test/clubs/getImage/77", "77.jpg")]
    [InlineData("http://other.host/v2/players/getImage/123", "123.jpg")]       // only the last parts count
    [InlineData("https://api.example.test/players/123", "123.jpg")]
    [InlineData("https://api.example.test/players/getDefault/100", "getDefault~100.jpg")] // another kind, another file
    [InlineData("players/getImage/a b", "a%20b.jpg")]
    [InlineData("players/getImage/..", "%2E%2E.jpg")]
    [InlineData("players/getImage/x~y", "x%7Ey.jpg")]
    [InlineData("noslash", "noslash.jpg")]
    [InlineData("players/getImage/", ".jpg")]
    [InlineData("", ".jpg")]
    public void Cache_file_name_from_an_image_address(string url, string expected)
    {
        Assert.Equal(expected, Helper.URLToPlayerId(url));
        Assert.Equal(expected, Helper.URLToClubId(url));
    }

    /// <summary>
    /// Cache_Sprite must arrive at the same name as Helper, or a picture stored under one would not
    /// be found under the other. The "a:b" case covers a character that needs escaping.
    /// </summary>
    [Theory]
    [InlineData("https://api.example.test/players/getImage/7")]
    [InlineData("https://api.example.test/players/getDefault/104")]
    [InlineData("https://api.example.test/clubs/getImage/7")]
    [InlineData("players/getImage/a:b")]
    public void The_image_cache_names_its_files_by_the_same_rule(string url)
        => Assert.EndsWith("/" + Helper.URLToPlayerId(url), Cache_Sprite.CacheFile(url));

    /// <summary>
    /// The address must be absolute and use http or https; a bare path or null is simply false,
    /// with no exception.
    /// </summary>
    [Theory]
    [InlineData("https://api.example.test/users/login", true)]
    [InlineData("http://api.example.test/", true)]
    [InlineData("ftp://api.example.test/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/users/login", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Acceptable_REST_address(string? url, bool expected)
        => Assert.Equal(expected, Helper.IsAcceptableApiCall(url));

    /// <summary>
    /// The text is read as local time in Rome: noon in July is 10:00 UTC and noon in January 11:00
    /// UTC. Whatever does not fit the one accepted format gives 0.
    /// </summary>
    [Theory]
    [InlineData("2024-07-01 12:00:00", 1719828000L)]  // summer time in the device's zone
    [InlineData("2024-01-15 12:00:00", 1705316400L)]
    [InlineData("2024-07-01T12:00:00", 0L)]
    [InlineData("2024-03-31 02:30:00", 0L)]           // a local time the clock change skips
    [InlineData("01/07/2024 12:00:00", 0L)]
    [InlineData("", 0L)]
    [InlineData(null, 0L)]
    public void Local_date_text_to_unix_time(string? text, long expected)
    {
        // The Italian culture would read "01/07/2024 12:00:00" as a date, so that case shows that
        // the culture is not consulted.
        using var t = new FoundationTestApp(culture: "it-IT", zone: "Europe/Rome");
        Assert.Equal(expected, Helper.StringDateTimeToUnixTime(text));
    }

    [Fact]
    public void Unix_time_now_is_whole_seconds_of_the_app_clock()
    {
        using var t = new FoundationTestApp();
        Assert.Equal(1767268800L, Helper.UnixTimeNow());
        // The fraction is dropped, not rounded: 1.5 seconds later the result has grown by 1.
        t.App.StepSeconds(1.5f);
        Assert.Equal(1767268801L, Helper.UnixTimeNow());
    }

    /// <summary>
    /// The result is the distance between the magnitudes, never negative: for -3 and 5 it is |3 -
    /// 5| = 2, where a plain subtraction would give -8.
    /// </summary>
    [Theory]
    [InlineData(-3f, 5f, 2f)]
    [InlineData(3f, -3f, 0f)]
    [InlineData(-7f, -2f, 5f)]
    public void Difference_of_absolute_values(float a, float b, float expected)
    {
        Assert.Equal(expected, Helper.Difference(a, b));
        Assert.Equal(expected, Helper.Difference(ref a, ref b));
    }

    /// <summary>
    /// In the short form each digit is doubled, so the last "a" of "#f00a" is 0xAA = 170. Alpha is
    /// 255 when it is not given. Text that cannot be read, including hex digits without "#", gives
    /// all zeros, which is transparent and so differs from a real black.
    /// </summary>
    [Theory]
    [InlineData("#FFF", 255, 255, 255, 255)]
    [InlineData("#f00a", 255, 0, 0, 170)]
    [InlineData("#FFC300FF", 255, 195, 0, 255)]
    [InlineData("#34426480", 0x34, 0x42, 0x64, 0x80)]
    [InlineData("#00ff00", 0, 255, 0, 255)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Navy", 0, 0, 128, 255)]
    [InlineData("#12345", 0, 0, 0, 0)]
    [InlineData("#GGGGGG", 0, 0, 0, 0)]
    [InlineData("FFC300", 0, 0, 0, 0)]
    [InlineData("reddish", 0, 0, 0, 0)]
    [InlineData("", 0, 0, 0, 0)]
    public void HTML_colour_texts(string text, int r, int g, int b, int a)
    {
        var c = Helper.HexToColor32(text);
        Assert.Equal((r, g, b, a), (c.R8, c.G8, c.B8, c.A8));
        Assert.Equal(c, Helper.StrToColor(text));
    }

    /// <summary>
    /// Values are compared by their text, so 1 equals "1", and a null value matches anything. The
    /// sizes and the keys must still agree.
    /// </summary>
    public static TheoryData<string, Hashtable, Hashtable, bool> Tables => new()
    {
        { "two empty tables", new Hashtable(), new Hashtable(), true },
        { "a number and its text", new Hashtable { ["a"] = 1 }, new Hashtable { ["a"] = "1" }, true },
        { "different values", new Hashtable { ["a"] = "1" }, new Hashtable { ["a"] = "2" }, false },
        { "a key missing on the right", new Hashtable { ["a"] = "1", ["b"] = "2" }, new Hashtable { ["a"] = "1", ["c"] = "2" }, false },
        { "different sizes", new Hashtable { ["a"] = "1" }, new Hashtable { ["a"] = "1", ["b"] = "2" }, false },
        { "a missing value counts as equal", new Hashtable { ["a"] = null }, new Hashtable { ["a"] = "x" }, true },
        { "case of keys counts", new Hashtable { ["A"] = "1" }, new Hashtable { ["a"] = "1" }, false },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Tables_with_the_same_keys_and_value_texts(string _, Hashtable a, Hashtable b, bool expected)
    {
        Assert.Equal(expected, Helper.AllKeysAndValuesAreEqual(a, b));
        // Run in both orders because the answer must not depend on which table is walked: a null
        // value or an odd key may sit on either side.
        Assert.Equal(expected, Helper.AllKeysAndValuesAreEqual(b, a));
    }

    [Fact]
    public void Value_texts_do_not_depend_on_the_culture()
    {
        // German writes 1.5 with a comma, so a conversion that followed the culture would give
        // "1,5" and the tables would differ.
        using var t = new FoundationTestApp(culture: "de-DE");
        Assert.True(Helper.AllKeysAndValuesAreEqual(new Hashtable { ["p"] = 1.5 }, new Hashtable { ["p"] = "1.5" }));
    }

    [Fact]
    public void A_profile_joins_a_list_once_per_player_id()
    {
        var list = new List<PlayerManager.DBPlayerProfile>();
        Helper.AddDistinctPP(list, new PlayerManager.DBPlayerProfile { PlayerId = "12", DisplayName = "ann" });
        // The first profile with an id stays and later ones are dropped, even with another name.
        // Ids are compared as text, so "012" below is a different player from "12".
        Helper.AddDistinctPP(list, new PlayerManager.DBPlayerProfile { PlayerId = "12", DisplayName = "other" });
        Helper.AddDistinctPP(list, new PlayerManager.DBPlayerProfile { PlayerId = "012", DisplayName = "bob" });
        Assert.Equal(new[] { "ann", "bob" }, list.Select(p => p.DisplayName));
    }

    [Theory]
    [InlineData("ROOM-42", "ROOM-42")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Copied_text_replaces_what_the_clipboard_held(string? text, string expected)
    {
        using var t = new FoundationTestApp();
        // Filled beforehand so that null and empty text are seen to clear the clipboard and not to
        // leave it as it was.
        t.App.Os.Clipboard = "held before";
        Helper.CopyToClipboard(text);
        Assert.Equal(expected, t.App.Os.Clipboard);
    }
}

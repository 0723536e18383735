/*
 * Pins down which texts Helper and TestEmail accept as nicknames, club names and e-mail addresses,
 * mostly as tables of an input and its expected answer. The two top-level rules, IsValidNickname
 * and IsValidClubName, come first; the smaller checks that follow cover reserved words, length,
 * repeated characters, character classes and Arabic letters. A row that fails in a top-level table
 * can often be narrowed down by looking at the table of the smaller check. The base class sets
 * en-US around each test, and only the Turkish test changes the culture on purpose.
 */
namespace Varnoce.Tests.foundation;

public class HelperValidationTests : PinnedCulture
{
    /// <summary>
    /// Accepted nicknames have 4 to 8 characters. Most refused rows break one rule and keep the
    /// others: "abcdefgh1" has a letter, no reserved word and no run of equal characters, but nine
    /// characters. Null is refused like the empty text and does not throw.
    /// </summary>
    [Theory]
    [InlineData("abc1", true)]
    [InlineData("Abcd", true)]
    [InlineData("ab12cd34", true)]     // 8: the longest
    [InlineData("aAab", true)]         // a, A, a: case counts
    [InlineData("aabb", true)]
    [InlineData("abc", false)]         // 3 characters
    [InlineData("abcdefgh1", false)]   // 9 characters, fails only the length test
    [InlineData("1234", false)]        // no letter
    [InlineData("aaab", false)]        // three equal in a row
    [InlineData("x999y", false)]
    [InlineData("AdminX", false)]      // reserved words, any case
    [InlineData("Test1", false)]
    [InlineData("mysystem", false)]
    [InlineData("TabLeList", false)]
    [InlineData("ab c1", false)]       // a space
    [InlineData("abçd", false)]        // accented letter
    [InlineData("ab_cd", false)]
    [InlineData("ab#cd", false)]
    [InlineData("ab/cd", false)]
    [InlineData("abc1\n", false)]      // a trailing line feed is no letter or digit
    [InlineData("idiot7", false)]      // listed word
    [InlineData("Tonto1", false)]
    [InlineData("a@bc.de", false)]     // an e-mail address
    [InlineData("سلام1", false)]       // Arabic
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Nickname_acceptance(string? nickname, bool expected)
        => Assert.Equal(expected, Helper.IsValidNickname(nickname));

    /// <summary>
    /// Club names are looser than nicknames: spaces, accented letters, digits alone and any length
    /// pass. The minimum counts non-blank characters, so "  ab c  " has 8 characters but only 3
    /// that count. Reserved words are found inside longer words too, as "test" in "The Testers".
    /// </summary>
    [Theory]
    [InlineData("My Club", true)]
    [InlineData("Clube São Paulo", true)]   // letters outside ASCII are allowed
    [InlineData("Los Ases del Sur de la Península", true)] // any length
    [InlineData("aaaa", true)]              // no adjacency or length rule
    [InlineData("1234", true)]
    [InlineData("a b c", false)]            // 3 non-blank characters
    [InlineData("  ab c  ", false)]
    [InlineData("ab/cd", false)]
    [InlineData("Club: Ases", false)]
    [InlineData("Admin Club", false)]
    [InlineData("The Testers", false)]
    [InlineData("Club سلام", false)]
    [InlineData("me@club.com", false)]
    [InlineData("Idiot Club", false)]
    [InlineData("   ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Club_name_acceptance(string? name, bool expected)
        => Assert.Equal(expected, Helper.IsValidClubName(name));

    /// <summary>
    /// Each text has a capital I, which Turkish rules lower-case to a dotless ı. A culture-bound
    /// comparison would turn "ADMIN" into "admın", miss the reserved word and let the name through.
    /// </summary>
    [Theory]
    [InlineData("ADMIN")]
    [InlineData("TABLELIST")]
    [InlineData("AdMIN9")]
    [InlineData("TABLELIST2")]
    public void A_Turkish_culture_does_not_hide_a_reserved_word(string text)
    {
        using var t = new FoundationTestApp(culture: "tr-TR");
        // Guards the test itself: under en-US rules the two checks below would pass without
        // proving anything.
        Assert.NotEqual("admin", "ADMIN".ToLower()); // the culture really lower-cases I to dotless ı
        Assert.True(Helper.IsNicknameNotAllowed(text));
        Assert.False(Helper.IsValidNickname(text));
    }

    /// <summary>
    /// The match is a substring search that ignores case, made after the spaces are taken out: "adm
    /// in x" becomes "adminx" and holds "admin", and "attest" holds "test". An empty text holds no
    /// reserved word.
    /// </summary>
    [Theory]
    [InlineData("Ad min", true)]
    [InlineData("<COLOR=red>", true)]
    [InlineData("attest", true)]
    [InlineData("adm in x", true)]
    [InlineData("admn", false)]
    [InlineData("", false)]
    public void Reserved_words_are_found_with_spaces_removed(string text, bool expected)
        => Assert.Equal(expected, Helper.IsNicknameNotAllowed(text));

    /// <summary>
    /// The flag decides what a space means. In a club name it is only left out of the count, so "ab
    /// cd" has 4 and passes; in a nickname the same text is refused for the space itself, although
    /// four other characters remain.
    /// </summary>
    [Theory]
    [InlineData("   ", true, false)]
    [InlineData("a b c", true, false)]
    [InlineData("ab cd", true, true)]
    [InlineData("ab cd", false, false)]
    [InlineData("abcd", false, true)]
    [InlineData("abc", false, false)]
    [InlineData("ab\tcd", false, true)]  // only the space is refused in a nickname
    [InlineData("", true, false)]
    public void More_than_three_non_blank_characters(string text, bool isClubName, bool expected)
        => Assert.Equal(expected, Helper.ValidNickname(text, isClubName));

    /// <summary>
    /// Units are compared exactly, so "aAa" is no run, and they must be neighbours, so "abab" is
    /// none either. Null and texts shorter than three answer false.
    /// </summary>
    [Theory]
    [InlineData("aaa", true)]
    [InlineData("xaaay", true)]
    [InlineData("abccc", true)]
    [InlineData("111", true)]
    [InlineData("aAa", false)]
    [InlineData("aab", false)]
    [InlineData("abab", false)]
    [InlineData("aa", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Three_equal_adjacent_units(string? text, bool expected)
        => Assert.Equal(expected, Helper.Has3SameAdjacentCharacters(text));

    /// <summary>
    /// At least one character is needed, so the empty text fails. The line feed row matters because
    /// a pattern ending in $ would accept "abc\n"; full-width letters show that being a Unicode
    /// letter is not enough.
    /// </summary>
    [Theory]
    [InlineData("abc1", true)]
    [InlineData("ABC", true)]
    [InlineData("abç", false)]
    [InlineData("ａｂｃ", false)]  // full-width letters
    [InlineData("abc\n", false)]
    [InlineData("abc def", false)]
    [InlineData("", false)]
    public void Letters_and_digits_are_ASCII_only(string text, bool expected)
        => Assert.Equal(expected, Helper.HasOnlyLettersAndNumbers(text));

    [Fact]
    public void Each_of_the_twenty_unsafe_characters_is_found()
    {
        const string unsafeChars = "\"<>#%{}|^~[]`\\/&:;?=";
        // The escaped quote and backslash count as one character each. The count makes the test
        // fail if a character is dropped from the constant by mistake, which the loop alone would
        // not notice.
        Assert.Equal(20, unsafeChars.Length);
        foreach (var c in unsafeChars) Assert.True(Helper.HasUnsafeCharacter("ab" + c + "cd"), c.ToString());
        // The counterpart: a space and common punctuation outside the set must not be reported.
        Assert.False(Helper.HasUnsafeCharacter("Ab cd-ef_gh.ij(k)l!m@n$o*p+q,r'"));
    }

    /// <summary>
    /// One character of the class anywhere is enough, and it need not be a letter: the Arabic
    /// question mark U+061F counts. The upper edge lies between U+FEFC, which is in, and U+FEFD,
    /// which is out.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("abc 123", false)]
    [InlineData("aسb", true)]
    [InlineData("\u061F", true)]
    [InlineData("\uFEFC", true)]
    [InlineData("\uFEFD", false)]
    [InlineData("\u0670", false)]  // an Arabic mark outside the class
    public void One_Arabic_character(string? text, bool expected)
        => Assert.Equal(expected, Helper.hasOneArabicCharacter(text));

    /// <summary>
    /// Only letters can make the answer true. Digits of either script, signs, spaces and the two
    /// halves of an emoji are passed over, so a text without letters answers false.
    /// </summary>
    [Theory]
    [InlineData("سلام 123", false)]
    [InlineData("سلام، كيف الحال؟ 12!", false)] // punctuation and digits are skipped
    [InlineData("سلام a", true)]
    [InlineData("😀", false)]                   // surrogates and symbols are skipped
    [InlineData("٣ + ٤ = ٧", false)]
    [InlineData("", false)]
    [InlineData("ü", true)]
    public void Non_Arabic_letters(string text, bool expected)
        => Assert.Equal(expected, Helper.hasNonArabicCharacters(text));

    /// <summary>
    /// Null throws here, while hasOneArabicCharacter answers false for it.
    /// </summary>
    [Fact]
    public void The_Arabic_letter_test_wants_a_text()
        => Assert.Throws<ArgumentNullException>(() => Helper.hasNonArabicCharacters(null!));

    [Theory]
    [InlineData("a@bc.co", true)]
    [InlineData("a@b.com", false)]           // a label starts with a letter and another character
    [InlineData("john.doe@example.com", true)]
    [InlineData("first.middle.last@mail.example.info", true)]
    [InlineData("x-y_z@my-host.org", true)]
    [InlineData("ab@1.2.3.4", true)]
    [InlineData("ab@255.255.255.255", true)]
    [InlineData("ab@256.1.1.1", false)]
    [InlineData("éé@example.com", true)]       // \w is the Unicode word class
    [InlineData("é@example.com", false)]       // one character must be an ASCII letter
    [InlineData("a@example.com\n", true)]      // $ matches before a final line feed
    [InlineData("a@example.com\n\n", false)]
    [InlineData("user@domain.museum", false)]  // top-level label of 2 to 4 letters
    [InlineData("a@b.c", false)]
    [InlineData("ab@c", false)]
    [InlineData("ab@@c.com", false)]
    [InlineData(" ab@c.com", false)]
    [InlineData("ab", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void E_mail_rule(string? text, bool expected)
    {
        // Both methods are held to one table, so changing the rule in only one of them fails here.
        Assert.Equal(expected, TestEmail.IsEmail(text));
        Assert.Equal(expected, TestEmail.IsValidEmail(text));
    }
}

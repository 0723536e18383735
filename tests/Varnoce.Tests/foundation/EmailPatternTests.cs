using System.Text.RegularExpressions;

namespace Varnoce.Tests.foundation;

public class EmailPatternTests : PinnedCulture
{
    // The stated pattern on the backtracking engine: the answers the rule has always given.
    private static readonly Regex Before = new(TestEmail.MatchEmailPattern, RegexOptions.None, TimeSpan.FromSeconds(30));

    private static string Repeat(string part, int times) => string.Concat(Enumerable.Repeat(part, times));

    public static TheoryData<string> Texts()
    {
        var data = new TheoryData<string>
        {
            "a@bc.co", "a@b.com", "john.doe@example.com", "first.middle.last@mail.example.info", "x-y_z@my-host.org",
            "ab@1.2.3.4", "ab@255.255.255.255", "ab@256.1.1.1", "ab@01.002.3.4", "ab@1.2.3", "ab@1.2.3.4.5", "ab@1.2.3.com",
            "éé@example.com", "é@example.com", "名前@example.jp", "a_b@ex_ample.com", "a@ex-ample.co.uk", "-@ab.com", "--@ab.com",
            "a.@ab.com", ".a@ab.com", "a..b@ab.com", "a@example.com\n", "a@example.com\n\n", "a@example.com\r\n", "\na@example.com",
            "user@domain.museum", "user@domain.COM", "user@domain.c0m", "user@a1.com", "user@1a.com", "a@b.c", "ab@c", "ab@@c.com",
            " ab@c.com", "ab@c.com ", "ab", "", "@ab.com", "ab@", "ab@.com", "ab@ab..com", "ab@ab.com.", "ab@ab.c-m",
            "Ab1@Ab1.Ab1.info", "a@bc.de.fg.hi.jk.lm", "ab@cd.ef@gh.ij", "ab@xn--bcher-kva.ch",
        };
        // The texts that make the backtracking engine slow, kept short enough for it to answer here.
        for (int n = 1; n <= 6; n++)
        {
            data.Add("a@" + Repeat("abcde.", n) + "abcd!");
            data.Add("a@" + Repeat("abcde.", n) + "abcd");
            data.Add(Repeat("ab.", n) + "@" + Repeat("abcde.", n) + "abcd!");
            data.Add("a@" + Repeat("ab-", n * 3) + ".com!");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Every_text_gets_the_answer_the_stated_pattern_gives(string text)
        => Assert.Equal(Before.IsMatch(text), TestEmail.IsEmail(text));

    /// <summary>
    /// Texts the backtracking engine takes seconds to years on (four times longer per six
    /// characters); the rule answers them at once. The wait only guards the run against a hang.
    /// </summary>
    [Theory]
    [InlineData(13)]   // 79 characters: about 10 s on the backtracking engine
    [InlineData(60)]
    [InlineData(2000)]
    public async Task Texts_that_backtrack_without_end_are_refused_without_a_hang(int groups)
    {
        string text = "a@" + Repeat("abcde.", groups) + "abcd!";
        string nick = Repeat("abcde.", groups) + "@" + Repeat("abcde.", groups) + "abcd!";
        var answers = await Task.Run(() => (TestEmail.IsEmail(text), Helper.IsValidNickname(nick), Helper.IsValidClubName(nick),
            TestEmail.IsEmail(text[..^1]))).WaitAsync(TimeSpan.FromSeconds(60));
        // The club name is no e-mail and holds no unsafe character: a club may be called so.
        Assert.Equal((false, false, true, true), answers);
    }
}

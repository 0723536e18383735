using System.Text.RegularExpressions;

namespace Varnoce;

/// <summary>
/// The app's e-mail rule. The pattern keeps .NET semantics on purpose: \w is the Unicode word
/// class and $ also matches before a final line feed, as the back end's accounts expect.
/// </summary>
/// <remarks>
/// Its nested repeats make a backtracking matcher take exponential time on texts such as
/// "a@abcde.abcde.…abcd!" (seconds at 80 characters), so it runs on the non-backtracking engine:
/// the same texts match, in time linear in their length.
/// </remarks>
public static class TestEmail
{
    public const string MatchEmailPattern =
        @"^(([\w-]+\.)+[\w-]+|([a-zA-Z]{1}|[\w-]{2,}))@((([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])){1}|([a-zA-Z]+[\w-]+\.)+[a-zA-Z]{2,4})$";

    public const string EmailPattern = MatchEmailPattern;

    private static readonly Regex Email = new(MatchEmailPattern, RegexOptions.NonBacktracking);

    public static bool IsEmail(string? email) => email is not null && Email.IsMatch(email);

    public static bool IsValidEmail(string? email) => IsEmail(email);
}

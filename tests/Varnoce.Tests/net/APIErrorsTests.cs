/*
 * Pins down how a server's error body becomes an APIError and how a language key is drawn from its
 * message. Records come from JSON or from object initializers, and their code and message are read
 * through the nested error part. The key is cut from the message text first, and the record then
 * reports it only if the current language's table holds it.
 */
using Engine;
using Newtonsoft.Json;
using static Varnoce.APIErrors;

namespace Varnoce.Tests.net;

public sealed class APIErrorsTests
{
    private static APIError.APIError_Error Part(string? message) => new() { message = message };

    /// <summary>
    /// The rows fit cutting at the first colon, then removing that piece with its colon and blank
    /// wherever it occurs: "Error: txtA Error: txtB" loses "Error: " twice and gives "txtA txtB".
    /// In "Error:txtNoBlank" the piece is "Error", but "Error: " does not occur, so the text stays
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("Forbidden: txtInvalidLoginDetails", "txtInvalidLoginDetails")]
    [InlineData("Error: txtA: txtB", "txtA: txtB")]
    [InlineData("Error: txtA Error: txtB", "txtA txtB")]
    [InlineData("Error:txtNoBlank", "Error:txtNoBlank")]
    [InlineData(": txtLeadingColon", "txtLeadingColon")]
    [InlineData("no colon at all", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void The_key_is_the_message_without_its_first_piece_and_a_colon_and_blank(string? message, string key)
    {
        Assert.Equal(key, Part(message).ErrorMessageLanguageKey);
    }

    [Fact]
    public void A_key_counts_only_when_the_current_language_holds_it()
    {
        using var app = new App(new AppOptions { Seed = 1 });
        app.Log.WriteToConsole = false;
        // The table holds one key and is registered before the checks run. A key outside it, such
        // as txtMissing, gives an empty LanguageKey, not the raw key.
        app.Resources.RegisterText(LocalizationService.LocalizationFilePath, () => "Key,English\ntxtKnown,Known\n");
        app.Run(() =>
        {
            var known = new APIError { error = Part("Forbidden: txtKnown") };
            Assert.True(known.HasLanguageKey);
            Assert.Equal("txtKnown", known.LanguageKey);

            var unknown = new APIError { error = Part("Forbidden: txtMissing") };
            Assert.False(unknown.HasLanguageKey);
            Assert.Equal("", unknown.LanguageKey);

            var empty = new APIError { error = Part("") };
            Assert.False(empty.HasLanguageKey);
            Assert.Equal("", empty.LanguageKey);
        });
    }

    /// <summary>
    /// Several names share the number 403, so a comparison with one of them matches the others too,
    /// and the code alone cannot tell these errors apart.
    /// </summary>
    [Fact]
    public void Code_403_is_every_name_declared_with_it()
    {
        var e = JsonConvert.DeserializeObject<APIError>("{\"error\":{\"code\":403,\"message\":\"Forbidden: txtX\"}}")!;
        foreach (var name in new[] { APIErrorsCodes.InvalidLoginDetails, APIErrorsCodes.NicknameOrEmailAlreadyExists,
                     APIErrorsCodes.Game_DistributionCardsNotFoundInDB, APIErrorsCodes.ClubPlayer_FailedToJoinClub_MaximumPlayersReached })
            Assert.Equal(name, e.code);
        Assert.NotEqual(APIErrorsCodes.PlayerIsBanned, e.code);
        Assert.Equal(APIErrorsCodes.PlayerIsBanned, APIErrorsCodes.NicknameOrEmailExists);
    }

    [Fact]
    public void A_body_reads_into_the_record_and_back_into_text()
    {
        var e = JsonConvert.DeserializeObject<APIError>(
            "{\"APIurl\":\"https://api.example.test/login\",\"error\":{\"code\":777,\"message\":\"Error: txtOdd\"},\"debug\":{\"source\":\"login\"}}")!;

        Assert.Equal(777, (int)e.code);
        Assert.Equal("Error: txtOdd", e.message);
        Assert.Equal("login", e.debug!.source);
        Assert.Equal("APIurl: https://api.example.test/login, error: code: 777, message: Error: txtOdd, debug: source: login", e.ToString());
    }

    [Fact]
    public void A_caller_builds_a_local_failure_the_same_way()
    {
        var e = new APIError
        {
            error = new APIError.APIError_Error { code = APIErrorsCodes.InvalidLoginDetails, message = "txtInvalidAccessPleaseTryAgain" },
            debug = new APIError_ErrorDebug { source = "LoginBySocials" },
        };
        Assert.Equal("APIurl: , error: code: 403, message: txtInvalidAccessPleaseTryAgain, debug: source: LoginBySocials", e.ToString());
        // The message has no colon, so its key is empty although ToString still prints the whole
        // text.
        Assert.Equal("", e.error.ErrorMessageLanguageKey);
    }

    [Fact]
    public void A_body_without_an_error_part_fails_when_its_code_is_read()
    {
        var e = JsonConvert.DeserializeObject<APIError>("{\"APIurl\":\"x\"}")!;
        Assert.ThrowsAny<Exception>(() => e.code);
        Assert.ThrowsAny<Exception>(() => e.message);
        // Without an error part this answers false where code and message throw, so it can be
        // asked first.
        Assert.False(e.HasLanguageKey);
    }
}

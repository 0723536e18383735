/*
 * Pins down how an HttpCall request and its HttpCallResult behave as plain data: socket state,
 * equality, diagnostic text and the values callers read from a result. The equality and text tests
 * start from Sample(), which builds a fresh, fully populated request, and the equality theory
 * applies one change from Changes to one of two such copies. Result tests feed FakeTransfer
 * objects through the result factories, so nothing here goes over a network. Only the test of a
 * throwing comparison builds a RestTestApp, because it has to read the logged errors.
 */
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce.Tests.net;

public sealed class HttpCallTests
{
    /// <summary>
    /// Builds new Params and a new OnResult list on each call, so changing one sample can't leak
    /// into another. receiverId stays null on purpose: one row of Changes sets it to "" and expects
    /// equality to hold.
    /// </summary>
    private static HttpCall Sample() => new()
    {
        url = "https://api.example.test/clubs/join",
        IsGET = false,
        IsMakeApiOnFailure = true,
        IsClubCall = true,
        Params = new JObject { ["clubId"] = "c1", ["playerId"] = "p2" },
        OnResult = new() { _ => { } },
        action = "clubModified",
        actionParams = "join",
        receiverId = null,
        clubId = "c1",
    };

    [Fact]
    public void A_new_request_is_not_started_and_not_in_its_socket_attempt()
    {
        // IsSocketCall follows sockt_PacketId, the only thing changed here: -4, the starting
        // value, reads as false, while -1 and 0 both read as true.
        var c = new HttpCall();
        Assert.Equal(-4, c.sockt_PacketId);
        Assert.False(c.IsSocketCall);
        c.sockt_PacketId = -1;
        Assert.True(c.IsSocketCall);
        c.sockt_PacketId = 0;
        Assert.True(c.IsSocketCall);
    }

    /// <summary>
    /// Each row holds a label, one change to a sample and whether the two requests must still be
    /// equal. Params compare as text: a rebuilt object with the same text matches, but swapping
    /// clubId and playerId does not. Callbacks differ when one side has no list, yet replacing the
    /// single callback with null goes unnoticed.
    /// </summary>
    public static TheoryData<string, Action<HttpCall>, bool> Changes => new()
    {
        { "IsForwardApiResponse", c => c.IsForwardApiResponse = true, true },
        { "IsActionOnSuccessOkOnly", c => c.IsActionOnSuccessOkOnly = true, true },
        { "IsOnlyUseNormalAPICall", c => c.IsOnlyUseNormalAPICall = true, true },
        { "Idx", c => c.Idx = 7, true },
        { "another callback", c => c.OnResult = new() { null }, true },
        { "null against empty receiverId", c => c.receiverId = "", true },
        { "Params rebuilt with the same text", c => c.Params = new JObject { ["clubId"] = "c1", ["playerId"] = "p2" }, true },
        { "url", c => c.url += "/2", false },
        { "IsGET", c => c.IsGET = true, false },
        { "IsHighPriority", c => c.IsHighPriority = true, false },
        { "IsIgnoreLogin", c => c.IsIgnoreLogin = true, false },
        { "IsClubCall", c => c.IsClubCall = false, false },
        { "Params member order", c => c.Params = new JObject { ["playerId"] = "p2", ["clubId"] = "c1" }, false },
        { "Params absent", c => c.Params = null, false },
        { "no callbacks at all", c => c.OnResult = null, false },
        { "a transfer attached", c => c.webRequest = new FakeTransfer(c.url!), false },
        { "packet id", c => c.sockt_PacketId = 3, false },
        { "action case", c => c.action = "ClubModified", false },
        { "clubId", c => c.clubId = "c2", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Equality_compares_what_locates_a_request_and_leaves_out_the_rest(string _, Action<HttpCall> change, bool equal)
    {
        // Compared in both directions because many changes leave null on one side only, and the
        // answer must not depend on which side that is.
        var a = Sample();
        var b = Sample();
        change(b);
        Assert.Equal(equal, HttpCall.Equals(a, b));
        Assert.Equal(equal, HttpCall.Equals(b, a));
    }

    [Fact]
    public void A_comparison_that_throws_is_logged_and_counts_as_different()
    {
        // A simple null check would also return false, so the single logged error is what proves
        // the comparison threw and was caught.
        using var t = new RestTestApp();
        Assert.False(HttpCall.Equals(Sample(), null!));
        Assert.Single(t.Errors);
    }

    [Fact]
    public void The_diagnostic_text_shows_no_password_digest_device_id_or_registration_segment()
    {
        // Here the secrets sit in Params, where the nickname must survive masking; in the
        // registration below they are path segments, so everything after UserRegisterFromEmail/ is
        // cut to "…".
        var login = new HttpCall { url = "https://api.example.test/users/passwordLogin", Params = new JObject { ["nicknameOrEmail"] = "anna1", ["password"] = "0123456789abcdef0123456789abcdef", ["deviceId"] = "dev-7" } };
        var register = new HttpCall { url = "https://api.example.test/users/UserRegisterFromEmail/anna%40example.test/0123456789abcdef0123456789abcdef/anna1/" };
        var text = login + "\n" + register;
        // Searches for the first 16 of the digest's 32 characters, so printing a shortened digest
        // fails too.
        Assert.DoesNotContain("0123456789abcdef", text);
        Assert.DoesNotContain("dev-7", text);
        Assert.DoesNotContain("anna%40", text);
        Assert.Contains("anna1", login.ToString());
        Assert.Contains("url: https://api.example.test/users/UserRegisterFromEmail/…", register.ToString());
    }

    [Fact]
    public void The_diagnostic_text_has_one_line_per_member_in_order()
    {
        var c = Sample();
        c.Idx = 2;
        // The whole text is compared, so order, "\n" separators, compact JSON and the word null
        // are all fixed. A transfer appears only as null or not, and the callbacks get no line.
        Assert.Equal(string.Join("\n",
            "url: https://api.example.test/clubs/join",
            "IsGET: False",
            "IsImageDownload: False",
            "IsMakeApiOnFailure: True",
            "IsIgnoreLogin: False",
            "IsHighPriority: False",
            "IsClubCall: True",
            "IsOnlyUseNormalAPICall: False",
            "IsActionOnSuccessOkOnly: False",
            "IsForwardApiResponse: False",
            "Params: {\"clubId\":\"c1\",\"playerId\":\"p2\"}",
            "webRequest is null?: True",
            "Idx: 2",
            "IsSocketCall: False",
            "sockt_PacketId: -4",
            "action: clubModified",
            "actionParams: join",
            "receiverId: null",
            "clubId: c1"), c.ToString());
        Assert.StartsWith("url: null\n", new HttpCall().ToString());
        Assert.Contains("\nParams: null\n", new HttpCall().ToString());
    }

    [Fact]
    public void The_four_result_kinds_read_as_their_callers_expect()
    {
        // errBody carries both a body and an Error, to show that text comes from the former and
        // errorText from the latter.
        var okBody = new FakeTransfer("u") { Text = "{\"a\":1}", ResponseCode = 200, IsDone = true };
        var errBody = new FakeTransfer("u") { Text = "{\"error\":{\"code\":403}}", Error = "HTTP/1.1 403 Forbidden", ResponseCode = 403, IsDone = true };

        var socketOk = HttpCallResult.SocketSuccess("u", "{\"s\":1}");
        Assert.True(socketOk.Success && !socketOk.FailedAny && !socketOk.FailedBoth);
        Assert.Equal("{\"s\":1}", socketOk.text);
        Assert.Null(socketOk.errorText);

        var httpOk = HttpCallResult.HttpSuccess("u", okBody);
        Assert.True(httpOk.Success && !httpOk.FailedAny);
        Assert.Equal("{\"a\":1}", httpOk.text);
        Assert.Equal("u", httpOk.url);

        // With no transfer behind it, a socket failure still gives an empty text rather than null,
        // and its errorText is the fixed word "Timeout".
        var socketFail = HttpCallResult.SocketFailure();
        Assert.False(socketFail.Success);
        Assert.True(socketFail.FailedAny && socketFail.FailedDuoToTimeout);
        Assert.False(socketFail.FailedBoth);
        Assert.Equal("", socketFail.text);
        Assert.Equal("Timeout", socketFail.errorText);
        Assert.Null(socketFail.url);

        var httpFail = HttpCallResult.HttpFailure(errBody);
        Assert.True(httpFail.FailedHttp && httpFail.FailedAny && !httpFail.Success);
        Assert.Equal("{\"error\":{\"code\":403}}", httpFail.text);
        Assert.Equal("HTTP/1.1 403 Forbidden", httpFail.errorText);
        Assert.Null(httpFail.url);
    }

    [Fact]
    public void A_body_that_cannot_be_read_gives_the_empty_text()
    {
        // Covers a read that throws and a transfer whose Text was not set; in both cases callers
        // get "" and no exception.
        var gone = new FakeTransfer("u") { Text = "x", ThrowOnRead = true };
        Assert.Equal("", HttpCallResult.HttpSuccess("u", gone).text);
        Assert.Equal("", HttpCallResult.HttpFailure(new FakeTransfer("u")).text);
    }
}

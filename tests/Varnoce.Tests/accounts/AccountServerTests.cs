/*
 * Sends registration, login and player-record requests to a back end and checks the status, the
 * error text and the stored state that follow. The back end comes from the collection's fixture
 * and outlives a single test, so the constructor resets it first; account ids then start again at
 * 1001, which several assertions rely on. Registration and login go over plain HTTP, while
 * player-record tests must register, log in and bind a socket, in that order, before they write
 * through its tunnel. Expected verdicts are either written in the theory rows or computed by the
 * game's own checkers, so the two sides are compared directly.
 */
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using static Varnoce.Tests.accounts.AccountsWire;

namespace Varnoce.Tests.accounts;

/// <summary>Registration, login and the login record against the real back end.</summary>
[Collection(BackendCollection.Name)]
public class AccountServerTests
{
    private readonly BackendDouble _server;

    public AccountServerTests(BackendFixture fixture)
    {
        _server = fixture.Double;
        // xUnit builds a new instance for every test and theory row, so this runs before each one
        // and no account or setting left by an earlier row can collide with the next.
        _server.Reset();
    }

    /// <summary>
    /// The order matters as well as the names: the assertions compare this list as a sequence with
    /// the record's properties, so a reordered key fails too.
    /// </summary>
    private static readonly string[] PlayerDataKeys = ["LCNId", "LRCN", "CNSS", "PSs", "AP", "CTOs", "GLFGN", "InGame", "FacebookPasswordEntered"];

    [Fact]
    public void A_registration_answers_the_new_accounts_login_record_with_texts_and_every_player_data_key()
    {
        var reply = Register(_server, "ana@mail.com", "secret1", "Ana123");

        Assert.Equal(200, reply.Status);
        var element = reply.Record;
        Assert.Equal("1001", (string?)element["PlayerId"]);
        Assert.Equal("Ana123", (string?)element["DisplayName"]);
        Assert.True((bool)element["NewlyCreated"]!);
        // The type is checked apart from the value because the string casts above would also
        // accept a number; an id sent as 1001 without quotes would pass them and fail here.
        foreach (var key in new[] { "PlayerId", "DisplayName", "AvatarUrl", "playerData", "FBId", "GameCenterId", "GoogleId", "dateTime", "chatBanExpireDateTime" })
            Assert.Equal(JTokenType.String, element[key]!.Type);
        Assert.Equal(PlayerDataKeys, PlayerData(element).Properties().Select(p => p.Name));
        // playerData is itself a text holding JSON, so it is parsed a second time before its
        // members can be checked.
        Assert.All(PlayerData(element).Properties(), p => Assert.Equal(JTokenType.String, p.Value.Type));
        var stats = (JObject)element["playerStatistics"]![0]!;
        Assert.Equal(19, stats.Count);
        Assert.All(stats.Properties(), p => Assert.Equal(JTokenType.Integer, p.Value.Type));
        var info = (JObject)element["otherGenInfo"]![0]!;
        Assert.Equal(12, info.Count);
        Assert.Equal(("0.0", "1", "0"), ((string?)info["latestBuildVersion"], (string?)info["android"], (string?)info["maintenance"]));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$", (string)element["dateTime"]!);
        // Json.NET turns an ISO date text into a date token while parsing, and the cast writes it
        // back in the invariant culture. This therefore proves that Created is a date, not which
        // exact format was sent.
        Assert.True(DateTime.TryParse((string)element["Created"]!, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out _));
    }

    /// <summary>
    /// Columns are the label, address, digest, nickname, expected status and expected message. Each
    /// row breaks the check it names; "Bo!" has both a bad length and a bad character, and its
    /// message shows that length is tested first. The last two rows collide with the account the
    /// test registers beforehand and answer 405 instead of 403.
    /// </summary>
    public static TheoryData<string, string, string, string, int, string> RegistrationRefusals => new()
    {
        { "an address the game's rule refuses", "ana@mail", Helper.Md5Sum("secret1"), "Bruno1", 403, "Forbidden: txtInvalidEmailFormat" },
        { "a three-letter nickname, checked before the rule", "b@mail.com", Helper.Md5Sum("secret1"), "Bo!", 403, "Forbidden: txtNicknameMustBeMinimumOf4Characters" },
        { "a nine-letter nickname", "b@mail.com", Helper.Md5Sum("secret1"), "Brunobrun", 403, "Forbidden: txtInvalidNickname" },
        { "three equal letters in a row", "b@mail.com", Helper.Md5Sum("secret1"), "Brrruno", 403, "Forbidden: txtInvalidNickname" },
        { "a reserved word inside", "b@mail.com", Helper.Md5Sum("secret1"), "myAdmin", 403, "Forbidden: txtInvalidNickname" },
        { "a listed word bounded by digits", "b@mail.com", Helper.Md5Sum("secret1"), "idiot99", 403, "Forbidden: txtInvalidNickname" },
        { "digits only", "b@mail.com", Helper.Md5Sum("secret1"), "123456", 403, "Forbidden: txtInvalidNickname" },
        { "a digest in capitals", "b@mail.com", Helper.Md5Sum("secret1").ToUpperInvariant(), "Bruno1", 403, "Forbidden: txtInvalidRequest" },
        { "a digest one digit short", "b@mail.com", Helper.Md5Sum("secret1")[1..], "Bruno1", 403, "Forbidden: txtInvalidRequest" },
        { "the password itself in the digest's place", "b@mail.com", "secret1", "Bruno1", 403, "Forbidden: txtInvalidRequest" },
        { "a nickname taken in other capitals", "b@mail.com", Helper.Md5Sum("secret1"), "ANA123", 405, "Error: txtNicknameOrEmailAlreadyExists" },
        { "an address taken in other capitals", "ANA@Mail.com", Helper.Md5Sum("secret1"), "Bruno1", 405, "Error: txtNicknameOrEmailAlreadyExists" },
    };

    [Theory]
    [MemberData(nameof(RegistrationRefusals))]
    public void A_registration_is_refused_by_the_first_failing_check(string what, string email, string digest, string nickname, int status, string message)
    {
        Assert.Equal(200, Register(_server, "ana@mail.com", "secret1", "Ana123").Status);

        // The path is built directly because Register would hash its password argument, and the
        // rows with a malformed digest need to send it as it stands.
        var reply = Get(_server, RegistrationPath(email, digest, nickname));

        // Assert.True is used for its message, so a failing row is reported by its label.
        Assert.True(status == reply.Status, what);
        Assert.Equal(status, reply.Code);
        Assert.Equal(message, reply.Message);
        // Nothing was made: the refused nickname cannot log in and the next account is still 1002.
        Assert.Equal("1002", (string?)Register(_server, "c@mail.com", "secret1", "Carla1").Record["PlayerId"]);
    }

    /// <summary>
    /// Each text is tried both as an address and as a nickname, so one list serves both rules. The
    /// rows ending in a newline matter because $ in a .NET regular expression also matches just
    /// before a final newline.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "ab@xy.com", "a@xy.com", "1@xy.com", "ab@x.com", "a.b.c@xy.org", "a..b@xy.org", ".a@xy.org", "a-b_c@xy-z.info",
        "ab@xy.comma", "ab@1.2.3.4", "ab@1.2.3.256", "ab@01.002.199.255", "ab@9x.com", "é1@xy.com", "ab@xé.com",
        "ab@xy.com\n", "ab@xy.com ", "a b@xy.com", "ab@@xy.com", "ab@xy..com", "ab@xy.c0m",
        "Bruno1", "Bruno", "brunobru", "bruno12345", "B1", "Brr2o", "Brrro", "aaa1", "Test12", "xidiot", "Idiot", "idiot7", "Estupido", "tonto1", "Ab_cd", "Abcd\n",
    };

    /// <summary>The back end checks e-mail addresses and nicknames by the game's own rules.</summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void The_server_refuses_exactly_what_the_games_rules_refuse(string text)
    {
        // The expected verdict comes from the game's checker and not from the row, so the test
        // pins agreement between the two sides. A rule changed on one side only fails here.
        bool emailOk = TestEmail.IsEmail(text);
        var asEmail = Get(_server, RegistrationPath(text, Helper.Md5Sum("secret1"), "Bruno1"));
        Assert.Equal(emailOk, asEmail.Status == 200);
        if (!emailOk) Assert.Equal("Forbidden: txtInvalidEmailFormat", asEmail.Message);

        bool nicknameOk = Helper.IsValidNickname(text);
        // An address accepted above has already registered Bruno1, hence the separate address
        // here. The row "Bruno1" can pass only because that text is refused as an address, which
        // leaves the nickname free for this request.
        var asNickname = Get(_server, RegistrationPath("zz@mail.com", Helper.Md5Sum("secret1"), text));
        Assert.Equal(nicknameOk, asNickname.Status == 200);
    }

    [Fact]
    public void Every_listed_word_is_refused_as_a_nickname_as_the_game_refuses_it()
    {
        // FormD splits an accented letter into its base letter and a combining mark, and the
        // filter drops the mark, so "é" becomes "e". Lengths 4 to 8 are kept because a shorter
        // word would be refused with the length message, and a nine-letter one for its length
        // whether listed or not.
        var words = BadWordLists.All.SelectMany(l => l)
            .Select(w => w.Normalize(System.Text.NormalizationForm.FormD).Where(c => c < 128).ToArray())
            .Select(c => new string(c)).Where(w => w.Length is >= 4 and <= 8).Distinct().ToList();
        // Without this an empty list would let the loop pass with nothing tested.
        Assert.NotEmpty(words);
        // "idiot" gives "idiot", "idiot1" and "7Idiot". An eight-letter word keeps only its plain
        // form, since the added digit makes nine characters and the last filter removes it.
        foreach (var word in words.SelectMany(w => new[] { w, w + "1", "7" + char.ToUpperInvariant(w[0]) + w[1..] }).Where(w => w.Length <= 8))
        {
            Assert.False(Helper.IsValidNickname(word), word);
            // One address serves the whole loop because a refused registration leaves it unused.
            var reply = Get(_server, RegistrationPath("w@mail.com", Helper.Md5Sum("secret1"), word));
            Assert.True(reply.Message == "Forbidden: txtInvalidNickname", word + ": " + reply.Body);
        }
    }

    /// <summary>
    /// The message is null where the login succeeds and is not compared then. The two Banned1 rows
    /// fix the order of checks: the ban is reported only when the password is right, and a wrong
    /// one gets the same answer as an unknown name.
    /// </summary>
    public static TheoryData<string, string, int, string?> Logins => new()
    {
        { "Ana123", "secret1", 200, null },
        { "aNA123", "secret1", 200, null },
        { "ANA@MAIL.COM", "secret1", 200, null },
        { "Ana123", "secret2", 403, "Forbidden: txtInvalidLoginDetails" },
        { "Nobody1", "secret1", 403, "Forbidden: txtInvalidLoginDetails" },
        { "", "secret1", 403, "Forbidden: txtInvalidLoginDetails" },
        { "Banned1", "secret1", 405, "Error: txtAccountHasBeenBanned" },
        { "Banned1", "wrong12", 403, "Forbidden: txtInvalidLoginDetails" },
    };

    [Theory]
    [MemberData(nameof(Logins))]
    public void A_login_goes_by_nickname_or_address_ignoring_case(string name, string password, int status, string? message)
    {
        Assert.Equal(200, Register(_server, "ana@mail.com", "secret1", "Ana123").Status);
        // The ban ends a day from now, in Unix milliseconds, so it is in force for the whole test.
        // Seeding comes after the registration, which keeps 1001 for Ana.
        Seed(_server, "Banned1", "secret1", accessBanUntil: DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds());

        var reply = Login(_server, name, password, "device-A");

        Assert.Equal(status, reply.Status);
        if (status == 200)
        {
            Assert.Equal("1001", (string?)reply.Record["PlayerId"]);
            Assert.False((bool)reply.Record["NewlyCreated"]!);
        }
        else Assert.Equal(message, reply.Message);
    }

    [Fact]
    public void A_login_without_a_device_id_is_refused()
    {
        Register(_server, "ana@mail.com", "secret1", "Ana123");
        // The form is written out by hand because the Login helper always sends a device id.
        var reply = Post(_server, "users/passwordLogin", new() { ["nicknameOrEmail"] = "Ana123", ["password"] = Helper.Md5Sum("secret1") });
        Assert.Equal((403, "Forbidden: txtInvalidRequest"), (reply.Status, reply.Message));
    }

    [Fact]
    public void The_server_information_a_test_sets_reaches_the_next_login_record()
    {
        Register(_server, "ana@mail.com", "secret1", "Ana123");
        _server.Control("serverInfo", new { latestBuildVersion = "9.9", maintenance = "7", message = "Back soon" });
        var info = (JObject)Login(_server, "Ana123", "secret1", "device-A").Record["otherGenInfo"]![0]!;
        // android was not among the values set and still reads "1", so the control changes the
        // named fields and leaves the others.
        Assert.Equal(("9.9", "7", "Back soon", "1"), ((string?)info["latestBuildVersion"], (string?)info["maintenance"], (string?)info["message"], (string?)info["android"]));
        _server.Reset();
        // The reset removed the account along with the server information, so it has to be
        // registered again before the login.
        Register(_server, "ana@mail.com", "secret1", "Ana123");
        Assert.Equal("0.0", (string?)Login(_server, "Ana123", "secret1", "device-A").Record["otherGenInfo"]![0]!["latestBuildVersion"]);
    }

    public static TheoryData<string, string, int> PlayerDataWrites => new()
    {
        { "one key the game writes", """{"AP":"1"}""", 200 },
        { "the create-table options", """{"CTOs":"[\"a\",\"b\"]"}""", 200 },
        { "two keys", """{"AP":"1","InGame":"1"}""", 400 },
        { "a key the game does not write", """{"FacebookPasswordEntered":"1"}""", 400 },
        { "an unknown key", """{"Admin":"1"}""", 400 },
        { "a number, not a text", """{"AP":1}""", 400 },
        { "an array", """["AP","1"]""", 400 },
        { "not JSON", """{"AP":""", 400 },
    };

    [Theory]
    [MemberData(nameof(PlayerDataWrites))]
    public void The_player_record_takes_one_writable_text_key_at_a_time(string what, string json, int status)
    {
        // The order is fixed: Bind succeeds only for the device of the player's latest login, and
        // throws otherwise.
        string id = (string)Register(_server, "ana@mail.com", "secret1", "Ana123").Record["PlayerId"]!;
        Login(_server, "Ana123", "secret1", "device-A");
        using var socket = Bind(_server, id, "device-A");

        var reply = SetPlayerData(socket, _server, id, InData(json));

        Assert.True(status == reply.Status, what + ": " + reply.Body);
        var data = PlayerData(GetData(socket, _server, id).Record);
        if (status == 200)
        {
            // The expected value is read from the row's own JSON, so escapes such as \" are
            // decoded before the comparison.
            var member = JObject.Parse(json).Properties().Single();
            Assert.Equal((string?)member.Value, (string?)data[member.Name]);
        }
        else Assert.Equal("0", (string?)data["AP"]);
        // Whether taken or refused, a write must neither add, drop nor reorder keys.
        Assert.Equal(PlayerDataKeys, data.Properties().Select(p => p.Name));
    }

    [Theory]
    [InlineData("not Base64 at all!")]
    [InlineData("")]
    public void A_player_record_write_that_is_not_Base64_is_refused(string inData)
    {
        string id = (string)Register(_server, "ana@mail.com", "secret1", "Ana123").Record["PlayerId"]!;
        Login(_server, "Ana123", "secret1", "device-A");
        using var socket = Bind(_server, id, "device-A");
        Assert.Equal(400, SetPlayerData(socket, _server, id, inData).Status);
    }

    [Fact]
    public void A_player_record_write_within_64_KB_is_kept_and_a_larger_one_refused()
    {
        string id = (string)Register(_server, "ana@mail.com", "secret1", "Ana123").Record["PlayerId"]!;
        Login(_server, "Ana123", "secret1", "device-A");
        using var socket = Bind(_server, id, "device-A");
        // The wrapper is 10 characters, so 65,526 x's make a JSON text of exactly 65,536 bytes.
        // That text and the one a byte longer both take 87,384 Base64 characters, so only a limit
        // on the decoded bytes can tell them apart.
        string fits = new('x', 64 * 1024 - """{"PSs":""}""".Length);
        Assert.Equal(200, SetPlayerData(socket, _server, id, InData("{\"PSs\":\"" + fits + "\"}")).Status);
        Assert.Equal(400, SetPlayerData(socket, _server, id, InData("{\"PSs\":\"" + fits + "x\"}")).Status);
        // The refused write came second, so finding the first value proves that it did not
        // overwrite or cut the stored text.
        Assert.Equal(fits, (string?)PlayerData(GetData(socket, _server, id).Record)["PSs"]);
    }
}

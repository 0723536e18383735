using Varnoce.Tests.net;
using static Varnoce.Tests.accounts.AccountsWire;

namespace Varnoce.Tests.accounts;

/// <summary>
/// Wrong logins: a few per account and more per address go freely; then the account, or the
/// address, is refused for a growing delay with the failed login's answer, before any hashing.
/// </summary>
[Collection(BackendCollection.Name)]
public class LoginBrakeTests
{
    private const string Near = "127.0.0.1";
    private const string Far = "127.0.0.2";

    private readonly BackendDouble _server;

    public LoginBrakeTests(BackendFixture fixture)
    {
        _server = fixture.Double;
        _server.Reset();
    }

    public static TheoryData<string, string> Scripts => new()
    {
        // what, the steps: "wN" N wrong logins of Ana from the near address, "xN" N wrong logins of names no one has from there,
        // "+ms" the clock moved on, then "<who>@<near|far>=<status>" a right login and its answer
        { "an honest player mistyping twice", "w2 ana@near=200" },
        { "five wrong tries leave the right one", "w5 ana@near=200" },
        { "the sixth wrong try closes the account", "w6 ana@near=403 ana@far=403" },
        { "a closed account leaves the others alone", "w6 bruno@near=200" },
        { "after the delay the right login goes", "w6 +1500 ana@near=200" },
        { "a right login frees the account", "w5 ana@near=200 w5 ana@near=200" },
        { "twenty wrong tries of other names leave the address open", "x20 ana@near=200" },
        { "the twenty-first closes the address, not the far one", "x21 ana@near=403 bruno@near=403 ana@far=200" },
        { "a closed address opens after its delay", "x21 +1500 ana@near=200" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_guesser_is_refused_for_a_while_and_an_honest_player_is_not(string what, string script)
    {
        Seed(_server, "Ana123", "secret1");
        Seed(_server, "Bruno1", "secret2");
        int n = 0;
        foreach (var step in script.Split(' '))
        {
            if (step[0] is 'w' or 'x')
            {
                for (int i = int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture); i > 0; i--)
                {
                    var wrong = Login(_server, step[0] == 'w' ? "Ana123" : "nobody" + n++, "wrong" + i, "device-A", Near);
                    Assert.Equal((403, "Forbidden: txtInvalidLoginDetails"), (wrong.Status, wrong.Message));
                }
                continue;
            }
            if (step[0] == '+')
            {
                _server.Control("clock", new { addMs = int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture) });
                continue;
            }
            var (who, rest) = (step[..step.IndexOf('@', StringComparison.Ordinal)], step[(step.IndexOf('@', StringComparison.Ordinal) + 1)..]);
            var parts = rest.Split('=');
            var reply = who == "ana"
                ? Login(_server, "ana123", "secret1", "device-A", parts[0] == "near" ? Near : Far)
                : Login(_server, "Bruno1", "secret2", "device-B", parts[0] == "near" ? Near : Far);
            Assert.True(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) == reply.Status, what + ", " + step + ": " + reply.Body);
            // A braked login answers as a failed one: the client shows its failed-login text.
            if (reply.Status == 403) Assert.Equal("Forbidden: txtInvalidLoginDetails", reply.Message);
        }
    }
}

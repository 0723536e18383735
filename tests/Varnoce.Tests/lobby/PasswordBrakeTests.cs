using System.Collections;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.lobby;

/// <summary>
/// Wrong table passwords: a few go freely, then the table stays closed to that player for a
/// delay that grows with each further try, even to the right password; after it the right one seats.
/// </summary>
[Collection(BackendCollection.Name)]
public class PasswordBrakeTests
{
    private readonly BackendDouble _double;

    public PasswordBrakeTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    private static Hashtable Set(string id, string password) => new()
    {
        ["tableNameServer"] = id, ["tableName"] = "T", ["gameRule"] = "1", ["pointsToWin"] = "0", ["turnTime"] = "1", ["numberOfPlayers"] = "4", ["reserved"] = "0",
        ["password"] = password,
    };

    public static TheoryData<string, string> Scripts => new()
    {
        // what, B's steps: "w" a wrong password, "+ms" the back end's clock moved on, "r" the right one; the last "r" is answered "seated" or "refused"
        { "an honest player mistyping twice", "w w r seated" },
        { "five wrong tries still leave the right one", "w w w w w r seated" },
        { "a guesser's sixth wrong try closes the table to him", "w w w w w w r refused" },
        { "after the delay the right password seats", "w w w w w w +1500 r seated" },
        { "each try after a delay doubles it", "w w w w w w +1500 w +1500 r refused" },
        { "the doubled delay ends too", "w w w w w w +1500 w +2500 r seated" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_guesser_is_slowed_and_the_right_password_seats_after_the_brake(string what, string script)
    {
        using var a = LobbyPlayers.Enter(_double, "p1", "10.5.1.1");
        using var b = LobbyPlayers.Enter(_double, "p2", "10.5.1.2");
        a.Create("t_P", 4, "0", password: "pw-Right7");
        var refusals = b.Record("sitAtTableRefusedResponse");
        var steps = script.Split(' ');
        string expected = steps[^1];
        int tries = 0;
        foreach (var step in steps[..^1])
        {
            if (step.StartsWith('+'))
            {
                _double.Control("clock", new { addMs = int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture) });
                continue;
            }
            var set = Set("t_P", step == "w" ? "wrong-" + tries : "pw-Right7");
            tries++;
            b.In(() => b.Manager.JoinOrCreateTable(set, "1", "B", "", "0", "", "", "", false, "0", "0"));
            if (step == "w")
            {
                int before = tries;
                b.WaitUntil(() => refusals.Count == before, what + ": refusal " + before);
                Assert.Equal("txtIncorrectPassword", (string?)JObject.Parse(refusals[^1])["reason"]);
            }
        }
        if (expected == "seated")
        {
            b.WaitUntil(() => b.Own() == "t_P", what + ": seated");
            Assert.Equal("p2", (string?)_double.State("t_P")!["seats"]!["1"]!["id"]);
            Assert.Equal(tries - 1, refusals.Count);
        }
        else
        {
            b.WaitUntil(() => refusals.Count == tries, what + ": the right password refused");
            // The same answer as a wrong password: the guesser learns nothing from it.
            Assert.Equal("txtIncorrectPassword", (string?)JObject.Parse(refusals[^1])["reason"]);
            Assert.Null(_double.State("t_P")!["seats"]!["1"]);
        }
        // The log tells the brake by its kind only: no password, no player.
        Assert.DoesNotContain("pw-Right7", _double.Log().ToString());
        Assert.DoesNotContain("pw-Right7", _double.Tail());
    }
}

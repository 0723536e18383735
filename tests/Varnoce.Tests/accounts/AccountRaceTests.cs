using Varnoce.Tests.net;
using static Varnoce.Tests.accounts.AccountsWire;

namespace Varnoce.Tests.accounts;

/// <summary>Account changes sent at once: each request checks and writes in one transaction, so a limit holds.</summary>
[Collection(BackendCollection.Name)]
public class AccountRaceTests
{
    private readonly BackendDouble _server;

    public AccountRaceTests(BackendFixture fixture)
    {
        _server = fixture.Double;
        _server.Reset();
    }

    private static string Update(string id, string nickname, string digest) =>
        "users/updateUser/" + id + "/" + nickname + "/player@example.invalid/" + digest + "/";

    [Theory]
    // renames done before, then two at once (each with a new password, whose hash takes a while): how many of the two may go
    [InlineData(5, 1)]
    [InlineData(4, 2)]
    public async Task Two_renames_at_once_never_pass_the_six_renames_limit(int before, int allowed)
    {
        string id = Seed(_server, "anna1", "secret1");
        Assert.Equal(200, Login(_server, "anna1", "secret1", "device-A").Status);
        using var socket = Bind(_server, id, "device-A");
        for (int i = 0; i < before; i++) Assert.Equal(200, Tunnel(socket, _server, id, "GET", Update(id, "anna" + (i + 2), "0")).Status);

        var both = new[] { "zeta11", "omega1" }
            .Select(name => Task.Run(() => Tunnel(socket, _server, id, "GET", Update(id, name, Helper.Md5Sum("new-" + name)))))
            .ToArray();
        // Each call waits at most its own bound for its answer.
        var replies = (await Task.WhenAll(both)).ToList();

        Assert.Equal(allowed, replies.Count(r => r.Status == 200));
        Assert.All(replies.Where(r => r.Status != 200), r => Assert.Equal("Forbidden: txtChangeNicknameReachedLmt", r.Message));
        // Either way the six are used up: a seventh is refused, and the name is one a rename that went gave.
        var seventh = Tunnel(socket, _server, id, "GET", Update(id, "lastone1", "0"));
        Assert.Equal("Forbidden: txtChangeNicknameReachedLmt", seventh.Message);
        var winners = replies.Where(r => r.Status == 200).Select(r => (string?)r.Record["DisplayName"]).ToList();
        Assert.Contains((string?)Newtonsoft.Json.Linq.JObject.Parse(Get(_server, "players/getFullInfo/" + id).Body)["DisplayName"], winners);
    }
}

using System.Diagnostics;
using Varnoce.Tests.net;

namespace Varnoce.Tests.referee;

/// <summary>The server as a player starts it (`npm start`, no flag, no VARNOCE_REFEREE) runs its referee; --no-referee runs without it.</summary>
[Collection(BackendCollection.Name)]
public sealed class RefereeDefaultTests
{
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--no-referee" }, false)]
    [InlineData(new[] { "--referee", "--no-referee" }, false)]
    public void The_players_server_starts_its_referee_unless_told_not_to(string[] options, bool on)
    {
        using var backend = BackendDouble.StartAsPlayer(options);
        var watch = Stopwatch.StartNew();
        var status = backend.Control("game/referee");
        // The referee says it is ready once its runtime is up: a loaded machine may take seconds.
        while (on && !(bool)status["ready"]! && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(100);
            status = backend.Control("game/referee");
        }
        Assert.Equal(on, (bool)status["on"]!);
        Assert.Equal(on, (bool)status["ready"]!);
        Assert.Equal(on, status["pid"]!.Type == Newtonsoft.Json.Linq.JTokenType.Integer);
    }
}

/*
 * Checks JSON array parsing and the network reachability flag. The JsonHelper tests pass literal
 * text to ArrayFromJson and look at the records or the exception that come back, with no app
 * running. The CheckNetwork test needs an App, since IsConnected is read inside Run against the
 * fake operating system installed there.
 */
using Engine;

namespace Varnoce.Tests.net;

public sealed class JsonHelperTests
{
    public sealed class Row
    {
        public string? playerId;
        public int level;
    }

    [Fact]
    public void An_array_of_two_records_gives_two_records()
    {
        var rows = JsonHelper.ArrayFromJson<Row>("[{\"playerId\":\"p1\",\"level\":3},{\"playerId\":\"p2\",\"level\":9}]");
        Assert.Equal(new[] { "p1:3", "p2:9" }, rows.Select(r => r.playerId + ":" + r.level));
    }

    [Fact]
    public void An_empty_array_gives_no_record()
    {
        Assert.Empty(JsonHelper.ArrayFromJson<Row>("[]"));
    }

    [Fact]
    public void An_object_is_read_as_the_wrapper_itself()
    {
        // An object's own "l" member supplies the records; an object without "l" gives an empty
        // result, not an exception.
        Assert.Equal("p7", Assert.Single(JsonHelper.ArrayFromJson<Row>("{\"l\":[{\"playerId\":\"p7\"}]}")).playerId);
        Assert.Empty(JsonHelper.ArrayFromJson<Row>("{\"rows\":[{\"playerId\":\"p7\"}]}"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[{\"playerId\":")]
    [InlineData("not json")]
    public void Text_that_is_not_a_JSON_array_fails_to_the_caller(string json)
    {
        // ThrowsAny accepts derived exception types too, so only the failure is fixed here, not
        // its type.
        Assert.ThrowsAny<Exception>(() => JsonHelper.ArrayFromJson<Row>(json));
    }
}

public sealed class CheckNetworkTests
{
    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ViaCarrier, true)]
    [InlineData(NetworkReachability.ViaLocalArea, true)]
    public void Reachability_is_read_from_the_operating_system_on_every_read(NetworkReachability reach, bool connected)
    {
        // The app starts reachable, so in the NotReachable row a value kept from the first read
        // would fail the second assertion.
        var os = new FakeOperatingSystem { InternetReachability = NetworkReachability.ViaLocalArea };
        using var app = new App(new AppOptions { Seed = 1 });
        app.Os = os;
        app.Run(() =>
        {
            Assert.True(CheckNetwork.IsConnected);
            os.InternetReachability = reach;
            Assert.Equal(connected, CheckNetwork.IsConnected);
        });
    }
}

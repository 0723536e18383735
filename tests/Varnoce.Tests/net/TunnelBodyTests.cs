/*
 * Pins down how TunnelBody cuts the first argument's data out of an acknowledgement: character for
 * character, so dates and 1.10 keep their form, and as an empty string when there is no argument
 * or no data.
 */
using Varnoce;
using Xunit;

namespace Varnoce.Tests.net;

public class TunnelBodyTests
{
    [Theory]
    [InlineData("[{\"data\":{\"creationDate\":\"2026-12-26T21:30:00.000+01:00\"}}]", "{\"creationDate\":\"2026-12-26T21:30:00.000+01:00\"}")]
    [InlineData("[{\"data\":{\"points\":1.10}}]", "{\"points\":1.10}")]
    [InlineData("[{\"data\":[\"2026-01-02\",7]}]", "[\"2026-01-02\",7]")]
    [InlineData("[{}]", "")]
    [InlineData("[]", "")]
    public void The_body_is_handed_on_as_the_back_end_wrote_it(string ack, string body)
    {
        Assert.Equal(body, SocketIONetworkManager.TunnelBody(ack));
    }

    [Theory]
    [InlineData("{\"data\":1}")]
    [InlineData("[{\"data\":1}] trailing")]
    [InlineData("not json")]
    public void An_acknowledgement_that_is_not_one_argument_list_is_refused(string ack)
    {
        // ThrowsAny also accepts exceptions derived from JsonException.
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => SocketIONetworkManager.TunnelBody(ack));
    }
}

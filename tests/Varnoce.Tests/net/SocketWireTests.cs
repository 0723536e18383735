/*
 * Checks SocketWire, which decodes text frames of the Engine.IO and Socket.IO protocols and
 * encodes outgoing events. A leading 4 marks a message and the next digit its type, such as 2 for
 * an event or 3 for an ack; a namespace and an id may follow before the JSON. Decode returns a
 * kind together with the name, id or data that the kind carries, and reports broken text as
 * Malformed. The tests are pure calls on strings with no shared state.
 */
namespace Varnoce.Tests.net;

public class SocketWireTests
{
    /// <summary>
    /// The name is unescaped, but the arguments stay as raw JSON text: a text argument keeps its
    /// quotes, and two arguments stay joined by their comma. In 427["withId",{}] the 7 is an ack id
    /// and does not become part of the name or data.
    /// </summary>
    [Theory]
    [InlineData("42[\"tableList\",{\"a\":1}]", "tableList", "{\"a\":1}")]
    [InlineData("42[\"noArgument\"]", "noArgument", "")]
    [InlineData("42[\"text\",\"a, b\"]", "text", "\"a, b\"")]
    [InlineData("42[\"two\",{\"a\":1},[2,3]]", "two", "{\"a\":1},[2,3]")]
    [InlineData("427[\"withId\",{}]", "withId", "{}")]
    [InlineData("42/,[\"slashNamespace\",{\"k\":\"v\"}]", "slashNamespace", "{\"k\":\"v\"}")]
    [InlineData("42[\"quote\\\",comma\",{\"x\":\"y\"}]", "quote\",comma", "{\"x\":\"y\"}")]
    public void An_event_keeps_its_name_and_its_argument_as_written(string frame, string name, string data)
    {
        var p = SocketWire.Decode(frame);
        Assert.Equal(WireKind.Event, p.Kind);
        Assert.Equal(name, p.Name);
        Assert.Equal(data, p.Data);
    }

    /// <summary>
    /// All digits up to the bracket belong to the id, so 4312[] is id 12 with no arguments. A lone
    /// slash names the default namespace and is skipped before the id is read.
    /// </summary>
    [Theory]
    [InlineData("431[{\"data\":{}}]", 1, "[{\"data\":{}}]")]
    [InlineData("4312[]", 12, "[]")]
    [InlineData("43/,5[\"x\"]", 5, "[\"x\"]")]
    public void An_ack_yields_its_id_and_its_argument_array(string frame, int id, string data)
    {
        var p = SocketWire.Decode(frame);
        Assert.Equal(WireKind.Ack, p.Kind);
        Assert.Equal(id, p.Id);
        Assert.Equal(data, p.Data);
    }

    /// <summary>
    /// An ack needs an id that fits an int, so 43[{}] and the one with 99999999999 are both
    /// malformed. Escapes that form half a surrogate pair are refused too, as they are not valid
    /// text. Well-formed frames for another namespace are Foreign, which keeps 41/admin from
    /// counting as a disconnect of this link, while 41/, names the default namespace and does
    /// count. An event needs the comma after its namespace, so 42/chat["x"] is malformed.
    /// </summary>
    [Theory]
    [InlineData("0{\"sid\":\"abc\",\"upgrades\":[],\"pingInterval\":25000}", "Open")]
    [InlineData("1", "Close")]
    [InlineData("2", "Ping")]
    [InlineData("3", "Pong")]
    [InlineData("6", "Noop")]
    [InlineData("40", "Connect")]
    [InlineData("41", "Disconnect")]
    [InlineData("44{\"message\":\"x\"}", "Error")]
    [InlineData("451-[\"b\",{\"_placeholder\":true,\"num\":0}]", "Binary")]
    [InlineData("", "Malformed")]
    [InlineData("x", "Malformed")]
    [InlineData("0not json", "Malformed")]
    [InlineData("0{\"nosid\":1}", "Malformed")]
    [InlineData("4", "Malformed")]
    [InlineData("49[]", "Malformed")]
    [InlineData("42[\"cut\",{\"a\":", "Malformed")]
    [InlineData("42{\"not\":\"an array\"}", "Malformed")]
    [InlineData("42[]", "Malformed")]
    [InlineData("42[17,{}]", "Malformed")]
    [InlineData("43[{}]", "Malformed")]
    [InlineData("4399999999999[{}]", "Malformed")]
    [InlineData("42/chat[\"x\"]", "Malformed")]
    [InlineData("42[\"\\ud800\",{}]", "Malformed")]
    [InlineData("42[\"\\udc00x\"]", "Malformed")]
    [InlineData("0{\"sid\":\"\\ud800\"}", "Malformed")]
    [InlineData("42/admin,[\"tableList\",{}]", "Foreign")]
    [InlineData("42/admin,7[\"tableList\",{}]", "Foreign")]
    [InlineData("43/admin,5[{}]", "Foreign")]
    [InlineData("40/admin,", "Foreign")]
    [InlineData("41/admin,", "Foreign")]
    [InlineData("41/admin", "Foreign")]
    [InlineData("44/admin,{\"message\":\"x\"}", "Foreign")]
    [InlineData("41/,", "Disconnect")]
    public void Every_frame_kind_is_told_apart_and_a_broken_one_is_malformed(string frame, string kind)
        => Assert.Equal(kind, SocketWire.Decode(frame).Kind.ToString());

    /// <summary>
    /// For an open packet Data holds only the sid value, not the whole JSON object.
    /// </summary>
    [Fact]
    public void The_open_packet_gives_the_connection_id()
        => Assert.Equal("Z6NC", SocketWire.Decode("0{\"sid\":\"Z6NC\",\"upgrades\":[]}").Data);

    /// <summary>
    /// An id of 0 means that no ack is wanted, and no digit is written. A null payload leaves the
    /// argument out altogether, whereas {} is sent as an empty object. Quotes in the name are
    /// escaped so that the frame stays valid JSON.
    /// </summary>
    [Theory]
    [InlineData("RegServerId", null, 0, "42[\"RegServerId\"]")]
    [InlineData("firstConnection", "{\"playerId\":\"p1\"}", 0, "42[\"firstConnection\",{\"playerId\":\"p1\"}]")]
    [InlineData("callGetUrl", "{}", 3, "423[\"callGetUrl\",{}]")]
    [InlineData("odd \"name\"", "{}", 0, "42[\"odd \\\"name\\\"\",{}]")]
    public void Emits_are_written_as_event_packets_with_the_id_after_42(string name, string? payload, int id, string frame)
        => Assert.Equal(frame, SocketWire.EncodeEvent(name, payload, id));
}

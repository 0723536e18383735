/*
 * Checks how SocketClientManager turns settings into connection parameters and how
 * SocketClient.BuildUrl turns those into a URL. An address text is split into host, port and TLS,
 * a protocol setting is reduced to the TLS versions offered, and timings and bounds are read from
 * named keys. The tests work on settings objects alone and open no connection. The last one reads
 * the settings.json found beside the test binaries.
 */
using System.Security.Authentication;

namespace Varnoce.Tests.net;

public class SocketSettingsTests
{
    [Theory]
    [InlineData("127.0.0.1", 3000, false, true, true, true, "", "ws://127.0.0.1:3000/socket.io/?EIO=3&transport=websocket")]
    [InlineData("h", 443, true, true, true, true, "", "wss://h:443/socket.io/?EIO=3&transport=websocket")]
    [InlineData("h", 3000, false, false, true, false, "?x", "ws://h/socket.io/?x")]
    [InlineData("h", 3000, false, true, true, false, "?EIO=3&transport=websocket&v=2", "ws://h:3000/socket.io/?EIO=3&transport=websocket&v=2")]
    [InlineData("h", 8080, false, true, false, true, "", "ws://h:8080")]
    [InlineData("h", 8080, true, false, false, true, "", "wss://h")]
    public void The_url_is_built_from_host_port_path_and_query(string ip, int port, bool ssl, bool portRequired, bool socketIO, bool defaultQuery, string customQuery, string url)
    {
        var s = new SocketClientManager.Settings
        {
            IP = ip, port = port, sslEnabled = ssl, portRequired = portRequired, socketIORequired = socketIO,
            DefaultQueryString = defaultQuery, CustomisedQueryString = customQuery,
        };
        Assert.Equal(url, SocketClient.BuildUrl(s));
    }

    /// <summary>
    /// The scheme decides on TLS and supplies the port when the address has none: 443 for wss, 80
    /// for ws. Any path is dropped. An empty text, one that is not an address and an unsupported
    /// scheme all give an empty host, port 3000 and no TLS.
    /// </summary>
    [Theory]
    [InlineData("ws://127.0.0.1:3000/", "127.0.0.1", 3000, false)]
    [InlineData("wss://socket.example.invalid/", "socket.example.invalid", 443, true)]
    [InlineData("ws://play.example.test", "play.example.test", 80, false)]
    [InlineData("https://h.example.test:8443/x", "h.example.test", 8443, true)]
    [InlineData("http://h:81", "h", 81, false)]
    [InlineData("", "", 3000, false)]
    [InlineData("not an address", "", 3000, false)]
    [InlineData("ftp://h/", "", 3000, false)]
    public void The_server_address_setting_gives_host_port_and_tls(string address, string host, int port, bool tls)
    {
        var s = new SocketClientManager.Settings();
        SocketClientManager.ApplyAddress(s, address);
        Assert.Equal(host, s.IP);
        Assert.Equal(port, s.port);
        Assert.Equal(tls, s.sslEnabled);
    }

    /// <summary>
    /// Versions below 1.2 are removed from the setting first. If nothing remains, TLS 1.2 and 1.3
    /// are both offered; if something does, only that is. TLS 1.1 with 1.2 therefore gives 1.2
    /// alone, without adding 1.3.
    /// </summary>
    [Theory]
    [InlineData(SocketClientManager.SslProtocolDefault, SslProtocols.Tls12 | SslProtocols.Tls13)]
    [InlineData(SocketClientManager.SslProtocolNone, SslProtocols.Tls12 | SslProtocols.Tls13)]
    [InlineData(SocketClientManager.SslProtocolSsl2, SslProtocols.Tls12 | SslProtocols.Tls13)]
    [InlineData(SocketClientManager.SslProtocolSsl3, SslProtocols.Tls12 | SslProtocols.Tls13)]
    [InlineData(SocketClientManager.SslProtocolTls, SslProtocols.Tls12 | SslProtocols.Tls13)]
    [InlineData(SocketClientManager.SslProtocolTls11, SslProtocols.Tls12 | SslProtocols.Tls13)]
    [InlineData(SocketClientManager.SslProtocolTls12, SslProtocols.Tls12)]
    [InlineData(SocketClientManager.SslProtocolTls11 | SocketClientManager.SslProtocolTls12, SslProtocols.Tls12)]
    [InlineData(SocketClientManager.SslProtocolTls12 | SocketClientManager.SslProtocolTls13, SslProtocols.Tls12 | SslProtocols.Tls13)]
    public void Tls_versions_below_1_2_are_never_offered(int setting, SslProtocols offered)
        => Assert.Equal(offered, SocketClientManager.EnabledProtocols(setting));

    [Fact]
    public void Timings_and_bounds_come_from_their_setting_keys_and_a_bad_value_keeps_the_default()
    {
        var app = new Engine.Settings();
        app.Set("SocketServerAddress", "wss://h.example.test/");
        app.Set("SocketAckExpirationTime", "15");
        app.Set("SocketPingInterval", "0.5");
        app.Set("SocketPingTimeout", "-3");
        app.Set("SocketSendQueueLimit", "64");
        app.Set("SocketMaxMessageBytes", "2000");
        using var a = new Engine.App();
        var s = a.Run(() => SocketClientManager.FromAppSettings(app));
        // The address names no port, so 443 follows from wss.
        Assert.Equal(("h.example.test", 443, true), (s.IP, s.port, s.sslEnabled));
        Assert.Equal(15, s.ackExpirationTime);
        Assert.Equal(0.5, s.pingInterval);
        // The negative timeout in the settings is refused and the default of 60 stays, while the
        // valid keys around it still take effect.
        Assert.Equal(60, s.pingTimeout);
        Assert.Equal(64, s.sendQueueLimit);
        Assert.Equal(2000, s.maxMessageBytes);
    }

    /// <summary>
    /// Guards the value in the settings file itself, which the test above does not see because it
    /// sets its own.
    /// </summary>
    [Fact]
    public void The_shipped_settings_expire_acks_after_15_seconds()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "settings.json");
        var settings = Engine.Settings.Load(new[] { file }, null);
        using var a = new Engine.App();
        Assert.Equal(15, a.Run(() => SocketClientManager.FromAppSettings(settings)).ackExpirationTime);
    }
}

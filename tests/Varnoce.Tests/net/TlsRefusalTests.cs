using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Varnoce.Tests.net;

public class TlsRefusalTests
{
    /// <summary>A TLS listener with a self-signed certificate that speaks no protocol; it counts connections.</summary>
    private sealed class SelfSignedListener : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port; the number is known only once Start has bound
        /// the socket.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly X509Certificate2 _cert;
        private readonly CancellationTokenSource _stop = new();
        private int _accepted;

        public SelfSignedListener()
        {
            using var key = RSA.Create(2048);
            var req = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            var san = new SubjectAlternativeNameBuilder();
            // The name matches the host in the test's URL and the dates below include now, so what
            // is left to refuse is the unknown issuer.
            san.AddDnsName("localhost");
            req.CertificateExtensions.Add(san.Build());
            using var made = req.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            // The round trip through PFX gives a certificate with a private key of its own, which
            // outlives `key` and `made`, both disposed as the constructor ends.
            _cert = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
            _listener.Start();
            _ = Task.Run(AcceptLoop);
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
        public int Accepted => Volatile.Read(ref _accepted);

        private async Task AcceptLoop()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient c;
                try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                // Counted at the TCP accept, before the handshake, so a connection the client then
                // refuses is counted too.
                Interlocked.Increment(ref _accepted);
                // Served on a task of its own, so a connection that stays open does not keep the
                // loop from accepting the next.
                _ = Task.Run(async () =>
                {
                    using var tcp = c;
                    using var ssl = new SslStream(tcp.GetStream());
                    try
                    {
                        await ssl.AuthenticateAsServerAsync(_cert, false, false);
                        // Holds the connection and answers nothing, until the client goes.
                        var buffer = new byte[1024];
                        while (await ssl.ReadAsync(buffer, _stop.Token) > 0) { }
                    }
                    catch (Exception) { }
                });
            }
        }

        public void Dispose()
        {
            // Cancelled first: the token ends the pending accept and any read that still holds a
            // connection.
            _stop.Cancel();
            _listener.Stop();
            _cert.Dispose();
        }
    }

    [Fact]
    public void A_self_signed_tls_listener_is_refused_and_the_attempt_counted()
    {
        using var listener = new SelfSignedListener();
        using var app = new LinkApp(null, a => a.Settings.Set("SocketServerAddress", $"wss://localhost:{listener.Port}/"));
        Assert.True(app.In(() => SocketClientManager.instance!.settings.sslEnabled));
        app.ConnectFromStartNoWait();
        app.WaitUntil(() => listener.Accepted >= 1 && app.In(() => SocketClient.ConnectionAttempts) >= 1, "the refused handshake");
        // The listener answers no HTTP: had the certificate passed, the open would hang instead of failing.
        app.WaitUntil(() => !app.In(() => SocketClientManager.instance!.isInitialised), "the client closes");
        Assert.False(app.In(() => SocketClientManager.instance!.IsWebSocketConnected()));
        Assert.Equal(0, app.Connected);
    }
}

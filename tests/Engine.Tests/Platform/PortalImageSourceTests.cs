/*
 * Runs the portal image source against a real D-Bus daemon started just for the test, with a fake
 * portal as the service on it. PrivateBus starts the daemon and hands out its address; FakePortal
 * connects there, takes the portal's name and answers OpenFile with a fixed code and addresses.
 * The source under test connects to the same address, and Ask steps the app until the pick comes
 * back. Where no portal can be reached, a Recorder stands in as the fallback and counts how often
 * it was asked.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Engine.Tests.Platform;

/// <summary>A session bus of the test's own, with no service files: nothing on it but what the test puts there.</summary>
internal sealed class PrivateBus : IDisposable
{
    private readonly Process _daemon;
    private readonly TempFolder _folder = new();

    public string Address { get; }

    private PrivateBus(Process daemon, string address, TempFolder folder)
    {
        _daemon = daemon;
        Address = address;
        _folder = folder;
    }

    /// <summary>
    /// Gives null when no dbus-daemon is on the PATH, which leaves the caller to decide between
    /// skipping and failing. A daemon that starts but prints no address throws instead.
    /// </summary>
    public static PrivateBus? Start()
    {
        var exe = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "dbus-daemon")).FirstOrDefault(File.Exists);
        if (exe is null) return null;
        var folder = new TempFolder();
        var config = folder.Sub("bus.conf");
        // The socket lives in the temporary folder, and the policy lets any client own any name
        // and send to anyone, which the fake needs to take the portal's name.
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:dir={folder.Path}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Without forking, the process held here is the daemon itself, so killing it really ends
        // the bus. The address goes to descriptor 1, the standard output read below.
        foreach (var a in new[] { "--config-file=" + config, "--nofork", "--print-address=1" }) psi.ArgumentList.Add(a);
        var daemon = Process.Start(psi)!;
        // Blocks until the daemon has printed its address. If it exits first, the stream ends and
        // this is null.
        var address = daemon.StandardOutput.ReadLine();
        if (string.IsNullOrEmpty(address)) throw new InvalidOperationException("the private bus gave no address");
        return new PrivateBus(daemon, address, folder);
    }

    public void Dispose()
    {
        // The daemon is stopped and waited for before its folder goes, since its socket and
        // configuration are in there. The wait is bounded at 5 seconds.
        try { if (!_daemon.HasExited) _daemon.Kill(); _daemon.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _daemon.Dispose();
        _folder.Dispose();
    }
}

/// <summary>A file chooser portal that answers every request with the code and address it is given.</summary>
internal sealed class FakePortal : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection _bus;
    private readonly uint _code;
    private readonly string[] _uris;

    public string? Title { get; private set; }
    /// <summary>
    /// Holds each option as "key=value" text, filled while a call is handled. Tests read it only
    /// after the pick was answered, when the call has been taken in full.
    /// </summary>
    public List<string> Options { get; } = new();
    public string Path => "/org/freedesktop/portal/desktop";
    public bool HandlesChildPaths => false;

    private FakePortal(DBusConnection bus, uint code, string[] uris)
    {
        _bus = bus;
        _code = code;
        _uris = uris;
    }

    public static async Task<FakePortal> StartAsync(string address, uint code, params string[] uris)
    {
        var bus = new DBusConnection(address);
        await bus.ConnectAsync();
        var portal = new FakePortal(bus, code, uris);
        // The handler is in place before the name is requested, so a call sent to the name as soon
        // as it exists finds someone to answer.
        bus.AddMethodHandler(portal);
        var w = bus.GetMessageWriter();
        w.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "RequestName", "su", MessageFlags.None);
        w.WriteString("org.freedesktop.portal.Desktop");
        w.WriteUInt32(4);
        var message = w.CreateMessage();
        w.Dispose();
        // Waiting for the bus to reply means the name request has been dealt with before the
        // caller creates a source that looks for it.
        await bus.CallMethodAsync(message, (m, _) => m.GetBodyReader().ReadUInt32(), null);
        return portal;
    }

    public ValueTask HandleMethodAsync(MethodContext ctx)
    {
        var req = ctx.Request;
        if (req.InterfaceAsString != "org.freedesktop.portal.FileChooser" || req.MemberAsString != "OpenFile")
        {
            ctx.ReplyUnknownMethodError();
            return default;
        }
        // Arguments must be read in the order they were sent: a first string, skipped here, then
        // the title, then the dictionary of options.
        var r = req.GetBodyReader();
        r.ReadString();
        Title = r.ReadString();
        var token = "";
        var end = r.ReadDictionaryStart();
        while (r.HasNext(end))
        {
            // Dictionary entries start on an 8-byte boundary in a D-Bus message, so the reader has
            // to skip the padding before each key.
            r.AlignStruct();
            var key = r.ReadString();
            var value = r.ReadVariantValue();
            Options.Add(key + "=" + Flat(value));
            // The caller picks this token, and it becomes the last part of the request path on
            // which the caller expects the answer.
            if (key == "handle_token") token = value.GetString();
        }
        // Follows the portal's path rule: sender :1.42 with token t gives
        // /org/freedesktop/portal/desktop/request/1_42/t. A path made any other way would not
        // match the one the caller listens on.
        var sender = (req.SenderAsString ?? "").TrimStart(':').Replace('.', '_');
        var handle = "/org/freedesktop/portal/desktop/request/" + sender + "/" + token;
        // The reply goes out before the signal on the same connection, so the caller learns the
        // handle first and the result second.
        using (var reply = ctx.CreateReplyWriter("o"))
        {
            reply.WriteObjectPath(handle);
            ctx.Reply(reply.CreateMessage());
        }
        var s = _bus.GetMessageWriter();
        // Addressed to the caller alone. The body is the response code followed by a dictionary of
        // results, as the signature "ua{sv}" says.
        s.WriteSignalHeader(req.SenderAsString, handle, "org.freedesktop.portal.Request", "Response", "ua{sv}");
        s.WriteUInt32(_code);
        var d = s.WriteDictionaryStart();
        s.WriteDictionaryEntryStart();
        s.WriteString("uris");
        // A dictionary value is a variant, written as its type signature and then the value
        // itself: here "as", an array of strings.
        s.WriteSignature("as");
        s.WriteArray(_uris);
        s.WriteDictionaryEnd(d);
        _bus.TrySendMessage(s.CreateMessage());
        s.Dispose();
        return default;
    }

    // Arrays and structures as their items, so a test can read the filters.
    private static string Flat(VariantValue v) => v.Type is VariantValueType.Array or VariantValueType.Struct
        ? "[" + string.Join(",", Enumerable.Range(0, v.Count).Select(i => Flat(v.GetItem(i)))) + "]"
        : v.Type switch
        {
            VariantValueType.String => v.GetString(),
            VariantValueType.UInt32 => v.GetUInt32().ToString(System.Globalization.CultureInfo.InvariantCulture),
            VariantValueType.Bool => v.GetBool() ? "true" : "false",
            _ => v.ToString(),
        };

    public void Dispose() => _bus.Dispose();
}

/// <summary>The desktop portal's file chooser against a fake portal on a private bus, and the fallback where none answers.</summary>
public class PortalImageSourceTests
{
    /// <summary>
    /// Answers inside Pick with a path that no portal case uses, so a result from the fallback
    /// cannot be mistaken for the portal's.
    /// </summary>
    private sealed class Recorder : IImageSource
    {
        public int Asked;
        public void Pick(Action<ImagePick> done)
        {
            Asked++;
            done(ImagePick.Chosen("/from/the/fallback.png"));
        }
    }

    /// <summary>Steps the app (the answer arrives on its frame) until the pick is answered, under a wall-clock bound.</summary>
    private static ImagePick Ask(PortalImageSource source, App app)
    {
        ImagePick? answer = null;
        source.Pick(p => answer = p);
        var wall = Stopwatch.StartNew();
        while (answer is null)
        {
            if (wall.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the chooser did not answer");
            // The callback runs during a step, so waiting without stepping would never end. The
            // check above turns a lost answer into an exception after 30 seconds.
            app.Step(0f);
            Thread.Yield();
        }
        return answer;
    }

    // Under CI .ci/test installs dbus; elsewhere a machine without it skips the bus cases.
    private static void NoBus() => Assert.NotEqual("true", Environment.GetEnvironmentVariable("CI"));

    /// <summary>
    /// Both parts go back to the caller, which nests the scope inside the app so that the scope is
    /// left before the app is disposed.
    /// </summary>
    private static (App, App.Scope) NewApp()
    {
        var app = new App(new AppOptions { Seed = 3 });
        app.Log.WriteToConsole = false;
        return (app, app.Enter());
    }

    // The portal's code and address; what the game gets.
    [Theory]
    [InlineData(0u, "file:///home/anna/Pictures/sea%20side.png", "Chosen", "/home/anna/Pictures/sea side.png")]
    [InlineData(1u, "", "Cancelled", "")]
    [InlineData(2u, "", "Failed", "")]
    [InlineData(0u, "https://example.test/me.png", "Failed", "")]
    public async Task The_portal_s_answer_is_the_pick(uint code, string uri, string kind, string path)
    {
        using var bus = PrivateBus.Start();
        if (bus is null)
        {
            NoBus();
            return;
        }
        // An empty address becomes an empty list, so the cancelled and failed cases carry no
        // address at all.
        using var portal = await FakePortal.StartAsync(bus!.Address, code, uri.Length > 0 ? [uri] : []);
        var (app, scope) = NewApp();
        using (app)
        using (scope)
        {
            var fallback = new Recorder();
            var source = new PortalImageSource(() => fallback, () => "Choose photo", () => "Pictures", bus.Address);
            var pick = Ask(source, app);
            Assert.Equal(Enum.Parse<ImagePickKind>(kind), pick.Kind);
            Assert.Equal(path, pick.Path);
            // A portal that answers has the last word, even with a failure: code 2 gives Failed
            // and the fallback stays unasked.
            Assert.Equal(0, fallback.Asked);
            Assert.False(source.PortalMissing);
            Assert.Equal("Choose photo", portal.Title);
            // Flat turns nested values into bracketed text, so a filter reads like
            // "[Pictures,[[0,*.png],[1,image/jpeg]]]". Kind 0 is a name pattern and kind 1 a MIME
            // type.
            var filters = Assert.Single(portal.Options, o => o.StartsWith("filters=", StringComparison.Ordinal));
            Assert.Contains("[Pictures,[", filters);
            Assert.Contains("[1,image/jpeg]", filters);
            Assert.Contains("[0,*.png]", filters);
            Assert.Contains("modal=true", portal.Options.Select(o => o.ToLowerInvariant()));
        }
    }

    // Where the bus leads nowhere: a bus with no portal on it, no bus at all.
    [Theory]
    [InlineData("no portal")]
    [InlineData("no bus")]
    public void Where_no_portal_answers_the_fallback_chooses_then_and_later(string what)
    {
        using var bus = what == "no portal" ? PrivateBus.Start() : null;
        // The bus is null in the "no bus" case too, so the case name is what tells a missing
        // daemon from one left out on purpose.
        if (what == "no portal" && bus is null)
        {
            NoBus();
            return;
        }
        // A fresh GUID in the socket path makes sure that nothing listens there.
        var address = bus?.Address ?? "unix:path=" + Path.Combine(Path.GetTempPath(), "varnoce-no-bus-" + Guid.NewGuid().ToString("N"));
        var (app, scope) = NewApp();
        using (app)
        using (scope)
        {
            var fallback = new Recorder();
            var source = new PortalImageSource(() => fallback, () => "Choose photo", () => "Pictures", address, TimeSpan.FromSeconds(20));
            Assert.Equal(ImagePick.Chosen("/from/the/fallback.png"), Ask(source, app));
            Assert.True(source.PortalMissing);
            Ask(source, app);
            // Once the portal has been found missing, a later pick must also end at the fallback,
            // hence two requests after two picks.
            Assert.Equal(2, fallback.Asked);
        }
    }
}

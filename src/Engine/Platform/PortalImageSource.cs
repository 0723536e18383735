using Tmds.DBus.Protocol;

namespace Engine;

/// <summary>
/// The desktop portal's file chooser (org.freedesktop.portal.FileChooser) over the session bus,
/// asked for one PNG or JPEG file. Where no portal answers (no bus, no portal service, no reply
/// in time) the fallback chooser is used, then and for every later pick.
/// </summary>
public sealed class PortalImageSource : IImageSource
{
    private const string Service = "org.freedesktop.portal.Desktop";
    private const string ServicePath = "/org/freedesktop/portal/desktop";
    private const string ChooserInterface = "org.freedesktop.portal.FileChooser";
    private const string RequestInterface = "org.freedesktop.portal.Request";

    private static readonly (uint Kind, string Pattern)[] Filters = [(0, "*.png"), (0, "*.jpg"), (0, "*.jpeg"), (0, "*.PNG"), (0, "*.JPG"), (0, "*.JPEG"), (1, "image/png"), (1, "image/jpeg")];

    private readonly Func<IImageSource?> _fallback;
    private readonly Func<string> _title;
    private readonly Func<string> _filterName;
    private readonly string? _address;
    private readonly TimeSpan _replyBound;
    private bool _asking;

    /// <param name="address">The bus; the session bus when null.</param>
    /// <param name="replyBound">How long the portal may take to take the request (not the player to choose).</param>
    public PortalImageSource(Func<IImageSource?> fallback, Func<string> title, Func<string> filterName, string? address = null, TimeSpan? replyBound = null)
    {
        _fallback = fallback;
        _title = title;
        _filterName = filterName;
        _address = address;
        _replyBound = replyBound ?? TimeSpan.FromSeconds(10);
    }

    /// <summary>No portal answered: every pick goes to the fallback.</summary>
    public bool PortalMissing { get; private set; }

    public void Pick(Action<ImagePick> done)
    {
        if (PortalMissing)
        {
            Fallback(done);
            return;
        }
        // The portal's dialog is open already; a second click only waits for it.
        if (_asking) return;
        _asking = true;
        var app = App.Current;
        string title = _title(), filter = _filterName();
        _ = Task.Run(async () =>
        {
            Answer answer;
            try { answer = await AskAsync(title, filter).ConfigureAwait(false); }
            catch (Exception e) { answer = new Answer(null, e.GetType().Name + ": " + e.Message); }
            app.MainThread.Post(() =>
            {
                _asking = false;
                if (answer.Pick is { } pick)
                {
                    done(pick);
                    return;
                }
                PortalMissing = true;
                app.Log.Info("No desktop portal chooses files here (" + answer.Missing + "); the game's own chooser is used.");
                Fallback(done);
            });
        });
    }

    private void Fallback(Action<ImagePick> done)
    {
        if (_fallback() is { } f) f.Pick(done);
        else done(ImagePick.Failed("no picture chooser"));
    }

    /// <summary>The portal's answer, or (Pick null) why there is no portal.</summary>
    private readonly record struct Answer(ImagePick? Pick, string Missing);

    private async Task<Answer> AskAsync(string title, string filter)
    {
        var address = _address ?? DBusAddress.Session;
        if (string.IsNullOrEmpty(address)) return new Answer(null, "no session bus");
        using var bus = new DBusConnection(address);
        await bus.ConnectAsync().ConfigureAwait(false);
        var token = "varnoce" + Guid.NewGuid().ToString("N");
        var sender = (bus.UniqueName ?? "").TrimStart(':').Replace('.', '_');
        var expected = ServicePath + "/request/" + sender + "/" + token;
        var response = new TaskCompletionSource<(uint Code, string[] Uris)>(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnResponse(Notification<(uint, string[])> n)
        {
            if (n.HasValue) response.TrySetResult(n.Value);
            else if (n.IsCompletion) response.TrySetException(n.CompletionReason ?? new IOException("the bus closed"));
        }
        // Watched before the call, so an answer given at once is not missed.
        using var watch = await bus.WatchSignalAsync(null, expected, RequestInterface, "Response", ReadResponse, OnResponse, ObserverFlags.None, false, null).ConfigureAwait(false);

        var call = bus.CallMethodAsync(OpenFileMessage(bus, title, filter, token), (m, _) => m.GetBodyReader().ReadObjectPathAsString(), null);
        if (await Task.WhenAny(call, Task.Delay(_replyBound)).ConfigureAwait(false) != call) return new Answer(null, "no answer in " + _replyBound.TotalSeconds + " s");
        string handle;
        try { handle = await call.ConfigureAwait(false); }
        catch (DBusExceptionBase e) { return new Answer(null, e.Message); }
        // An older portal names its own request object.
        using var other = handle == expected ? null
            : await bus.WatchSignalAsync(null, handle, RequestInterface, "Response", ReadResponse, OnResponse, ObserverFlags.None, false, null).ConfigureAwait(false);
        var (code, uris) = await response.Task.ConfigureAwait(false);
        return new Answer(code switch
        {
            0 => Chosen(uris),
            1 => ImagePick.Cancelled(),
            _ => ImagePick.Failed("the file chooser ended with code " + code),
        }, "");
    }

    // A file address from the portal, read as a path; never anything but a local file.
    private static ImagePick Chosen(string[] uris)
    {
        if (uris.Length == 0) return ImagePick.Cancelled();
        if (!Uri.TryCreate(uris[0], UriKind.Absolute, out var uri) || !uri.IsFile) return ImagePick.Failed("the chosen picture is not a local file");
        return ImagePick.Chosen(uri.LocalPath);
    }

    private static MessageBuffer OpenFileMessage(DBusConnection bus, string title, string filter, string token)
    {
        var w = bus.GetMessageWriter();
        try
        {
            w.WriteMethodCallHeader(Service, ServicePath, ChooserInterface, "OpenFile", "ssa{sv}", MessageFlags.None);
            w.WriteString("");
            w.WriteString(title);
            var options = w.WriteDictionaryStart();
            w.WriteDictionaryEntryStart();
            w.WriteString("handle_token");
            w.WriteVariantString(token);
            w.WriteDictionaryEntryStart();
            w.WriteString("modal");
            w.WriteVariantBool(true);
            w.WriteDictionaryEntryStart();
            w.WriteString("multiple");
            w.WriteVariantBool(false);
            w.WriteDictionaryEntryStart();
            w.WriteString("filters");
            w.WriteSignature("a(sa(us))");
            var filters = w.WriteArrayStart(DBusType.Struct);
            w.WriteStructureStart();
            w.WriteString(filter);
            var patterns = w.WriteArrayStart(DBusType.Struct);
            foreach (var (kind, pattern) in Filters)
            {
                w.WriteStructureStart();
                w.WriteUInt32(kind);
                w.WriteString(pattern);
            }
            w.WriteArrayEnd(patterns);
            w.WriteArrayEnd(filters);
            w.WriteDictionaryEnd(options);
            return w.CreateMessage();
        }
        finally { w.Dispose(); }
    }

    // Response (u code, a{sv} results): the code and the "uris" of the results.
    private static (uint, string[]) ReadResponse(Message m, object? _)
    {
        var r = m.GetBodyReader();
        var code = r.ReadUInt32();
        var uris = Array.Empty<string>();
        var end = r.ReadDictionaryStart();
        while (r.HasNext(end))
        {
            r.AlignStruct();
            var key = r.ReadString();
            var value = r.ReadVariantValue();
            if (key == "uris" && value.Type == VariantValueType.Array) uris = value.GetArray<string>();
        }
        return (code, uris);
    }
}

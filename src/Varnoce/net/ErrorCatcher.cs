using System.Globalization;
using Engine;

namespace Varnoce;

/// <summary>
/// Collects the errors the app and the platform log, drops the expected ones, keeps at most ten
/// distinct ones and uploads them in batches of at most ten over the socket.
/// </summary>
public class ErrorCatcher : Behaviour
{
    public const int BatchSize = 10;
    public const float TickPeriod = 10f;
    public const string DisconnectedMessage = "Disconnected from PUN";
    public const string NotConnectedText = "SocketErrorCode: NotConnected Message: The socket is not connected";

    public class CatchedErrors
    {
        public string message = "";
        public string stacktrace = "";
        public string errorType = "";
        public string generationDateTime = "";
    }

    public enum Field { Message, StackTrace }

    /// <summary>The expected lines: a plain, ordinal substring test on the message or the stack trace.</summary>
    public static readonly IReadOnlyList<(Field On, string Text)> Filters = new (Field, string)[]
    {
        (Field.Message, "Connect() failed. Can't connect while disconnecting"),
        (Field.Message, "Failed to connect to server after testing each known IP"),
        (Field.Message, nameof(System.Net.Sockets.SocketException)),
        (Field.Message, "Cannot access a disposed object"),
        (Field.Message, "while its parent is being activated or deactivated"),
        (Field.Message, "Trying to add the message input field's caret for graphic rebuild"),
        (Field.Message, "-------- GLSL"),
        (Field.StackTrace, "Reporter."),
        (Field.StackTrace, "Engine.UI.InputField.EnsureCaretGraphic"),
        (Field.StackTrace, "Timeout"),
        (Field.Message, "Cannot connect to destination host"),
        (Field.Message, "Cannot resolve destination host"),
        (Field.Message, "Unable to complete SSL connection"),
        (Field.Message, "Trying to add InputCaret for graphic rebuild while we are already inside a graphic rebuild loop"),
        (Field.StackTrace, "OnSocketDisconnected"),
        (Field.Message, "<RI.Hid>"),
    };

    private static readonly AppLocal<ErrorCatcher?> _instance = new();

    public static ErrorCatcher? Instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>The held errors, oldest first; guarded by <see cref="_lock"/>.</summary>
    public readonly List<CatchedErrors> list = new();
    private readonly object _lock = new();
    private App? _app;
    private Logger? _log;
    private string _backendAddress = "";
    private bool _destroyed;

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } other && other != this)
        {
            _destroyed = true;
            Destroy(this);
            return;
        }
        Instance = this;
    }

    protected override void OnEnable()
    {
        if (_destroyed) return;
        _app = App;
        _backendAddress = BackendAddress(App.Settings.SocketServerAddress);
        _log = App.Log;
        _log.MessageReceivedThreaded += CaptureLogThread;
        InvokeRepeating(nameof(AutoSaveList), TickPeriod, TickPeriod);
    }

    protected override void OnDisable()
    {
        if (_log is not null) _log.MessageReceivedThreaded -= CaptureLogThread;
        _log = null;
        CancelInvoke(nameof(AutoSaveList));
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The host and port the socket talks to, as a failed send names it.</summary>
    public static string BackendAddress(string socketServerAddress) =>
        Uri.TryCreate(socketServerAddress.Trim(), UriKind.Absolute, out var u) ? u.Authority : "";

    public int Count { get { lock (_lock) return list.Count; } }

    public static bool IsExpected(string message, string stackTrace)
    {
        foreach (var (on, text) in Filters)
            if ((on == Field.Message ? message : stackTrace).Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>A failed send to the back end and a socket that is not connected collapse into one entry.</summary>
    public static bool Rewrite(ref string message, ref string stackTrace, string backendAddress)
    {
        bool cannotSend = backendAddress.Length > 0 && message.Contains("Cannot send to: " + backendAddress + ".", StringComparison.Ordinal);
        if (!cannotSend && !message.Contains(NotConnectedText, StringComparison.Ordinal)) return false;
        message = DisconnectedMessage;
        stackTrace = "";
        return true;
    }

    /// <summary>The log callback; any thread. Touches only this object's own fields.</summary>
    public void CaptureLogThread(string in_condition, string in_stacktrace, LogType in_type)
    {
        string message = in_condition ?? "", stack = in_stacktrace ?? "";
        if (IsExpected(message, stack)) return;
        Rewrite(ref message, ref stack, _backendAddress);
        if (in_type is not (LogType.Error or LogType.Assert or LogType.Exception)) return;
        List<CatchedErrors>? overflow = null;
        lock (_lock)
        {
            foreach (var held in list)
                if (held.message == message || held.stacktrace == stack) return;
            list.Add(new CatchedErrors
            {
                message = message,
                stacktrace = stack,
                errorType = in_type.ToString(),
                generationDateTime = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.ffff", CultureInfo.InvariantCulture),
            });
            if (list.Count > BatchSize) overflow = TakeOldest();
        }
        // The socket manager lives on the main thread: the batch is sent there, or lost offline.
        if (overflow is not null) _app?.MainThread.Post(() => SaveList(overflow));
    }

    // Under the lock.
    private List<CatchedErrors> TakeOldest()
    {
        int n = Math.Min(BatchSize, list.Count);
        var batch = list.GetRange(0, n);
        list.RemoveRange(0, n);
        return batch;
    }

    public void AutoSaveList()
    {
        if (!CONSTS._IsInScene_Main || !SocketIONetworkManager.GetIsConnected() || !PlayerManager._IsLogged) return;
        List<CatchedErrors> batch;
        lock (_lock) batch = TakeOldest();
        SaveList(batch);
    }

    public void SaveList(List<CatchedErrors> in_list)
    {
        if (in_list.Count > 0 && SocketIONetworkManager.GetIsConnected() && PlayerManager._IsLogged)
        {
            var os = App.Os;
            SocketIONetworkManager.Instance?.OnApplicationError(pf_LoginCtrl._DeviceUniqueID, in_list, os.DeviceModel, DeviceTypeName, os.DeviceName,
                AdminManager.AppVersion.ToString());
        }
        in_list.Clear();
    }

    /// <summary>The kind of device the app runs on.</summary>
    public const string DeviceTypeName = "Desktop";
}

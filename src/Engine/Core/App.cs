namespace Engine;

/// <summary>
/// One running client: its scene, clock, random source, preferences, data folder and the
/// per-app values behind every static member the game exposes. Game code reaches the app of
/// the current thread through <see cref="Current"/>, so several apps can live in one process.
/// </summary>
public sealed partial class App : IDisposable
{
    [ThreadStatic] private static App? _current;

    private readonly Dictionary<object, object?> _locals = new();
    private readonly List<GameObject> _roots = new();
    private bool _quitRequested;

    public App(AppOptions? options = null)
    {
        Options = options ?? new AppOptions();
        Clock = Options.Clock ?? new VirtualClock();
        Random = new Rand(Options.Seed);
        _dataPath = Options.DataPath ?? TempDataFolders.NewPath();
        Scenes = new SceneManager(this);
        Resources = new ResourceRegistry();
        Timers = new TimerScheduler(this);
        Routines = new RoutineScheduler(this);
        MainThread = new MainThreadQueue();
        Input = new InputState();
        Log = new Logger(this);
    }

    /// <summary>The app running on this thread; game statics resolve through it.</summary>
    public static App Current => _current ?? throw new InvalidOperationException("No app runs on this thread. Enter one with App.Enter().");

    public static App? CurrentOrNull => _current;

    public AppOptions Options { get; }
    public IClock Clock { get; }
    public Rand Random { get; }
    private readonly string _dataPath;
    private volatile bool _dataPathMade;

    /// <summary>The app's data folder; made on first use, so an app that stores nothing leaves nothing behind.</summary>
    public string DataPath
    {
        get
        {
            if (!_dataPathMade)
            {
                // Tracked before it exists, so a folder made at the same moment as the process ends is still removed.
                if (Options.DataPath is null) TempDataFolders.Process.Track(_dataPath);
                Directory.CreateDirectory(_dataPath);
                _dataPathMade = true;
            }
            return _dataPath;
        }
    }
    public SceneManager Scenes { get; }
    public ResourceRegistry Resources { get; }
    public TimerScheduler Timers { get; }
    public RoutineScheduler Routines { get; }
    public MainThreadQueue MainThread { get; }
    public InputState Input { get; }
    public Logger Log { get; }

    /// <summary>Frames stepped so far.</summary>
    public int FrameCount { get; private set; }

    public bool IsQuitting { get; private set; }
    public bool HasQuit { get; private set; }
    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised after every frame step, for hosts that draw.</summary>
    public event Action? AfterStep;

    internal IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Makes this app current on the calling thread until the scope is disposed.</summary>
    public Scope Enter() => new(this);

    public readonly struct Scope : IDisposable
    {
        private readonly App? _previous;
        internal Scope(App app) { _previous = _current; _current = app; }
        public void Dispose() => _current = _previous;
    }

    /// <summary>Runs an action with this app current.</summary>
    public void Run(Action action)
    {
        using var _ = Enter();
        action();
    }

    public T Run<T>(Func<T> func)
    {
        using var _ = Enter();
        return func();
    }

    /// <summary>A per-app slot behind a static member of the game.</summary>
    internal object? GetLocal(object key, out bool found) => (found = _locals.TryGetValue(key, out var v)) ? v : null;
    internal void SetLocal(object key, object? value) => _locals[key] = value;

    /// <summary>Asks the app to quit; takes effect once the current step has finished.</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>Advances one frame by <paramref name="dt"/> seconds of virtual time.</summary>
    public void Step(float dt = 1f / 60f)
    {
        if (HasQuit) return;
        using var _ = Enter();
        Clock.Advance(dt);
        FrameCount++;
        Input.BeginFrame();
        MainThread.Drain();
        Scenes.Tick();
        RunStarts();
        RunUpdates(static b => b.Update(), late: false);
        RunFrameTickers();
        Timers.Tick();
        Routines.Tick(RoutineTick.Frame);
        RunUpdates(static b => b.LateUpdate(), late: true);
        Routines.Tick(RoutineTick.EndOfFrame);
        FlushDestroyed();
        Input.EndFrame();
        Log.FlushCounted();
        AfterStep?.Invoke();
        if (_quitRequested && !IsQuitting) DoQuit();
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of virtual time have passed.</summary>
    public void StepSeconds(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)Math.Ceiling(seconds / dt - 1e-4);
        for (int i = 0; i < frames && !HasQuit; i++) Step(dt);
    }

    public void Pause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        using var _ = Enter();
        Broadcast(b => b.OnApplicationPause(paused));
    }

    public void Focus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        using var _ = Enter();
        Broadcast(b => b.OnApplicationFocus(focus));
    }

    private void DoQuit()
    {
        IsQuitting = true;
        using var _ = Enter();
        Broadcast(b => b.OnApplicationQuit());
        foreach (var root in _roots.ToArray()) GameObject.DestroyImmediate(root);
        HasQuit = true;
    }

    /// <summary>Calls every live behaviour, active or not, in scene order.</summary>
    private void Broadcast(Action<Behaviour> call)
    {
        var list = RentBehaviours(activeOnly: false);
        try
        {
            foreach (var b in list)
            {
                try { call(b); }
                catch (Exception ex) { Log.Exception(b.GetType().Name, ex); }
            }
        }
        finally { ReturnBehaviours(list); }
    }

    // Lists reused frame to frame; a stack because a call may broadcast again while one is walked.
    private readonly Stack<List<Behaviour>> _behaviourLists = new();

    private List<Behaviour> RentBehaviours(bool activeOnly)
    {
        var list = _behaviourLists.Count > 0 ? _behaviourLists.Pop() : new List<Behaviour>();
        // Collecting runs no game code, so the tree cannot change under it.
        foreach (var root in _roots) root.CollectBehaviours(list, activeOnly);
        return list;
    }

    private void ReturnBehaviours(List<Behaviour> list)
    {
        list.Clear();
        _behaviourLists.Push(list);
    }

    private readonly List<Behaviour> _pendingStart = new();

    internal void QueueStart(Behaviour b) => _pendingStart.Add(b);

    private void RunStarts()
    {
        // A Start may create objects that also need their Start before the first Update.
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var b in batch) b.InvokeStartIfDue(this);
        }
    }

    private void RunUpdates(Action<Behaviour> call, bool late)
    {
        var list = RentBehaviours(activeOnly: true);
        try
        {
            foreach (var b in list)
            {
                if (!(late ? b.HasLateUpdate : b.HasUpdate)) continue;
                if (!b.isActiveAndEnabled || b.IsDestroyed || !b.Started) continue;
                try { call(b); }
                catch (Exception ex) { Log.Exception(b.GetType().Name, ex); }
            }
        }
        finally { ReturnBehaviours(list); }
    }

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);
    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    private readonly List<GameObject> _destroyQueue = new();
    internal void QueueDestroy(GameObject go) { if (!_destroyQueue.Contains(go)) _destroyQueue.Add(go); }

    private void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var go in batch) GameObject.DestroyImmediate(go);
        }
    }

    public IEnumerable<GameObject> RootObjects => _roots.ToArray();

    public void Dispose()
    {
        if (!HasQuit) { _quitRequested = true; DoQuit(); }
        Log.FlushCounted(ending: true);
        // A folder the app made for itself in the temp directory goes with it.
        if (Options.DataPath is null) TempDataFolders.Process.Delete(_dataPath);
    }
}

public sealed class AppOptions
{
    public IClock? Clock { get; init; }
    public int? Seed { get; init; }
    public string? DataPath { get; init; }
    /// <summary>The file operations the app's preference stores use; the disk when unset.</summary>
    public IFileSystem? FileSystem { get; init; }
}

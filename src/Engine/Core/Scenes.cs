namespace Engine;

/// <summary>Progress of a background scene load; it holds at 0.9 until activation is allowed.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string scene) => Scene = scene;
    public string Scene { get; }
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; internal set; }
    public event Action<AsyncOperation>? completed;
    internal void RaiseCompleted() => completed?.Invoke(this);
}

/// <summary>The app's scenes, each a builder that lays out its objects.</summary>
public sealed class SceneManager
{
    private readonly App _app;
    private readonly List<(string Name, Action<App> Build)> _scenes = new();
    private readonly Dictionary<string, Func<IReadOnlyList<Action>>> _work = new();
    private AsyncOperation? _loading;
    private Task[]? _tasks;
    private int _waited;

    /// <summary>Progress a background load of a scene without work gains per frame before it reaches 0.9.</summary>
    public float LoadProgressPerFrame { get; set; } = 0.3f;

    /// <summary>
    /// The most a load with work gains in one frame, so the bar moves in at least ten steps even
    /// when the work is done at once.
    /// </summary>
    public const float MaxLoadStep = 0.08f;

    /// <summary>
    /// Work a background load of the scene does before the scene is built: each piece runs on the
    /// thread pool, so it must not touch the app or its objects, and the load's progress follows
    /// the pieces done. On a virtual clock no real time passes between frames, so each frame
    /// waits for the next piece instead.
    /// </summary>
    public void Prepare(string name, Func<IReadOnlyList<Action>> work) => _work[name] = work;

    internal SceneManager(App app) => _app = app;

    public void Register(string name, Action<App> build) => _scenes.Add((name, build));

    /// <summary>Whether a scene is being loaded in the background.</summary>
    public bool IsLoading => _loading is not null;

    public int ActiveSceneIndex { get; private set; } = -1;
    public string? ActiveSceneName => ActiveSceneIndex < 0 ? null : _scenes[ActiveSceneIndex].Name;

    private int IndexOf(string name)
    {
        int i = _scenes.FindIndex(s => s.Name == name);
        if (i < 0) throw new ArgumentException($"No scene named '{name}'.");
        return i;
    }

    /// <summary>Replaces the scene at once: objects not kept across loads are destroyed.</summary>
    public void LoadScene(string name) => Activate(IndexOf(name));

    public void LoadScene(int index) => Activate(index);

    public AsyncOperation LoadSceneAsync(string name)
    {
        IndexOf(name);
        _loading = new AsyncOperation(name);
        _waited = 0;
        _tasks = _work.TryGetValue(name, out var work) ? work().Select(a => Task.Run(a)).ToArray() : null;
        return _loading;
    }

    internal void Tick()
    {
        var op = _loading;
        if (op is null) return;
        if (op.progress < 0.9f) op.progress = Math.Min(0.9f, _tasks is { Length: > 0 } t ? Math.Min(0.9f * Done(t, op.progress + MaxLoadStep) / t.Length, op.progress + MaxLoadStep) : op.progress + LoadProgressPerFrame);
        if (op.progress >= 0.9f && op.allowSceneActivation)
        {
            _loading = null;
            if (_tasks is { } tasks)
            {
                _tasks = null;
                // A piece that failed is made again, on this thread, when the scene asks for it.
                foreach (var task in tasks)
                    if (task.Exception is { } ex) _app.Log.Exception("SceneManager", ex.GetBaseException());
            }
            Activate(IndexOf(op.Scene));
            op.progress = 1f;
            op.isDone = true;
            op.RaiseCompleted();
        }
    }

    /// <summary>The pieces of a load's work done; on a virtual clock, in order, as many as this frame's step stands for.</summary>
    private int Done(Task[] tasks, float want)
    {
        if (_app.Clock is VirtualClock)
        {
            while (_waited < tasks.Length && 0.9f * _waited / tasks.Length < want)
            {
                try { tasks[_waited].Wait(); } catch (AggregateException) { }
                _waited++;
            }
            return _waited;
        }
        int done = 0;
        foreach (var t in tasks) if (t.IsCompleted) done++;
        return done;
    }

    private void Activate(int index)
    {
        foreach (var root in _app.RootObjects)
            if (!root.Persistent) GameObject.DestroyImmediate(root);
        ActiveSceneIndex = index;
        int before = _app.RootObjects.Count();
        _scenes[index].Build(_app);
        foreach (var root in _app.RootObjects.Skip(before)) root.SceneIndex = index;
        SceneLoaded?.Invoke(_scenes[index].Name);
    }

    public event Action<string>? SceneLoaded;
}

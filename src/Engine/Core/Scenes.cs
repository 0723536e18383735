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
    private AsyncOperation? _loading;

    /// <summary>Progress a background load gains per frame before it reaches 0.9.</summary>
    public float LoadProgressPerFrame { get; set; } = 0.3f;

    internal SceneManager(App app) => _app = app;

    public void Register(string name, Action<App> build) => _scenes.Add((name, build));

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
        return _loading;
    }

    internal void Tick()
    {
        var op = _loading;
        if (op is null) return;
        if (op.progress < 0.9f) op.progress = Math.Min(0.9f, op.progress + LoadProgressPerFrame);
        if (op.progress >= 0.9f && op.allowSceneActivation)
        {
            _loading = null;
            Activate(IndexOf(op.Scene));
            op.progress = 1f;
            op.isDone = true;
            op.RaiseCompleted();
        }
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

using Engine;

namespace Varnoce;

/// <summary>
/// A component of which one instance exists: <see cref="Instance"/> finds it among the scene's
/// objects or makes an object for it on first use, and answers none once it was destroyed.
/// </summary>
public abstract class SelfCreatingSingleton<T> : Behaviour where T : SelfCreatingSingleton<T>, new()
{
    private static readonly AppLocal<T?> _instance = new();
    private static readonly AppLocal<bool> _isAwakened = new();
    private static readonly AppLocal<bool> _isStarted = new();
    private static readonly AppLocal<bool> _isDestroyed = new();

    /// <summary>Writes the trace lines of creation, start, duplicates and destruction.</summary>
    public bool PrintTrace;

    public static bool IsAwakened { get => _isAwakened.Value; set => _isAwakened.Value = value; }
    public static bool IsStarted { get => _isStarted.Value; set => _isStarted.Value = value; }
    public static new bool IsDestroyed { get => _isDestroyed.Value; set => _isDestroyed.Value = value; }

    public static T? Instance
    {
        get
        {
            // A destroyed object counts as none, as after the app let it go.
            if (_instance.Value is { } recorded && !((Component)recorded).IsDestroyed) return recorded;
            if (IsDestroyed) return null;
            try
            {
                var found = GameObject.FindObjectOfType<T>(includeInactive: true);
                if (found is null)
                {
                    var go = new GameObject("__" + typeof(T).Name + " (Singleton)");
                    found = go.AddComponent<T>();
                }
                // The new component's creation step may already have recorded it.
                if (_instance.Value is null || ((Component)_instance.Value).IsDestroyed) _instance.Value = found;
            }
            catch (Exception ex)
            {
                Debug.LogException("SelfCreatingSingleton " + typeof(T).Name, ex);
            }
            return _instance.Value is { } r && !((Component)r).IsDestroyed ? r : null;
        }
        set => _instance.Value = value;
    }

    /// <summary>Records this object as the instance unless one is recorded, as a subclass's own creation step.</summary>
    protected void RecordAsInstance()
    {
        if (_instance.Value is null || ((Component)_instance.Value).IsDestroyed && !IsDestroyed) _instance.Value = (T)this;
    }

    protected override void Awake()
    {
        var recorded = _instance.Value;
        if (recorded is null)
        {
            _instance.Value = (T)this;
            GameObject.DontDestroyOnLoad(gameObject.Root);
        }
        else if (recorded != this)
        {
            PrintWarn("Duplicated instance of {0} found on {1}", typeof(T).Name, gameObject.name);
            NotifyInstanceRepeated();
            return;
        }
        if (!IsAwakened)
        {
            PrintLog("{0} created on {1}", typeof(T).Name, gameObject.name);
            SingletonAwakened();
            IsAwakened = true;
        }
    }

    protected override void Start()
    {
        if (IsStarted) return;
        PrintLog("{0} started on {1}", typeof(T).Name, gameObject.name);
        SingletonStarted();
        IsStarted = true;
    }

    protected override void OnDestroy()
    {
        if (_instance.Value != this) return;
        IsDestroyed = true;
        PrintLog("{0} destroyed on {1}", typeof(T).Name, gameObject.name);
        SingletonDestroyed();
    }

    protected virtual void SingletonAwakened() { }
    protected virtual void SingletonStarted() { }
    protected virtual void SingletonDestroyed() { }

    /// <summary>By default the duplicate loses its component; the first stays the instance.</summary>
    protected virtual void NotifyInstanceRepeated() => GameObject.Destroy(this);

    public void PrintLog(string format, params object[] args) => Trace(LogType.Log, format, args);
    public void PrintWarn(string format, params object[] args) => Trace(LogType.Warning, format, args);
    public void PrintError(string format, params object[] args) => Trace(LogType.Error, format, args);

    private void Trace(LogType type, string format, object[] args)
    {
        if (!PrintTrace) return;
        var line = string.Format(System.Globalization.CultureInfo.InvariantCulture, "<b>[{0}][{1}] {2} </b>",
            Time.frameCount, typeof(T).Name.ToUpperInvariant(), string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
        App.Log.Write(type, line, "");
    }
}

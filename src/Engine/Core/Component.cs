/*
 * Ties a piece of behaviour or data to the GameObject that owns it and passes lookups, naming and
 * creation on to that owner. Attach must run first, since nearly all members go through the owner.
 * A component ends either through DestroyComponent, which also takes it out of the owner's list,
 * or through MarkDestroyed when the whole object is destroyed.
 */
namespace Engine;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached.");
    public RectTransform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool IsDestroyed { get; private set; }
    public App App => gameObject.App;

    internal void Attach(GameObject go) => _gameObject = go;
    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Reset by the cloner so a copy starts its own life.</summary>
    internal virtual void ResetForClone(GameObject owner)
    {
        _gameObject = owner;
        IsDestroyed = false;
    }

    /// <summary>
    /// An object cannot lose its transform alone, so destroying a transform queues the whole object
    /// instead. For other components OnDestroying runs while the component is still listed and not
    /// yet marked, and a second call returns at once.
    /// </summary>
    internal virtual void DestroyComponent()
    {
        if (IsDestroyed) return;
        if (this is RectTransform) { GameObject.Destroy(gameObject); return; }
        if (this is Behaviour b) b.OnDestroying(gameObject.activeInHierarchy);
        IsDestroyed = true;
        gameObject.RemoveComponent(this);
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    public static void Destroy(GameObject? go) => GameObject.Destroy(go);
    public static void Destroy(Component? c) => GameObject.Destroy(c);
    public static GameObject Instantiate(GameObject template, GameObject? parent = null) => GameObject.Instantiate(template, parent);
    public static T Instantiate<T>(T template, GameObject? parent = null) where T : Component
    {
        // The whole object is copied, children included. The lookup uses the template's runtime
        // type, so a template held as a base class still yields its derived component.
        var copy = GameObject.Instantiate(template.gameObject, parent);
        return (T)copy.GetComponent(template.GetType())!;
    }
    public static void DontDestroyOnLoad(GameObject go) => GameObject.DontDestroyOnLoad(go);
}

using System.Numerics;
using Engine;

namespace Varnoce;

/// <summary>
/// A pool of copies of one template: copies are made in advance, handed out inactive ones
/// first, and taken back by deactivating them. Copies made beyond the prepared ones wait in a
/// loose list and join the array a batch at a time, so the array is rebuilt once per batch.
/// </summary>
public abstract class PoolHandlerBase : Behaviour
{
    /// <summary>The template (set by the scene).</summary>
    public GameObject? prefab;
    /// <summary>The parent of the copies (set by the scene; may be missing).</summary>
    public RectTransform? parentTrans;
    /// <summary>Copies made in advance.</summary>
    public int poolSize;
    /// <summary>Whether the pool may make more copies than <see cref="poolSize"/>.</summary>
    public bool expandable = true;
    public bool isDoneLoading;
    /// <summary>The scale given back to a reused copy.</summary>
    public Vector2 defPos;

    internal GameObject?[] _pool = Array.Empty<GameObject?>();
    internal List<GameObject> _loosePool = new();
    internal int _maxLooseSize;

    /// <summary>The batch in which loose copies join the array.</summary>
    protected abstract int BatchSize { get; }

    // Copies are made the first time the object is created, enabled or started, once its template is set.
    protected override void Awake() => InitIfDue();
    protected override void OnEnable() => InitIfDue();
    protected override void Start() => InitIfDue();

    private void InitIfDue()
    {
        if (!isDoneLoading && prefab is not null) InitPool();
    }

    public virtual void InitPool()
    {
        _maxLooseSize = BatchSize;
        defPos = new Vector2(1f, 1f);
        _pool = new GameObject?[Math.Max(0, poolSize)];
        _loosePool = new List<GameObject>();
        for (int i = 0; i < _pool.Length; i++)
        {
            var copy = Instantiate(prefab!, parentTrans?.gameObject);
            copy.SetActive(false);
            _pool[i] = copy;
        }
        isDoneLoading = true;
    }

    public virtual GameObject? RetrieveInstance() => RetrieveCore();

    protected GameObject? RetrieveCore()
    {
        // A pool asked before its object ever ran makes its copies now.
        if (!isDoneLoading && prefab is not null) InitPool();
        foreach (var copy in _pool)
        {
            if (copy is null || copy.IsDestroyed || copy.activeSelf) continue;
            copy.transform.localScale = new Vector3(defPos.X, defPos.Y, 0f);
            copy.SetActive(true);
            return copy;
        }
        if (!expandable) return null;
        var extra = Instantiate(prefab!, parentTrans?.gameObject);
        _loosePool.Add(extra);
        if (_loosePool.Count >= _maxLooseSize)
        {
            var grown = new GameObject?[_pool.Length + _loosePool.Count];
            _pool.CopyTo(grown, 0);
            _loosePool.CopyTo(grown!, _pool.Length);
            _pool = grown;
            _loosePool.Clear();
        }
        return extra;
    }

    /// <summary>Deactivates the active copies among the first <see cref="poolSize"/> entries.</summary>
    public void DeactivateAll()
    {
        int n = Math.Min(poolSize, _pool.Length);
        for (int i = 0; i < n; i++)
        {
            var copy = _pool[i];
            if (copy is null || copy.IsDestroyed) continue;
            if (copy.activeSelf) copy.SetActive(false);
        }
    }
}

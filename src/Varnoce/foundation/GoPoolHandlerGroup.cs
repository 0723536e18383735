using Engine;

namespace Varnoce;

/// <summary>
/// A pool of several templates told apart by their object tag. A reused copy comes back active
/// and named "pooledPrefab"; a new copy comes back inactive with the template's name, so the
/// caller activates and names what it takes.
/// </summary>
public sealed class GoPoolHandlerGroup : Behaviour
{
    private static readonly AppLocal<GoPoolHandlerGroup?> _instance = new();

    public static GoPoolHandlerGroup? Instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>The templates (set by the scene), in order.</summary>
    public List<ObjectPoolItem> itemsToPool = new();
    /// <summary>Every copy of every template, in creation order.</summary>
    public List<GameObject> pooledObjects = new();
    public bool isDoneLoading;
    public bool loading;

    protected override void Awake()
    {
        Instance = this;
        InitIfDue();
    }

    protected override void OnEnable() => InitIfDue();
    protected override void Start() => InitIfDue();

    // Waits for the scene to set the templates before making copies.
    private void InitIfDue()
    {
        if (!isDoneLoading && itemsToPool.Count > 0) Init();
    }

    public void Init()
    {
        if (loading) return;
        pooledObjects = new List<GameObject>();
        loading = true;
        for (int i = 0; i < itemsToPool.Count; i++)
        {
            var item = itemsToPool[i];
            for (int k = 0; k < item.poolSize; k++)
            {
                var copy = Instantiate(item.objToPool!, item.parentTrans?.gameObject);
                copy.SetActive(false);
                pooledObjects.Add(copy);
            }
            if (i == itemsToPool.Count - 1)
            {
                isDoneLoading = true;
                loading = false;
            }
        }
    }

    public GameObject? RetrieveInstance(string tag)
    {
        foreach (var copy in pooledObjects)
        {
            if (copy.IsDestroyed || copy.activeSelf || copy.tag != tag) continue;
            copy.name = CONSTS.PooledPrefab;
            copy.SetActive(true);
            return copy;
        }
        foreach (var item in itemsToPool)
        {
            if (item.objToPool is null || item.objToPool.tag != tag || !item.expandable) continue;
            var copy = Instantiate(item.objToPool, item.parentTrans?.gameObject);
            copy.SetActive(false);
            pooledObjects.Add(copy);
            return copy;
        }
        return null;
    }

    public void DeactivateAll(string tag)
    {
        foreach (var copy in pooledObjects)
            if (!copy.IsDestroyed && copy.activeSelf && copy.tag == tag) copy.SetActive(false);
    }
}

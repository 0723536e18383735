using Engine;

namespace Varnoce;

/// <summary>One template of a pool group, as the scene sets it.</summary>
public sealed class ObjectPoolItem
{
    public GameObject? objToPool;
    public RectTransform? parentTrans;
    public int poolSize;
    public bool expandable;
}

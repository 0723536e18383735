using Engine;

namespace Varnoce;

/// <summary>The pool of list rows, table items and chat lines; grows in batches of a quarter of its size.</summary>
public sealed class GoPoolHandler : PoolHandlerBase
{
    private static readonly AppLocal<GoPoolHandler?> _instance = new();

    /// <summary>The most recently created pool of this kind.</summary>
    public static GoPoolHandler? Instance { get => _instance.Value; set => _instance.Value = value; }

    protected override int BatchSize => poolSize / 4;

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
    }
}

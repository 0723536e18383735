using Engine;

namespace Varnoce;

/// <summary>The card tables' pool of cards: grows in batches of 5 and logs a failed retrieve instead of throwing.</summary>
public sealed class Game_GoPoolHandler : PoolHandlerBase
{
    private static readonly AppLocal<Game_GoPoolHandler?> _instance = new();

    /// <summary>The most recently created pool of this kind.</summary>
    public static Game_GoPoolHandler? Instance { get => _instance.Value; set => _instance.Value = value; }

    protected override int BatchSize => 5;

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
    }

    public override void InitPool()
    {
        if (isDoneLoading) return;
        base.InitPool();
    }

    public override GameObject? RetrieveInstance()
    {
        try
        {
            return RetrieveCore();
        }
        catch (Exception ex)
        {
            Debug.LogError("Error GPool msg: " + ex.Message);
            Debug.LogError("Error GPool st: " + ex.StackTrace);
            return null;
        }
    }
}

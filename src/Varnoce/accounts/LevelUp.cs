using Engine;

namespace Varnoce;

/// <summary>Stand-in for the level-up popup: set up by the main UI manager, nothing more yet.</summary>
public partial class LevelUp : Behaviour
{
    private static readonly AppLocal<LevelUp?> _instance = new();
    public static LevelUp? instance { get => _instance.Value; set => _instance.Value = value; }

    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    public void Init() => instance = this;

    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    /// <summary>Stand-in: the level check is only kept.</summary>
    public static void CheckLevelUp() => _received.Value.Record("LevelUp.CheckLevelUp()");
}

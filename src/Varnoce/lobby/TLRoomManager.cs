using Engine;

namespace Varnoce;

/// <summary>Stand-in for the table registry: counts the table-list refreshes it is asked for.</summary>
public partial class TLRoomManager : Behaviour
{
    private static readonly AppLocal<TLRoomManager?> _instance = new();
    public static TLRoomManager? Instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>How many refreshes were asked for; no socket asks the server yet.</summary>
    public int TableListCalls { get; private set; }

    protected override void Awake() => Instance = this;

    public void GetTableList_AutoCaller() => TableListCalls++;
}

using Engine;

namespace Varnoce;

/// <summary>The game room of the online table this client sits at or watches.</summary>
public partial class GameNetwork : Behaviour
{
    private static readonly AppLocal<GameNetwork?> _instance = new();
    public static GameNetwork? Instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => Instance = this;

    // ---- shown and hidden ----

    protected override void OnEnable()
    {
        SocketIONetworkManager.OnDisconnected += OnSocketDisconnected;
        // The seats show who is here once the room's players are known again.
        _PlayerStatus = Offline();
        OnPlaying();
    }

    protected override void OnDisable()
    {
        SocketIONetworkManager.OnDisconnected -= OnSocketDisconnected;
        OnPlaying();
        Spectator_UpdateEye(null);
    }

    // A lost link leaves the room: nothing is rebuilt from the stale copy until the connection's snapshot.
    private void OnSocketDisconnected()
    {
        if (!IsDestroyed && gameObject.activeInHierarchy) GameSync.playerIsJoinedInGameRoom = false;
    }

    // A player who quits while seated at a lobby table frees the seat for the others. A table whose
    // game has started is no lobby table: its seat stays, so the player can come back to the game.
    protected override void OnApplicationQuit()
    {
        if (TLRoomManager._IsInTableListRoom && TLRoomManager._IsPlayerSitOnTable && !TLRoomManager._IsTableStarted
            && !GameSync.GoingToGame && !GameplayManager._IsIn_Multi && !_IsInGameRoom)
            TablesManager.LeaveCurrentTable();
    }

    private static readonly AppLocal<bool> _powerAdmin = new();

    /// <summary>This client is the power administrator, who sees every card.</summary>
    public static bool IsPowerAdmin { get => _powerAdmin.Value; set => _powerAdmin.Value = value; }

    private static readonly AppLocal<bool> _isSpectator = new();

    /// <summary>This client only watches the current online game.</summary>
    public static bool IsSpectator { get => _isSpectator.Value; set => _isSpectator.Value = value; }
}

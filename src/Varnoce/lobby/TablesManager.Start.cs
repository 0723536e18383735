using Engine;

namespace Varnoce;

// The start of the own table: a full public table counts down 7 s on every seated client; a
// private one only when its host starts it. A started table is handed to the game room.
public partial class TablesManager
{
    private static readonly AppLocal<string> _target = new(() => "");

    /// <summary>The table the pending countdown will start; empty when none.</summary>
    public static string _targetTableToStart { get => _target.Value; private set => _target.Value = value ?? ""; }

    private static bool CountdownPending => instance is { IsDestroyed: false } t && t.IsInvoking(nameof(markTableAsStarted));

    private static void CancelCountdown()
    {
        instance?.CancelInvoke(nameof(markTableAsStarted));
        _targetTableToStart = "";
    }

    public static void CheckAndStartTable()
    {
        if (!TLRoomManager._IsInTableListRoom || !TLRoomManager._IsPlayerSitOnTable)
        {
            CancelCountdown();
            return;
        }
        var own = TLRoomManager._PlayerTableName;
        bool full = TLRoomManager._IsTableFull;
        if (CountdownPending && !(_targetTableToStart == own && full))
        {
            CancelCountdown();
            ToggleBlocker(false);
        }
        if (TLRoomManager._IsTableStarted)
        {
            TLRoomManager._playerTableInfo!.Remove("playerId");
            instance?.CancelInvoke(ConnectionWatch);
            GameNetwork.OnTableReady(own, false);
            pf_LoginCtrl.GetPlayerStatistics();
            return;
        }
        if (full && !CountdownPending && !TLRoomManager._TInfo_IsReserved) DoStartTable(TLRoomManager.StartDelay);
        CheckInviteScreenSeat();
    }

    /// <summary>The lobby's connection watch, which the hand-over stops.</summary>
    public const string ConnectionWatch = "CheckConnection";

    /// <summary>Arms the start only while the lobby shows: a player elsewhere is never sent into a game.</summary>
    public static void DoStartTable(float seconds)
    {
        if (instance is not { IsDestroyed: false } t || !Enabled) return;
        _targetTableToStart = TLRoomManager._PlayerTableName;
        t.CancelInvoke(nameof(markTableAsStarted));
        t.Invoke(nameof(markTableAsStarted), seconds);
    }

    /// <summary>The host's start button of a private table.</summary>
    public static void DoStartTheTable(float seconds) => DoStartTable(seconds);

    public void markTableAsStarted()
    {
        _targetTableToStart = "";
        if (!TLRoomManager._IsPlayerSitOnTable || !TLRoomManager._IsTableFull) return;
        ToggleBlocker(true);
        TLRoomManager.MarkTableAsStarted();
    }
}

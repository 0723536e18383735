using Engine;

namespace Varnoce;

// A seat click made before the link can carry it: the request needs the link's first answer (it
// brings the own address the back end pairs with the seat) and the list's answer. The link sends
// nothing before them, so the lobby keeps the player's last such click, shows it is connecting,
// and sends it once both arrived instead of losing it.
public partial class TLRoomManager
{
    private static readonly AppLocal<Action?> _waitingSeat = new();

    /// <summary>Whether a seat request can travel now.</summary>
    public static bool CanSendSeat =>
        SocketIONetworkManager.GetIsConnected() && !string.IsNullOrEmpty(SocketIONetworkManager.ipAddress)
        && !SocketIONetworkManager._LockTableListInteractionsUntilResponse && SocketIONetworkManager.Instance is not null;

    /// <summary>A click is waiting for the link.</summary>
    public static bool IsSeatWaiting => _waitingSeat.Value is not null;

    /// <summary>Runs the click now when the link can carry it; otherwise keeps it in place of any earlier one and shows the connecting marker.</summary>
    public static void SeatWhenLinked(Action click)
    {
        if (CanSendSeat)
        {
            _waitingSeat.Value = null;
            click();
            return;
        }
        _waitingSeat.Value = click;
        TablesManager.ShowConnecting();
    }

    /// <summary>Sends the waiting click once the link can carry it.</summary>
    public static void SendWaitingSeat()
    {
        if (_waitingSeat.Value is not { } click || !CanSendSeat || !Enabled) return;
        _waitingSeat.Value = null;
        click();
    }

    /// <summary>The lobby closed or the player logged out: the waiting click is no longer wanted.</summary>
    private static void ForgetWaitingSeat() => _waitingSeat.Value = null;
}

using System.Collections;

namespace Varnoce;

// The rematch: the score screen leaves a record; the first ready refresh turns it into a seat
// request at the table that continues the finished one, after a fetch of the own points.
public partial class TLRoomManager
{
    private static readonly string[] DroppedWhenNull = { "cardsBackgroundImage", "CRTBL_CB", "CRTBL_CF", "chatOn", "isDirect", "isMakart" };

    public static void CheckAutoJoin()
    {
        if (!SocketIONetworkManager.GetIsConnected() || SocketIONetworkManager._LockTableListInteractionsUntilResponse || TableFrom is null || !TablesManager.Enabled) return;
        var record = TableFrom;
        TableFrom = null;
        foreach (var key in DroppedWhenNull)
            if (record.ContainsKey(key) && record[key] is null) record.Remove(key);
        PlayerManager.GetPlayerFullInfo(OwnId, _ => SendRematch(record), _ => Restore(record), true, true, true);
    }

    // The link drops a seat request silently before the own address is known or while the list is
    // locked (a reconnect during the fetch locks it again): the record goes back for the next refresh.
    private static void SendRematch(Hashtable record)
    {
        if (string.IsNullOrEmpty(SocketIONetworkManager.ipAddress) || SocketIONetworkManager._LockTableListInteractionsUntilResponse || SocketIONetworkManager.Instance is null)
        {
            Restore(record);
            return;
        }
        SendSeat((Hashtable)record.Clone(), V(record, "sedia") ?? "", true, "0", "0");
    }

    private static void Restore(Hashtable record) => TableFrom ??= record;
}

namespace Varnoce;

// Stand-in for the lobby's connecting and offline notices: only the requests to hide them are counted.
public partial class TablesManager
{
    public int HideConnectingCalls { get; private set; }
    public int HideOfflineCalls { get; private set; }

    public void HideConnecting() => HideConnectingCalls++;
    public void HideOffline() => HideOfflineCalls++;
}

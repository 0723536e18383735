using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

/// <summary>Stand-in for the maintenance notices: one per app, each notice kept, nothing shown yet.</summary>
public class MaintenanceManager
{
    private static readonly AppLocal<MaintenanceManager> _instance = new(() => new MaintenanceManager());
    private readonly StandInCalls _received = new();

    public static MaintenanceManager Instance => _instance.Value;

    public IReadOnlyList<string> ReceivedCalls => _received;

    /// <summary>The notice is kept, and its id becomes the last one shown, so it is not shown twice.</summary>
    public void ShowMaintenancePopup(string maintenanceId, string maintenanceMessage)
    {
        _received.Record("ShowMaintenancePopup(" + maintenanceId + ", " + maintenanceMessage + ")");
        PlayerData.LastMaintenanceId = maintenanceId;
    }

    public void OnMaintenanceJsonReceived(JObject data) => _received.Add("OnMaintenanceJsonReceived(" + data.ToString(Newtonsoft.Json.Formatting.None) + ")");
}

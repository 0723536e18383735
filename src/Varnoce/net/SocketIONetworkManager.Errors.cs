/*
 * Packs a list of caught errors and the device's details into one payload and emits it over the
 * socket; without a socket the batch is dropped and the caller is not told.
 */
using Newtonsoft.Json.Linq;

namespace Varnoce;

// The client's error upload: one batch per event, its entries as indexed members.
public partial class SocketIONetworkManager
{
    public void OnApplicationError(string in_deviceId, List<ErrorCatcher.CatchedErrors> in_list, string in_deviceModel, string in_deviceType,
        string in_deviceName, string in_version)
    {
        var payload = CreatePayload();
        payload["deviceId"] = in_deviceId;
        payload["deviceModel"] = in_deviceModel;
        payload["deviceType"] = in_deviceType;
        payload["deviceName"] = in_deviceName;
        payload["ApplicationVersion"] = in_version;
        for (int i = 0; i < in_list.Count; i++)
        {
            var e = in_list[i];
            payload["message" + i] = Uri.EscapeDataString(e.message.Replace("http", "link", StringComparison.Ordinal));
            payload["stacktrace" + i] = Uri.EscapeDataString(e.stacktrace);
            payload["errorType" + i] = Uri.EscapeDataString(e.errorType);
            payload["generationDateTime" + i] = e.generationDateTime;
        }
        // Tells the reader where the numbered members end: 2 means suffixes 0 and 1, and an empty
        // list sends 0.
        payload["errorsCount"] = in_list.Count;
        socket?.Emit("OnApplicationError", payload);
    }
}

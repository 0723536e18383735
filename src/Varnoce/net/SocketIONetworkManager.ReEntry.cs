using Newtonsoft.Json.Linq;

namespace Varnoce;

// The re-entry checker's questions and their answers, and the back end's refusal of a seat.
public partial class SocketIONetworkManager
{
    /// <summary>Asks whether the bound player is still in an online game; only while connected.</summary>
    public void GetIsInGame()
    {
        if (!GetIsConnected()) return;
        Send("GetIsInGame", CreatePayload());
    }

    /// <summary>Asks for the game room of the player to watch; only while connected.</summary>
    public void GetGameNameToWatch(string ofPlayerId)
    {
        if (!GetIsConnected()) return;
        var payload = CreatePayload();
        payload["ofPlayerId"] = ofPlayerId ?? "";
        Send("GetGameNameToWatch", payload);
    }

    public void GetIsInGameResponse(SocketIOEvent e) => Handle("GetIsInGameResponse ex: ", RLobbyManager.OnNotInGame);

    public void GameNotFoundResponse(SocketIOEvent e) => Handle("GameNotFoundResponse ex: ", RLobbyManager.OnGameNotFound);

    public void GetGameNameToWatchResponse(SocketIOEvent e) => Handle("GetGameNameToWatchResponse ex: ", () =>
        RLobbyManager.OnGameNameReceived(e.JsonData as JObject ?? throw new InvalidDataException("the answer is not an object")));

    /// <summary>The back end refused this client's seat request; the reason is a text key.</summary>
    public void sitAtTableRefusedResponse(SocketIOEvent e) => Handle("sitAtTableRefusedResponse ex: ", () =>
    {
        var json = e.JsonData as JObject ?? throw new InvalidDataException("the refusal is not an object");
        string T(string k) => TableText((json[k] as JValue)?.Value) ?? "";
        var reason = T("reason");
        if (!reason.StartsWith("txt", StringComparison.Ordinal)) throw new InvalidDataException("the reason is not a text key");
        TLRoomManager.OnSitRefused(T("tableNameServer"), T("in_chairIdx"), reason);
    });
}

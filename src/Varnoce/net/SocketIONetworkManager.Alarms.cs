namespace Varnoce;

// A nudge relayed by the back end: "data" names the nudging player.
public partial class SocketIONetworkManager
{
    public void gameAlarmResponse(SocketIOEvent e) => Handle("gameAlarmResponse ex: ", () => GameCommands.Receive_AlarmPlayer(JText(e.JsonData["data"])));
}

namespace Varnoce;

// The public chat line: what the lobby panel keeps and what every public chat send carries.
public partial class GlobalChat
{
    public class ChatMessage
    {
        public string messageId = "";
        public string playerId = "";
        public string playerName = "";
        public string message = "";
        public string lang = "";
        public int key;
        public string creationDate = "";
        public string important = "";
    }
}

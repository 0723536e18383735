namespace Varnoce;

// Stand-in for the chat line record: the members a sent line is made of.
public partial class GlobalChat
{
    public class ChatMessage
    {
        public string playerName = "";
        public string important = "";
        public string message = "";
    }
}

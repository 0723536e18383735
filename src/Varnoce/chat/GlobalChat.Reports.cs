using Engine;

namespace Varnoce;

// Stand-in: which chat the lobby's chat panel shows; settable, the global chat by default.
public partial class GlobalChat
{
    public enum ChatType { GlobalChat, ClubChat }

    private static readonly AppLocal<ChatType> _type = new();

    public static ChatType _SchatType { get => _type.Value; set => _type.Value = value; }
}

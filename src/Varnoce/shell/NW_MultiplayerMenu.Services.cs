using Engine;

namespace Varnoce;

public partial class NW_MultiplayerMenu
{
    private static readonly AppLocal<bool> _showRemindToLoginPopup = new();

    /// <summary>Whether the mode menu reminds a guest to log in.</summary>
    public static bool showRemindToLoginPopup { get => _showRemindToLoginPopup.Value; set => _showRemindToLoginPopup.Value = value; }
}

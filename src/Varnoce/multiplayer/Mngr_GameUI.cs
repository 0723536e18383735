using Engine;

namespace Varnoce;

/// <summary>The online table's screen manager.</summary>
public partial class Mngr_GameUI : Behaviour
{
    private static readonly AppLocal<GameObject?> _afk = new();

    /// <summary>The away-from-keyboard popup; none until the table screen is built.</summary>
    public static GameObject? _AFKPopup { get => _afk.Value; set => _afk.Value = value; }
}

using Engine;

namespace Varnoce;

/// <summary>Stand-in for the guide: set up by the main UI manager, nothing more yet.</summary>
public partial class WhatsNew : Behaviour
{
    private static readonly AppLocal<WhatsNew?> _instance = new();
    public static WhatsNew? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;
}

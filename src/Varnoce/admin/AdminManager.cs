using Engine;

namespace Varnoce;

/// <summary>Stand-in for the administrator panel: set up by the main UI manager, nothing more yet.</summary>
public partial class AdminManager : Behaviour
{
    private static readonly AppLocal<AdminManager?> _instance = new();
    public static AdminManager? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;
}

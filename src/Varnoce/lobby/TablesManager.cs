using Engine;

namespace Varnoce;

/// <summary>Stand-in for the lobby screen: set up by the main UI manager, nothing more yet.</summary>
public partial class TablesManager : Behaviour
{
    private static readonly AppLocal<TablesManager?> _instance = new();
    public static TablesManager? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;
}

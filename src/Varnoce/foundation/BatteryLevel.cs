using Engine;

namespace Varnoce;

/// <summary>Stand-in for the status bar: set up by the main UI manager, nothing more yet.</summary>
public partial class BatteryLevel : Behaviour
{
    private static readonly AppLocal<BatteryLevel?> _instance = new();
    public static BatteryLevel? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;
}

using Engine;

namespace Varnoce;

/// <summary>Stand-in for the clubs screen: set up by the main UI manager, nothing more yet.</summary>
public partial class Clubs : Behaviour
{
    private static readonly AppLocal<Clubs?> _instance = new();
    public static Clubs? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;
}

using Engine;

namespace Varnoce;

/// <summary>Stand-in for the lobby chat: set up by the main UI manager, nothing more yet.</summary>
public partial class GlobalChat : Behaviour
{
    private static readonly AppLocal<GlobalChat?> _instance = new();
    public static GlobalChat? Instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => Instance = this;
}

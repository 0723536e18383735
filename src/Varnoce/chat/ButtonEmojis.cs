using Engine;

namespace Varnoce;

/// <summary>Stand-in for an emoji strip: set up by the main UI manager, nothing more yet.</summary>
public partial class ButtonEmojis : Behaviour
{
    private static readonly AppLocal<ButtonEmojis?> _instance = new();
    public static ButtonEmojis? Instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => Instance = this;
}

using Engine;

namespace Varnoce;

/// <summary>Stand-in for the avatar chooser: set up by the main UI manager, nothing more yet.</summary>
public partial class AvatarScreen : Behaviour
{
    private static readonly AppLocal<AvatarScreen?> _instance = new();
    public static AvatarScreen? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;
}

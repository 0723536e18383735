namespace Varnoce;

public partial class UIManager
{
    /// <summary>Where the avatar chooser was entered from.</summary>
    public enum ScreenFrom { Default = 0, Avatar = 1, Profile = 2 }
}

namespace Varnoce;

// Stand-in for switching the table controller off, as the re-entry checker does.
public partial class Game
{
    /// <summary>The table controller's object is active.</summary>
    public static bool Enabled
    {
        get => instance is { IsDestroyed: false } g && g.gameObject.activeSelf;
        set { if (instance is { IsDestroyed: false } g) g.gameObject.SetActive(value); }
    }
}

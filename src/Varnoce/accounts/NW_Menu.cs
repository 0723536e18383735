using Engine;

namespace Varnoce;

/// <summary>Stand-in for the start menu: binds its quit button.</summary>
public partial class NW_Menu : Behaviour
{
    private static readonly AppLocal<NW_Menu?> _instance = new();
    public static NW_Menu? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;

    /// <summary>Quits the app (the yes/no popup comes with the message popup).</summary>
    public void OnQuit() => App.Quit();
}

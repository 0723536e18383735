using Engine;

namespace Varnoce;

/// <summary>The main scene's frame and its services.</summary>
public partial class UIManager : Behaviour
{
    /// <summary>Plays a UI sound effect; until the sounds are built it is written to the app log.</summary>
    public static void PlaySound(int which) => App.Current.Log.Info("UI sound " + which);
}

using Engine;

namespace Varnoce;

public partial class UIManager
{
    /// <summary>Plays a UI sound effect; until the sound table is wired it is written to the app log.</summary>
    public static void PlaySound(int which) => App.Current.Log.Info("UI sound " + which);
}

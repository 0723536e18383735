using Engine;

namespace Varnoce;

public partial class UIManager
{
    /// <summary>Tells the player that the device's storage is full.</summary>
    public static void ShowDiskFull() => Debug.LogError("UIManager ShowDiskFull: the disk is full");
}

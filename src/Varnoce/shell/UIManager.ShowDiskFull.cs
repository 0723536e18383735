using Engine;

namespace Varnoce;

public partial class UIManager
{
    /// <summary>Tells the player, once a run, that the device's storage is full.</summary>
    public static void ShowDiskFull()
    {
        if (_DiskFullSeen) return;
        _DiskFullSeen = true;
        ErrorPopUp.ShowWarning(LocalizationService.sGetTextByKey("txtDiskFull"), false, null, true, true);
    }
}

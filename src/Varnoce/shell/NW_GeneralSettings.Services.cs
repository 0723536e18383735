namespace Varnoce;

public partial class NW_GeneralSettings
{
    /// <summary>The sound option (stored 0 on, 1 off).</summary>
    public static bool IsSoundEnabled => PlayerData.Settings_Sound == 0;
}

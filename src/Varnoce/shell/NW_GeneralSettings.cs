using Engine;

namespace Varnoce;

/// <summary>Stand-in for the options screen: applies the stored sound option at start.</summary>
public partial class NW_GeneralSettings : Behaviour
{
    private static readonly AppLocal<NW_GeneralSettings?> _instance = new();
    public static NW_GeneralSettings? instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>The language the options show: the one the app uses.</summary>
    public static string LocalizeId => LocalizationService.CurrentLanguage;

    public void Init() => instance = this;

    /// <summary>Applies the stored options; for now only the sound switch.</summary>
    public static void OnLoadOptionSavedByPlayer()
    {
        bool on = PlayerData.Settings_Sound == 0;
        UIManager.soundOn = on;
        SoundManager.MuteAudio(!on);
    }
}

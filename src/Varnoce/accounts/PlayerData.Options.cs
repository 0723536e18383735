namespace Varnoce;

// The options' local copies (0 on, 1 off unless said otherwise).
public static partial class PlayerData
{
    /// <summary>Screen dimming: 0 on, 1 off.</summary>
    public static int Settings_Dimming
    {
        get => GetInt("Dimming", 0);
        set => SetInt("Dimming", value);
    }

    /// <summary>Manual card sorting: 0 on, 1 off.</summary>
    public static int Settings_ManualSorting
    {
        get => GetInt("ManualSorting", 0);
        set => SetInt("ManualSorting", value);
    }

    /// <summary>Game speed index: 0 low, 1 medium, 2 fast.</summary>
    public static int Settings_GameSpeed
    {
        get => GetInt("GameSpeed", 1);
        set => SetInt("GameSpeed", value);
    }

    /// <summary>The encrypted copy of the language name; the localization service holds the one in use.</summary>
    public static string Settings_LocalizeId
    {
        get => GetString("LocalizeId", "English");
        set => SetString("LocalizeId", value ?? "English");
    }

    /// <summary>Curved hands as text: "1" on, "0" off.</summary>
    public static string Settings_CurvedCards
    {
        get => GetString("CurvedCards", "1");
        set => SetString("CurvedCards", value ?? "1");
    }
}

namespace Varnoce;

public static partial class PlayerData
{
    /// <summary>Unix seconds of the last start or pause; the largest value when never stored.</summary>
    public static long LastAccessTime_long
    {
        get => GetLongText("LastAccessTime_long", long.MaxValue);
        set => SetLongText("LastAccessTime_long", value);
    }

    /// <summary>The sound option: 0 on, any other value off.</summary>
    public static int Settings_Sound
    {
        get => GetInt("Sound", 0);
        set => SetInt("Sound", value);
    }
}

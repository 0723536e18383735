namespace Varnoce;

public static partial class PlayerData
{
    /// <summary>Unix seconds of the last start or return; the largest value when never stored.</summary>
    public static long LastAccessTime_long
    {
        get => GetLong("LastAccessTime_long", long.MaxValue);
        set => SetLong("LastAccessTime_long", value);
    }

    /// <summary>The sound option: 0 on, 1 off.</summary>
    public static int Settings_Sound
    {
        get => GetInt("Sound", 0);
        set => SetInt("Sound", value);
    }
}

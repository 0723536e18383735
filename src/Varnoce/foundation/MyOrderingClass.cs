using System.Globalization;

namespace Varnoce;

/// <summary>
/// Orders player profiles by display name in the current culture's collation (letters
/// alphabetically, case only between otherwise equal names); nameless profiles come last.
/// </summary>
public sealed class MyOrderingClass : IComparer<PlayerManager.DBPlayerProfile>
{
    public int Compare(PlayerManager.DBPlayerProfile? x, PlayerManager.DBPlayerProfile? y)
    {
        var a = x?.DisplayName;
        var b = y?.DisplayName;
        bool noA = string.IsNullOrEmpty(a), noB = string.IsNullOrEmpty(b);
        if (noA) return noB ? 0 : 1;
        if (noB) return -1;
        return string.Compare(a, b, CultureInfo.CurrentCulture, CompareOptions.None);
    }
}

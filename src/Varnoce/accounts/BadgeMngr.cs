using Engine;

namespace Varnoce;

/// <summary>Stand-in for the level and badge arithmetic: level thresholds and badge sprites.</summary>
public static partial class BadgeMngr
{
    public const int maxLvl = 50;

    /// <summary>Points needed to reach a level: 10 more for each level than for the one before.</summary>
    public static int GetNextLevelByRank(int level) => level <= 1 ? 0 : 5 * level * (level - 1);

    /// <summary>The badge at an index of "Sprites/Badges", clamped to the list; null when none is registered.</summary>
    public static Sprite? GetPlayerBadge(int index)
    {
        var all = App.Current.Resources.LoadAll<Sprite>(GameArt.BadgesPath);
        return all.Length == 0 ? null : all[Math.Clamp(index, 0, all.Length - 1)];
    }
}

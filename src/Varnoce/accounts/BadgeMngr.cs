using Engine;

namespace Varnoce;

/// <summary>
/// Levels and badges: a rule variant's points become a level from 1 to 140 in seven ranks of 20
/// levels, one of 28 badges per five levels with its sub-level, and the points of the next level.
/// Negative points show a skull.
/// </summary>
public static partial class BadgeMngr
{
    public const int maxLvl = 140;
    public const int pointBase = 7;
    public const int lvlupBase = 5;
    public const int lvlsPerRank = 20;
    public const int maxPoints = 14840;
    public const int minPoints = 7;

    /// <summary>Points per level inside each rank.</summary>
    public static readonly float[] levelUpBy = new float[pointBase];

    /// <summary>Points at which each rank ends.</summary>
    public static readonly float[] ranges = new float[pointBase];

    // The same tables as whole numbers, for the exact level rule.
    private static readonly int[] Step = new int[pointBase];
    private static readonly int[] RankEnd = new int[pointBase];

    static BadgeMngr()
    {
        int a = 1;
        for (int i = 0; i < pointBase; i++)
        {
            if (i > 0) a += lvlupBase * i;
            Step[i] = i == 0 ? pointBase : lvlupBase * i * pointBase;
            RankEnd[i] = maxLvl * a;
            levelUpBy[i] = Step[i];
            ranges[i] = RankEnd[i];
        }
    }

    private static readonly AppLocal<Sprite[]?> _badges = new();
    private static readonly AppLocal<Sprite[]?> _skulls = new();

    /// <summary>The badge pictures of "Sprites/Badges", index 0 the lowest.</summary>
    public static Sprite[] S_badges => _badges.Value is { Length: > 0 } b ? b : (_badges.Value = App.Current.Resources.LoadAll<Sprite>(GameArt.BadgesPath));

    /// <summary>The red and the black skull of "Sprites/Skulls".</summary>
    public static Sprite[] S_skulls => _skulls.Value is { Length: > 0 } s ? s : (_skulls.Value = App.Current.Resources.LoadAll<Sprite>(GameArt.SkullsPath));

    public static int MaxLevel() => maxLvl;

    /// <summary>The end of the rank the points lie in; negative points answer themselves.</summary>
    public static int GetWhichRange(int points)
    {
        if (points < 0) return points;
        if (points < pointBase) return RankEnd[0];
        for (int k = 0; k < 6; k++)
            if (points < RankEnd[k]) return RankEnd[k];
        return RankEnd[6];
    }

    private static int RankOf(int points)
    {
        int end = GetWhichRange(points);
        return Array.IndexOf(RankEnd, end);
    }

    private static int RankStart(int rank) => rank == 0 ? 0 : RankEnd[rank - 1];

    /// <summary>The level of at least 7 points.</summary>
    public static int GetRank(int points)
    {
        int r = RankOf(points);
        int level = lvlsPerRank * r + (points - RankStart(r)) / Step[r];
        return Math.Min(level, maxLvl);
    }

    public static int GetBadgeSpriteIdx(int points) => (GetRank(points) - 1) / lvlupBase;

    public static int GetRankLevel(int points) => (GetRank(points) - 1) % lvlupBase + 1;

    /// <summary>The points at which the next level begins; past the top level it steps on by the last rank's step.</summary>
    public static int GetNextLevel(int points)
    {
        int r = RankOf(points);
        int start = RankStart(r), step = Step[r];
        int n = start + step * ((points - start + step - 1) / step);
        return n == points ? n + step : n;
    }

    /// <summary>The points at which a level begins.</summary>
    public static int GetNextLevelByRank(int level)
    {
        if (level <= lvlsPerRank) return pointBase * level;
        int r = Math.Min((level - 1) / lvlsPerRank, 6);
        return RankEnd[r - 1] + Step[r] * (level - lvlsPerRank * r);
    }

    /// <summary>[badge index, sub-level, level, points, next-level points] of a variant's points.</summary>
    public static List<int> GetPlayerBadgeInfo(ref int points) => GetPlayerBadgeInfo(points);

    public static List<int> GetPlayerBadgeInfo(int points)
    {
        bool ranked = points >= minPoints;
        var info = new List<int>
        {
            ranked ? GetBadgeSpriteIdx(points) : points < 0 ? points : 0,
            ranked ? GetRankLevel(points) : 0,
            ranked ? GetRank(points) : 0,
            points,
            ranked ? GetNextLevel(points) : points,
        };
        if (points >= maxPoints)
        {
            info[1] = lvlupBase;
            info[2] = maxLvl;
        }
        return info;
    }

    /// <summary>The badge of an index, the red skull for -1 to -5, the black skull below.</summary>
    public static Sprite? SetPlayerBadge(int index) =>
        index >= 0 ? GetPlayerBadge(index) : index >= -5 ? GetRedSkull() : GetBlackSkull();

    public static Sprite? SetPlayerBadge(ref int index) => SetPlayerBadge(index);

    /// <summary>The badge at an index of "Sprites/Badges", clamped to the list; null when none is registered.</summary>
    public static Sprite? GetPlayerBadge(int index)
    {
        var all = S_badges;
        return all.Length == 0 ? null : all[Math.Clamp(index, 0, all.Length - 1)];
    }

    public static Sprite? GetRedSkull() => S_skulls.Length > 0 ? S_skulls[0] : null;

    public static Sprite? GetBlackSkull() => S_skulls.Length > 1 ? S_skulls[1] : null;
}

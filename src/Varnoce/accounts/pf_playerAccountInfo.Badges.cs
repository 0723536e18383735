using System.Globalization;
using Engine;
using Engine.UI;

namespace Varnoce;

// The own level badges, one per rule variant, redrawn from the own points; a level higher than
// the one seen at the last redraw leaves a level-up pending for the popup.
public partial class pf_playerAccountInfo
{
    /// <summary>What one badge shows: its picture, drawn white or transparent, the small sub-level number, the level and the progress.</summary>
    public sealed class LevelBadge
    {
        public Sprite? Picture;
        public bool Transparent = true;
        public string SubLevel = "";
        public bool SubLevelShown;
        public string Level = "";
        public string Progress = "";
    }

    private static readonly AppLocal<List<int>> _infoIta = new(() => new List<int>());
    private static readonly AppLocal<List<int>> _infoQar = new(() => new List<int>());
    private static readonly AppLocal<int> _prevIta = new(() => -1);
    private static readonly AppLocal<int> _prevQar = new(() => -1);
    private static readonly AppLocal<bool> _leveledUp = new();
    private static readonly AppLocal<int> _newLvl = new();
    private static readonly AppLocal<string> _whichRule = new(() => "ita");
    private static readonly AppLocal<LevelBadge> _badgeIta = new(() => new LevelBadge());
    private static readonly AppLocal<LevelBadge> _badgeQar = new(() => new LevelBadge());

    public static List<int> PlayerLevelInfoITA { get => _infoIta.Value; set => _infoIta.Value = value; }
    public static List<int> PlayerLevelInfoQAR { get => _infoQar.Value; set => _infoQar.Value = value; }

    /// <summary>The level seen at the last redraw; -1 none since start or reset.</summary>
    public static int previousLevelITA { get => _prevIta.Value; set => _prevIta.Value = value; }
    public static int previousLevelQAR { get => _prevQar.Value; set => _prevQar.Value = value; }

    /// <summary>A player level-up waits for the popup.</summary>
    public static bool LeveledUp { get => _leveledUp.Value; set => _leveledUp.Value = value; }
    public static int newLvl { get => _newLvl.Value; set => _newLvl.Value = value; }

    /// <summary>"ita" for the Italian rules, "pro" for the Qatari rules.</summary>
    public static string whichRuleLeveledUp { get => _whichRule.Value; set => _whichRule.Value = value; }

    public static LevelBadge BadgeITA => _badgeIta.Value;
    public static LevelBadge BadgeQAR => _badgeQar.Value;

    public static int myCurrentScore_ITA => Statistics.myCurrentScore_ITA;
    public static int myCurrentScore_QAR => Statistics.myCurrentScore_QAR;

    public const string BadgesPath = "Panel/Content/Badges";

    /// <summary>Redraws both badges from the own points and notes a level-up.</summary>
    public static void SetMyBadges()
    {
        if (!PlayerManager._IsLogged) return;
        PlayerLevelInfoITA = Draw(BadgeITA, myCurrentScore_ITA);
        PlayerLevelInfoQAR = Draw(BadgeQAR, myCurrentScore_QAR);
        previousLevelITA = Check(previousLevelITA, PlayerLevelInfoITA[2], "ita");
        previousLevelQAR = Check(previousLevelQAR, PlayerLevelInfoQAR[2], "pro");
        ApplyBadges();
    }

    private static List<int> Draw(LevelBadge badge, int points)
    {
        var info = BadgeMngr.GetPlayerBadgeInfo(points);
        badge.Picture = BadgeMngr.SetPlayerBadge(info[0]);
        badge.SubLevel = info[1].ToString(CultureInfo.InvariantCulture);
        badge.Level = info[2].ToString(CultureInfo.InvariantCulture);
        string next = points < BadgeMngr.minPoints ? "7"
            : points >= BadgeMngr.maxPoints ? "MAX"
            : info[4].ToString(CultureInfo.InvariantCulture);
        badge.Progress = info[3].ToString(CultureInfo.InvariantCulture) + "/" + next;
        badge.Transparent = points >= 0 && points <= 6;
        badge.SubLevelShown = points > 6;
        return info;
    }

    // -1 never counts as a rise, so the first redraw after a start or reset only records.
    private static int Check(int previous, int level, string rule)
    {
        if (previous != -1 && previous < level)
        {
            LeveledUp = true;
            whichRuleLeveledUp = rule;
            newLvl = level;
        }
        else if (level < previous) newLvl = level;
        return level;
    }

    /// <summary>Blanks both badges.</summary>
    public static void ResetMyBadges()
    {
        foreach (var b in new[] { BadgeITA, BadgeQAR })
        {
            b.SubLevelShown = false;
            b.Transparent = true;
            b.Level = "";
            b.Progress = "";
        }
        ApplyBadges();
    }

    /// <summary>The level, next-level and badge areas show on either page.</summary>
    public static void OnStaticsPageChanged(int in_pageIdx)
    {
        var content = instance?.gameObject.Find("Panel/Content");
        foreach (var name in new[] { "Level", "NextLevel", "PBadge" }) content?.Find(name)?.SetActive(true);
    }

    /// <summary>The Italian badge on page 0, the Qatari badge on page 1.</summary>
    public static void ShowBadgeOfPage(int page)
    {
        var badges = instance?.gameObject.Find(BadgesPath);
        badges?.Find("pBadgeITA")?.SetActive(page == 0);
        badges?.Find("pBadgeQAR")?.SetActive(page == 1);
    }

    /// <summary>Sets the two lists and levels back to none seen, for the reset at logout.</summary>
    public static void ResetLevels()
    {
        previousLevelITA = -1;
        previousLevelQAR = -1;
        PlayerLevelInfoITA = new List<int>();
        PlayerLevelInfoQAR = new List<int>();
    }

    private static void ApplyBadges()
    {
        var badges = instance?.gameObject.Find(BadgesPath);
        if (badges is null) return;
        Apply(badges.Find("pBadgeITA"), BadgeITA);
        Apply(badges.Find("pBadgeQAR"), BadgeQAR);
    }

    private static void Apply(GameObject? view, LevelBadge b)
    {
        if (view is null) return;
        if (view.GetComponent<Image>() is { } img)
        {
            img.sprite = b.Picture;
            img.color = b.Transparent ? new Color(1, 1, 1, 0) : Color.white;
        }
        if (view.Find("SubLevel") is { } sub)
        {
            sub.SetActive(b.SubLevelShown);
            if (sub.GetComponent<Text>() is { } t) t.text = b.SubLevel;
        }
        if (view.Find("LevelValue")?.GetComponent<Text>() is { } level) level.text = b.Level;
        if (view.Find("Progress")?.GetComponent<Text>() is { } progress) progress.text = b.Progress;
    }
}

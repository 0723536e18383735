using System.Globalization;

namespace Varnoce;

/// <summary>A cached club (table <c>c</c>); every value is text as the club record carries it.</summary>
public sealed class DBClub
{
    public const string rank_leader = "0";
    public const string rank_viceLeader = "1";
    public const string rank_memeber = "2";
    public const string icon_custom = "-1";
    public const string type_open = "0";
    public const string type_byRequest = "1";
    public const string type_closed = "2";

    /// <summary>Club id.</summary>
    public string? i;
    /// <summary>Name.</summary>
    public string? n;
    /// <summary>Type: "0" open, "1" by request, "2" closed.</summary>
    public string? t;
    /// <summary>Description.</summary>
    public string? d;
    /// <summary>Requisite: points needed to join.</summary>
    public string? r;
    /// <summary>Icon code; "-1" a custom uploaded icon.</summary>
    public string? ic;
    /// <summary>Level.</summary>
    public string? l;
    /// <summary>Points.</summary>
    public string? p;
    /// <summary>Bonus (monthly points).</summary>
    public string? b;
    /// <summary>Rule: "0" professional, "1" classic.</summary>
    public string? ru;
    /// <summary>Points needed for the next level.</summary>
    public string? mps;
    /// <summary>Objective info.</summary>
    public string? oi;
    /// <summary>Number of members, as decimal text.</summary>
    public string? nps;
    /// <summary>Leader's player id (column <c>lid</c>).</summary>
    public string? lId;

    public string? Id { get => i; set => i = value; }
    public string? Name { get => n; set => n = value; }
    public string? Type { get => t; set => t = value; }
    public string? Description { get => d; set => d = value; }
    public string? Requisite { get => r; set => r = value; }
    public string? Icon { get => ic; set => ic = value; }
    public string? Level { get => l; set => l = value; }
    public string? Points { get => p; set => p = value; }
    public string? Bonus { get => b; set => b = value; }
    public string? Rule { get => ru; set => ru = value; }
    public string? MaxPointsToReach { get => mps; set => mps = value; }
    public string? ObjectiveInfo { get => oi; set => oi = value; }
    public string? LeaderId { get => lId; set => lId = value; }

    /// <summary>
    /// The member count; 0 when it is empty, missing or not a number. (The store refuses to
    /// write a club whose count is not a number, so a bad value never reaches the table.)
    /// </summary>
    public int nPlayers
    {
        get => TryParseMembers(nps, out int v) ? v : 0;
        set => nps = value.ToString(CultureInfo.InvariantCulture);
    }

    public bool IsOpen => t == type_open;
    public bool IsByRequest => t == type_byRequest;
    public bool IsClose => t == type_closed;
    public bool IsCustomIcon => ic == icon_custom;
    public string IconUrl => ClubLinks.Links.IconsFolder + i;
    public int MaxPlayers => ClubManager.LevelToMaxPlayers(l);
    public string TypeText => ClubManager.ClubTypeToTxt(t);
    public string RuleText => ClubManager.ClubRuleToTxt(ru);
    public bool CanAddMember => nPlayers < MaxPlayers;

    /// <summary>Reads a member count: empty or missing is 0; false when the text is not a number.</summary>
    internal static bool TryParseMembers(string? text, out int value)
    {
        value = 0;
        if (string.IsNullOrEmpty(text)) return true;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public override string ToString() => string.Format(
        "id:{0}, name:{1}, description:{2}, type:{3}, icon:{4}, requisite:{5}, nPlayers:{6}, points:{7}, level:{8}, bonus:{9}, rule:{10}, maxPtr:{11}, objInfo:{12}, LeaderId:{13}",
        i, n, d, t, ic, r, nPlayers, p, l, b, ru, mps, oi, lId);
}

/*
 * Holds one member row as plain text fields, which the store's queries fill and its inserts read,
 * with properties that give the same fields longer names.
 */
namespace Varnoce;

/// <summary>A club member (table <c>cp</c>).</summary>
public sealed class DBClubPlayer
{
    /// <summary>Player id.</summary>
    public string? i;
    /// <summary>Rank: "0" leader, "1" vice leader, "2" member.</summary>
    public string? r;
    /// <summary>The member's club points.</summary>
    public string? p;
    /// <summary>Club id.</summary>
    public string? c;

    /// <summary>
    /// Has to be written out, because a class that declares another constructor gets no implicit
    /// parameterless one.
    /// </summary>
    public DBClubPlayer() { }

    public DBClubPlayer(string? id, string? rank, string? points, string? clubId)
    {
        i = id;
        r = rank;
        p = points;
        c = clubId;
    }

    public string? Id { get => i; set => i = value; }
    public string? Rank { get => r; set => r = value; }
    public string? Points { get => p; set => p = value; }
    public string? ClubId { get => c; set => c = value; }

    /// <summary>
    /// Ranks are compared as exact text, so a null or unknown rank makes all three tests false.
    /// </summary>
    public bool IsLeader => r == DBClub.rank_leader;
    public bool IsViceLeader => r == DBClub.rank_viceLeader;
    public bool IsMember => r == DBClub.rank_memeber;
    public string rankText => ClubManager.PlayerRankToTxt(r);

    public override string ToString() => string.Format("id:{0}, rank:{1}, points:{2}, clubId:{3}", i, r, p, c);
}

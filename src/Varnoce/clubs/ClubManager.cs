namespace Varnoce;

/// <summary>The player's club and every club operation.</summary>
public partial class ClubManager
{
    /// <summary>Member limit of a club level.</summary>
    public static int LevelToMaxPlayers(string? level) => level switch
    {
        "0" => 10,
        "1" => 20,
        "2" => 40,
        "3" => 55,
        _ => 80,
    };

    public static string ClubTypeToTxt(string? type) => type switch
    {
        "1" => "txtByRequest",
        "2" => "txtClosed",
        _ => "txtOpenToEveryone",
    };

    public static string ClubRuleToTxt(string? rule) => rule == "1" ? "txtClassic" : "txtProfessional";

    public static string PlayerRankToTxt(string? rank) => rank switch
    {
        "0" => "txtLeader",
        "1" => "txtViceLeader",
        _ => "txtMember",
    };
}

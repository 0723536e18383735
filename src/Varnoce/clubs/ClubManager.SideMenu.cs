using Engine;

namespace Varnoce;

// Stand-in for the club membership test.
public partial class ClubManager
{
    private static readonly AppLocal<string> _clubName = new(() => "");

    /// <summary>The player's club name; empty while the club record is not loaded.</summary>
    public static string MyClubName { get => _clubName.Value; set => _clubName.Value = value ?? ""; }

    public static bool IsInClub => MyClubName.Length > 0;
}

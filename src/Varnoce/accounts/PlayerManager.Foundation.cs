/*
 * Holds a player's id and display name, both null until set.
 */
namespace Varnoce;

public partial class PlayerManager
{
    /// <summary>A player's profile record.</summary>
    public partial class DBPlayerProfile
    {
        public string? PlayerId { get; set; }
        public string? DisplayName { get; set; }
    }
}

using Engine;

namespace Varnoce;

// Stand-in: the club's pending level-up and its new level; settable, none by default.
public partial class Clubs
{
    private static readonly AppLocal<bool> _leveledUp = new();
    private static readonly AppLocal<int> _newLevel = new();

    public static bool LeveledUp { get => _leveledUp.Value; set => _leveledUp.Value = value; }

    public static int newLevel { get => _newLevel.Value; set => _newLevel.Value = value; }
}

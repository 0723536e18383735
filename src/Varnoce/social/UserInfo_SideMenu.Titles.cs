using Engine;

namespace Varnoce;

// Stand-in: the profile title pictures, one per language (English, Portuguese, Italian, Spanish);
// settable, none until the player card brings its art.
public partial class UserInfo_SideMenu
{
    private static readonly AppLocal<List<Sprite>> _titles = new(() => new List<Sprite>());

    public static List<Sprite> GetProfileSprite { get => _titles.Value; set => _titles.Value = value ?? new List<Sprite>(); }
}

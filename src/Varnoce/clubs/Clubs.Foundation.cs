using Engine;

namespace Varnoce;

public partial class Clubs
{
    // The built-in club icons; a built-in icon code is an index into this folder.
    internal const string ClubIconsFolder = "Sprites/Club Icons";

    private static readonly AppLocal<Sprite?> _blank = new();

    /// <summary>The first built-in club icon, or a blank picture while none is registered.</summary>
    public static Sprite DefaultClubIcon
        => App.Current.Resources.LoadAll<Sprite>(ClubIconsFolder).FirstOrDefault() ?? Blank();

    /// <summary>The built-in club icons in code order.</summary>
    public static List<Sprite> ClubIcons => App.Current.Resources.LoadAll<Sprite>(ClubIconsFolder).ToList();

    private static Sprite Blank()
    {
        if (_blank.Value is { } s) return s;
        var px = new byte[4 * 4 * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 200; px[i + 1] = 170; px[i + 2] = 60; px[i + 3] = 255; }
        return _blank.Value = Sprite.Create(new Texture2D(4, 4, px) { name = "DefaultClubIcon" }, "DefaultClubIcon");
    }
}

using Engine;

namespace Varnoce;

public partial class AvatarScreen
{
    // Sprite folders of the built-in avatars, registered with the app's resources.
    internal const string DefaultAvatarFolder = "Sprites/Avatars/Default";
    internal const string FemaleAvatarsFolder = "Sprites/Avatars/Female";
    internal const string MaleAvatarsFolder = "Sprites/Avatars/Male";

    private static readonly AppLocal<Sprite?> _defaultAvatar = new();
    private static readonly AppLocal<List<Sprite>?> _femaleAvatars = new();
    private static readonly AppLocal<List<Sprite>?> _maleAvatars = new();
    private static readonly AppLocal<Sprite?> _blank = new();

    /// <summary>The built-in default avatar: the one set by the scene, else the first of its folder, else a blank picture.</summary>
    public static Sprite DefaultAvatar
    {
        get => _defaultAvatar.Value ?? App.Current.Resources.LoadAll<Sprite>(DefaultAvatarFolder).FirstOrDefault() ?? Blank();
        set => _defaultAvatar.Value = value;
    }

    /// <summary>Built-in female avatars; code 100 + i shows element i.</summary>
    public static List<Sprite> FemaleAvatars
    {
        get => _femaleAvatars.Value ?? App.Current.Resources.LoadAll<Sprite>(FemaleAvatarsFolder).ToList();
        set => _femaleAvatars.Value = value;
    }

    /// <summary>Built-in male avatars; code 200 + i shows element i.</summary>
    public static List<Sprite> MaleAvatars
    {
        get => _maleAvatars.Value ?? App.Current.Resources.LoadAll<Sprite>(MaleAvatarsFolder).ToList();
        set => _maleAvatars.Value = value;
    }

    private static Sprite Blank()
    {
        if (_blank.Value is { } s) return s;
        var px = new byte[4 * 4 * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 190; px[i + 1] = 190; px[i + 2] = 196; px[i + 3] = 255; }
        return _blank.Value = Sprite.Create(new Texture2D(4, 4, px) { name = "DefaultAvatar" }, "DefaultAvatar");
    }
}

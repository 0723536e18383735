using Engine;

namespace Varnoce;

// The seven pictures every screen uses for avatars: the scene's own when set, else those the game's
// art draws and registers by path.
public partial class AvatarScreen
{
    internal const string DefaultAvatarFolder = GameArt.DefaultAvatarPath;
    internal const string FemaleAvatarsFolder = GameArt.FemaleAvatarsPath;
    internal const string MaleAvatarsFolder = GameArt.MaleAvatarsPath;

    private static readonly AppLocal<Sprite?> _blank = new();

    private static Sprite One(string path) => App.Current.Resources.LoadAll<Sprite>(path).FirstOrDefault() ?? Blank();

    /// <summary>No avatar chosen; also what a failed download and a cleared view show.</summary>
    private static readonly AppLocal<Sprite?> _defaultAvatar = new();

    public static Sprite DefaultAvatar { get => _defaultAvatar.Value ?? One(GameArt.DefaultAvatarPath); set => _defaultAvatar.Value = value; }

    private static readonly AppLocal<Sprite?> _loadingAvatar = new();

    public static Sprite LoadingAvatar { get => _loadingAvatar.Value ?? One(GameArt.LoadingAvatarPath); set => _loadingAvatar.Value = value; }

    private static readonly AppLocal<Sprite?> _cpuAvatar = new();

    public static Sprite CpuAvatar { get => _cpuAvatar.Value ?? One(GameArt.CpuAvatarPath); set => _cpuAvatar.Value = value; }

    private static readonly AppLocal<Sprite?> _guestAvatar = new();

    public static Sprite GuestAvatar { get => _guestAvatar.Value ?? One(GameArt.GuestAvatarPath); set => _guestAvatar.Value = value; }

    private static readonly AppLocal<Sprite?> _offlineAvatar = new();

    public static Sprite OfflineAvatar { get => _offlineAvatar.Value ?? One(GameArt.OfflineAvatarPath); set => _offlineAvatar.Value = value; }

    /// <summary>Built-in female avatars; code 100 + i shows element i.</summary>
    private static readonly AppLocal<List<Sprite>?> _femaleAvatars = new();

    public static List<Sprite> FemaleAvatars { get => _femaleAvatars.Value ?? App.Current.Resources.LoadAll<Sprite>(GameArt.FemaleAvatarsPath).ToList(); set => _femaleAvatars.Value = value; }

    /// <summary>Built-in male avatars; code 200 + i shows element i.</summary>
    private static readonly AppLocal<List<Sprite>?> _maleAvatars = new();

    public static List<Sprite> MaleAvatars { get => _maleAvatars.Value ?? App.Current.Resources.LoadAll<Sprite>(GameArt.MaleAvatarsPath).ToList(); set => _maleAvatars.Value = value; }

    // Only while the art is not registered (a bare test app): a plain grey picture.
    private static Sprite Blank()
    {
        if (_blank.Value is { } s) return s;
        var px = new byte[4 * 4 * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 190; px[i + 1] = 190; px[i + 2] = 196; px[i + 3] = 255; }
        return _blank.Value = Sprite.Create(new Texture2D(4, 4, px) { name = "DefaultAvatar" }, "DefaultAvatar");
    }
}

using Engine;

namespace Varnoce;

/// <summary>One platform's own sign-in (Facebook, Google Play Games, Game Center).</summary>
public interface IPlatformSignIn
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    /// <summary>Signs in; the callback gets the token or account id, or null when the sign-in failed or is unavailable.</summary>
    void LogIn(Action<string?> done);
    void LogOut();
    /// <summary>The signed-in user's picture, or null.</summary>
    Texture2D? Picture { get; }
}

/// <summary>
/// A platform with no sign-in on this desktop: none of the three vendors ships a Linux build of
/// its SDK. It is never initialised or signed in, and every sign-in answers "unavailable".
/// </summary>
public sealed class UnavailableSignIn : IPlatformSignIn
{
    public bool IsInitialized => false;
    public bool IsLoggedIn => false;
    public void LogIn(Action<string?> done) => done(null);
    public void LogOut() { }
    public Texture2D? Picture => null;
}

/// <summary>The sign-in of each platform for the running app; tests may put their own in.</summary>
public static class SignIns
{
    private static readonly AppLocal<IPlatformSignIn> _facebook = new(() => new UnavailableSignIn());
    private static readonly AppLocal<IPlatformSignIn> _google = new(() => new UnavailableSignIn());
    private static readonly AppLocal<IPlatformSignIn> _gameCenter = new(() => new UnavailableSignIn());

    public static IPlatformSignIn Facebook { get => _facebook.Value; set => _facebook.Value = value; }
    public static IPlatformSignIn Google { get => _google.Value; set => _google.Value = value; }
    public static IPlatformSignIn GameCenter { get => _gameCenter.Value; set => _gameCenter.Value = value; }
}

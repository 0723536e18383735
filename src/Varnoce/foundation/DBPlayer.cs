namespace Varnoce;

/// <summary>A cached player (table <c>p</c>).</summary>
public sealed class DBPlayer
{
    /// <summary>Player id.</summary>
    public string? i;
    /// <summary>Display name.</summary>
    public string? n;
    /// <summary>Avatar code: "1" an uploaded image, other codes built-in avatars.</summary>
    public string? a;

    public DBPlayer() { }

    public DBPlayer(string? playerId, string? displayName, string? avatarUrl)
    {
        i = playerId;
        n = displayName;
        a = avatarUrl;
    }

    public string? PlayerId { get => i; set => i = value; }
    public string? DisplayName { get => n; set => n = value; }
    public string? AvatarUrl { get => a; set => a = value; }

    public override string ToString() => string.Format("pId: {0}, name: {1}, avatarUrl: {2}", i, n, a);
}

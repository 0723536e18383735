using Engine;

namespace Varnoce;

// Stand-ins for the own avatar that the socket link loads after a connect.
public partial class PlayerManager
{
    private static readonly AppLocal<string> _avatarCode = new(() => "");
    private static readonly AppLocal<string> _avatarUrl = new(() => "");

    /// <summary>"1" when the player uploaded a picture; settable, empty by default.</summary>
    public static string PlayerAvatarCode { get => _avatarCode.Value; set => _avatarCode.Value = value ?? ""; }

    public static string PlayerAvatarUrl { get => _avatarUrl.Value; set => _avatarUrl.Value = value ?? ""; }
}

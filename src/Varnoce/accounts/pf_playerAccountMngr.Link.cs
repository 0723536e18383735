using Engine;

namespace Varnoce;

// Stand-in: the own avatar load asked for after a connect; only the addresses are kept.
public partial class pf_playerAccountMngr
{
    private static readonly AppLocal<List<string>> _avatarLoads = new(() => new List<string>());

    public static IReadOnlyList<string> AvatarLoads => _avatarLoads.Value;

    public static void mySetPlayerAvatar(string url) => _avatarLoads.Value.Add(url);
}

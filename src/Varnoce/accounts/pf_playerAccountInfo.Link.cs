using Engine;

namespace Varnoce;

// Stand-in: whether the own uploaded avatar was loaded.
public partial class pf_playerAccountInfo
{
    private static readonly AppLocal<bool> _avatarLoaded = new();

    public static bool avatarLoaded { get => _avatarLoaded.Value; set => _avatarLoaded.Value = value; }
}

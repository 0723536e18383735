using Engine;

namespace Varnoce;

public partial class UIManager
{
    private static readonly AppLocal<bool> _diskFullSeen = new();
    private static readonly AppLocal<int> _currentCardFronts = new(() => 0);
    private static readonly AppLocal<int> _currentCardBacks = new(() => 2);

    /// <summary>The disk-full notice was shown in this run.</summary>
    public static bool _DiskFullSeen { get => _diskFullSeen.Value; set => _diskFullSeen.Value = value; }

    /// <summary>The chosen card face style.</summary>
    public static int currentCardFronts { get => _currentCardFronts.Value; set => _currentCardFronts.Value = value; }

    /// <summary>The chosen card back style.</summary>
    public static int currentCardBacks { get => _currentCardBacks.Value; set => _currentCardBacks.Value = value; }

    /// <summary>The disk-full notice, at most once per run; a warning line until the message popup exists.</summary>
    public static void ShowDiskFull()
    {
        if (_DiskFullSeen) return;
        _DiskFullSeen = true;
        Debug.LogWarning("txtDiskFull");
    }
}

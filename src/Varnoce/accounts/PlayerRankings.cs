using Engine;

namespace Varnoce;

/// <summary>Stand-in for the rankings screen: set up by the main UI manager, nothing more yet.</summary>
public partial class PlayerRankings : Behaviour
{
    private static readonly AppLocal<PlayerRankings?> _instance = new();
    public static PlayerRankings? instance { get => _instance.Value; set => _instance.Value = value; }

    private static readonly AppLocal<bool> _isLoading = new();

    public void Init() => instance = this;

    /// <summary>A rankings list is being loaded.</summary>
    public static bool _isLoadingList { get => _isLoading.Value; set => _isLoading.Value = value; }
}

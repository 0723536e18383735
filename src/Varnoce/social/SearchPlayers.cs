using Engine;

namespace Varnoce;

/// <summary>Stand-in for player search: set up by the main UI manager, nothing more yet.</summary>
public partial class SearchPlayers : Behaviour
{
    private static readonly AppLocal<SearchPlayers?> _instance = new();
    public static SearchPlayers? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;
}

/*
 * Binds the shared sort buttons to the current online table, looked up anew at each use, and
 * forwards a chosen sorting to it.
 */
using Engine;

namespace Varnoce;

/// <summary>The online table's sort buttons beside the own hand.</summary>
public partial class SortButtonsState : SortButtons
{
    private static readonly AppLocal<SortButtonsState?> _instance = new();

    public static SortButtonsState? Instance => _instance.Value;

    /// <summary>The two-row switch.</summary>
    public static GameObject? Switch2Rows => Instance?.switch2Rows;

    protected override ICardTable? Table => Game.instance;

    /// <summary>
    /// Container 0 is the own hand; the result is null while no table or no hand exists.
    /// </summary>
    protected override IHandView? OwnHand => Game.instance is { playerHands.Count: > 0 } t ? t.playerHands[0] : null;

    protected override void Register() => _instance.Value = this;

    protected override bool IsRegistered => Instance == this;

    protected override void SortBy(int id) => Game.instance?.OnSortingByChange(id);
}

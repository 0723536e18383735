/*
 * Connects the shared sort buttons to the offline table: the base class works through these
 * overrides to reach the table and own hand, to register itself, and to pass a chosen sort on.
 */
using Engine;

namespace Varnoce;

/// <summary>The offline table's sort buttons beside the own hand.</summary>
public partial class SortButtonsState_SP : SortButtons
{
    private static readonly AppLocal<SortButtonsState_SP?> _instance = new();

    public static SortButtonsState_SP? Instance => _instance.Value;

    /// <summary>The two-row switch.</summary>
    public static GameObject? Switch2Rows => Instance?.switch2Rows;

    protected override ICardTable? Table => Game_SP.instance;

    /// <summary>
    /// Seat 0 is the own hand; null until hands exist.
    /// </summary>
    protected override IHandView? OwnHand => Game_SP.instance is { playerHands.Count: > 0 } t ? t.playerHands[0] : null;

    protected override void Register() => _instance.Value = this;

    protected override bool IsRegistered => Instance == this;

    protected override void SortBy(int id) => Game_SP.instance?.OnSortingByChange(id);
}

using Engine;

namespace Varnoce;

/// <summary>The offline table's answer to what the rules announce: its screen and its sounds.</summary>
public partial class Game_SP : ITableEvents
{
    protected override ITableEvents OwnEvents => this;

    private OfflineMoveLink? _link;

    protected override IMoveLink OwnMoves => _link ??= new OfflineMoveLink(this);

    public void Sound(int sound) => UIManager.PlaySound(sound);

    public void BuracoSound(BuracoType type, bool leftTeam) => SoundManager.PlayBuracoSound(type, leftTeam);

    public void PopUp(string key) => ShowPopUp(LocalizationService.sGetTextByKey(key), true);

    public void RulePopUp(string key) => ShowRulePopUp(LocalizationService.sGetTextByKey(key), true);

    public void ErrorMessage(string key) => ShowPopUp(LocalizationService.sGetTextByKey(key), true);

    /// <summary>Offline every move is carried out at once, so nothing is ever sent.</summary>

    public void TurnPassed(int seat) => RefreshTurnText(false);

    public void RoundEnding(float seconds, bool loadNextRoundNormally) => StartCoroutine(co_EndRound(seconds, loadNextRoundNormally));

    /// <summary>The own team's pot label shows, and a hand sorted by hand goes back to the sort buttons' start.</summary>
    public void PotTaken(int seat)
    {
        if (seat == 0 && (UIManager.instance?.manualCardSorting ?? false)) ResetSortButtons();
        if (seat % 2 == 0) runSides[0].potTakenText?.SetActive(true);
    }

    public void DrawPileChanged(bool cardAdded)
    {
        var view = CardDeck_SP.instance;
        if (view is null) return;
        // A card added to an empty pile must show the stack edge again before the refresh.
        if (cardAdded) CardDeck_SP.ShowStackEdge(view.threeDEffectImage);
        view.NextCard();
    }
}

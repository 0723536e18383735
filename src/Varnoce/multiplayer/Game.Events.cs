using Engine;

namespace Varnoce;

/// <summary>The online table's answer to what the rules announce: its screen, its sounds and the moves it sends.</summary>
public partial class Game : ITableEvents
{
    protected override ITableEvents OwnEvents => this;

    /// <summary>No client of the table is still dealing, so moves may be sent.</summary>
    public bool AllFinishedDealing => GameSync._AllFinishedDealing;

    /// <summary>The away popup is up; a card that arrives then does not keep the hand's selection.</summary>
    public bool AwayPopupShown => Mngr_GameUI._AFKPopup is { activeSelf: true };

    /// <summary>The table is being rebuilt from the room properties.</summary>
    public bool IsInLoadGame => GameSync.IsInLoadGame;

    public void Sound(int sound) => UIManager.PlaySound(sound);

    public void BuracoSound(BuracoType type, bool leftTeam) => SoundManager.PlayBuracoSound(type, leftTeam);

    public void PopUp(string key) => ShowPopUp(LocalizationService.sGetTextByKey(key), true);

    public void RulePopUp(string key) => ShowRulePopUp(LocalizationService.sGetTextByKey(key), true);

    public void ErrorMessage(string key) => ErrorPopUp.ShowError(LocalizationService.sGetTextByKey(key), false, null, false, true, false);

    public void MoveSent(TableMove move)
    {
        int seat = move.Seat;
        switch (move.Kind)
        {
            case TableMoveKind.GiveCard: GameSync.Send_GiveCard(seat, move.Controlled); break;
            case TableMoveKind.DiscardCard: GameSync.Send_DiscardCard(ref seat, move.Card ?? throw new ArgumentException("A discard names its card.", nameof(move)), move.Controlled); break;
            case TableMoveKind.TakeDiscardPile: GameSync.Send_TakeDiscardPile(seat, move.Controlled); break;
            case TableMoveKind.NewRun:
                var cards = move.Cards.ToList();
                GameSync.Send_NewRun(ref seat, ref cards, move.Controlled);
                break;
            case TableMoveKind.AddToRun:
                int runId = move.RunId;
                GameSync.Send_AddToRun(ref seat, ref runId, move.Controlled);
                break;
            case TableMoveKind.AllPlayedRuns: GameSync.Send_AllPlayedRuns(seat, move.Controlled); break;
            default: throw new ArgumentOutOfRangeException(nameof(move), move.Kind, "No such move.");
        }
    }

    public void TurnPassed(int seat) => RefreshTurnText();

    public void RoundEnding(float seconds, bool loadNextRoundNormally) => StartCoroutine(co_EndRound(seconds, loadNextRoundNormally));

    /// <summary>The own team's pot label shows, and a hand sorted by hand goes back to the sort buttons' start.</summary>
    public void PotTaken(int seat)
    {
        if (seat == 0 && (UIManager.instance?.manualCardSorting ?? false)) ResetSortButtons();
        if (seat % 2 == 0) runSides[0].potTakenText?.SetActive(true);
    }

    public void DrawPileChanged(bool cardAdded)
    {
        // A card added to an empty pile must show the stack edge again before the refresh.
        if (cardAdded) DrawPileView.ShowStackEdge(CardDeck.threeDEffectImage);
        CardDeck.instance?.NextCard();
    }
}

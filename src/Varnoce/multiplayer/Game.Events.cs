using Engine;

namespace Varnoce;

/// <summary>The online table's answer to what the rules announce: its screen and its sounds; its moves go to the room through its link.</summary>
public partial class Game : ITableEvents
{
    protected override ITableEvents OwnEvents => this;

    private RoomMoveLink? _roomLink;

    protected override IMoveLink OwnMoves => _roomLink ??= new RoomMoveLink(this);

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

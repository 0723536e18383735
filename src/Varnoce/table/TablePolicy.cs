namespace Varnoce;

/// <summary>
/// What the shared table views ask of the table kind they serve: who is watching, who may see
/// every hand, what interrupts the player and the player's options. The offline table keeps the
/// defaults of a seated player; the online table answers from its room and screen.
/// </summary>
public class TablePolicy
{
    /// <summary>The local user watches the game without a seat.</summary>
    public virtual bool IsSpectator => false;
    /// <summary>The local user is a watching administrator who sees and sorts every hand.</summary>
    public virtual bool IsPowerAdmin => false;
    /// <summary>The away popup covers the table.</summary>
    public virtual bool AwayPopupShown => false;
    /// <summary>The scripted first game runs.</summary>
    public virtual bool Tutorial => false;
    /// <summary>The table is a tournament table, whose seats lie as with card-back style 4.</summary>
    public virtual bool Tournament => false;
    /// <summary>The own hand's cards face up: the local user plays it, or may see it now.</summary>
    public virtual bool OwnHandFaceUp => !IsSpectator;

    public bool ManualSorting => UIManager.instance?.manualCardSorting ?? false;
    public bool CurvedCards => NW_GeneralSettings.CurvedCards;
    public int CardBacks => UIManager.instance?.currentCardBacks ?? 0;
    public bool IsIPad => UIManager.IsIPad;
    public bool IsPhoneRatio => UIManager.isIphoneRatio;

    /// <summary>The seats lie as with card-back style 4.</summary>
    public bool TurnedSeats => CardBacks == 4 || Tournament;
}

using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The draw pile's view on either table: the back of the top card, a stack edge tall or low by
/// the pile's size and the number of cards left, drawn above the table until the deal is done.
/// </summary>
public abstract class DrawPileView : Behaviour
{
    /// <summary>Above this many cards the stack edge shows a tall stack.</summary>
    public const int ThickStackAbove = 65;
    /// <summary>The count's drawing order while it stays above the cards; the table's popups draw above it.</summary>
    public const int CountOnTopOrder = 10;

    public int nextCardId;
    public Text? cardsRemains;
    public Image? image;
    public bool started;

    /// <summary>The remaining-cards count the view shows.</summary>
    public int shownCount { get; private set; }

    /// <summary>The table whose draw pile this shows.</summary>
    protected abstract ICardTable? Table { get; }

    /// <summary>The undrawn cards, top card first.</summary>
    protected abstract IReadOnlyList<CardInfo>? Pile { get; }

    /// <summary>The stack edge under the top card; its first child holds a second picture of the stack.</summary>
    protected abstract GameObject? StackEdge { get; }

    /// <summary>Every card of the deal has been given out.</summary>
    protected abstract bool DealComplete { get; }

    public Image? threeDEffect => StackEdge?.GetComponent<Image>();

    /// <summary>The user's tap on the draw pile.</summary>
    public abstract void OnClick();

    protected override void Awake()
    {
        if (gameObject.GetComponent<Button>() is { } b) b.onClick.AddListener(OnClick);
    }

    protected override void OnEnable()
    {
        Register();
        if (Time.realtimeSinceStartup > 2 && Table is { GameStarts: true } && threeDEffect is { } edge)
            edge.sprite = UIManager.instance?.ThreeDEffect.ElementAtOrDefault(0);
    }

    /// <summary>Makes this the view of its table kind.</summary>
    protected abstract void Register();

    private void SetUp()
    {
        started = true;
        image ??= GetComponent<Image>();
    }

    /// <summary>The top card's shift over a low stack.</summary>
    public static Vector2 LowStackShift(bool phone) => phone ? new Vector2(3.8f, 3.7f) : new Vector2(7.6f, 6.3f);

    /// <summary>Refreshes the view after any change of the draw pile.</summary>
    public void NextCard()
    {
        if (!started) SetUp();
        nextCardId = 0;
        var pile = Pile;
        int n = pile?.Count ?? 0;
        shownCount = n;
        var ui = UIManager.instance;
        if (n > 0)
        {
            if (image is not null) image.sprite = UIManager.CardBackSprite(pile![0].deckId);
            if (threeDEffect is { } edge) edge.sprite = ui?.ThreeDEffect.ElementAtOrDefault(n > ThickStackAbove ? 0 : 1);
            if (n <= ThickStackAbove && image is not null)
                image.transform.anchoredPosition = LowStackShift(Table?.Policy.IsPhoneRatio ?? UIManager.isIphoneRatio);
        }
        else if (StackEdge is { } edgeGo)
        {
            if (edgeGo.GetComponent<Image>() is { } e) e.enabled = false;
            if (edgeGo.childCount > 0 && edgeGo.GetChild(0).GetComponent<Image>() is { } c) c.enabled = false;
        }
        if (n > 0 && StackEdge is { } shown)
        {
            if (shown.GetComponent<Image>() is { } e) e.enabled = true;
            if (shown.childCount > 0 && shown.GetChild(0).GetComponent<Image>() is { } c) c.enabled = true;
        }
        if (cardsRemains is not null) cardsRemains.text = n.ToString(CultureInfo.InvariantCulture);
        CancelInvoke(nameof(ResetCardsRemainsRenderOrder));
        SetCountOnTop(true);
        if (DealComplete) Invoke(nameof(ResetCardsRemainsRenderOrder), 0.25f);
    }

    /// <summary>The count stops drawing above the rest of the table.</summary>
    public void ResetCardsRemainsRenderOrder() => SetCountOnTop(false);

    /// <summary>Whether the count draws above every card of the table.</summary>
    public bool CountOnTop => cardsRemains?.GetComponent<Canvas>() is { overrideSorting: true };

    private void SetCountOnTop(bool on)
    {
        if (cardsRemains?.GetComponent<Canvas>() is not { } c) return;
        c.overrideSorting = on;
        c.sortingOrder = on ? CountOnTopOrder : 0;
    }

    /// <summary>Shows a draw-pile view's stack edge and its picture.</summary>
    public static void ShowStackEdge(GameObject? edge)
    {
        if (edge is null) return;
        if (edge.childCount > 0)
        {
            edge.GetChild(0).SetActive(true);
            if (edge.GetChild(0).GetComponent<Image>() is { } c) c.enabled = true;
        }
        if (edge.GetComponent<Image>() is { } e) e.enabled = true;
        edge.SetActive(true);
    }
}

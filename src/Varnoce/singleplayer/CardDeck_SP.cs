using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The offline table's draw pile: the back of the top card, a stack edge as thick as the pile
/// and the number of cards left; a tap on it is the user's draw.
/// </summary>
public partial class CardDeck_SP : Behaviour
{
    /// <summary>Above this many cards the stack edge shows a thick stack.</summary>
    public const int ThickStackAbove = 65;

    private static readonly AppLocal<CardDeck_SP?> _instance = new();

    public static CardDeck_SP? instance { get => _instance.Value; set => _instance.Value = value; }

    public int nextCardId;
    public Text? cardsRemains;
    public Image? image;
    public bool started;
    /// <summary>The stack edge under the top card; its first child holds a second picture of the stack.</summary>
    public GameObject? threeDEffectImage;

    /// <summary>The remaining-cards count the view shows.</summary>
    public int shownCount { get; private set; }

    public Image? threeDEffect => threeDEffectImage?.GetComponent<Image>();

    protected override void Awake()
    {
        if (gameObject.GetComponent<Button>() is { } b) b.onClick.AddListener(OnClick);
    }

    protected override void OnEnable()
    {
        instance = this;
        if (Time.realtimeSinceStartup > 2 && Game_SP.instance is { gameStarts: true } && threeDEffect is { } edge)
            edge.sprite = UIManager.instance?.ThreeDEffect.ElementAtOrDefault(0);
    }

    private void SetUp()
    {
        started = true;
        image ??= GetComponent<Image>();
    }

    /// <summary>Refreshes the view after any change of the draw pile.</summary>
    public void NextCard()
    {
        if (!started) SetUp();
        nextCardId = 0;
        var pile = Game_SP.instance?.cardDeck;
        int n = pile?.Count ?? 0;
        shownCount = n;
        var ui = UIManager.instance;
        if (n > 0)
        {
            if (image is not null) image.sprite = UIManager.CardBackSprite(pile![0].deckId);
            if (threeDEffect is { } edge) edge.sprite = ui?.ThreeDEffect.ElementAtOrDefault(n > ThickStackAbove ? 0 : 1);
            if (n <= ThickStackAbove && image is not null)
                image.transform.anchoredPosition = UIManager.isIphoneRatio ? new Vector2(3.8f, 3.7f) : new Vector2(7.6f, 6.3f);
        }
        else if (threeDEffectImage is { } edgeGo)
        {
            if (edgeGo.GetComponent<Image>() is { } e) e.enabled = false;
            if (edgeGo.childCount > 0 && edgeGo.GetChild(0).GetComponent<Image>() is { } c) c.enabled = false;
        }
        if (n > 0 && threeDEffectImage is { } shown)
        {
            if (shown.GetComponent<Image>() is { } e) e.enabled = true;
            if (shown.childCount > 0 && shown.GetChild(0).GetComponent<Image>() is { } c) c.enabled = true;
        }
        if (cardsRemains is not null) cardsRemains.text = n.ToString(CultureInfo.InvariantCulture);
        CancelInvoke(nameof(ResetCardsRemainsRenderOrder));
        SetCountOnTop(true);
        if (Game_SP.instance is { } t && t.cardsInPlay > t.cardsToGameStart) Invoke(nameof(ResetCardsRemainsRenderOrder), 0.25f);
    }

    /// <summary>The count stops drawing above the rest of the table.</summary>
    public void ResetCardsRemainsRenderOrder() => SetCountOnTop(false);

    /// <summary>Whether the count draws above every card of the table.</summary>
    public bool CountOnTop => cardsRemains?.GetComponent<Canvas>() is { overrideSorting: true };

    /// <summary>The count's drawing order while it stays above the cards; the table's popups draw above it.</summary>
    public const int CountOnTopOrder = 10;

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

    /// <summary>Removes every card but the top one.</summary>
    public void LeaveOneCard()
    {
        if (Game_SP.instance?.cardDeck is { Count: > 1 } pile) pile.RemoveRange(1, pile.Count - 1);
        NextCard();
    }

    /// <summary>The user's tap on the draw pile.</summary>
    public void OnClick()
    {
        var t = Game_SP.instance;
        if (t is null || t.roundOver) return;
        if (t.learnHowToPlay && t.learnHowToPlayTextId > 10)
            t.Events.PopUp("popupPressDiscardPile");
        // In the tutorial the draw pile waits for the pointer.
        else if (t.learnHowToPlay && !t.LearnPointerOnDrawPile) { }
        else if (t.whichPlayerTurn != 0 || t.gameStarts)
            t.Events.PopUp("popupGnotyetturn");
        else if (t.cardDrawn)
            t.Events.PopUp("popupGalreadytaken1card");
        else
        {
            if (t.learnHowToPlay) t.StartCoroutine(t.StartHowToPlay(1));
            t.cardDrawn = true;
            t.GivePlayerCard(0, true);
        }
    }
}

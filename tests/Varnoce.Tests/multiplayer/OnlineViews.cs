using System.Numerics;
using Engine;
using Engine.UI;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.multiplayer;

/// <summary>
/// The game booted headless with the online table made by the loader and shown, its containers
/// placed where the table screen puts them, and card objects given to the cards the test deals.
/// </summary>
internal sealed class OnlineViews : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <param name="templateLayout">Keeps the containers where the table's template lays them, not at the fixed places the cases measure against.</param>
    /// <param name="width">The window's size: 1920 x 1080 is a wide phone's shape, 1440 x 1080 a tablet's.</param>
    public OnlineViews(int players = 4, bool manual = false, int rules = 1, bool templateLayout = false, int width = 1920, int height = 1080)
    {
        Main = new MainApp(width, height);
        Main.UI.manualCardSorting = manual;
        GameplayManager.Instance!.LoadMultiPlayerGame();
        Table = Game.instance!;
        Table.gameObject.SetActive(true);
        // Between games: no deal runs.
        Table.gameStarts = false;
        Game._GameRules = rules;
        Table.currentNumberOfPlayers = players;
        if (!templateLayout)
        {
            for (int p = 0; p < 4; p++)
            {
                var (pos, size) = Game_SP.HandPlaces[p];
                Place(Table.playerHands[p].gameObject, pos, size);
            }
            Place(Table.playerHands[TableModel.DiscardPile].gameObject, new Vector2(0, -170), new Vector2(300, 110));
            for (int s = 0; s < 2; s++) Place(Table.runSides[s].gameObject, new Vector2(s == 0 ? -380 : 380, 52), new Vector2(560, 340));
        }
        foreach (var side in Table.runSides) side.NewVariables();
        // The sort buttons and the draw pile, as the table screen holds them.
        var panel = new GameObject("SortCards", Table.gameObject);
        var sw = new GameObject("Checkmark", new GameObject("2", panel));
        sw.AddComponent<Image>();
        sw.AddComponent<Button>();
        Sort = panel.AddComponent<SortButtonsState>();
        Sort.buttons = new[] { new GameObject("0", panel).AddComponent<Image>(), new GameObject("1", panel).AddComponent<Image>() };
        foreach (var b in Sort.buttons) b.gameObject.AddComponent<Button>();
        Sort.Init();
        var edge = new GameObject("DeckHolder", Table.gameObject);
        edge.AddComponent<Image>();
        new GameObject("Edge2", edge).AddComponent<Image>();
        var deck = new GameObject("CardDeck", edge);
        deck.AddComponent<Image>();
        deck.AddComponent<Button>();
        var count = new GameObject("Count", deck);
        count.AddComponent<Text>();
        count.AddComponent<Canvas>();
        Deck = deck.AddComponent<CardDeck>();
        Deck.Init();
        Main.Seconds(0.1f);
        // The cases here play no turn: the table tick and its turn clock stay out of them.
        Table.CancelInvoke("CustomUpdate");
        Table.turnTime = 100_000;
        Table.timer = 100_000;
    }

    public MainApp Main { get; }
    public SortButtonsState Sort { get; }
    public CardDeck Deck { get; }
    public Game Table { get; }
    public App App => Main.App;
    public PlayerHand Own => Table.playerHands[0];

    private static void Place(GameObject go, Vector2 pos, Vector2 size)
    {
        var rt = go.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
    }

    /// <summary>A card made as the table makes one, with its object from the table's pool.</summary>
    public Card Deal(CardInfo info, int container)
    {
        var card = Table.NewCard(info.color, info.number, info.deckId, container);
        Assert.NotNull(card.draggable);
        return card;
    }

    /// <summary>Replaces a container's cards with the given ones, laid out and come to rest.</summary>
    public void Give(int container, string cards)
    {
        var hand = Table.playerHands[container];
        foreach (var c in hand.cards) c.gameObject?.SetActive(false);
        hand.cards.Clear();
        hand.selectedCards.Clear();
        foreach (var info in Varnoce.Tests.rules.Cards.List(cards)) Deal(info, container);
        Main.Seconds(2f);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) App.Step(Dt);
    }

    public void Dispose() => Main.Dispose();
}

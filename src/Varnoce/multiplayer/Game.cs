using Engine;

namespace Varnoce;

/// <summary>
/// The online table. Its state is the shared table model; every rule decision goes to the game
/// manager of the rule variant in play.
/// </summary>
public partial class Game : TableState<Card, PlayerHand, RunSide>
{
    /// <summary>The pause between two computer plays at an online table.</summary>
    public const float _w8BetweenPlays = 0.25f;
    public const int NPCTurn_MaxCount = 10;

    private static readonly AppLocal<Game?> _instance = new();
    private static readonly AppLocal<MultiPlayer.GameMngr?> _manager = new();
    private static readonly AppLocal<int> _gameRules = new(() => -1);
    private static readonly AppLocal<bool> _isDirect = new();
    private static readonly AppLocal<bool> _isMakart = new();

    public int addingCardsTo = -1;
    public List<Card> cardsToAdd = new();

    /// <summary>No game runs on a table just made.</summary>
    public Game()
    {
        gameOver = true;
    }

    public static Game? instance { get => _instance.Value; set => _instance.Value = value; }

    public static MultiPlayer.GameMngr? _gameManager => _manager.Value;

    /// <summary>
    /// The rule code; -1 until the first game. A new code attaches the managers of its variant to
    /// the table, its containers and its meld sides; a code of the variant already in play keeps them.
    /// </summary>
    public static int _GameRules
    {
        get => _gameRules.Value;
        set
        {
            if (value == _gameRules.Value) return;
            var table = instance ?? throw new InvalidOperationException("The online table is not loaded.");
            _gameRules.Value = value;
            _manager.Value = VariantComponents.Attach<MultiPlayer.GameMngr, GameMngr_Italian, GameMngr_Qatari>(table.gameObject, VariantRules.FromCode(value));
            RunSide.OnGameRulesChanged();
            PlayerHand.OnGameRulesChanged();
            BigScoreCanvas.SetTexts(_manager.Value.GetScoreTextsKeys());
        }
    }

    public static bool IsDirect { get => _isDirect.Value; set => _isDirect.Value = value; }
    public static bool IsMakart { get => _isMakart.Value; set => _isMakart.Value = value; }

    public static float _SpawnTime => instance?.spawnTime ?? 0.3f;
    public static float _W8ForPot => instance?.w8ForPot ?? 0f;

    public static CardInfo _LastCardFromDiscardPile => _gameManager?._lastCardFromDiscardPile ?? new CardInfo(-1, -1, -1);

    public static bool _IsTakingFromGarbage => _gameManager?._isTakingFromGarbage ?? false;

    public static bool _IsThereAreCardsInPot => instance is { } t && t.playerHands.Count > Pots && t.playerHands[Pots].cards.Count > 0;

    /// <summary>Restores the remembered one-card discard pile, as a loaded snapshot holds it.</summary>
    public static void SetLastCardFromDiscardPile(CardInfo in_card)
    {
        if (_gameManager is { } m) m._lastCardFromDiscardPile = in_card;
    }

    // Without rules attached there is no variant to ask, so sameness falls back to the physical card.
    public static bool IsSameCard(ref CardInfo a, ref CardInfo b) => _gameManager?.IsSameCard(ref a, ref b) ?? a.Equals_WDeckId(b);

    public static bool IsSameCard(ref CardInfo a, ref Card b) => _gameManager?.IsSameCard(ref a, ref b) ?? a.Equals_WDeckId(b);

    /// <summary>With <paramref name="in_notClone"/> the very card taken alone from the discard pile; otherwise any card of its colour and number.</summary>
    public static bool _IsLastCardFromGarbage(Card in_card, bool in_notClone)
    {
        var last = _LastCardFromDiscardPile;
        return in_card.color == last.color && in_card.number == last.number && (!in_notClone || in_card.deckId == last.deckId);
    }

    /// <summary>The other pack's twin of the card taken alone from the discard pile; only the Qatari rules have twins.</summary>
    public static bool IsCloneOfLastCardFromDiscardPile(Card in_card) =>
        _gameManager?.IsCloneOfLastCardFromDiscardPile(in_card) ?? false;

    public static int GetCardScore(ref Card in_card) => Manager.GetCardScore(ref in_card);

    public static int GetCardScore(CardInfo in_card) => Manager.GetCardScore(ref in_card);

    public static int GetCardScore(Card in_card) => Manager.GetCardScore(ref in_card);

    /// <summary>The class of a meld's cards, as side 0's rules classify it.</summary>
    public static BuracoType GetBuracoType(List<CardInfo> in_runCards)
    {
        var side = instance?.runSides.FirstOrDefault()?._RSManager ?? throw new InvalidOperationException("No meld rules are attached to the online table.");
        return side.GetBuracoType(ref in_runCards);
    }

    private static MultiPlayer.GameMngr Manager => _gameManager ?? throw new InvalidOperationException("No rules are attached to the online table.");

    /// <summary>Builds an online table model with its containers and meld sides, and makes it the table in play.</summary>
    public static Game CreateModel()
    {
        var go = new GameObject("Game");
        var table = go.AddComponent<Game>();
        table.BuildContainers();
        go.AddComponent<GameSync>().Init();
        go.AddComponent<GameCommands>();
        table.RefreshInstance();
        return table;
    }


    /// <summary>Stops the computer turn of the seat in turn.</summary>
    public void DeactivateBot(bool force)
    {
        isNPCInTurn = false;
        StopCoroutine("NPCTurns");
    }

    protected override Card CreateCard(int color, int number, int deckId) => new(color, number, deckId);

    protected override void OnSeatInTurnLeaving() => addingCards = false;

    protected override void OnSeatInTurnSet() => _gameManager?.OnWhichPlayerTurnChanged();
}

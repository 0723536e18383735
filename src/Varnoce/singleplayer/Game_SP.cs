using Engine;

namespace Varnoce;

/// <summary>
/// The offline table. Its state is the shared table model; every rule decision goes to the game
/// manager of the rule variant in play.
/// </summary>
public partial class Game_SP : TableState<Card_SP, PlayerHand_SP, RunSide_SP>
{
    /// <summary>The pause between two computer plays at the offline table.</summary>
    public const float _w8BetweenPlays = 1.35f;

    private static readonly AppLocal<Game_SP?> _instance = new();
    private static readonly AppLocal<SinglePlayer.GameMngr?> _manager = new();
    private static readonly AppLocal<int> _gameRules = new(() => -1);
    private static readonly AppLocal<bool> _isDirect = new();
    private static readonly AppLocal<bool> _isMakart = new();

    public int NPCTurn_MaxCount = 10;
    public bool observer;
    public bool botEnabled;
    public bool learnHowToPlay;
    public List<CardInfo> learnHowToPlayCards = new();
    /// <summary>The table was restored from a snapshot of a running round.</summary>
    public bool wasOffline;

    public static Game_SP? instance { get => _instance.Value; set => _instance.Value = value; }

    public static SinglePlayer.GameMngr? _gameManager => _manager.Value;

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
            var table = instance ?? throw new InvalidOperationException("The offline table is not loaded.");
            _gameRules.Value = value;
            _manager.Value = VariantComponents.Attach<SinglePlayer.GameMngr, GameMngr_Italian_SP, GameMngr_Qatari_SP>(table.gameObject, VariantRules.FromCode(value));
            RunSide_SP.OnGameRulesChanged();
            PlayerHand_SP.OnGameRulesChanged();
            BigScoreCanvas_SP.SetTexts(_manager.Value.GetScoreTextsKeys());
        }
    }

    public static bool IsDirect { get => _isDirect.Value; set => _isDirect.Value = value; }
    public static bool IsMakart { get => _isMakart.Value; set => _isMakart.Value = value; }

    public static float _SpawnTime => instance?.spawnTime ?? 0.3f;
    public static float _W8ForPot => instance?.w8ForPot ?? 0f;

    public static CardInfo _LastCardFromDiscardPile => _gameManager?._lastCardFromDiscardPile ?? new CardInfo(int.MinValue, int.MinValue, int.MinValue);

    public static bool _IsThereAreCardsInPot => instance is { } t && t.playerHands.Count > Pots && t.playerHands[Pots].cards.Count > 0;

    /// <summary>Restores the remembered one-card discard pile, as a loaded snapshot holds it.</summary>
    public static void SetLastCardFromDiscardPile(CardInfo in_card)
    {
        if (_gameManager is { } m) m._lastCardFromDiscardPile = in_card;
    }

    // Without rules attached there is no variant to ask, so sameness falls back to the physical card.
    public static bool IsSameCard(CardInfo a, CardInfo b) => _gameManager?.IsSameCard(ref a, ref b) ?? a.Equals_WDeckId(b);

    public static bool IsSameCard(CardInfo a, Card_SP b) => _gameManager?.IsSameCard(ref a, ref b) ?? a.Equals_WDeckId(b);

    /// <summary>With <paramref name="in_notClone"/> the very card taken alone from the discard pile; otherwise any card of its colour and number.</summary>
    public static bool _IsLastCardFromGarbage(Card_SP in_card, bool in_notClone)
    {
        var last = _LastCardFromDiscardPile;
        return in_card.color == last.color && in_card.number == last.number && (!in_notClone || in_card.deckId == last.deckId);
    }

    /// <summary>The other pack's twin of the card taken alone from the discard pile; only the Qatari rules have twins.</summary>
    public static bool IsCloneOfLastCardFromDiscardPile(Card_SP in_card) =>
        _gameManager?.IsCloneOfLastCardFromDiscardPile(in_card) ?? false;

    public static int GetCardScore(ref Card_SP in_card) => Manager.GetCardScore(ref in_card);

    public static int GetCardScore(Card_SP in_card) => Manager.GetCardScore(ref in_card);

    private static SinglePlayer.GameMngr Manager => _gameManager ?? throw new InvalidOperationException("No rules are attached to the offline table.");

    /// <summary>Builds an offline table model with its containers and meld sides, and makes it the table in play.</summary>
    public static Game_SP CreateModel()
    {
        var go = new GameObject("Game_SP");
        var table = go.AddComponent<Game_SP>();
        table.BuildContainers();
        table.RefreshInstance();
        return table;
    }

    public void RefreshInstance() => instance = this;

    /// <summary>The offline table never hands a seat to a bot while it plays, so there is nothing to stop.</summary>
    public void DeactivateBot(bool force) { }

    protected override Card_SP CreateCard(int color, int number, int deckId) => new(color, number, deckId);

    protected override void OnSeatInTurnSet() => _gameManager?.OnWhichPlayerTurnChanged();

    /// <summary>Shows an already localized message at the table; the table's screen shows it, the model logs it.</summary>
    public void ShowPopUp(string text, bool playErrorSound) => App.Log.Info("Game_SP popup: " + text);
}

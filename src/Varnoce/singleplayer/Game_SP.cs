using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The offline table. Its state is the shared table model; every rule decision goes to the game
/// manager of the rule variant in play. On its screen it deals, hands turns to the computer
/// seats and shows what the rules do.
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
    private static readonly AppLocal<bool> _cardDeckStartPositionChange = new();
    private static readonly AppLocal<bool> _roundEndedFlag = new();

    public int NPCTurn_MaxCount = 10;
    public bool observer;
    public bool botEnabled;
    public bool learnHowToPlay;
    public List<CardInfo> learnHowToPlayCards = new();
    /// <summary>The table was restored from a snapshot of a running round.</summary>
    public bool wasOffline;

    // ---- the table's own state ----
    public int additionOffset;
    public bool gameCanStart;
    public int cardsInPlay;
    public int cardsToGameStart = 22;
    public float timeToFindWhichPlayer1st = 1f;
    public int firstId = -1;
    public int roundNumber;
    public bool receivedShuffle;
    /// <summary>The deck counts as shuffled; the tick marks it every time it runs.</summary>
    public bool mixed;
    public float cardDeckTimer;
    public Vector3 cardDeckPos;
    public bool isFindWhichPlayerFirst;
    public bool isGiveCardsToAllPlayers;
    public bool FWPF_fromSender;
    public bool FWPF_first;
    public int nextCardToPressId;
    public int cardsPressedCount;
    public bool autoPlay;
    public float[] avatarTimers = new float[4];
    public int[] avatarState = new int[4];
    public int[] currentGifts = new int[4];
    public float[] currentGiftTimes = new float[4];

    // ---- the table's screen (set by the template) ----
    public BigScoreCanvas_SP? bigScoreCanvas;
    public Game_GoPoolHandler? game_goPoolHandlerSP;
    public GameObject? cardTemplate;
    public GameObject? cardDeckObj;
    public GameObject? spawnPoint;
    public GameObject? popUp;
    public Text? popUpText;
    public GameObject? rulePopUp;
    public Text? rulePopUpTitleText;
    public Text? rulePopUpText;
    public Text? whichPlayerTurnText;
    public Image?[] highlightImages = new Image?[4];
    public Image?[] normalImages = new Image?[4];
    public Image?[] TimerImage = new Image?[4];
    public Text?[] TimerText = new Text?[4];
    public List<GameObject> objsToReset = new();
    public GameObject? touchDeactivation;
    public GameObject? translatorMenu;
    public GameObject? learnHowToPlayPopUp;
    public GameObject? go_showCardsButton;
    public Image? backgroundImage;
    /// <summary>The top-card slot's card scale on phone-shaped and other screens.</summary>
    public float CardsScale_Deck_Value = 1f, CardsScale_Deck_iPad_Value = 1f;

    /// <summary>Every card object the table has made since its last new game, for the per-frame animation.</summary>
    internal readonly List<Card_SP> liveCards = new();

    public static Game_SP? instance { get => _instance.Value; set => _instance.Value = value; }

    public static SinglePlayer.GameMngr? _gameManager => _manager.Value;

    public static float CardsScale_Deck => instance?.CardsScale_Deck_Value ?? 1f;
    public static float CardsScale_Deck_iPad => instance?.CardsScale_Deck_iPad_Value ?? 1f;

    /// <summary>The draw pile is moving to its play position.</summary>
    public static bool cardDeckStartPositionChange { get => _cardDeckStartPositionChange.Value; set => _cardDeckStartPositionChange.Value = value; }

    /// <summary>The end of the current round is being handled.</summary>
    public static bool _roundEnded { get => _roundEndedFlag.Value; set => _roundEndedFlag.Value = value; }

    public static Vector2 _Starting_DeckPosition => Vector2.Zero;

    public static int nPlayers => instance?.currentNumberOfPlayers ?? 0;

    public BigScoreCanvas_SP? _BigScoreCanvas => bigScoreCanvas;

    /// <summary>The table has its screen (made from its template), not only its model.</summary>
    public bool HasScreen => cardTemplate is not null;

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

    public static List<CardInfo> _NewDeck => Manager._newDeck;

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

    public static int[][] OnGameScores => Manager.OnGameScores;

    private static SinglePlayer.GameMngr Manager => _gameManager ?? throw new InvalidOperationException("No rules are attached to the offline table.");

    /// <summary>Builds an offline table model with its containers and meld sides, and makes it the table in play.</summary>
    public static Game_SP CreateModel()
    {
        var go = new GameObject("Game_SP");
        var table = go.AddComponent<Game_SP>();
        table.BuildContainers();
        instance = table;
        return table;
    }

    /// <summary>The loader's call once it has made the table from its template.</summary>
    public void RefreshInstance()
    {
        instance = this;
        if (!HasScreen) return;
        Init();
        // The template comes inactive so that the set-up runs before the table's first enabling.
        gameObject.SetActive(true);
    }

    /// <summary>The offline table never hands a seat to a bot while it plays, so there is nothing to stop.</summary>
    public void DeactivateBot(bool force) { }

    /// <summary>No offline game is saved.</summary>
    public void SaveGameInfo() { }

    /// <summary>The offline deck holds no clones to check.</summary>
    public void CheckDeckForClones() { }

    public string cardTemplateName => cardTemplate?.name ?? Mngr_GameUI_SP.Paths.CardTemplate;

    protected override void OnSeatInTurnSet()
    {
        additionOffset = _whichPlayerTurn != 0 && currentNumberOfPlayers == 2 ? 1 : 0;
        _gameManager?.OnWhichPlayerTurnChanged();
    }
}

/*
 * Connects the offline table's fixed screen objects to the game and serves card scales, travel
 * speed and object lookups to other code through static members. Awake registers a screen if none
 * is registered yet; Init then claims the registration, binds the buttons by path, picks the
 * scales and adapts the layout to the device. The static members go through that registered
 * instance and fall back to defaults or null without one. Clicks are passed on to Game_SP and
 * ScoreCanvas_SP, while enabling and disabling the screen switch parts of the surrounding
 * UIManager frame.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The offline table's screen side: wires the screen's fixed buttons, holds the card scales and
/// travel speed every card animation reads, finds the table's objects by path and owns the exit
/// confirmation. The game state stays in <see cref="Game_SP"/>.
/// </summary>
public partial class Mngr_GameUI_SP : Behaviour
{
    /// <summary>The paths of the table screen's objects, shared by the screen's builder and its behaviour.</summary>
    public static class Paths
    {
        /// <summary>
        /// Paths are relative to the table screen's own object, with a slash between levels. Init
        /// resolves many of them through Require, so renaming or moving such an object without
        /// changing its path here makes the set-up throw.
        /// </summary>
        public const string BackgroundImage = "BackgroundImage";
        public const string Avatars = "BackgroundImage/Avatars";
        public const string CardCount = "BackgroundImage/CardCount";
        public const string Sides = "BackgroundImage/Sides";
        public const string LeftSide = "BackgroundImage/Sides/LeftSide";
        public const string RightSide = "BackgroundImage/Sides/RightSide";
        public const string BorderLeft = "BackgroundImage/Sides/BG/BorderLeft";
        public const string BorderRight = "BackgroundImage/Sides/BG/BorderRight";
        public const string BWCHolder = "BackgroundImage/BWCHolder";
        public const string MenuButton = "BackgroundImage/MenuButton";
        /// <summary>
        /// The menu is a child of its button, and Init appends "/CloseMenu", "/Score" and "/Exit"
        /// to this path to reach the menu's own buttons.
        /// </summary>
        public const string SingleplayerMenu = "BackgroundImage/MenuButton/SingleplayerMenu";
        public const string PointsMe = "BackgroundImage/PointsMe";
        public const string PointsOpponent = "BackgroundImage/PointsOpponent";
        public const string SortCards = "BackgroundImage/SortCards";
        public const string ReturnRunsToHand = "BackgroundImage/ReturnRunsToHand";
        public const string DeckPosInit = "BackgroundImage/DeckPosInit";
        public const string NormalHands = "BackgroundImage/NormalHands";
        public const string HighlightHands = "BackgroundImage/HighlightHands";
        public const string Timers = "BackgroundImage/Timers";
        public const string DeckHolder = "BackgroundImage/DeckHolder";
        public const string CardDeck = "BackgroundImage/DeckHolder/CardDeck";
        public const string SpawnPoint = "BackgroundImage/SpawnPoint";
        public const string TurnText = "BackgroundImage/TurnText";
        public const string ExitGamePopup = "ExitGamePopup";
        public const string ExitYes = "ExitGamePopup/Holder/YesButton";
        public const string ExitNo = "ExitGamePopup/Holder/NoButton";
        public const string ExitRedBorder = "ExitGamePopup/Holder/Background/RedBorder";
        public const string ExitTexts = "ExitGamePopup/Holder/ExitTexts";
        public const string BigPopUp = "Big PopUp Message";
        public const string BigPopUpSkip = "Big PopUp Message/PopUp/Skip";
        public const string ScoreCanvas = "ScoreCanvas";
        public const string BigScoreCanvas = "BigScoreCanvas";
        public const string ShuffleCards = "ShuffleCards";
        public const string OptionsPopUp = "OptionsPopUp";
        public const string PopUp = "PopUp";
        public const string RulePopUp = "RulePopUp";
        public const string CardTemplate = "CardTemplate";
    }

    private static readonly AppLocal<Mngr_GameUI_SP?> _instance = new();

    public static Mngr_GameUI_SP? instance { get => _instance.Value; set => _instance.Value = value; }
    public static Mngr_GameUI_SP? Instance => instance;

    /// <summary>
    /// Init does not touch this speed. The 0.7 is repeated as the fallback in CardTravelSpeed, so
    /// change both together if they are to stay equal.
    /// </summary>
    public float _cardTravelSpeed = 0.7f;
    /// <summary>
    /// This scale and the six below stay at One until Init overwrites them with the set for the
    /// screen's ratio.
    /// </summary>
    public Vector2 _cards_StartScale_Dealing = Vector2.One;
    public Vector2 _cards_StartScale_AfterDealing = Vector2.One;
    public Vector2 _cards_EndScale_P0 = Vector2.One;
    public Vector2 _cards_EndScale_P1_2_3_Pot = Vector2.One;
    public Vector2 _cards_EndScale_DiscardPile = Vector2.One;
    public Vector2 _cards_EndScale_SpawnPoint = Vector2.One;
    public Vector2 _cards_EndScale_Sides = Vector2.One;
    public List<Sprite> avatarframses = new();

    /// <summary>The colour of the own team's score texts.</summary>
    public const string PlayerScoreColor_Hex = "#8D1B3D";
    public const string PlayerScoreColor_Hex_White = "#FFFFFF";

    private static Mngr_GameUI_SP? I => instance;

    /// <summary>
    /// The static getters read the registered screen at each access, so a card animation still gets
    /// a usable speed or scale when no table screen is loaded.
    /// </summary>
    public static float CardTravelSpeed => I?._cardTravelSpeed ?? 0.7f;
    public static Vector2 Cards_StartScale_Dealing => I?._cards_StartScale_Dealing ?? Vector2.One;
    public static Vector2 Cards_StartScale_AfterDealing => I?._cards_StartScale_AfterDealing ?? Vector2.One;
    public static Vector2 Cards_EndScale_P0 => I?._cards_EndScale_P0 ?? Vector2.One;
    public static Vector2 Cards_EndScale_P1_2_3_Pot => I?._cards_EndScale_P1_2_3_Pot ?? Vector2.One;
    public static Vector2 Cards_EndScale_DiscardPile => I?._cards_EndScale_DiscardPile ?? Vector2.One;
    public static Vector2 Cards_EndScale_SpawnPoint => I?._cards_EndScale_SpawnPoint ?? Vector2.One;
    public static Vector2 Cards_EndScale_Sides => I?._cards_EndScale_Sides ?? Vector2.One;

    public static GameObject? BackgroundImage => I?.FindChild(Paths.BackgroundImage);
    public static GameObject? CardCount => I?.FindChild(Paths.CardCount);
    /// <summary>
    /// Returns the menu panel that opens, not the button that opens it; the button itself is at
    /// Paths.MenuButton.
    /// </summary>
    public static GameObject? MenuButton => I?.FindChild(Paths.SingleplayerMenu);
    public static GameObject? ExitPopup => I?.FindChild(Paths.ExitGamePopup);

    /// <summary>
    /// Only fills an empty registration. A second screen leaves the first one registered until its
    /// own Init runs.
    /// </summary>
    protected override void Awake() => instance ??= this;

    /// <summary>The descendant of the table screen at a path, or none.</summary>
    public GameObject? FindChild(string childName) => gameObject.Find(childName);

    /// <summary>The descendant at a path; a missing one is a fault of the screen's template.</summary>
    public GameObject Require(string path) =>
        gameObject.Find(path) ?? throw new InvalidOperationException($"The table screen has no \"{path}\".");

    /// <summary>
    /// Run this once per screen: each call adds the click listeners again, and on an iPhone X it
    /// shifts the hands and narrows the sides by a further 132. An object looked up by Require must
    /// exist, or the set-up stops with an exception.
    /// </summary>
    public void Init()
    {
        instance = this;
        Bind(Paths.ExitYes, OnButtonClicked_Exit_Yes);
        Bind(Paths.ExitNo, OnButtonClicked_Exit_No);
        Bind(Paths.BigPopUpSkip, ShowConfirmExitGame);
        Bind(Paths.PointsMe, OnButtonClicked_Score);
        Bind(Paths.PointsOpponent, OnButtonClicked_Score);
        // The sort object is required, but its SortButtonsState_SP component is optional.
        Require(Paths.SortCards).GetComponent<SortButtonsState_SP>()?.Init();
        // One press returns the laid runs to the player and then hides the button;
        // OfflineTableHost.ShowReturnRuns can show it again.
        Bind(Paths.ReturnRunsToHand, () =>
        {
            Game_SP.ReturnRunsToPlayer();
            Require(Paths.ReturnRunsToHand).SetActive(false);
        });
        // Looked up once and captured by the two handlers below, so opening and closing act on the
        // same object.
        var menu = Require(Paths.SingleplayerMenu);
        Bind(Paths.MenuButton, () => menu.SetActive(true));
        Bind(Paths.SingleplayerMenu + "/CloseMenu", () => menu.SetActive(false));
        Bind(Paths.SingleplayerMenu + "/Score", OnButtonClicked_Score);
        Bind(Paths.SingleplayerMenu + "/Exit", OnButtonClicked_Exit);

        // The seven scales are assigned by position and share one type, so a changed order in
        // CardScales.Of would still compile but give cards the wrong size.
        var scales = CardScales.Of(UIManager.isIphoneRatio);
        (_cards_StartScale_Dealing, _cards_StartScale_AfterDealing, _cards_EndScale_P0, _cards_EndScale_P1_2_3_Pot, _cards_EndScale_DiscardPile, _cards_EndScale_SpawnPoint, _cards_EndScale_Sides) = scales;

        if (UIManager.IsIPhoneX)
        {
            // These objects move 132 to the right. They are found with FindChild, so one that is
            // absent is skipped instead of stopping the set-up.
            foreach (var path in new[] { "NormalHands/Image (1)", "HighlightHands/Image (1)", "PlayerHand (1)", "PlayerHand1Start", "PlayerHandsEnd/PlayerHand1End", "Avatars/Player1", "CardCount/P1" })
                if (FindChild(Paths.BackgroundImage + "/" + path) is { } go) go.transform.anchoredPosition += new Vector2(132, 0);
            var sides = Require(Paths.Sides).transform;
            // The sides lose 132 in width and their anchor moves by half of that, 66. With a
            // centred pivot, the left edge therefore moves in by 132 while the right edge stays
            // where it was.
            sides.sizeDelta = new Vector2(sides.sizeDelta.X - 132, -15);
            sides.anchoredPosition3D = new Vector3(sides.anchoredPosition.X + 66, sides.anchoredPosition.Y, 0);
            // The borders are placed after the sides were resized, with fixed values in place of
            // offsets.
            adjustSeparatorSize();
        }
        if (UIManager.IsIPad) Require(Paths.BWCHolder).SetActive(true);
    }

    /// <summary>
    /// Throws on a missing object or one without a Button, so a broken template shows up at set-up
    /// and not as a dead button during play.
    /// </summary>
    private void Bind(string path, Action action)
    {
        var b = Require(path).GetComponent<Button>() ?? throw new InvalidOperationException($"The table screen's \"{path}\" is no button.");
        b.onClick.AddListener(action);
    }

    /// <summary>
    /// Places the two borders as mirror images at x -1413.2 and 1413.2 with one shared height and
    /// size. The values are absolute, so calling it again changes nothing more.
    /// </summary>
    public void adjustSeparatorSize()
    {
        foreach (var (path, x) in new[] { (Paths.BorderLeft, -1413.2f), (Paths.BorderRight, 1413.2f) })
        {
            var t = Require(path).transform;
            t.anchoredPosition = new Vector2(x, -439.9f);
            t.sizeDelta = new Vector2(1450.2f, 895.2f);
        }
    }

    protected override void OnEnable()
    {
        // Only the registered screen may change the shared frame and the card pictures; another
        // instance being enabled leaves them alone.
        if (instance != this) return;
        BatteryLevel.Instance?.RepositionGoOn("Gameplay");
        UIManager.myTransform?.gameObject.Find("NotificationsHolder")?.SetActive(false);
        // The table covers the whole window, so the frame's background is not drawn under it.
        UIManager.myTransform?.gameObject.Find("BG")?.SetActive(false);
        if (UIManager.instance is { } ui)
        {
            // A player who is not logged in gets front set 0 and back set 2, whatever UIManager
            // currently holds; a logged-in player keeps the current choice.
            bool online = pf_LoginCtrl.onlinePlayerIsLoggedIn;
            ui.LoadCardsFronts(online ? ui.currentCardFronts : 0, false);
            ui.LoadCardsBacks(online ? ui.currentCardBacks : 2, false);
        }
    }

    protected override void OnDisable()
    {
        // Undoes the hiding of the frame's background done in OnEnable, so that it is drawn again
        // once the table no longer covers the window.
        UIManager.myTransform?.gameObject.Find("BG")?.SetActive(true);
        if (UIManager.IsIPhoneX) UIManager.myTransform?.gameObject.Find("iPhoneSafeArea")?.SetActive(false);
    }

    /// <summary>
    /// Also the handler of the big popup's Skip button, which is why the red border is brought up
    /// to date here: that popup may still be open behind the question.
    /// </summary>
    public void ShowConfirmExitGame()
    {
        ExitPopup?.SetActive(true);
        CheckAndShowExitRedBorder();
    }

    /// <summary>The exit question's red border shows over the score table or a tutorial popup.</summary>
    public static void CheckAndShowExitRedBorder()
    {
        if (I is not { } m) return;
        // The pattern needs an object that exists and is active itself, so a missing score table
        // or popup counts as not shown.
        bool score = m.FindChild(Paths.ScoreCanvas) is { activeSelf: true };
        bool tutorial = m.FindChild(Paths.BigPopUp) is { activeSelf: true };
        m.FindChild(Paths.ExitRedBorder)?.SetActive(score || tutorial);
    }

    public void OnButtonClicked_Exit() => ExitPopup?.SetActive(true);

    public void OnButtonClicked_Exit_Yes()
    {
        // The question closes even when no table is loaded; only the return to the menu depends on
        // one.
        ExitPopup?.SetActive(false);
        Game_SP.instance?.OnMenu();
    }

    public void OnButtonClicked_Exit_No() => ExitPopup?.SetActive(false);

    public void OnButtonClicked_Score()
    {
        // During the tutorial the press is ignored before the click sound is played. ShowScore
        // does not make this check.
        if (Game_SP.instance is { learnHowToPlay: true }) return;
        SoundManager.PlayClickSound();
        ScoreCanvas_SP.Instance?.OnScore();
    }

    /// <summary>Opens the in-game score table, from the side menu.</summary>
    public void ShowScore() => ScoreCanvas_SP.Instance?.OnScore();

    public void OnButtonClicked_Options() => FindChild(Paths.OptionsPopUp)?.SetActive(true);

    /// <summary>After the options were saved: the own hand and the discard pile are laid out again.</summary>
    public void RefreshGameSettings()
    {
        // The discard pile's index must lie inside the list, so a table whose containers are not
        // all built yet is left untouched.
        if (Game_SP.instance is not { } t || t.playerHands.Count <= Game_SP.DiscardPile) return;
        TableScreen.RefreshGameSettings(
            () => t.playerHands[0].NewCardPositions(true, null, false),
            () => t.playerHands[Game_SP.DiscardPile].NewCardPositions(true, null, false),
            () =>
            {
                t.sortingCards = 3;
                SortButtonsState_SP.Instance?.UpdateState();
            });
    }

    /// <summary>The side seats' card counters show only at a four-player table.</summary>
    public static void Toggle_PlayersCardsCount(ref int numberOfPlayers) => TableScreen.Toggle_PlayersCardsCount(CardCount, numberOfPlayers);

    /// <summary>
    /// Gives null for an index outside the counters or a counter without a text: with four
    /// counters, 0 to 3 can give a label, while -1 and 4 give null. PlayerHand_SP.Init stores the
    /// result as it is, so a hand may have no label.
    /// </summary>
    public static Text? Get_Text_PlayerCardsCount(ref int playerIdx)
    {
        if (CardCount is not { } counts || playerIdx < 0 || playerIdx >= counts.childCount) return null;
        return counts.GetChild(playerIdx).Find("Text")?.GetComponent<Text>();
    }

    /// <summary>Removes the meld objects that lost all their cards.</summary>
    public static void ClearEmptyRuns()
    {
        // Without a registered screen there are no side objects to search.
        if (I is not { } m) return;
        TableScreen.ClearEmptyRuns(m.FindChild(Paths.LeftSide), m.FindChild(Paths.RightSide));
    }

    /// <summary>
    /// False as well when no offline table is loaded.
    /// </summary>
    public static bool IsLearnHowToPlay => Game_SP.instance?.learnHowToPlay ?? false;
}

/*
 * Drives the single-player table headless and checks the state behind its screen: hand sorting,
 * seat lights and names, the draw pile with its count and edge, popups, card styles, auto-play and
 * the way back to the menu. Each test boots its own TableApp and begins a game through Start,
 * which returns 0.3 s into it. From there a test steps the clock, taps objects or writes table
 * fields directly. Tests that need the deal finished step until gameStarts turns false; the others
 * act on the table as Start leaves it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.singleplayer;

public class TableScreenTests
{
    /// <summary>
    /// Mode 0 puts the 2s and the joker first, then spades, diamonds and hearts, each rising. Mode
    /// 2 keeps that suit order but runs each suit downwards and puts the joker and the 2s last, so
    /// it is no plain reversal. Mode 1 goes by number across suits. The 2s tie in every row and
    /// keep the order given, 2D before 2C. Manual sorting swaps the results of 0 and 2.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "2D 2C JK 3S 5S 4D AD 3H")]
    [InlineData(false, 1, "2D 2C JK 3S 3H 4D 5S AD")]
    [InlineData(false, 2, "5S 3S AD 4D 3H JK 2D 2C")]
    [InlineData(true, 0, "5S 3S AD 4D 3H JK 2D 2C")]
    [InlineData(true, 2, "2D 2C JK 3S 5S 4D AD 3H")]
    public void The_own_hand_sorts_by_its_mode_and_manual_sorting_exchanges_the_suit_orders(bool manual, int mode, string sorted)
    {
        using var t = new TableApp();
        t.Start(4, 1);
        t.Main.UI.manualCardSorting = manual;
        t.Table.sortingCards = mode;
        t.GiveHand("3H JK 5S 2D AD 3S 4D 2C");
        // The sort is asked for outright, so the check does not rest on the order that adding the
        // cards left behind.
        t.Table.playerHands[0].NewCardPositions(true, null, false);
        Assert.Equal(sorted, t.Cards(0));
    }

    [Fact]
    public void The_suit_button_alternates_up_and_down_the_rank_button_sorts_by_number_and_the_selection_stays()
    {
        using var t = new TableApp();
        t.Start(4, 1);
        t.Main.UI.manualCardSorting = false;
        t.Table.sortingCards = 0;
        t.GiveHand("3H 5S AD 3S 4D");
        var panel = SortButtonsState_SP.Instance!;
        var hand = t.Table.playerHands[0];
        // Number 12 is the ace. It is looked up by number because SelectCard takes a position,
        // which depends on the current sort.
        hand.SelectCard(hand.cards.FindIndex(c => c.number == 12));
        // The next mode depends on the current one: from 0 the suit button goes to 2, and the
        // second press goes back to 0.
        panel.OnButtonClicked_SortingByChange(0);
        Assert.Equal(("5S 3S AD 4D 3H", 2), (t.Cards(0), t.Table.sortingCards));
        panel.OnButtonClicked_SortingByChange(0);
        Assert.Equal("3S 5S 4D AD 3H", t.Cards(0));
        panel.OnButtonClicked_SortingByChange(1);
        Assert.Equal(("3S 3H 4D 5S AD", 1), (t.Cards(0), t.Table.sortingCards));
        // The ace was selected two sorts earlier and now stands last of five cards, at index 4:
        // the selection follows the card, not the position.
        Assert.Equal([4], hand.SelectedPositions());
        // Coming from the rank order, the suit button starts at the rising order 0, not at 2.
        panel.OnButtonClicked_SortingByChange(0);
        Assert.Equal(0, t.Table.sortingCards);
    }

    [Fact]
    public void A_turn_set_again_keeps_the_draw_and_two_players_light_the_top_seat()
    {
        using var t = new TableApp(gameSpeed: 4);
        t.Start(2, 1);
        t.StepUntil(() => !t.Table.gameStarts, 40);
        t.Table.FindWhichPlayerFirst_Stop();
        t.Table.whichPlayerTurn = 0;
        t.Table.cardDrawn = true;
        // Writing the value the turn already has must leave cardDrawn alone; only the change to
        // player 1 below clears it.
        t.Table.whichPlayerTurn = 0;
        Assert.True(t.Table.cardDrawn);
        t.Table.whichPlayerTurn = 1;
        Assert.Equal((false, 1), (t.Table.cardDrawn, t.Table.additionOffset));
        // With two players, player 1 sits at the top, which is image index 2. The lit image
        // replaces that seat's normal one, and the unused side seats 1 and 3 show neither, so only
        // the user's normal image stays on.
        t.Table.HighlightPlayerHand(1);
        Assert.Equal([false, false, true, false], t.Table.highlightImages.Select(i => i!.gameObject.activeSelf));
        Assert.Equal([true, false, false, false], t.Table.normalImages.Select(i => i!.gameObject.activeSelf));
        Assert.Equal(LocalizationService.sGetTextByKey("txtNorth"), t.Table.IdToName(1));
    }

    [Fact]
    public void After_the_deal_the_draw_pile_glides_to_its_place_in_one_second_over_the_game_speed()
    {
        using var t = new TableApp(gameSpeed: 2);
        t.Start(4, 1);
        t.StepUntil(() => Game_SP.cardDeckStartPositionChange, 40);
        // One second over speed 2 is 0.5 s. Steps of 0.01 s keep the measurement fine enough for
        // the range, which allows one step below and two above.
        float took = t.StepUntil(() => !Game_SP.cardDeckStartPositionChange, 5, 1f / 100f);
        Assert.InRange(took, 0.49f, 0.52f);
        var edge = CardDeck_SP.instance!.threeDEffect!.transform.localPosition;
        Assert.Equal(new Vector2(2.1f, -3.1f), new Vector2(edge.X, edge.Y));
    }

    [Fact]
    public void The_count_stays_on_top_through_the_deal_and_returns_a_quarter_second_after_it()
    {
        using var t = new TableApp(gameSpeed: 4);
        t.Start(4, 1);
        var view = CardDeck_SP.instance!;
        // Six cards is partway through the deal, as a full hand here has eleven.
        t.StepUntil(() => t.Table.playerHands[0].cards.Count == 6, 40);
        Assert.True(view.CountOnTop);
        t.StepUntil(() => !t.Table.gameStarts, 40);
        Assert.True(view.CountOnTop);
        // 0.3 s is just past the quarter second for which the count stays on top after the deal.
        t.App.StepSeconds(0.3f);
        Assert.False(view.CountOnTop);
    }

    [Theory]
    [InlineData("message")]
    [InlineData("rule")]
    [InlineData("tutorial")]
    [InlineData("exit")]
    public void A_popup_over_the_draw_pile_covers_its_count_while_the_count_stays_above_the_cards(string popup)
    {
        using var t = new TableApp(gameSpeed: 4);
        t.Start(4, 1);
        var view = CardDeck_SP.instance!;
        t.StepUntil(() => t.Table.playerHands[0].cards.Count == 6, 40);
        Assert.True(view.CountOnTop);
        var layer = popup switch
        {
            "message" => t.Table.popUp!,
            "rule" => t.Table.rulePopUp!,
            "tutorial" => t.Table.learnHowToPlayPopUp!,
            _ => t.Table.gameObject.FindDeep("ExitGamePopup")!,
        };
        layer.SetActive(true);
        // The search includes inactive children, and the label gets a text of its own so that its
        // draw call can be told from the others.
        var label = layer.GetComponentInChildren<Text>(true)!;
        label.text = "Covering";
        var frame = new RecordingRenderer(new Vector2(t.App.Screen.Width, t.App.Screen.Height));
        // No frame is stepped after the popup opens, so the drawing shows the deal exactly where
        // it stood. Calls are recorded in drawing order, and a later one covers an earlier one.
        Canvas.DrawAllCanvases(frame);
        var calls = frame.Calls;
        int count = calls.FindIndex(c => c.Kind == "text" && c.Text == view.cardsRemains!.text);
        int cover = calls.FindIndex(c => c.Kind == "text" && c.Text is { } x && x.Contains("Covering"));
        // FindIndex gives -1 for a text that was not drawn, and -1 would pass the order check
        // below, so both must be found first.
        Assert.True(count >= 0 && cover >= 0, $"count drawn at {count}, popup text at {cover}");
        Assert.True(count < cover, $"the count ({count}) is drawn after the {popup} popup ({cover})");
    }

    /// <summary>
    /// The picture is an index into ThreeDEffect: 66 cards take 0, while 65 and 1 take 1. The -1
    /// for an empty pile is not used as an index, because the sprite is checked only when the edge
    /// is shown.
    /// </summary>
    [Theory]
    [InlineData(66, 0, true)]
    [InlineData(65, 1, true)]
    [InlineData(1, 1, true)]
    [InlineData(0, -1, false)]
    public void The_stack_edge_is_thick_above_65_cards_thin_down_to_one_and_gone_at_none(int cards, int picture, bool shown)
    {
        using var t = new TableApp();
        t.Start(4, 1);
        t.Table.FindWhichPlayerFirst_Stop();
        t.Table.cardDeck.Clear();
        for (int i = 0; i < cards; i++) t.Table.cardDeck.Add(new CardInfo(0, i % 13, i % 2));
        var view = CardDeck_SP.instance!;
        // Refreshes the view from the deck filled by hand; the label must then show the full
        // number, so this call takes no card away.
        view.NextCard();
        var edge = view.threeDEffect!;
        Assert.Equal(shown, edge.enabled);
        if (shown) Assert.Same(t.Main.UI.ThreeDEffect[picture], edge.sprite);
        Assert.Equal(cards.ToString(), view.cardsRemains!.text);
    }

    [Fact]
    public void A_table_shown_without_an_online_login_uses_face_style_0_and_back_style_2()
    {
        using var t = new TableApp();
        // The table was left for the menu, the player chose other backs, and a new game shows it again.
        t.Table.gameObject.SetActive(false);
        t.Main.UI.LoadCardsBacks(0, true);
        t.Main.UI.LoadCardsFronts(2, true);
        t.Start(4, 1);
        var backs = t.Main.UI.allCardBackSprites;
        // Each back style has two sprites in a row, so style 2 starts at 2 * 2 = 4 and takes 4 and
        // 5, replacing the style 0 chosen above.
        Assert.Equal([backs[4], backs[5]], t.Main.UI.cardBackSprites);
        Assert.Same(UIManager.CardSprite(0, 0), t.App.Resources.LoadAll<Sprite>(GameArt.FacesPath(0, 0))[1]);
    }

    [Fact]
    public void Auto_play_asked_during_the_deal_plays_the_user_s_first_turn()
    {
        using var t = new TableApp(gameSpeed: 4, seed: DealTimingTests.NoRedrawSeed);
        t.Start(4, 1);
        t.Table.AutoPlay_Start();
        Assert.True(Game_SP._AutoPlay);
        // During the deal only the request is stored; the computer does not act for the user yet.
        Assert.False(t.Table.isNPCInTurn);
        t.StepUntil(() => !t.Table.gameStarts, 40);
        t.StepUntil(() => t.Table.whichPlayerTurn == 0, 60);
        // Waiting for the turn to come and then to leave shows that the seat was really played.
        t.StepUntil(() => t.Table.whichPlayerTurn != 0, 60);
        // Nobody tapped: the computer played the user's seat to its discard, and the turn went on.
        Assert.Equal(1, t.Table.whichPlayerTurn);
        Assert.Empty(t.Table.playerHands[0].SelectedPositions());
    }

    [Fact]
    public void The_menu_s_exit_asks_and_yes_goes_back_to_the_single_player_menu_and_stops_the_deal()
    {
        using var t = new TableApp();
        t.Start(4, 1);
        var ui = Mngr_GameUI_SP.instance!;
        var frameBackground = UIManager.myTransform!.gameObject.Find("BG")!;
        Assert.False(frameBackground.activeSelf);
        // Tap steps one frame after its click, so each panel is open before the next tap aims at
        // it.
        t.Tap(ui.Require(Mngr_GameUI_SP.Paths.MenuButton), 0.5f, 0.5f);
        Assert.True(ui.Require(Mngr_GameUI_SP.Paths.SingleplayerMenu).activeSelf);
        t.Tap(ui.Require(Mngr_GameUI_SP.Paths.SingleplayerMenu + "/Exit"));
        Assert.True(ui.Require(Mngr_GameUI_SP.Paths.ExitGamePopup).activeSelf);
        t.Tap(ui.Require(Mngr_GameUI_SP.Paths.ExitYes));
        // Leaves the fade to the menu time to finish before the objects' visibility is read.
        t.Main.Seconds(1f);
        Assert.True(t.Table.gameOver);
        Assert.False(t.Table.gameObject.activeInHierarchy);
        Assert.True(MenuMngr_SinglePlayer.instance!.gameObject.activeInHierarchy);
        Assert.False(t.Table.isFindWhichPlayerFirst);
        Assert.True(frameBackground.activeSelf);
    }

    [Fact]
    public void Style_0_and_style_1_differ_only_in_the_background()
    {
        using var t = new TableApp();
        t.Start(4, 1);
        t.Table.SetStyle(0);
        // ToList fixes the sprites of style 0 now; a lazy query would be read after SetStyle(1)
        // and compare the new sprites with themselves.
        var frames = t.Table.highlightImages.Select(i => i!.sprite).ToList();
        var felt = t.Table.backgroundImage!.sprite;
        t.Table.SetStyle(1);
        Assert.Equal(frames, t.Table.highlightImages.Select(i => i!.sprite));
        Assert.NotSame(felt, t.Table.backgroundImage.sprite);
    }

    [Fact]
    public void A_two_player_game_shows_two_avatars_and_names_the_opponent_north()
    {
        using var t = new TableApp();
        t.Start(2, 0);
        var avatars = t.Table.GetComponent<GameAvatars_SP>()!;
        // activeInHierarchy also counts a hidden parent, so this finds the avatars really on show:
        // the user at 0 and the opponent opposite at 2.
        var shown = Enumerable.Range(0, 4).Where(p => avatars.avatarImages[p]!.gameObject.activeInHierarchy).ToList();
        Assert.Equal([0, 2], shown);
        Assert.Equal(LocalizationService.sGetTextByKey("txtNorth"), avatars.avatarNames_Displayed[2].text);
        Assert.Equal(pf_playerAccountMngr.myNickname + "," + LocalizationService.sGetTextByKey("txtNorth"), BigScoreCanvas_SP.displayName);
    }
}

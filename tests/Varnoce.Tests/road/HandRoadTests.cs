using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce.Tests.road;

/// <summary>
/// The offline game played with the own hand as a player plays it, headless, by quick clicks and
/// one held drag: manual sorting switched on in the options, both sort buttons, the two-row
/// switch, a drag that reorders the hand, a meld, an addition and discards, to the final board.
/// </summary>
public class HandRoadTests
{
    private const string ModeMenu = RoadDriver.ModeMenu;
    private const string Menu = RoadDriver.SinglePlayerMenu;
    private const string Options = "General Setting";
    internal const string Table = "GameplayManager/Game iPhone";
    internal const string Sort = Table + "/BackgroundImage/SortCards";

    /// <summary>A pixel where the card itself takes the pointer (cards overlap), low on it and leftmost.</summary>
    internal static Vector2 PixelOf(Card_SP card)
    {
        var rt = card.rectTransform!;
        var c = rt.GetWorldCorners();
        foreach (float fy in new[] { 0.25f, 0.15f, 0.4f, 0.6f })
            for (float fx = 0.01f; fx < 1f; fx += 0.01f)
            {
                var world = c[0] + (c[3] - c[0]) * fx + (c[1] - c[0]) * fy;
                var pixel = RectTransformUtility.WorldToScreenPoint(rt, new Vector3(world, 0));
                if (EventSystem.current!.RaycastAt(pixel).FirstOrDefault().gameObject == card.gameObject) return pixel;
            }
        throw new InvalidOperationException($"no pixel of {card} takes the pointer");
    }

    /// <summary>A pixel of an object that nothing covers, scanned from its middle out, as a player clicks what shows of it.</summary>
    internal static Vector2 VisiblePixelOf(GameObject go)
    {
        var rt = go.transform;
        var c = rt.GetWorldCorners();
        foreach (float fy in new[] { 0.5f, 0.3f, 0.7f, 0.15f, 0.85f })
            foreach (float fx in new[] { 0.5f, 0.4f, 0.6f, 0.3f, 0.7f, 0.2f, 0.8f, 0.1f, 0.9f })
            {
                var world = c[0] + (c[3] - c[0]) * fx + (c[1] - c[0]) * fy;
                var pixel = RectTransformUtility.WorldToScreenPoint(rt, new Vector3(world, 0));
                var top = EventSystem.current!.RaycastAt(pixel).FirstOrDefault().gameObject;
                if (top is not null && (top == go || top.IsChildOf(go))) return pixel;
            }
        throw new InvalidOperationException($"\"{RoadDriver.PathOf(go)}\" is covered everywhere");
    }

    private static void ClickPile(RoadDriver road) => road.ClickAt(VisiblePixelOf(road.WaitFor(Table + "/BackgroundImage/DiscardPile")));

    private static void ClickCard(RoadDriver road, Card_SP card)
    {
        var at = PixelOf(card);
        var top = EventSystem.current!.RaycastAt(at).FirstOrDefault().gameObject;
        Assert.True(top == card.gameObject, $"the card is covered at {at} by \"{(top is null ? "nothing" : RoadDriver.PathOf(top))}\"");
        road.ClickAt(at);
    }

    /// <summary>Presses on a card, holds it, carries it to a pixel and lets go there.</summary>
    private static void DragCard(RoadDriver road, Card_SP card, Vector2 to)
    {
        var input = road.App.Input;
        var from = PixelOf(card);
        input.MovePointer(from);
        input.PressPointer(from);
        road.Frames(1);
        for (int i = 1; i <= 30; i++)
        {
            input.MovePointer(from + new Vector2(12 + i % 2, 0));
            road.Frames(1);
        }
        for (int i = 1; i <= 30; i++)
        {
            input.MovePointer(Vector2.Lerp(from, to, i / 30f));
            road.Frames(1);
        }
        for (int i = 0; i < 60; i++)
        {
            input.MovePointer(to + new Vector2(i % 2, 0));
            road.Frames(1);
        }
        input.ReleasePointer(to);
        road.Frames(2);
    }

    private static Card_SP Find(PlayerHand_SP hand, int color, int number, int deck) =>
        hand.cards.First(c => c.color == color && c.number == number && c.deckId == deck);

    /// <summary>Whether the hand runs wild cards first, then by suit, then by number up (or down).</summary>
    internal static bool BySuit(IList<Card_SP> cards, bool up)
    {
        var plain = cards.Where(c => c.number != 0).ToList();
        for (int i = 1; i < plain.Count; i++)
        {
            var (a, b) = (plain[i - 1], plain[i]);
            if (a.color != b.color ? a.color > b.color : up ? a.number > b.number : a.number < b.number) return false;
        }
        return true;
    }

    internal static bool ByRank(IList<Card_SP> cards)
    {
        var plain = cards.Where(c => c.number != 0).ToList();
        for (int i = 1; i < plain.Count; i++)
            if (plain[i - 1].number > plain[i].number) return false;
        return true;
    }

    /// <summary>From a first start to a dealt one-hand table with manual sorting switched on in the options.</summary>
    internal static (RoadDriver Road, Game_SP Table) ToTable()
    {
        var road = RoadDriver.ToModeMenu();
        road.Click(RoadDriver.Strip + "/Arrow_SideMenu");
        road.Click(RoadDriver.Strip + "/SettingsHolder/1");
        road.WaitFor(Options);
        const string Row = Options + "/OptionsHolder/Buttons/Manual Sorting";
        road.Click(Row + "/right");
        Assert.Equal(NW_GeneralSettings.Off, road.TextAt(Row + "/Value"));
        road.Click(Row + "/left");
        Assert.Equal(NW_GeneralSettings.On, road.TextAt(Row + "/Value"));
        road.Click(Options + "/Save");
        road.Until(() => ErrorPopUp._ErrorText().Length > 0, "the saved notice");
        road.ClickText("OK");
        road.Frames(30);
        road.ClickAt(new(1200, 60));
        road.Until(() => !road.Shows(Options), "the options close");
        road.Until(() => !road.Shows("SideMenu/ContentHolders/HiddenCloseButton"), "the side menu closes");
        Assert.True(UIManager.instance!.manualCardSorting);

        road.Click(ModeMenu + "/Single Player");
        var menu = road.WaitFor(Menu);
        road.Seconds(0.5f);
        var oneHand = menu.FindDeep("PointsToWinToggles")!.GetComponentsInChildren<Toggle>()
            .First(t => t.gameObject.name == "3" && t.gameObject.activeInHierarchy);
        road.Click(oneHand.gameObject);
        road.Click(menu.FindDeep("StartGameButton")!);
        road.WaitFor(Table);
        var table = Game_SP.instance!;
        UIManager.instance!.gameSpeed = 4;
        road.Until(() => !table.gameStarts, "the deal ends", 45f);
        return (road, table);
    }

    private static bool MyTurn(Game_SP t) => t.whichPlayerTurn == 0 && !t.isNPCInTurn && !t.addingCards && !t.roundOver;

    [Fact]
    public void The_own_hand_is_sorted_split_in_two_rows_dragged_and_played_to_the_final_board()
    {
        var (road, table) = ToTable();
        using var _ = road;
        var hand = table.playerHands[0];
        road.Until(() => MyTurn(table) || table.roundOver, "the player's turn", 60f);
        Assert.False(table.roundOver);
        road.Seconds(1f);
        road.Click(Table + "/BackgroundImage/DeckHolder/CardDeck");
        Assert.True(table.cardDrawn);
        road.Seconds(1f);

        // Both sort buttons: the suit button sorts up (the table was set up in mode 0), the rank button by number.
        road.Click(Sort + "/0");
        Assert.True(BySuit(hand.cards, up: true), "sorted by suit");
        Assert.Equal(3, table.sortingCards);
        road.Click(Sort + "/1");
        Assert.True(ByRank(hand.cards), "sorted by rank");
        road.Click(Sort + "/0");
        Assert.True(BySuit(hand.cards, up: false), "sorted by suit, downwards after the rank sort");
        road.Seconds(1f);

        // Thirteen more cards bring the hand past twenty: the switch shows and splits the hand.
        Assert.False(road.Shows(Sort + "/2/Checkmark"));
        table.GiveTestCards();
        road.Seconds(2f);
        int n = hand.cards.Count;
        Assert.True(n >= 20);
        road.Click(Sort + "/2/Checkmark");
        Assert.True(Game_SP.ShowAs2Rows);
        Assert.Equal(n / 2, table.row1Count);
        road.Seconds(2f);

        // A drag carries the top row's first card to the end of the bottom row.
        var first = hand.cards[0];
        var lastSlot = hand.cards[^1];
        var to = RectTransformUtility.WorldToScreenPoint(lastSlot.rectTransform!, lastSlot.rectTransform!.position + new Vector3(150, 0, 0));
        var pressAt = PixelOf(first);
        var under = EventSystem.current!.RaycastAt(pressAt).FirstOrDefault().gameObject;
        Assert.True(under == first.gameObject, $"the first card is covered at {pressAt} by \"{(under is null ? "nothing" : RoadDriver.PathOf(under))}\"");
        DragCard(road, first, to);
        Assert.True(ReferenceEquals(first, hand.cards[^1]), $"the card went to {first.id} of {hand.cards.Count}; top row {table.row1Count} of {n}, aimed at {to}");
        Assert.Equal(n / 2 - 1, table.row1Count);
        Assert.True(Game_SP.ShowAs2Rows);
        road.Seconds(2f);

        // A meld of three hearts by clicks on them and the discard pile, then the fourth added to it.
        foreach (int number in new[] { 1, 2, 3 }) ClickCard(road, Find(hand, 3, number, 1));
        ClickPile(road);
        road.Until(() => table.runSides[0].runs.Count == 1, "the meld is laid", 5f);
        Assert.Equal(3, table.runSides[0].runs[0].Count);
        road.Seconds(1.5f);
        var four = Find(hand, 3, 4, 1);
        ClickCard(road, four);
        road.Seconds(0.5f);
        road.Click(table.runSides[0].runs[0][^1].gameObject!);
        road.Until(() => four.playerId < 0, "the card is added to the meld", 5f);
        road.Seconds(1.5f);

        // The turn ends with a discard; then the player draws and discards until the round ends.
        int turns = 0;
        road.Until(() =>
        {
            if (table.roundOver) return true;
            if (!MyTurn(table)) return false;
            road.Seconds(0.5f);
            if (!MyTurn(table)) return table.roundOver;
            if (!table.cardDrawn)
            {
                road.Click(Table + "/BackgroundImage/DeckHolder/CardDeck");
                road.Seconds(1f);
            }
            ClickCard(road, hand.cards[^1]);
            road.Seconds(0.5f);
            ClickPile(road);
            Assert.True(table.whichPlayerTurn != 0 || table.roundOver, "the discard passes the turn");
            turns++;
            return table.roundOver;
        }, "the round ends", 1800f);
        Assert.True(turns > 0);

        // The one hand was the game: the final board, and from it back to the single-player menu.
        var board = table.bigScoreCanvas!;
        road.Until(() => board.endGame && board.gameObject.activeInHierarchy, "the final board", 10f);
        road.Seconds(0.6f);
        Assert.True(table.gameOver);
        Assert.False(road.Shows(Table + "/BigScoreCanvas/Board/Background/Next Round"));
        road.Click(Table + "/BigScoreCanvas/Board/Background/New Game");
        road.WaitFor(Menu);
        Assert.False(road.Shows(Table));
        Assert.Empty(road.Errors);
    }
}

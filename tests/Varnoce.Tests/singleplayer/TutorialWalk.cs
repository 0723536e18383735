using Engine;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.singleplayer;

/// <summary>
/// Plays the learn-to-play tutorial as a player does: closes each popup with its continue control
/// and taps what the pointer marks, checking on the way that the scripted game runs as written.
/// </summary>
internal sealed class TutorialWalk(Game_SP table, App app, Func<GameObject, float, float, GameObject?> tap, Action<Func<bool>, string> until)
{
    /// <summary>Game seconds from what opened each popup to the popup, by popup number.</summary>
    public Dictionary<int, double> Waits { get; } = new();

    /// <summary>Every card of the four hands, the discard pile and the meld areas at popup 14, without pack ids.</summary>
    public string Final { get; private set; } = "";

    private double _since;

    private GameObject Popup => table.learnHowToPlayPopUp!;

    private static string Names(IEnumerable<Card_SP> cards) => string.Join(" ", cards.Select(c => Cards.Name(c.color, c.number)));

    private static string[] Sorted(IEnumerable<Card_SP> cards) => cards.Select(c => Cards.Name(c.color, c.number)).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    private string Hand(int seat) => Names(table.playerHands[seat].cards);

    private string Pile => Names(table.playerHands[Game_SP.DiscardPile].cards);

    private string Melds(int side) => string.Join(" / ", table.runSides[side].runs.Select(r => Names(r)));

    private void Mark() => _since = app.Clock.Time;

    public void WaitForPopup(int n)
    {
        until(() => Popup.activeSelf && table.learnHowToPlayTextId == n, $"popup {n}");
        Waits[n] = app.Clock.Time - _since;
        Assert.Equal(LocalizationService.sGetTextByKey("txtsTutorialPart" + n), table.learnHowToPlayPopUpText!.text);
        Assert.False(table.handObject!.activeSelf);
    }

    public void Close()
    {
        var next = Popup.Find("PopUp/Continue")!;
        int shown = table.learnHowToPlayTextId;
        var hit = tap(next, 0.5f, 0.5f);
        Assert.True(hit is not null && (hit == next || hit.IsChildOf(next)), $"the continue control was not reached ({hit?.name})");
        // Only the first popup is followed at once by the next.
        Assert.Equal(shown == 1, Popup.activeSelf);
    }

    /// <summary>Waits until the turn comes to the user, and counts the popup's wait from then.</summary>
    private void WaitForOwnTurn() => until(() =>
    {
        if (table.whichPlayerTurn != 0) return false;
        if (_since < 0) _since = app.Clock.Time;
        return true;
    }, "the user's turn");

    private GameObject? TapHandCard(int index)
    {
        // A player taps the card where it comes to rest.
        until(() => table.playerHands[0].cards.All(c => !c.animating), "the hand at rest");
        return tap(table.playerHands[0].cards[index].gameObject!, 0.12f, 0.5f);
    }

    /// <summary>Taps the marked hand card, named as the script names it.</summary>
    private void TapMarked(string name)
    {
        var hand = table.playerHands[0];
        int index = table.nextCardToPressId;
        Assert.Equal(name, Cards.Name(hand.cards[index].color, hand.cards[index].number));
        var pointer = table.handObject!;
        Assert.True(pointer.activeInHierarchy);
        Assert.Same(hand.cards[index].gameObject, pointer.parent);
        Assert.Equal(new System.Numerics.Vector3(-20, 0, 0), pointer.transform.localPosition);
        Assert.Equal(0.5f, pointer.transform.localScale.X);
        TapHandCard(index);
        Assert.True(hand.selectedCards[index], $"{name} was not selected");
    }

    private void AssertPointerOn(GameObject target)
    {
        var pointer = table.handObject!;
        Assert.True(pointer.activeInHierarchy);
        Assert.Same(target, pointer.parent);
        Assert.Equal(System.Numerics.Vector3.Zero, pointer.transform.localPosition);
        Assert.Equal(1f, pointer.transform.localScale.X);
    }

    private void TapDeck()
    {
        AssertPointerOn(table.cardDeckObj!);
        tap(table.cardDeckObj!, 0.5f, 0.5f);
        Mark();
    }

    private void TapPile()
    {
        var pile = table.playerHands[Game_SP.DiscardPile].gameObject;
        AssertPointerOn(pile);
        tap(pile, 0.93f, 0.5f);
        Mark();
    }

    private void TapOwnMeldArea()
    {
        AssertPointerOn(table.runSides[0].gameObject);
        tap(table.runSides[0].gameObject, 0.9f, 0.15f);
        Mark();
    }

    /// <summary>A tap on another hand card selects nothing, and the discard pile takes no tap before it is marked.</summary>
    private void TapsBesideThePointerDoNothing()
    {
        var hand = table.playerHands[0];
        int other = table.nextCardToPressId == 1 ? 2 : 1;
        TapHandCard(other);
        Assert.DoesNotContain(true, hand.selectedCards);
        int cards = hand.cards.Count, pile = table.playerHands[Game_SP.DiscardPile].cards.Count;
        tap(table.playerHands[Game_SP.DiscardPile].gameObject, 0.93f, 0.5f);
        Assert.Equal(cards, hand.cards.Count);
        Assert.Equal(pile, table.playerHands[Game_SP.DiscardPile].cards.Count);
    }

    public void PlayToTheLastPopup()
    {
        Mark();
        WaitForPopup(1);
        Close();
        Assert.True(Popup.activeSelf);
        Assert.Equal(2, table.learnHowToPlayTextId);
        Assert.Equal(0, Game_SP._GameRules);
        Assert.Equal(1005, table.pointsToWin);
        Assert.Equal(4, table.currentNumberOfPlayers);
        Close();

        // The first-player draw: the tens tie, then East's ace starts.
        WaitForPopup(3);
        Assert.Equal(3, table.firstId);
        Assert.Equal(["6H 2H", "7C 5C", "10S KD", "10C AS"], Enumerable.Range(5, 4).Select(Hand).ToArray());
        Close();

        // East draws, lays the hearts and discards the 3 of diamonds.
        _since = -1;
        WaitForOwnTurn();
        WaitForPopup(4);
        Assert.Equal("10H 9H 8H", Melds(1));
        Assert.Equal("KD 3D", Pile);
        Assert.Equal("6S 10S JD 3C 7C 8C QC 4H 7H JH AH", Hand(0));
        Close();
        TapsBesideThePointerDoNothing();
        TapDeck();

        WaitForPopup(5);
        Assert.Equal("2C 6S 10S JD 3C 7C 8C QC 4H 7H JH AH", Hand(0));
        Close();
        TapsBesideThePointerDoNothing();
        TapMarked("2C");
        TapMarked("7C");
        TapMarked("8C");
        TapOwnMeldArea();
        Assert.Single(table.runSides[0].runs);

        WaitForPopup(6);
        Close();
        TapMarked("AH");
        TapPile();
        Assert.Equal("KD 3D AH", Pile);

        WaitForPopup(7);
        Assert.Equal(1, table.whichPlayerTurn);
        Close();

        // West lays the sixes and discards the 9 of hearts; North takes the pile, lays the aces,
        // adds the 6 of clubs to the user's clubs and discards the king of clubs; East discards the 8 of clubs.
        _since = -1;
        WaitForOwnTurn();
        WaitForPopup(8);
        Assert.Equal(2, table.runSides[1].runs.Count);
        Assert.Equal(["6C", "6D", "6H"], Sorted(table.runSides[1].runs[1]));
        Assert.Equal(4, table.runSides[0].runs[0].Count);
        Assert.Contains("6C", Names(table.runSides[0].runs[0]));
        Assert.Equal(["AD", "AH", "AH", "AS"], Sorted(table.runSides[0].runs[1]));
        Assert.Equal("KC 8C", Pile);
        // Before the draw the user may not take the pile yet.
        table.OnGarbage(0, false);
        Assert.Equal(LocalizationService.sGetTextByKey("txtPressDeckInstead"), table.popUpText!.text);
        Assert.Equal("KC 8C", Pile);
        Close();
        TapDeck();

        WaitForPopup(9);
        Close();
        TapMarked("9C");
        var meldCard = table.runSides[0].runs[0][2].gameObject!;
        AssertPointerOn(meldCard);
        tap(meldCard, 0.5f, 0.9f);
        Mark();
        Assert.Equal(5, table.runSides[0].runs[0].Count);

        WaitForPopup(10);
        Close();
        TapMarked("3C");
        TapPile();

        // West draws and discards the 8 of hearts; North takes the pile and discards the 7 of
        // spades; East discards the 5 of spades.
        _since = -1;
        WaitForOwnTurn();
        WaitForPopup(11);
        Assert.Equal("7S 5S", Pile);
        Close();
        int before = table.playerHands[0].cards.Count;
        tap(table.cardDeckObj!, 0.5f, 0.5f);
        Assert.Equal(LocalizationService.sGetTextByKey("popupPressDiscardPile"), table.popUpText!.text);
        Assert.Equal(before, table.playerHands[0].cards.Count);
        TapPile();
        Assert.Equal("", Pile);

        WaitForPopup(12);
        Close();
        TapMarked("5S");
        TapMarked("6S");
        TapMarked("7S");
        TapOwnMeldArea();

        WaitForPopup(13);
        Assert.Equal(3, table.runSides[0].runs.Count);
        Close();
        TapMarked("7H");
        TapPile();

        WaitForPopup(14);
        // West does not play: the tutorial ends here.
        Assert.Equal(1, table.whichPlayerTurn);
        Assert.Equal(18, table.cardsPressedCount);
        Assert.Equal("10S JD QC 4H JH", Hand(0));
        Final = string.Join(" | ", Enumerable.Range(0, 5).Select(Hand).Append(Melds(0)).Append(Melds(1)));
    }
}

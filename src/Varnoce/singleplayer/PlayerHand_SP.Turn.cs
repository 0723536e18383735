using System.Collections;
using Engine;

namespace Varnoce;

public partial class PlayerHand_SP
{
    /// <summary>Turns every card face up; the own hand gets its fan again.</summary>
    public void ShowAllCards(bool reverseOrder)
    {
        foreach (var card in cards) card.showCard();
        foreach (var card in cards) card._forceHide = false;
        if (reverseOrder)
            for (int i = gameObject.childCount - 1; i >= 0; i--) gameObject.GetChild(i).SetAsLastSibling();
        if (playerId == 0) NewCardRotations();
    }

    /// <summary>Lays the user's selection as a new meld of the own side.</summary>
    public void CheckIfSelectedAreRun(bool playerddntClick)
    {
        var t = Game_SP.instance;
        if (t is null) return;
        if (t.whichPlayerTurn != 0)
        {
            if (!playerddntClick) t.Events.PopUp("popupGnotyetturn");
            return;
        }
        if (!t.cardDrawn)
        {
            t.Events.PopUp("popupGdrawcardOrdiscard");
            return;
        }
        for (int i = 0; i < cards.Count; i++) cards[i].id = i;
        var positions = SelectedPositions();
        var candidates = positions.Select(i => cards[i]).ToList();
        var order = CheckIfRun(ref candidates);
        if (order.Count == 0)
        {
            t.Events.PopUp("popupGwrongcombination");
            return;
        }
        var indexes = order.Select(k => candidates[k].id).ToList();
        t.NewRun(true, indexes, playerId, true, false);
        t.StartCoroutine(t.GiveNewSetOfCardsIfEmptyHand(playerId, true, false, false));
    }

    /// <summary>The bot's turn for an absent player's seat; this table has no bot mode, so it only waits.</summary>
    public IEnumerator Bot(int seat)
    {
        yield return new WaitForSeconds(1);
        var t = Game_SP.instance;
        if (t is null || seat != t.whichPlayerTurn || seat != 0 || !t.botEnabled) yield break;
        if (t.playerHands.Count > Game_SP.DiscardPile) t.playerHands[Game_SP.DiscardPile].forceSend = true;
        t.AIStart();
    }

    public void CheckBot() { }

    // ---- sorting ----

    /// <summary>Orders the own hand by a sort mode with adjacent exchanges, so cards of no order keep theirs.</summary>
    public void SortCards(int sorting, bool userCalled)
    {
        var t = Game_SP.instance;
        bool manual = UIManager.instance?.manualCardSorting ?? false;
        bool tutorial = t?.learnHowToPlay ?? false;
        int m = tutorial ? 0 : sorting;
        if (!manual && t is { sortingCards: 3 })
        {
            t.sortingCards = 0;
            SortButtonsState_SP.Instance?.UpdateState();
            m = 0;
        }
        // The tutorial's pointer counts positions in suit order, so its hand never takes the manual flip.
        if (manual && !tutorial)
        {
            if (t is { sortingCards: 0 }) m = 2;
            else if (t is { sortingCards: 2 }) m = 0;
            SortButtonsState_SP.Instance?.UpdateState();
        }
        bool ruleOrder = m != 3 && (!manual || userCalled || (t?.gameStarts ?? false) || tutorial);
        int n = cards.Count;
        var order = cards.Select(c => c.gameObject?.GetSiblingIndex() ?? c.id).ToList();
        for (int pass = 0; pass < n; pass++)
            for (int j = 0; j < n - 1; j++)
            {
                if (!ruleOrder)
                {
                    if (order[j] > order[j + 1]) { Swap(j); (order[j], order[j + 1]) = (order[j + 1], order[j]); }
                    continue;
                }
                if (OutOfOrder(m, cards[j], cards[j + 1])) Swap(j);
                if (m is 0 or 1 && cards[j]._IsJoker && cards[j + 1]._Is2) Swap(j);
                if (m == 2 && cards[j]._Is2 && cards[j + 1]._IsJoker) Swap(j);
            }
        for (int i = 0; i < n; i++)
        {
            cards[i].id = i;
            cards[i].gameObject?.SetSiblingIndex(i);
        }
    }

    private void Swap(int j) => SwapCards(j, j + 1);

    public void SwapCards(int i, int j) => (cards[i], cards[j]) = (cards[j], cards[i]);

    private static bool OutOfOrder(int m, Card_SP a, Card_SP b)
    {
        switch (m)
        {
            case 0:
                if (a.number != 0 && b.number == 0) return true;
                return a.number != 0 && b.number != 0 && (a.color > b.color || (a.color == b.color && a.number > b.number));
            case 1:
                if (a.number != 0 && b.number == 0) return true;
                return a.number != 0 && b.number != 0 && (a.number > b.number || (a.number == b.number && a.color > b.color));
            case 2:
                if (a.number == 0 && b.number != 0) return true;
                return a.number != 0 && b.number != 0 && (a.color > b.color || (a.color == b.color && a.number < b.number));
            default: return false;
        }
    }

    /// <summary>Whether the own hand is in a mode's order; the first pair out of order switches the table to the player's own order.</summary>
    public override bool AreCardsSorted(int sorting)
    {
        for (int j = 0; j + 1 < cards.Count; j++)
        {
            var a = cards[j];
            var b = cards[j + 1];
            bool wrong = sorting switch
            {
                1 => (a.number != 0 && b.number == 0) || (a.number != 0 && b.number != 0 && (a.number > b.number || (a.number == b.number && a.color > b.color))) || (a._IsJoker && b._Is2),
                0 => a._IsJoker && b._Is2,
                _ => (a.number == 0 && b.number != 0) || (a.number != 0 && b.number != 0 && (a.color > b.color || (a.color == b.color && a.number < b.number))) || (a._Is2 && b._IsJoker),
            };
            if (wrong) return SetSortStateToFalse();
        }
        return true;
    }

    public bool SetSortStateToFalse()
    {
        if (Game_SP.instance is { } t) t.sortingCards = 3;
        SortButtonsState_SP.Instance?.UpdateState();
        return false;
    }

    public int GetCardId(CardInfo info) => cards.FindIndex(c => info.Equals_WDeckId(c.ToCardInfo()));
}

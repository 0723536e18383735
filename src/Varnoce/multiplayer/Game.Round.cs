using Engine;

namespace Varnoce;

// Stand-ins for the online table's round flow: the deal counts, the received deal, the instant win
// and the computer-seat avatars are kept until the table's round is built.
public partial class Game
{
    /// <summary>Cards dealt onto the table this round; the deal is complete above <see cref="cardsToGameStart"/>.</summary>
    public int cardsInPlay;

    /// <summary>The cards a complete deal puts out: 11 per seat and the 22 pot cards.</summary>
    public int cardsToGameStart = 66;

    /// <summary>The dealer's view seat; -1 while unknown.</summary>
    public int dealerId = -1;

    private static readonly AppLocal<List<string>> _roundCalls = new(() => new());

    /// <summary>The round-flow calls received, one line each.</summary>
    public static IReadOnlyList<string> RoundCalls => _roundCalls.Value;

    /// <summary>The deal arrived: the draw lists by view seat, the dealing deck and the dealer are kept.</summary>
    public void OnReceived_WhichPlayer1st(List<List<CardInfo>> drawLists, CommonClasses.CardDeck<CardInfo> dealingDeck, int dealerView)
    {
        for (int v = 0; v < FWPF_PlayersCards.Length; v++) FWPF_PlayersCards[v] = v < drawLists.Count ? drawLists[v] : new List<CardInfo>();
        dealerId = dealerView;
        _roundCalls.Value.Add($"OnReceived_WhichPlayer1st({drawLists.Count},{dealingDeck.Count},{dealerView})");
    }

    /// <summary>A leave ends the game at once: 0 the local side wins, 1 the other.</summary>
    public void OnReceived_InstantWinner(int side)
    {
        gameOver = true;
        roundOver = true;
        _roundCalls.Value.Add($"OnReceived_InstantWinner({side})");
    }

    public void UpdateAvatarIfPlayerIsBot_() { }

    /// <summary>The computer player starts on the seat in turn; recorded with the seat until it is built.</summary>
    public void AIStart() => _roundCalls.Value.Add($"AIStart({whichPlayerTurn})");

    /// <summary>The computer turn's routine stops; recorded until the computer player is built.</summary>
    public static void StopAI()
    {
        instance?.StopCoroutine("NPCTurns");
        var calls = _roundCalls.Value;
        if (calls.Count == 0 || calls[^1] != "StopAI()") calls.Add("StopAI()");
    }
}

public partial class Game
{
    /// <summary>Stops every routine of the table.</summary>
    public void StopAllRoutines() => StopAllCoroutines();

    /// <summary>The table tick restarts after the delay; recorded until the tick is built.</summary>
    public void InvokeCustomUpdate(float delay) => _roundCalls.Value.Add($"InvokeCustomUpdate({delay.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
}

public partial class Game
{
    /// <summary>The table was rebuilt from the room rather than dealt on screen.</summary>
    public bool wasOffline;

    /// <summary>The running count of card objects made for the table; a rebuild starts it again.</summary>
    public int CardIndexCtr;
}

public partial class PlayerHand
{
    /// <summary>Turns every card of the hand face down; the layout that shows it is not built yet.</summary>
    public void ForceHideCards()
    {
        foreach (var card in cards) card.ForceHide();
    }
}

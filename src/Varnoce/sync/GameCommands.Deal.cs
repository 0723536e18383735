using System.Globalization;
using Engine;

namespace Varnoce;

// The deal move, the dealing marks, and the nudge relay.
public partial class GameCommands
{
    /// <summary>The round's first move: the back end's deal as the room holds it, every human chair marked as dealing.</summary>
    public static void Send_FindWhichPlayer1st(int dealerChair, int firstChair, ref string side0Score, ref string side1Score, ref List<string> hands,
        string pots, string discard, string drawPile, string dealingDeck, string roundId, string deskId, ref List<List<CardInfo>> draws)
    {
        var cnt = new System.Text.StringBuilder(dealingDeck);
        foreach (var draw in draws) cnt.Append(',').Append(GameSync.EncodeCards(draw));
        var d = new OrderedDictionary<string, object?>
        {
            ["Cmd"] = (int)CommandCode.FindWhichPlayer1st,
            ["Cnt"] = cnt.ToString(),
            ["LPIdx"] = firstChair,
            ["PNT"] = firstChair,
            ["DId"] = dealerChair,
            ["RO"] = "0",
            ["CD"] = "0",
            ["LCG"] = GameSync.EncodeCard(Game._LastCardFromDiscardPile),
            ["LRS0"] = side0Score,
            ["LRS1"] = side1Score,
            ["RS0"] = "",
            ["RS1"] = "",
            ["PTT0"] = "0",
            ["PTT1"] = "0",
            ["PTTB0"] = "-1",
            ["PTTB1"] = "-1",
            ["G"] = discard,
            ["Pt"] = pots,
            ["D"] = drawPile,
            ["rId"] = roundId,
            ["deskId"] = deskId,
            ["LDT"] = "",
            ["mId"] = NextMoveId,
        };
        for (int chair = 0; chair < 4; chair++) d["PH" + chair] = chair < hands.Count ? hands[chair] : "";
        int[] chairs = Chairs.Of(Game.nPlayers);
        foreach (int chair in chairs)
            if (!GameNetwork.IsBot(chair)) d["Ding" + chair] = "1";
        Finish(d, true);
    }

    /// <summary>A chair's deal is over: its mark cleared when set, then the stale marks of inactive seats.</summary>
    public static void Send_FinishedDealing(int chair, bool in_finishedGraphically)
    {
        if (!Props.TryGetValue("Ding" + chair, out var mark)) return;
        if (GameSync.PropText(mark) == "1")
        {
            var d = new OrderedDictionary<string, object?> { ["Ding" + chair] = "0", ["LDT"] = "" };
            UpdateGameProps(ref d, true);
        }
        GameNetwork.UpdateDealingFlags();
    }

    /// <summary>Nudges the player of a chair through the back end and shows the nudge here at the own avatar.</summary>
    public static void Send_AlarmPlayer(int chair)
    {
        var ids = GameNetwork._PlayersIds;
        string receiver = ids is not null && chair >= 0 && chair < ids.Count ? ids[chair] : "";
        SocketIONetworkManager.Instance?.simplyForward(receiver, "gameAlarm", PlayerManager.PlayerId);
        Receive_AlarmPlayer(PlayerManager.PlayerId);
    }

    /// <summary>A nudge from the player whose id the text holds, without quotes and without what follows a ",".</summary>
    public static void Receive_AlarmPlayer(string data)
    {
        int comma = data.IndexOf(',');
        if (comma >= 0) data = data[..comma];
        Mngr_GameUI.AlarmPlayer(data.Replace("\"", ""));
    }
}

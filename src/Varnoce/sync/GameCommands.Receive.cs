using System.Globalization;
using Engine;

namespace Varnoce;

// Received moves: the command and its content read back into a move, and the move handed to the table.
public partial class GameCommands
{
    public const float CheckDelay = 0.2f, RefreshGuardSeconds = 3f;

    private static readonly AppLocal<float> _lastRefreshTime = new();

    public static float lastRefreshTime { get => _lastRefreshTime.Value; set => _lastRefreshTime.Value = value; }

    /// <summary>Dispatches an applied change to the table by its command.</summary>
    public static void OnReceivedProperties(ref OrderedDictionary<string, object?> changed)
    {
        if (!changed.TryGetValue("Cmd", out var cmdValue)) return;
        int command = int.Parse(GameSync.PropText(cmdValue), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        if (!GameSync._IsRendering) return;
        GameSync.FixEmptyRun();
        string cnt = changed.TryGetValue("Cnt", out var c) ? GameSync.PropText(c) : "";
        if (command == (int)CommandCode.FindWhichPlayer1st)
        {
            Receive_FindWhichPlayer1st(cnt);
            return;
        }
        if (!GameSync._IsPlaying)
        {
            GameSync.LoadGame();
            return;
        }
        if (Enum.IsDefined(typeof(CommandCode), command)) Receive(command, cnt);
    }

    /// <summary>The deal: "Cnt" holds the dealing deck, then the draw lists in server order; the dealer is the room's "DId".</summary>
    public static void Receive_FindWhichPlayer1st(string cnt)
    {
        var pieces = cnt.Split(',');
        GameSync.OnReceived_WhichPlayer1st(pieces.Skip(1).ToList(), pieces[0], Room("DId"));
    }

    /// <summary>A card shown wrongly makes the table unfit for one move: it is rebuilt instead.</summary>
    private static bool Unfit()
    {
        if (Game.instance is { } t && (t.HaveEnlargedCard() || t.HaveFlipppedCards()))
        {
            GameSync.LoadGame();
            return true;
        }
        return false;
    }

    /// <summary>
    /// A received move read from its content and handed to the table in the seat of its chair;
    /// a table showing a card wrongly is rebuilt instead.
    /// </summary>
    private static void Receive(int command, string cnt)
    {
        if (Unfit()) return;
        var move = RoomMoveCodec.Decode(command, cnt) ?? throw new FormatException($"The command {command} is not a move.");
        int chair = move.Seat;
        switch (move.Kind)
        {
            case TableMoveKind.TakeFromDeck: GameSync.OnReceived_GiveCard(chair, move.Card!.Value); break;
            case TableMoveKind.DiscardCard: GameSync.OnReceived_DiscardCard(chair, move.Card!.Value, Room("LDT")); break;
            case TableMoveKind.TakeDiscardPile: GameSync.OnReceived_TakeDiscardPile(chair); break;
            case TableMoveKind.NewRun: GameSync.OnReceived_NewRun(chair, move.Cards.ToList(), move.Selected.ToList()); break;
            case TableMoveKind.AddToRun: GameSync.OnReceived_AddToRun(chair, move.RunId, move.Cards.ToList(), move.Selected.ToList()); break;
            case TableMoveKind.AllPlayedRuns: GameSync.OnReceived_AllPlayedRuns(chair, RoomMoveCodec.Side(move.Melds, move.Marked)); break;
        }
        InvokeCheckForClonesAndSynced();
    }

    public static void InvokeCheckForClonesAndSynced()
    {
        if (Instance is not { } gc) return;
        gc.CancelInvoke(nameof(CheckClonesAndSynced));
        gc.Invoke(nameof(CheckClonesAndSynced), CheckDelay);
    }

    /// <summary>0.2 s after the last received move: a table out of step is rebuilt 0.1 s later.</summary>
    public void CheckClonesAndSynced()
    {
        if (GameNetwork._IsInGameRoom && Game.instance is { IsDestroyed: false } t && t.gameObject.activeInHierarchy && !GameSync.IsSynced && !IsInvoking(nameof(LoadGame)))
            InvokeLoadGame();
    }

    public void LoadGame()
    {
        if (GameNetwork._IsInGameRoom) GameSync.LoadGame();
    }

    public static void Receive_PlayerLeft(int chair) => GameSync.OnReceived_PlayerLeft(chair);

    /// <summary>Another player of this table asks for a refresh: the room is left and the server asked whether the game runs; at most once in 3 s.</summary>
    public static void Receive_RefreshGame(string data)
    {
        int comma = data.IndexOf(',');
        string table = comma >= 0 ? data[..comma] : data;
        if (table != GameNetwork._TableName || RLobbyManager.Enabled) return;
        if (Time.time - lastRefreshTime <= RefreshGuardSeconds) return;
        lastRefreshTime = Time.time;
        SocketIONetworkManager.Instance?.LeaveRoom(table);
        SocketIONetworkManager.Instance?.GetIsInGame();
    }
}

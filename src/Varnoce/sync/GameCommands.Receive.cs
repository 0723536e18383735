using System.Globalization;
using Engine;

namespace Varnoce;

// Received moves: the command read, its content split, and the move handed to the table.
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
        switch ((CommandCode)command)
        {
            case CommandCode.TakeFromDeck: Receive_TakeFromDeck(ref cnt); break;
            case CommandCode.DiscardCard: Receive_DiscardCard(ref cnt); break;
            case CommandCode.TakeDiscardPile: Receive_TakeDiscardPile(ref cnt); break;
            case CommandCode.NewRun: Receive_NewRun(ref cnt); break;
            case CommandCode.AddToRun: Receive_AddToRun(ref cnt); break;
            case CommandCode.NewRuns_AllPlayed: Receive_AllPlayedRuns(ref cnt); break;
        }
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

    private static string[] Fields(string cnt, int count)
    {
        var f = cnt.Split(',');
        if (f.Length < count) throw new FormatException($"The move content \"{cnt}\" has fewer than {count} fields.");
        return f;
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static List<int> Indexes(string field) => field.Length == 0 ? new List<int>() : field.Split('|').Select(Int).ToList();

    public static void Receive_TakeFromDeck(ref string cnt)
    {
        if (Unfit()) return;
        var f = Fields(cnt, 2);
        GameSync.OnReceived_GiveCard(Int(f[0]), f[1]);
        InvokeCheckForClonesAndSynced();
    }

    public static void Receive_DiscardCard(ref string cnt)
    {
        if (Unfit()) return;
        var f = Fields(cnt, 2);
        var card = GameSync.DecodeCard(f[1]);
        string ldt = Room("LDT");
        GameSync.OnReceived_DiscardCard(Int(f[0]), card, ldt);
        InvokeCheckForClonesAndSynced();
    }

    public static void Receive_TakeDiscardPile(ref string cnt)
    {
        if (Unfit()) return;
        GameSync.OnReceived_TakeDiscardPile(Int(Fields(cnt, 1)[0]));
        InvokeCheckForClonesAndSynced();
    }

    public static void Receive_NewRun(ref string cnt)
    {
        if (Unfit()) return;
        var f = Fields(cnt, 3);
        var indexes = Indexes(f[1]);
        GameSync.OnReceived_NewRun(Int(f[0]), f[2], ref indexes);
        InvokeCheckForClonesAndSynced();
    }

    public static void Receive_AddToRun(ref string cnt)
    {
        if (Unfit()) return;
        var f = Fields(cnt, 4);
        var indexes = Indexes(f[2]);
        GameSync.OnReceived_AddToRun(Int(f[0]), Int(f[1]), f[3], ref indexes);
        InvokeCheckForClonesAndSynced();
    }

    public static void Receive_AllPlayedRuns(ref string cnt)
    {
        if (Unfit()) return;
        var f = Fields(cnt, 2);
        GameSync.OnReceived_AllPlayedRuns(Int(f[1]), f[0]);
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

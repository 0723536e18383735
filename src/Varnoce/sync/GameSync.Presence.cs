using System.Globalization;
using Engine;

namespace Varnoce;

// Who plays a seat, the computer player of the seat in turn, and a leaver's end of the game.
public partial class GameSync
{
    public const float LeaverLookupRetrySeconds = 1f;

    private static readonly AppLocal<string> _forfeited = new(() => "");

    /// <summary>The display name of the last player who left; empty when none.</summary>
    public static string playerNameForfeited { get => _forfeited.Value; set => _forfeited.Value = value ?? ""; }

    public static bool IsBot(int in_playerViewId) => GameNetwork.IsBot(SendChairId(in_playerViewId));

    public static bool IsPlayerActive(int in_playerViewId) => GameNetwork.IsPlayerActive(SendChairId(in_playerViewId));

    /// <summary>This client plays the seat now: the master for a computer or inactive seat, the owner only under the away popup or auto-play.</summary>
    public static bool IsShouldControlPlayer(int in_playerViewId)
    {
        if (in_playerViewId == -1 || IsWaitingForMyEndTurnResponse || IsInLoadGame) return false;
        if (_IsMaster && (!IsPlayerActive(in_playerViewId) || IsBot(in_playerViewId))) return true;
        return in_playerViewId == 0 && (Mngr_GameUI._AFKPopup is { activeSelf: true } || Game._AutoPlay);
    }

    private static readonly AppLocal<int> _controlChecks = new();

    /// <summary>How often the seat in turn was checked for who plays it.</summary>
    public static int ControlChecks => _controlChecks.Value;

    /// <summary>Starts the computer player for the seat in turn when this client should play it, else stops it.</summary>
    public static void CheckAndControlPlayer()
    {
        _controlChecks.Value++;
        if (Game.instance is not { } t) return;
        if (IsShouldControlPlayer(t.whichPlayerTurn))
        {
            if (t.whichPlayerTurn != 0 && !IsBot(t.whichPlayerTurn))
                MoveTrace.Record(() => "plays the absent chair " + SendChairId(t.whichPlayerTurn) + "; present: " + string.Join(",", SocketIONetworkManager.GameRoomPlayers));
            t.AIStart();
            t.UpdateAvatarIfPlayerIsBot_();
        }
        else Game.StopAI();
    }

    /// <summary>The turns others played for the seat ("pcc"), 0 when unknown.</summary>
    public static int ControlCount(int in_playerViewId)
    {
        if (!SocketIONetworkManager.GetIsConnected() || !GameNetwork._IsInGameRoom) return 0;
        return int.TryParse(Room("pcc" + SendChairId(in_playerViewId).ToString(CultureInfo.InvariantCulture)), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    /// <summary>A leave seen in the room: the leaver's team loses at once, once his name is known.</summary>
    public static void OnReceived_PlayerLeft(int chair)
    {
        if (!GameNetwork._IsInGameRoom || GameNetwork._PlayersIds is not { } ids || chair < 0 || chair >= ids.Count || ids[chair].Length == 0) return;
        GameNetwork.Unlock_WaitingForMyDiscardCardResponse(false);
        var left = GameNetwork._PlayerLeft;
        PlayerManager.GetPlayerInfo(ids[chair], profile => OnLeaverKnown(profile.player_name, left), _ => Instance?.RetryLeaver(chair));
    }

    private static void OnLeaverKnown(string name, string[] left)
    {
        playerNameForfeited = name ?? "";
        if (Game.instance is not { } t || t.gameOver) return;
        int own = GameNetwork._PlayerRealIdx;
        bool lost = Game.nPlayers == 2 ? own >= 0 && left[own] == "1"
            : (own >= 0 && left[own] == "1") || left[SendChairId(2)] == "1";
        t.OnReceived_InstantWinner(lost ? 1 : 0);
        GameNetwork.OnGameFinished();
    }

    private void RetryLeaver(int chair)
    {
        if (!gameObject.activeInHierarchy) return;
        StartCoroutine(co_RetryLeaver(chair));
    }

    private System.Collections.IEnumerator co_RetryLeaver(int chair)
    {
        yield return new WaitForSeconds(LeaverLookupRetrySeconds);
        if (GameplayManager._IsIn_Multi && Game.instance is { gameOver: false }) OnReceived_PlayerLeft(chair);
    }
}

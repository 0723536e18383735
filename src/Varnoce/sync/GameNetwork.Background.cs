using System.Globalization;
using Engine;

namespace Varnoce;

// The app minimised at the table and back: the socket closes; on return the room is entered again
// and the clock resumes, or the table is rebuilt; not back in step within 10 s, the player is
// logged out with the app kept open.
public partial class GameNetwork
{
    public const float ReturnSeconds = 10f, NearTimeOutSeconds = 4f;

    private static readonly AppLocal<bool> _fromBackground = new();
    private static readonly AppLocal<bool> _onPause = new();

    /// <summary>The client is re-entering a game after the background or a network change; no move is sent meanwhile.</summary>
    public static bool IsAppFromBackground { get => _fromBackground.Value; set => _fromBackground.Value = value; }

    /// <summary>The app is in the background.</summary>
    public static bool AppOnPause { get => _onPause.Value; set => _onPause.Value = value; }

    private bool Shown => !IsDestroyed && gameObject.activeInHierarchy;

    protected override void OnApplicationPause(bool pause)
    {
        if (!Shown) return;
        if (pause) GoToBackground();
        else ComeBack();
    }

    private void GoToBackground()
    {
        IsAppFromBackground = false;
        CancelInvoke(nameof(resetIsAppFromBackground));
        CancelInvoke(nameof(HideLoadingPopup));
        AppOnPause = true;
        if (Game.instance is { } t) t.timer = t.turnTime;
        GameSync.playerIsJoinedInGameRoom = false;
        SocketIONetworkManager.Instance?.Disconnect();
    }

    private void ComeBack()
    {
        IsAppFromBackground = true;
        Mngr_GameUI.OnShowConnecting();
        ReloginToGame();
    }

    /// <summary>Every network change at the table runs the coming-back steps.</summary>
    public void onNetworkChanged(NetworkReachability reachability)
    {
        if (GameplayManager._IsIn_Multi && Shown) ComeBack();
    }

    public void ReloginToGame()
    {
        if (Game.instance is { } t)
        {
            t.timer = t.turnTime;
            Mngr_GameUI._AFKPopup?.SetActive(false);
            Game.StopAI();
            t.StopAllRoutines();
        }
        AppOnPause = false;
        GameSync.playerIsJoinedInGameRoom = false;
        CancelInvoke(nameof(resetIsAppFromBackground));
        CancelInvoke(nameof(HideLoadingPopup));
        Invoke(nameof(resetIsAppFromBackground), ReturnSeconds);
        Invoke(nameof(HideLoadingPopup), ReturnSeconds);
    }

    /// <summary>
    /// Back from the background in a round's set-up: no card in play yet, or a seat still dealing,
    /// restarts the first-player draw, and with it the tick that ends the deal and the set-up's
    /// check, which the background stopped as well.
    /// </summary>
    public static void CheckIfWhichPlayer1stFound()
    {
        if (Game.instance is not { } t || !(t.cardsInPlay == 0 || _IsAnyOneDealing)) return;
        Game.FindWhichPlayerFirst_Start(false, true);
        t.InvokeCustomUpdate(0.2f);
        if (t.cardsInPlay == 0) t.startRoutineCheckDealing();
    }

    public void resetIsAppFromBackground() => IsAppFromBackground = false;

    /// <summary>10 s after coming back: in step, the overlay goes; otherwise the player is logged out and the app stays open.</summary>
    public void HideLoadingPopup()
    {
        if (!GameplayManager._IsIn_Multi) return;
        if (GameSync.playerIsJoinedInGameRoom && _IsInGameRoom && (GameSync.IsSynced || SettingUpRound))
        {
            LoadingSpinnerCall.Hide("default");
            return;
        }
        pf_LoginCtrl.DoForceLogoutKeepAppOpen = true;
        UIManager.instance?.Invoke(nameof(UIManager.OnDoAutoLogout), 0.5f);
    }

    /// <summary>
    /// The table is legitimately apart from the room while its round is set up: the room holds no deal
    /// yet, or the draw or the deal still runs; the deal's own end checks the table against the room.
    /// </summary>
    private static bool SettingUpRound =>
        Game.instance is { } t && (!SocketIONetworkManager.RoomProperties.ContainsKey("D") || t.isAskingForDeal || t.isNFindWhichPlayerFirst || t.isGiveCardsToAllPlayers);

    /// <summary>The snapshot after coming back: the clock resumes when the table is dealt, in step and not near its own time-out; else a rebuild.</summary>
    private static void ResumeFromBackground()
    {
        if (Game.instance is not { } t) return;
        float remaining = t.turnTime;
        if (SocketIONetworkManager.RoomProperties.ContainsKey("LDT")
            && long.TryParse(Room("LDT", ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long ldt))
            remaining = Math.Clamp(t.turnTime - (SocketIONetworkManager.ServerTimestamp - ldt) / 1000f, 2f, Math.Max(2f, t.turnTime));
        bool ownTurn = !IsSpectator && _PlayerRealIdx >= 0 && Room("PNT", "") == _PlayerRealIdx.ToString(CultureInfo.InvariantCulture);
        bool roundOver = Room("RO", "") == "1";
        bool hasDeal = SocketIONetworkManager.RoomProperties.ContainsKey("D");
        int players = int.TryParse(Room("numberOfPlayers", ""), out int n) ? n : 4;
        // Below the draw pile of a fresh deal (the deck less the 21 cards of the deal's other containers) plus the hands.
        int rule = int.TryParse(Room("gameRule", ""), out int r) ? r : 1;
        bool dealt = hasDeal && Room("D", "").Split('|').Length < 11 * players + VariantRules.FromCode(rule).DeckSize - 21;
        bool nearTimeOut = remaining < NearTimeOutSeconds && ownTurn && !roundOver && SocketIONetworkManager.GameOnlineParticipants.Count >= 2 && hasDeal;
        if (dealt && !nearTimeOut && GameSync.IsSynced)
        {
            t.timer = remaining;
            IsAppFromBackground = false;
            t.InvokeCustomUpdate(0.2f);
            Instance?.CancelInvoke(nameof(resetIsAppFromBackground));
            Instance?.CancelInvoke(nameof(HideLoadingPopup));
        }
        else GameSync.LoadGame();
    }

    /// <summary>The steps after an applied change: dealing popup, nudges, seat statuses and the owner's return.</summary>
    private static void AfterChange(OrderedDictionary<string, object?> changed)
    {
        if (ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtPlayersDealing") && !_IsAnyOneDealing)
        {
            GameSync.CheckAndControlPlayer();
            ErrorPopUp.Hide();
        }
        CheckAlarmsUI(changed);
        RefreshAlarmsRoomProps();
        RefreshOnlineStatus();
        if (changed.ContainsKey("Cmd") && changed.ContainsKey("Cnt") && Mngr_GameUI._AFKPopup is not { activeSelf: true }) OnPlaying();
    }
}

/*
 * Turns the server's answers about the player's game into changes of state and screen. The two
 * answers that report no game clear the in-game marks and, while the multiplayer game shows, can
 * end it through EndGameOnScreen. A received channel name leads to the table, an empty one to the
 * "game has ended" message. Setting Enabled to false deactivates the checker's object, and its
 * OnDisable resets _isCheckingForRoom, so the next enabling can ask again.
 */
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Varnoce;

// The checker's three answers: in no game, game not found, and the game to watch.
public partial class RLobbyManager
{
    /// <summary>
    /// The game on screen is left alone for a spectator, and while the scoreboard or the
    /// player-left view shows; the marks are cleared regardless.
    /// </summary>
    public static void OnNotInGame()
    {
        Enabled = false;
        ClearInGameMarks();
        if (GameplayManager._IsIn_Multi && !GameNetwork.IsSpectator && !Mngr_GameUI.IsShowingScoreboard && !Mngr_GameUI.IsShowingPlayerLeft)
            EndGameOnScreen();
    }

    public static void OnGameNotFound()
    {
        pf_LoginCtrl._IsInGame = false;
        PlayerManager.OnGameFinished();
        GoOnFromStartMenu();
        if (GameplayManager._IsIn_Multi)
        {
            EndGameOnScreen();
            return;
        }
        var loading = LocalizationService.sGetTextByKey("txtSpectateLdngGame");
        // The popup carries a player's name where the template has {0}, so only the first word is
        // compared: "Loading {0}" would give "Loading". The length check matters because Contains
        // with an empty string is true for every text.
        var firstWord = loading.Split(' ')[0];
        if (ErrorPopUp.Showing() && firstWord.Length > 0 && ErrorPopUp._ErrorText().Contains(firstWord, StringComparison.Ordinal))
        {
            GameNetwork.Observed_PlayerId = "";
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtGameHasEnded"));
        }
    }

    public static void OnGameNameReceived(JObject data)
    {
        Enabled = false;
        var channel = SocketIONetworkManager.TableText((data["channelId"] as JValue)?.Value) ?? "";
        if (channel.Length > 0)
        {
            // The answer ends the watch's loading message: the table comes next.
            if (ErrorPopUp.Showing() && SpectateManager.IsLoadingText(ErrorPopUp._ErrorText())) ErrorPopUp.Hide();
            GameNetwork.OnTableReady(channel, false);
            return;
        }
        ClearInGameMarks();
        if (GameplayManager._IsIn_Multi)
        {
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtGameHasEnded"));
            ScreenFade.Fade(Game.instance?.gameObject, TablesManager.instance?.gameObject, () => Game.Enabled = false);
            return;
        }
        SocketIONetworkManager.Instance?.LeaveRoom(GameNetwork._TableName);
        GameNetwork.Observed_PlayerId = "";
        ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtGameHasEnded"));
        pf_AuthenticationCtrl.instance?.goToMultiplayerMenu();
    }

    private static void ClearInGameMarks()
    {
        if (!pf_LoginCtrl._IsInGame) return;
        if (!GameNetwork.IsAppFromBackground) LoadingSpinnerCall.Hide("RLobbyManager");
        pf_LoginCtrl._IsInGame = false;
        PlayerManager.OnGameFinished();
        GoOnFromStartMenu();
    }

    private static void GoOnFromStartMenu()
    {
        if (NW_Menu.instance is { } menu && menu.gameObject.activeInHierarchy) pf_AuthenticationCtrl.instance?.goToMultiplayerMenu();
    }

    private static void EndGameOnScreen()
    {
        if (Game.instance is { } game) game.gameOver = true;
        GameNetwork.OnGameFinished();
        GameNetwork.OnGameClosed();
        SocketIONetworkManager.ClearGameData();
        SocketIONetworkManager.ClearTablesData();
        // Enabling waits for the fade, since OnEnable puts the question to the server again.
        ScreenFade.Fade(Game.instance?.gameObject, TablesManager.instance?.gameObject, () =>
        {
            Enabled = true;
            ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtGameHasEnded"));
        });
    }
}

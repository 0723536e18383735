using Engine;

namespace Varnoce;

// Watching a game: the watched chair, the list of spectators and the notice of a newcomer.
public partial class GameNetwork
{
    private static readonly AppLocal<string> _observed = new(() => "");
    private static readonly AppLocal<List<string>> _spectators = new(() => new());
    private static readonly AppLocal<List<string>> _notices = new(() => new());

    /// <summary>The player whose place a spectator takes; empty when none is named.</summary>
    public static string Observed_PlayerId { get => _observed.Value; set => _observed.Value = value ?? ""; }

    /// <summary>The present room members who are neither seated nor administrators.</summary>
    public static IReadOnlyList<string> Spectators => _spectators.Value;

    /// <summary>The spectator notices shown, text key and player id.</summary>
    public static IReadOnlyList<string> SpectatorNotices => _notices.Value;

    /// <summary>After the seats of a snapshot: a spectator watches the named player, or chair 1 when none is named.</summary>
    private static void SpectatorDefaults()
    {
        if (!IsSpectator)
        {
            IsPowerAdmin = false;
            return;
        }
        if (Observed_PlayerId.Length == 0 || _view.Value.PlayerRealIdx < 0)
        {
            _view.Value.PlayerRealIdx = 1;
            Observed_PlayerId = ChairId(1);
        }
        IsPowerAdmin = PlayerManager.isPowerAdmin;
    }

    /// <summary>Rebuilds the spectator list and announces a newcomer once.</summary>
    public static void Spectator_UpdateEye(string? in_newPlayerId)
    {
        try
        {
            var previous = new List<string>(_spectators.Value);
            var list = new List<string>();
            string? newcomer = null;
            if (!_IsGameEnded && _PlayersIds is { } ids)
            {
                foreach (var id in SocketIONetworkManager.GameRoomPlayers)
                {
                    if (id.Length == 0 || PlayerManager.IsAdmin(id) || ids.Contains(id) || list.Contains(id)) continue;
                    list.Add(id);
                    if (!previous.Contains(id)) newcomer = id;
                }
                Mngr_GameUI.SetSpectatorsList(list);
                Mngr_GameUI.UpdateSpectatorsCount();
            }
            _spectators.Value = list;
            newcomer ??= in_newPlayerId;
            if (newcomer is { Length: > 0 } && !(_PlayersIds?.Contains(newcomer) ?? false) && !previous.Contains(newcomer))
                Spectate_Notify(newcomer, true);
        }
        catch (Exception e)
        {
            Debug.LogError("Error in Spectator_UpdateEye in_newPlayerId: " + in_newPlayerId + ", e: " + e);
        }
    }

    /// <summary>Tells the table that somebody watches (or stopped), by his display name.</summary>
    public static void Spectate_Notify(string playerId, bool watching)
    {
        if (PlayerManager.IsAdmin(playerId) || _IsGameEnded) return;
        string key = watching ? "txtSpectatorWatchingGame" : "txtSpectatorNoWathingGame";
        PlayerManager.GetPlayerInfo(playerId, profile =>
        {
            _notices.Value.Add(key + " " + playerId);
            SoundManager.PlayNotif_Spectator();
            string name = Engine.UI.RichText.SanitizeForeign(profile.player_name);
            ErrorPopUp.Notification_ShowRightSide(LocalizationService.sGetTextByKey(key).Replace("{0}", name), 4f);
        }, null);
    }
}

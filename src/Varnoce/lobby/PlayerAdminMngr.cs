using Engine;

namespace Varnoce;

/// <summary>
/// The local player glue: other players' short records from the local store, downloaded profiles
/// written back to it, and the avatars on screen redrawn when a player's name or avatar changes.
/// </summary>
public class PlayerAdminMngr : Behaviour
{
    private static readonly AppLocal<PlayerAdminMngr?> _instance = new();

    public static PlayerAdminMngr? Instance { get => _instance.Value; set => _instance.Value = value; }

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } other && other != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The player's row of the local store as a short profile, or null; the own row answers with the own profile.</summary>
    public static PlayerManager.LocalDBProfile? GetLocalDBPlayer(string? in_Id)
    {
        try
        {
            DB.GetPlayer(in_Id, out var row);
            if (row is null) return null;
            if (in_Id == PlayerManager.PlayerId)
            {
                var own = PlayerManager.PlayerProfile;
                return new PlayerManager.LocalDBProfile { player_id = in_Id ?? "", player_name = PlayerManager.DisplayName, avatar_url = own.AvatarUrl ?? "", isBot = own.isBot };
            }
            return new PlayerManager.LocalDBProfile { player_id = row.i ?? "", player_name = row.n ?? "", avatar_url = row.a ?? "" };
        }
        catch (Exception e)
        {
            Debug.LogError("GetLocalDBPlayer msg: " + e.Message);
            Debug.LogError("GetLocalDBPlayer st: " + e.StackTrace);
            return null;
        }
    }

    /// <summary>Rewrites the player's local row when its name or avatar changed; the views are redrawn either way.</summary>
    public static void DBOnProfileDownloaded(string in_playerId, PlayerManager.DBPlayerProfile in_p)
    {
        DB.GetPlayer(in_playerId, out var row);
        bool same = row is not null
            && PlayerManager.GenerateAvatarUrl(row.i, row.a) == PlayerManager.GenerateAvatarUrl(row.i, in_p.AvatarUrl)
            && row.n == in_p.DisplayName;
        if (!same) DB.AddPlayer(new DBPlayer(in_p.PlayerId, in_p.DisplayName, in_p.AvatarUrl));
        refreshAvatarViews(in_playerId);
    }

    /// <summary>Redraws the player's avatars where they show: the lobby's slot, the online table, the private-table screen.</summary>
    public static void refreshAvatarViews(string in_pId)
    {
        if (CONSTS._IsInScene_Splash) return;
        if (TablesManager.Enabled && TLRoomManager._IsInTableListRoom) TablesManager.ForceRefreshAvatarInView(in_pId ?? "");
        if (GameplayManager._IsIn_Multi) GameAvatars.LoadAvatars();
        if (InviteFriendsToGame._IsShowing) InviteFriendsToGame.OnRefresh(null);
    }
}

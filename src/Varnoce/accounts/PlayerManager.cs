using System.Globalization;
using Engine;

namespace Varnoce;

/// <summary>The own-profile facade and player directory.</summary>
public partial class PlayerManager
{
    private static readonly AppLocal<bool> _isBannedToChat = new();
    private static readonly AppLocal<bool> _isPowerAdmin = new();

    /// <summary>The own profile, built anew at every read from the account holder and the own statistics.</summary>
    public static DBPlayerProfile PlayerProfile
    {
        get
        {
            try
            {
                var acc = pf_playerAccountMngr.myAccountInfo ?? throw new InvalidOperationException("no account");
                var stats = new List<DBStatisticModel>();
                foreach (var (name, value) in Statistics._MyStatistics)
                    stats.Add(new DBStatisticModel { Name = name, Value = int.Parse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) });
                return new DBPlayerProfile
                {
                    PlayerId = acc.PlayerId ?? "",
                    Created = acc.Created,
                    DisplayName = pf_playerAccountMngr.myNickname,
                    AvatarUrl = pf_playerAccountMngr.myAvatarUrl ?? "",
                    Statistics = stats,
                };
            }
            catch (Exception)
            {
                return new DBPlayerProfile { Created = DateTime.MinValue, ITAScore = "", QARScore = "" };
            }
        }
    }

    /// <summary>The logged-in player's id; empty before any login.</summary>
    public static string PlayerId => PlayerProfile.PlayerId;

    public static string DisplayName => PlayerProfile.DisplayName;

    public static string PlayerAvatarUrl => PlayerProfile.AvatarUrl;

    /// <summary>The own avatar code; empty when the profile has no avatar.</summary>
    public static string PlayerAvatarCode => PlayerProfile.AvatarUrl is { Length: > 0 } url ? GenerateAvatarUrlCode(url) : "";

    /// <summary>The account record's own display name, uncut.</summary>
    public static string myRealNickname => pf_playerAccountMngr.myAccountInfo?.DisplayName ?? "";

    /// <summary>True while an online account is logged in.</summary>
    public static bool _IsLogged => pf_LoginCtrl.onlinePlayerIsLoggedIn;

    public static bool IsBannedToChat { get => _isBannedToChat.Value; set => _isBannedToChat.Value = value; }

    /// <summary>The login reply's administrator-with-full-powers flag; it only decides what the client offers.</summary>
    public static bool isPowerAdmin { get => _isPowerAdmin.Value; set => _isPowerAdmin.Value = value; }

    public static string PlayerPoints_I => Points("ITA_");

    public static string PlayerPoints_Q => Points("QAR_");

    public static string PlayerPoints_S(string in_type) => in_type switch { "0" => PlayerPoints_Q, "1" => PlayerPoints_I, _ => "0" };

    public static int PlayerPoints(string in_type) => int.Parse(PlayerPoints_S(in_type), CultureInfo.InvariantCulture);

    private static string Points(string prefix)
    {
        int points = 0;
        foreach (var s in PlayerProfile.Statistics)
        {
            if (s.Name == prefix + "victories" || s.Name == prefix + "ClubBonusPoints") points += s.Value;
            else if (s.Name == prefix + "loses" || s.Name == prefix + "gamesLeft") points -= s.Value;
        }
        return points.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The level check, when the level-up popup exists.</summary>
    public static void RefreshMyStatistics()
    {
        if (LevelUp.instance is not null) LevelUp.CheckLevelUp();
    }

    public static void OnGameStarted() => PlayerDataOnline.IsInGame = true;

    public static void OnGameFinished() => PlayerDataOnline.IsInGame = false;

    // ---- avatar codes and URLs ----

    /// <summary>"1" is the player's uploaded image, any other code a built-in one; empty text or a full URL comes back unchanged.</summary>
    public static string? GenerateAvatarUrl(string? in_playerId, string? in_code)
    {
        var b = CONSTS.serverLink2;
        if (string.IsNullOrEmpty(in_code) || in_code.Contains(b, StringComparison.Ordinal)) return in_code;
        return in_code == "1" ? b + "players/getImage/" + in_playerId : b + "players/getDefault/" + in_code;
    }

    /// <summary>The code of an avatar URL: a built-in URL gives its code, an uploaded image "1", a bare code itself.</summary>
    public static string GenerateAvatarUrlCode(string in_url)
    {
        var rest = in_url;
        if (rest.Contains("players/getDefault/", StringComparison.Ordinal))
            rest = rest.Replace(CONSTS.serverLink2 + "players/getDefault/", "", StringComparison.Ordinal);
        return rest.Contains("/getImage/", StringComparison.Ordinal) ? "1" : rest;
    }

    /// <summary>A player's full profile.</summary>
    public partial class DBPlayerProfile
    {
        public string PlayerId = "";
        public string DisplayName = "";
        public string AvatarUrl = "";
        public DateTime? Created;
        public List<DBStatisticModel> Statistics = new();
        public string? ITAScore;
        public string? QARScore;
        public bool isBot;

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "PlayerId: {0}, DisplayName: {1}, AvatarUrl: {2}", PlayerId, DisplayName, AvatarUrl);
    }

    public sealed class DBStatisticModel
    {
        public string Name = "";
        public int Value;
    }
}

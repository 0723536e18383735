using Newtonsoft.Json;

namespace Varnoce;

/// <summary>Element 0 of every login, registration, account-update and player-data reply.</summary>
public sealed class PMPlayerProfileResult
{
    public string? PlayerId;
    public string? DisplayName;
    /// <summary>The avatar code or a full avatar URL.</summary>
    public string? AvatarUrl;
    public List<PMStatistics>? playerStatistics;
    public bool NewlyCreated;
    public DateTime Created;
    /// <summary>The server-side player record as JSON text.</summary>
    public string? playerData;
    [JsonIgnore] public PlayerManager? PlayerProfile;
    public string? FBId;
    public string? GameCenterId;
    public string? GoogleId;
    public List<PMUserData>? playerUserData;
    public List<PMOtherGenInfo>? otherGenInfo;
    // Filled by the client, never by the reply.
    [JsonIgnore] public string? usedUrl;
    [JsonIgnore] public string? rowResult;
    [JsonIgnore] public string? LM;
    public string? dateTime;
    public string? chatBanExpireDateTime;

    public override string ToString() => "PMPlayerProfileResult " + PlayerId;
}

/// <summary>The player's statistics, 19 integers.</summary>
public sealed class PMStatistics
{
    public int Gen_Victories;
    public int ITA_Score;
    public int ITA_victories;
    public int ITA_loses;
    public int ITA_gamesLeft;
    public int ITA_VictoryPercentage;
    public int ITA_GWIAR;
    public int ITA_NumOfPlayedGames;
    public int Original_ITA_Score;
    public int ITA_ClubBonusPoints;
    public int QAR_Score;
    public int QAR_victories;
    public int QAR_loses;
    public int QAR_gamesLeft;
    public int QAR_VictoryPercentage;
    public int QAR_GWIAR;
    public int QAR_NumOfPlayedGames;
    public int Original_QAR_Score;
    public int QAR_ClubBonusPoints;
}

/// <summary>The server information of a login reply: version and maintenance gates.</summary>
public sealed class PMOtherGenInfo
{
    public string? launched;
    public string? latestBuildVersion;
    public string? android;
    public string? ios;
    public string? standalone;
    public string? BotsTime;
    public string? lobbyName;
    public string? lobbyNameTournament;
    public string? maintenance;
    public string? message;
    public string? localDBVersion;
    public string? socketLink;
}

public sealed class PMUserData
{
    public string? Dkey;
    public string? Dvalue;
}

namespace Varnoce;

/// <summary>The players I blocked; read with exact key names.</summary>
public sealed class PMGetBlackListResult
{
    public List<PMGetBlackListResult_PlayerInfo> PlayersList = new();
}

public sealed class PMGetBlackListResult_PlayerInfo
{
    public string? id;
    public string? player_receiver;
    public string? player_name;
    public string? avatar_url;
}

/// <summary>The players who blocked me; read with exact key names.</summary>
public sealed class PMGetBlackListedmeResult
{
    public List<PMGetBlackListedmetResult_PlayerInfo> PlayersList = new();
}

public sealed class PMGetBlackListedmetResult_PlayerInfo
{
    public string? id;
    public string? player_sender;
}

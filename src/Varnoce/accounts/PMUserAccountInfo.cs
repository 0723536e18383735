namespace Varnoce;

/// <summary>The logged-in account as the app keeps and stores it for the next start.</summary>
public sealed class PMUserAccountInfo
{
    public string? PlayerId;
    /// <summary>The full avatar URL.</summary>
    public string? AvatarUrl;
    public string? DisplayName;
    public int Origination;
    public DateTime Created;
    public string? OnlineData;
    public string? FBId;
    public string? GameCenterId;
    public string? GoogleId;
    public List<PMUserData>? playerUserData;
    public List<PMOtherGenInfo>? otherGenInfo;

    public override string ToString() => "PMUserAccountInfo " + PlayerId;
}

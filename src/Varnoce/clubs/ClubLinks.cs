namespace Varnoce;

/// <summary>The club endpoints, each a path under the API base address.</summary>
public partial class ClubLinks
{
    public static ClubLinks Links { get; } = new();

    public string CreateClub = "clubs/create";
    public string GetClub = "clubs/getClub";
    public string GetClubs = "clubs/getClubs";
    public string DeleteClub = "clubs/delete";
    public string ModifyClub = "clubs/modify";
    public string ManageRequests = "clubs/requests";
    public string ManageClubMembers = "clubs/members";
    public string GetInvites = "clubs/invites";
    public string SetPlayerCLvlUp = "clubs/levelup";
    public string SetSMessageInClub = "clubs/globalMessage";

    /// <summary>The address of the custom club icons: the API base and "clubs/getImage/"; the club id follows it.</summary>
    public string IconsFolder => CONSTS.serverLink2 + "clubs/getImage/";
}

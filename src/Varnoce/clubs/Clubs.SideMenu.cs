namespace Varnoce;

// Stand-ins for the clubs screen members the side menu uses.
public partial class Clubs
{
    /// <summary>How many times the members' status was asked for; no members are tracked yet.</summary>
    public int StatusRequests { get; private set; }

    /// <summary>Whether the notifications view was asked for last.</summary>
    public bool ShowingNotifications { get; private set; }

    public void AddMembersToGetStatus() => StatusRequests++;

    public void OnShowViewNotifications() => ShowingNotifications = true;
}

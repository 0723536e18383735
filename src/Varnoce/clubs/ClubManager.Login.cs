using Engine;

namespace Varnoce;

// Stand-ins for what a login hands to the clubs: each call is kept.
public partial class ClubManager
{
    private static readonly AppLocal<StandInCalls> _loginCalls = new(() => new StandInCalls());

    public static IReadOnlyList<string> LoginCalls => _loginCalls.Value;

    /// <summary>The own club's block of a login reply, kept by its length.</summary>
    public static void ProcessMyClub(string json) => _loginCalls.Value.Record("ClubManager.ProcessMyClub(" + json.Length + ")");

    /// <summary>The clubs held in the local store.</summary>
    public static int GetDBClubsCount() => DB.Clubs_GetCount();

    public static void GetClubs(string search, Action? onDone, Action? onFail) => _loginCalls.Value.Record("ClubManager.GetClubs(" + search + ")");

    /// <summary>Asks for a club again ("-1" the own one); recorded, and answered at once as a failure: no club is kept yet.</summary>
    public static void GetClub(string clubId, Action? onDone, Action? onFail)
    {
        _loginCalls.Value.Record("ClubManager.GetClub(" + clubId + ")");
        onFail?.Invoke();
    }
}

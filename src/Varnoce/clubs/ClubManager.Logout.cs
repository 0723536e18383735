using Engine;

namespace Varnoce;

// Stand-in for what a logout asks of the clubs: each call is kept.
public partial class ClubManager
{
    /// <summary>Drops the own club and the club history.</summary>
    public static void OnLoggedOut() => _loginCalls.Value.Record("ClubManager.OnLoggedOut()");
}

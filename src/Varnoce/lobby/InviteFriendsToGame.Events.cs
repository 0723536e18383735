using Engine;

namespace Varnoce;

// Stand-in for the relayed invitations: each text handed over is kept.
public partial class InviteFriendsToGame
{
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    public static void OnInviteResponse(string text) => _received.Value.Add("OnInviteResponse(" + text + ")");
}

using Engine;

namespace Varnoce;

// Stand-in for sending an invitation from the invite list: each call is kept.
public partial class InviteFriendsToGame
{
    private static readonly AppLocal<StandInCalls> _sent = new(() => new StandInCalls());

    public static IReadOnlyList<string> InviteCalls => _sent.Value;

    public void OnSendAnInvite(string playerId) => _sent.Value.Record("InviteFriendsToGame.OnSendAnInvite(" + playerId + ")");
}

using Varnoce.Tests.net;

namespace Varnoce.Tests.lobby;

/// <summary>The proposals in the lobby's free slots, as a player watches the list refresh.</summary>
[Collection(BackendCollection.Name)]
public class LobbyProposalTests
{
    private readonly BackendDouble _double;

    public LobbyProposalTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    private static List<string> Shown(LinkApp a) => a.In(() => TablesManager.instance!.tables
        .Select(t => t._RoomName_Server + "|" + t.roomNameText.text + "|" + t.InfoText.text).ToList());

    // The list answers every 2 s while the lobby shows; the free slots keep their points and turn
    // times through those answers and change only when new proposals are due (30 s after showing).
    [Fact]
    public void The_proposals_keep_their_points_and_turn_times_through_the_list_refreshes()
    {
        using var a = LobbyPlayers.Enter(_double, "p1", "10.2.7.1");
        int lists = _double.Sent("getTableList2", "p1");
        var first = Shown(a);
        Assert.All(first, s => Assert.StartsWith("|", s));
        a.Pass(12);
        a.Refresh();
        a.Refresh();
        Assert.True(_double.Sent("getTableList2", "p1") >= lists + 4, "the lobby asked for the list while it showed");
        Assert.Equal(first, Shown(a));
    }
}

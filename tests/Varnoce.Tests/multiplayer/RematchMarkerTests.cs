/*
 * Checks which received table-chat lines raise the static flag for another player's rematch
 * request. Both tests boot an online table, set the own account and the table's seats in static
 * state, then pass a hand-built chat line to PhotonChatManager.ReceivedChat and read the flag. The
 * account and seats must be in place before the line arrives, because the result depends on who
 * sent it.
 */
using Newtonsoft.Json.Linq;

namespace Varnoce.Tests.multiplayer;

/// <summary>Which table-chat lines count as another player's rematch notice.</summary>
public class RematchMarkerTests
{
    private const string Marker = CONSTS.PCPMPs_GCMD_NewGameClicked;

    /// <summary>
    /// Columns are the case label, the sender, the message, whether the line comes alone, and
    /// whether a notice is expected. The first row passes on all counts, and the others change one
    /// thing about it.
    /// </summary>
    public static TheoryData<string, string, string, bool, bool> Lines => new()
    {
        { "seated player, whole marker", "p3", Marker, true, true },
        { "marker inside a line", "p3", "gg " + Marker, true, false },
        { "marker with a space after it", "p3", Marker + " ", true, false },
        { "spectator", "watcher", Marker, true, false },
        { "own echo", "me", Marker, true, false },
        { "computer seat", "bot", Marker, true, false },
        { "history replay", "p3", Marker, false, false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Only_the_whole_marker_from_another_seated_player_of_this_table_is_a_notice(string @case, string sender, string message, bool single, bool notice)
    {
        using var t = new OnlineTableApp();
        _ = @case;
        pf_playerAccountMngr.myAccountInfo = new PMUserAccountInfo { PlayerId = "me" };
        // The sender is matched against these seats. The seat with an empty ip is the computer's,
        // so a line from "bot" is no notice although "bot" is listed.
        GameNetwork._TableInfo = new OrderedDictionary<string, object?>
        {
            ["tableNameServer"] = "t_p1901", ["numberOfPlayers"] = "4",
            ["player0"] = "p0", ["ip0"] = "1.1.1.1", ["player1"] = "me", ["ip1"] = "1.1.1.2",
            ["player2"] = "bot", ["ip2"] = "", ["player3"] = "p3", ["ip3"] = "1.1.1.4",
        };
        var line = new JObject { ["_id"] = "1", ["channelId"] = "t_p1901", ["playerId"] = sender, ["playerName"] = "x", ["important"] = "N", ["message"] = message };
        // A live line arrives as one object under "data", replayed history as an array there.
        PhotonChatManager.ReceivedChat(single ? new JObject { ["data"] = line } : new JObject { ["data"] = new JArray(line) }, single);
        Assert.Equal(notice, GameNetwork.OnNewGameNotificationReceived);
    }

    /// <summary>
    /// The sender is seated and the marker whole, so only the channel can reject this line.
    /// </summary>
    [Fact]
    public void The_marker_on_another_tables_channel_is_no_notice()
    {
        using var t = new OnlineTableApp();
        pf_playerAccountMngr.myAccountInfo = new PMUserAccountInfo { PlayerId = "me" };
        GameNetwork._TableInfo = new OrderedDictionary<string, object?> { ["tableNameServer"] = "t_p1901", ["player3"] = "p3", ["ip3"] = "1.1.1.4" };
        PhotonChatManager.ReceivedChat(new JObject { ["data"] = new JObject { ["_id"] = "1", ["channelId"] = "t_other", ["playerId"] = "p3", ["playerName"] = "x", ["important"] = "N", ["message"] = Marker } }, true);
        Assert.False(GameNetwork.OnNewGameNotificationReceived);
    }
}

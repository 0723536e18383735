/*
 * Blocks and unblocks players through PlayerManager against the back-end double and compares the
 * client's local blacklist with the answers. Each test seeds the accounts, connects as player 401,
 * sends its requests inside app.In and waits for their callbacks before looking at the lists. The
 * server double is shared through the collection, so it is reset before each test.
 */
using Varnoce.Tests.net;

namespace Varnoce.Tests.social;

/// <summary>The own blacklist against the back end: one local entry per player, changed only on "ok".</summary>
[Collection(BackendCollection.Name)]
public class BlacklistClientTests
{
    private readonly BackendDouble _server;

    public BlacklistClientTests(BackendFixture fixture)
    {
        _server = fixture.Double;
        _server.Reset();
    }

    /// <summary>
    /// The accounts must exist before the client connects as 401; 402 is the player to block.
    /// </summary>
    private LinkApp Connected()
    {
        _server.Control("accounts", new
        {
            accounts = new object[]
            {
                new { id = "401", nickname = "ruth9", email = "ruth@example.com", password = "secret9" },
                new { id = "402", nickname = "bruno5", email = "bruno@example.com", password = "secret5" },
            },
        });
        var app = new LinkApp(_server, device: "device-401");
        app.ConnectFromStart("401");
        return app;
    }

    /// <summary>
    /// Counts the entries, since a duplicate would show as 2 where IsBlocked could still answer
    /// true.
    /// </summary>
    private static int Entries(string id) => pf_playerBlackList._blockedPlayersProfiles.Count(e => e.player_receiver == id);

    [Fact]
    public void A_double_block_keeps_one_entry_and_the_unblock_leaves_none()
    {
        using var app = Connected();
        int done = 0;
        app.In(() =>
        {
            PlayerManager.BlockPlayer("402", () => done++, null);
            PlayerManager.BlockPlayer("402", () => done++, null);
        });
        // Both answers must be in before counting, or a second entry could arrive after the check.
        app.WaitUntil(() => app.In(() => done) == 2, "both blocks answered");
        Assert.Equal(1, app.In(() => Entries("402")));
        Assert.True(app.In(() => pf_playerBlackList.IsBlocked("402")));

        app.In(() => PlayerManager.UnBlockPlayer("402", () => done++, null));
        app.WaitUntil(() => app.In(() => done) == 3, "the unblock answered");

        Assert.Equal(0, app.In(() => Entries("402")));
        Assert.False(app.In(() => pf_playerBlackList.IsBlocked("402")));
        // A player without an entry has the server id "-1".
        Assert.Equal("-1", app.In(() => pf_playerBlackList.GetIDInServer("402")));
    }

    [Fact]
    public void A_refused_block_changes_neither_list()
    {
        using var app = Connected();
        bool failed = false;
        // No such account: the back end refuses.
        app.In(() => PlayerManager.BlockPlayer("999", null, () => failed = true));
        // Only the failure callback sets the flag, so an accepted block would never end this wait
        // successfully.
        app.WaitUntil(() => app.In(() => failed), "the refusal");

        Assert.False(app.In(() => pf_playerBlackList.IsBlocked("999")));
        Assert.Empty(app.In(() => pf_playerBlackList._blockedPlayersIds.ToList()));
        Assert.Empty(app.In(() => pf_playerBlackList._blockedPlayersProfiles.ToList()));
    }
}

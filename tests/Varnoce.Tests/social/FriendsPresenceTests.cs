/*
 * Checks that the friends screen reorders itself from presence held by the back-end double. The
 * server gets three accounts and two friendships, one friend connects over a raw socket, and the
 * client logs in and opens the friends strip. The list is then retrieved: it first shows the name
 * order, and once presence has been answered the connected friend moves up.
 */
using Engine;
using Engine.UI;
using Varnoce.Tests.accounts;
using Varnoce.Tests.net;

namespace Varnoce.Tests.social;

/// <summary>The friends screen against the back end's presence: an online friend moves to the top, one in the table list is free to invite.</summary>
[Collection(BackendCollection.Name)]
public class FriendsPresenceTests
{
    private readonly BackendDouble _server;

    public FriendsPresenceTests(BackendFixture fixture)
    {
        _server = fixture.Double;
        _server.Reset();
    }

    [Fact]
    public void Opening_the_list_asks_for_presence_and_moves_the_online_friend_above_the_offline_one()
    {
        _server.Control("accounts", new
        {
            accounts = new object[]
            {
                new { id = "801", nickname = "Ana123", password = "secret1" },
                new { id = "802", nickname = "Al", password = "secret1" },
                new { id = "803", nickname = "Bea", password = "secret1" },
            },
        });
        _server.Control("friends", new { friends = new[] { new { sender = "801", receiver = "802", accepted = true }, new { sender = "803", receiver = "801", accepted = true } } });
        _server.SeedLogin("803", "device-803");
        // Bea's bound socket is what makes her online, so it must stay open for the whole test. Al
        // never connects.
        using var bea = AccountsWire.Bind(_server, "803", "device-803");
        using var app = new LinkApp(_server, device: "device-801");
        app.ConnectFromStart("801");
        app.In(() =>
        {
            AccountSteps.LogIn("801", "Ana123");
            // The client's lists are filled by hand, separately from the friendships stored on the
            // server.
            pf_FriendRequests.AddToFriends("802", "Al", "0");
            pf_FriendRequests.AddToFriends("803", "Bea", "0");
            var menu = MenuMngr_SideMenu.instance!;
            menu.Open();
            menu.StripToggle("3")!.isOn = true;
        });
        app.Seconds(0.5f);
        var screen = app.In(() => pf_playerFriends.instance!);

        app.In(() => pf_playerFriends.OnRetrieveList(PlayerManager.Instance!.ConfirmedFriendsProfiles, "login"));
        // By name "Al" comes before "Bea", so 803 can reach the top only through her presence.
        Assert.Equal(["802", "803"], app.In(() => screen.Rows.Select(r => r.name).ToList()));

        app.WaitUntil(() => screen.Rows.Count > 0 && screen.Rows[0].name == "803", "the online friend at the top");
        Assert.Equal(PlayerStatus.Online, app.In(() => PhotonChatManager.pIdStatus["803"]));
        // A friend who is not online has no entry at all here, rather than one with an offline
        // status.
        Assert.False(app.In(() => PhotonChatManager.pIdStatus.ContainsKey("802")));
        Assert.Equal(["803"], app.In(() => pf_playerFriends.onlineFriends.ToList()));
        Assert.False(app.In(() => screen.Rows[0].Find("f_btnObserve")!.activeSelf));
    }
}

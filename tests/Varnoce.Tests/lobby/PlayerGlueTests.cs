/*
 * Checks how player data moves between the logged-in profile, the local DB rows and the avatars at
 * the game table. LoggedIn gives a test an app with "p1" logged in; the test then adds rows
 * through DB and reads them back through PlayerAdminMngr. The last test covers the single
 * PlayerAdminMngr instance and the tournament check on a table's type.
 */
using Varnoce.Tests.accounts;
using Varnoce.Tests.net;

namespace Varnoce.Tests.lobby;

/// <summary>The local player glue: local rows as short profiles, downloaded profiles written back, the avatars redrawn.</summary>
public class PlayerGlueTests
{
    /// <summary>
    /// Logs in first and only then copies LoggedInUserInfo to the account manager, as the login is
    /// what fills it. The caller owns the app and must dispose it.
    /// </summary>
    private static LinkApp LoggedIn()
    {
        var app = new LinkApp(null);
        app.In(() =>
        {
            AccountSteps.LogIn("p1", "Ana");
            pf_playerAccountMngr.myAccountInfo = pf_LoginCtrl.LoggedInUserInfo;
        });
        return app;
    }

    [Fact]
    public void The_own_id_answers_with_the_own_profile_only_while_the_local_store_has_its_row()
    {
        using var app = LoggedIn();
        app.In(() =>
        {
            Assert.Null(PlayerAdminMngr.GetLocalDBPlayer("p1"));
            // The row only opens the way to the own profile: its "Old name" and "203" must not
            // come back, since the answer is taken from PlayerManager. For another player, such as
            // p2 below, the row itself is the answer.
            DB.AddPlayer(new DBPlayer("p1", "Old name", "203"));
            var own = PlayerAdminMngr.GetLocalDBPlayer("p1")!;
            Assert.Equal(("p1", PlayerManager.DisplayName, PlayerManager.PlayerProfile.AvatarUrl), (own.player_id, own.player_name, own.avatar_url));
            DB.AddPlayer(new DBPlayer("p2", "Bo", "104"));
            var other = PlayerAdminMngr.GetLocalDBPlayer("p2")!;
            Assert.Equal(("p2", "Bo", "104", false), (other.player_id, other.player_name, other.avatar_url, other.isBot));
            Assert.Null(PlayerAdminMngr.GetLocalDBPlayer("p3"));
        });
    }

    [Theory]
    [InlineData("the same name and avatar", "Bo", "104", "Bo:104")]
    [InlineData("a new avatar", "Bo", "201", "Bo:201")]
    [InlineData("a new name", "Bruno", "104", "Bruno:104")]
    public void A_downloaded_profile_is_written_only_when_it_changed_and_the_avatars_are_redrawn_either_way(string what, string name, string code, string after)
    {
        using var app = LoggedIn();
        app.In(() =>
        {
            DB.AddPlayer(new DBPlayer("p2", "Bo", "104"));
            GameplayManager.Instance!.LoadMultiPlayerGame();
            Game.instance!.gameObject.SetActive(true);
            // The flag must be down before the download, or finding it up afterwards would not
            // prove that the avatars were reloaded.
            Assert.False(GameAvatars.IsWaitingForSeats);
            PlayerAdminMngr.DBOnProfileDownloaded("p2", new PlayerManager.DBPlayerProfile { PlayerId = "p2", DisplayName = name, AvatarUrl = code });
            // The stored name and avatar are joined with a colon, so a single comparison covers
            // both, for example "Bruno:104" after a new name.
            DB.GetPlayer("p2", out var row);
            Assert.True(after == row!.n + ":" + row.a, what);
            // The reload ran: with no game room yet it waits for the seats.
            Assert.True(GameAvatars.IsWaitingForSeats);
        });
    }

    [Fact]
    public void One_glue_per_app_and_tables_without_a_type_are_normal()
    {
        using var app = LoggedIn();
        app.In(() =>
        {
            var first = PlayerAdminMngr.Instance!;
            // A later component must not take over Instance: callers that go through it keep
            // reaching the first one.
            var second = new Engine.GameObject("Second").AddComponent<PlayerAdminMngr>();
            Assert.Same(first, PlayerAdminMngr.Instance);
            Assert.NotSame(second, PlayerAdminMngr.Instance);
            // A missing "tt" counts the same as "0"; only the table with "1" is a tournament table
            // here.
            Assert.True(TournamentMngr.IsNormalTable(new System.Collections.Hashtable()));
            Assert.True(TournamentMngr.IsNormalTable(new System.Collections.Hashtable { ["tt"] = "0" }));
            Assert.False(TournamentMngr.IsNormalTable(new System.Collections.Hashtable { ["tt"] = "1" }));
        });
    }
}

/*
 * Checks that the back-end double, not the client, decides who may sit at, open, start or watch a
 * table. The constructor takes the shared double from the fixture and resets it; a test then
 * enters players with LobbyPlayers.Enter, acts through a client's Manager inside In, and waits for
 * the push or list change that follows. Afterwards it compares the double's own state and log with
 * what the clients show. Recorders are set up before the action, so that the answer is caught.
 */
using System.Collections;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;

namespace Varnoce.Tests.lobby;

/// <summary>The back end's table rights: each bad or unentitled request is refused with its reason and changes nothing.</summary>
[Collection(BackendCollection.Name)]
public class BackEndRightsTests
{
    private readonly BackendDouble _double;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this Reset clears what the previous case
    /// left in the double the collection shares.
    /// </summary>
    public BackEndRightsTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        _double.Reset();
    }

    /// <summary>
    /// Builds a valid request in a fresh Hashtable on each call, so a test can spoil one entry and
    /// know that this entry alone caused the refusal.
    /// </summary>
    private static Hashtable Set(string id, string seats = "4") => new()
    {
        ["tableNameServer"] = id, ["tableName"] = "T", ["gameRule"] = "1", ["pointsToWin"] = "0", ["turnTime"] = "1", ["numberOfPlayers"] = seats, ["reserved"] = "0",
    };

    /// <summary>
    /// The first text is also the key that the test matches by equality, StartsWith or Contains, so
    /// rewording a row can change the request it sends. For example, "private" anywhere in the text
    /// sets reserved to 1.
    /// </summary>
    public static TheoryData<string, string> Requests => new()
    {
        // B's request, and the reason of the refusal pushed to B
        { "a new table of three seats", "txtInvalidRequest" },
        { "a new table of the tournament type", "txtInvalidRequest" },
        { "a new table with a name of 65 letters", "txtInvalidRequest" },
        { "a new table with a turn time out of range", "txtInvalidRequest" },
        { "chair 4", "txtInvalidRequest" },
        { "a new table of two seats at chair 0", "txtInvalidRequest" },
        // A private table's host is the player on the creator's chair: a creator elsewhere would host nothing.
        { "a new table of four seats, private, at chair 1", "txtInvalidRequest" },
        { "the chair A holds", "txtSeatAlreadyTaken" },
        { "no password", "txtIncorrectPassword" },
        { "a wrong password", "txtIncorrectPassword" },
        { "A's address, claiming another", "txtYouCanNotSitWithAPlayerInTheSameNetwork" },
        { "as an administrator", "txtInvalidRequest" },
    };

    /// <summary>
    /// The expected points follow from the statistics set below: 12 - 5 - 1 + 2 = 8 under the
    /// Italian rule and 3 - 1 = 2 under the Qatari. The first case claims a club B is not in; the
    /// second claims his real club id under a false name, so the name is tested by itself.
    /// </summary>
    [Theory]
    [InlineData("Italian", "1", "c9", "c3")]
    [InlineData("Qatari", "0", "c3", "c3")]
    public void A_seat_shows_the_player_s_own_name_avatar_points_and_club_whatever_the_request_claims(string rule, string gameRule, string claimedClub, string shownClub)
    {
        // p2 belongs to c3 only, while the claimed c9 does exist and has p1 as its member.
        _double.Control("clubs", new { clubs = new[] { new { id = "c3", name = "Top Club", members = new[] { "p2" } }, new { id = "c9", name = "Other Club", members = new[] { "p1" } } } });
        using var a = LobbyPlayers.Enter(_double, "p1", "10.3.7.1");
        using var b = LobbyPlayers.Enter(_double, "p2", "10.3.7.2");
        _double.Control("stats", new { player = "p2", statistics = new { ITA_victories = 12, ITA_loses = 5, ITA_gamesLeft = 1, ITA_ClubBonusPoints = 2, QAR_victories = 3, QAR_loses = 1 } });
        var set = Set("t_V");
        set["gameRule"] = gameRule;
        var sits = a.Record("sitAtTableResponse");

        // B's client claims to be the top-scoring "Admin" with another face and someone else's club.
        b.In(() => b.Manager.JoinOrCreateTable(set, "1", "Admin", "7", "99999", claimedClub, "Fake Club", "icon-x", false, "0", "0"));
        a.WaitUntil(() => sits.Count == 1, "A hears of B's seat");

        string points = rule == "Italian" ? "8" : "2";
        var sit = (JObject)JObject.Parse(sits[0])["sitData"]!;
        Assert.Equal(("p2", "0", points, shownClub), ((string?)sit["player_name"], (string?)sit["avatar_url"], (string?)sit["player_points"], (string?)sit["player_club_id"]));
        // The club's name is the stored one, never the claimed.
        Assert.Equal("Top Club", (string?)sit["player_club_name"]);
        // The list row every client reads afterwards carries the same.
        a.Refresh();
        // The columns end in 1 because B asked for chair 1.
        Assert.Equal(("p2", "0", points, shownClub),
            (a.Listed("t_V", "player_name1"), a.Listed("t_V", "avatar_url1"), a.Listed("t_V", "player_points1"), a.Listed("t_V", "player_club_id1")));
        // The replacement is logged in the Qatari case too, where the club id was true but the
        // name, avatar and points were not.
        Assert.Contains(_double.Log().OfType<JObject>(), e => (string?)e["name"] == "seat values replaced" && (string?)e["player"] == "p2");
    }

    /// <summary>
    /// A holds chair 0 of a table with a password. B sends one request with one fault, and the
    /// table state, taken as text before and after, must be identical.
    /// </summary>
    [Theory]
    [MemberData(nameof(Requests))]
    public void A_bad_or_unentitled_seat_is_refused_with_its_reason_and_changes_nothing(string request, string reason)
    {
        using var a = LobbyPlayers.Enter(_double, "p1", "10.3.1.1");
        using var b = LobbyPlayers.Enter(_double, "p2", "10.3.1.2");
        a.Create("t_A2", 4, "0", password: "pw-Secret9");
        var refusals = b.Record("sitAtTableRefusedResponse");
        var before = _double.Control("tables/state").ToString();

        // The two exact rows must come before the "a new table" prefix, which they match as well;
        // below it they would get four seats and lose their fault.
        var set = request switch
        {
            "a new table of three seats" => Set("t_new", "3"),
            "a new table of two seats at chair 0" => Set("t_new", "2"),
            _ when request.StartsWith("a new table") => Set("t_new"),
            _ => Set("t_A2"),
        };
        // Chair 1 is the default because it is free at A's table, so a refusal there cannot be
        // about the seat. Chair 4 lies just past the chairs 0 to 3 of a four-seat table.
        string chair = request switch { "chair 4" => "4", "a new table of two seats at chair 0" => "0", "the chair A holds" => "0", _ => "1" };
        if (request.Contains("tournament")) set["tt"] = "1";
        if (request.Contains("private")) set["reserved"] = "1";
        if (request.Contains("65 letters")) set["tableName"] = new string('n', 65);
        if (request.Contains("turn time")) set["turnTime"] = "9";
        if (request == "a wrong password") set["password"] = "nope";
        if (request.StartsWith("A's address"))
        {
            // The right password is given so that the address remains the only ground for refusal.
            set["password"] = "pw-Secret9";
            _double.Control("address", new { player = "p2", ip = "10.3.1.1" });
            // The client claims a different address from the one the double was just given for p2,
            // so the refusal shows that the claim is not what counts.
            b.In(() => SocketIONetworkManager.ipAddress = "aSomethingElse");
        }
        if (request == "as an administrator")
        {
            // With the right password given, being an administrator is the only thing left to
            // refuse.
            set["password"] = "pw-Secret9";
            _double.Control("admins", new { ids = new[] { "p2" } });
        }
        b.In(() => b.Manager.JoinOrCreateTable(set, chair, "B", "", "0", "", "", "", false, "0", "0"));
        b.WaitUntil(() => refusals.Count == 1, "the refusal");

        var answer = JObject.Parse(refusals[0]);
        Assert.Equal(reason, (string?)answer["reason"]);
        Assert.Equal(chair, (string?)answer["in_chairIdx"]);
        Assert.Equal(before, _double.Control("tables/state").ToString());
        // The popup must show the localized text of the same reason key that the push carried.
        Assert.Equal(b.Text(reason), b.Popup());
        // No row, push or log line holds the password or a plain address.
        var log = _double.Log().ToString();
        Assert.DoesNotContain("pw-Secret9", log);
        Assert.DoesNotContain("pw-Secret9", _double.Tail());
        Assert.DoesNotContain("10.3.1.", log);
        Assert.All(new[] { a, b }, x => Assert.All(x.Tables(), t => Assert.DoesNotContain("10.3.1.", string.Join(",", t.Values.Cast<object?>()))));
    }

    /// <summary>
    /// B gets into A's private table by invitation. A's start with one of two seats taken and B's
    /// attempt to open the table must both fail, and then A opens it, which shows that B's refusal
    /// was about who asked.
    /// </summary>
    [Fact]
    public void Only_the_host_opens_a_table_and_only_a_seated_player_of_a_full_table_starts_it()
    {
        using var a = LobbyPlayers.Enter(_double, "p1", "10.3.2.1");
        using var b = LobbyPlayers.Enter(_double, "p2", "10.3.2.2");
        a.Create("t_H", 2, "1", reserved: true);
        // B counts A as a friend, so the invitation stands until B answers.
        b.In(() => PlayerManager.Instance!.ConfirmedFreindsIds.Add("p1"));
        // The sender's id stands before the comma; the fields after it are separated by bars and
        // offer chair 3 of t_H to p2.
        var invite = "p1,->*@*invReq*@*<-|p1|p1|3|p2|t_H|1|0|T|1|0|0|2|0|1||";
        var invited = b.Record("tableInviteResponse");
        a.In(() => a.Client.Emit("simplyForward", new JObject { ["playerId"] = "p1", ["receiverId"] = "p2", ["action"] = "tableInvite", ["actionParams"] = invite }));
        b.WaitUntil(() => invited.Count == 1, "the invitation");
        // Starting a table that is not full is refused.
        a.In(() =>
        {
            // TableIsStarting takes both arguments by ref, so they need local variables; the
            // player list names A alone.
            var info = a.Table("t_H")!;
            var players = new List<string> { "p1" };
            a.Manager.TableIsStarting("t_H", ref info, ref players);
        });
        b.Refresh();
        b.Tap("t_H", "3");
        b.WaitUntil(() => TLRoomManager._PlayerTableName == "t_H", "the invited guest seated, with no password");

        b.In(() => b.Manager.OpenTable("t_H"));
        // No push is awaited for these refusals, so the exchange is settled before the state is
        // read.
        TableLinks.Settle(_double, a, b);
        Assert.Equal("1", (string?)_double.State("t_H")!["values"]!["reserved"]);
        Assert.False((bool)_double.State("t_H")!["started"]!);
        // The payload of a log entry is itself JSON text and is parsed again to reach the reason.
        // The order of the two refusals is not checked.
        var refused = _double.Logged("refused").Select(e => (string?)JObject.Parse((string)e["payload"]!)["reason"]).ToList();
        Assert.Contains("not the host", refused);
        Assert.Contains("table not full", refused);

        a.In(TLRoomManager.DoOpenTable);
        a.WaitUntil(() => a.Listed("t_H", "reserved") == "0", "the table open");
    }

    /// <summary>
    /// B is entered without using because the test disposes him midway to make him vanish.
    /// </summary>
    [Fact]
    public void A_vanished_players_seat_at_a_table_not_started_is_freed_after_the_grace_period()
    {
        using var a = LobbyPlayers.Enter(_double, "p1", "10.3.3.1");
        var b = LobbyPlayers.Enter(_double, "p2", "10.3.3.2");
        // A grace period of 300 ms keeps the wait for the freed seat short.
        _double.Control("tables/grace", new { ms = 300 });
        a.Create("t_V", 4, "0");
        b.Refresh();
        b.Tap("t_V", "1");
        // A must first see B on chair 1; otherwise the empty chair awaited below could be the one
        // from before he sat down.
        a.WaitListed("t_V", "player1", "p2");
        b.Dispose();
        a.WaitListed("t_V", "player1", null);
        Assert.Null(_double.State("t_V")!["seats"]!["1"]);
    }

    [Fact]
    public void The_in_game_question_is_answered_outside_a_game_and_the_watch_question_names_a_started_table_or_nothing()
    {
        using var a = LobbyPlayers.Enter(_double, "p1", "10.3.4.1");
        using var b = LobbyPlayers.Enter(_double, "p2", "10.3.4.2");
        var answers = a.Record("GetIsInGameResponse");
        a.In(() => a.Manager.GetIsInGame());
        a.WaitUntil(() => answers.Count == 1, "the answer");
        Assert.Equal("{}", answers[0]);

        a.In(() =>
        {
            // Set to true beforehand, so that finding it false after the "game has ended" answer
            // proves the answer cleared it.
            pf_LoginCtrl._IsInGame = true;
            a.Manager.GetGameNameToWatch("p2");
        });
        a.WaitUntil(() => ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtGameHasEnded"), "nothing to watch");
        Assert.False(a.In(() => pf_LoginCtrl._IsInGame));

        b.Create("t_W", 2, "1");
        // The creator holds chair 1, so a bot on chair 3 fills the two-seat table and lets it
        // start.
        _double.Control("tables/seatBot", new { table = "t_W", chair = 3 });
        b.WaitUntil(() => TLRoomManager._IsTableFull, "the full table");
        b.Pass(7.1f);
        b.WaitUntil(() => GameNetwork.TablesReady.Count > 0, "the start");
        a.In(() => a.Manager.GetGameNameToWatch("p2"));
        a.WaitUntil(() => GameNetwork.TablesReady.Contains("GameNetwork.OnTableReady(t_W, false)"), "the room to watch");
        var inGame = b.Record("GetIsInGameResponse");
        b.In(() => b.Manager.GetIsInGame());
        // Silence cannot be waited for, so the exchange is settled first and only then is the
        // recorder expected to be empty.
        TableLinks.Settle(_double, b);
        Assert.Empty(inGame);
    }
}

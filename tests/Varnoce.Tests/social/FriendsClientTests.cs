/*
 * Exercises the client's friend lists, friends screen, player search and request guards without a
 * back end. LoggedIn starts the app as p1, Start puts p2 into one list, and a test then feeds in a
 * push, a presence change or a click. Results are read from the static lists through Shape, from
 * the rows on screen, or from APICallSocketIO._WSCalls, where outgoing calls are recorded. Tests
 * that look for a request clear that record just before the action, so earlier calls don't count.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.accounts;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.social;

/// <summary>
/// The friend lists as pushes, the list screen's sort and presence leave them, and the request
/// guard: each player once, in at most one of friends, sent and received.
/// </summary>
public class FriendsClientTests
{
    private static MainApp LoggedIn()
    {
        // No back end answers here: a request fails at once rather than waiting.
        var app = new MainApp(store: true, setup: a => a.Settings.Set("ApiBaseUrl", "http://127.0.0.1:9/api/"));
        AccountSteps.LogIn("p1", "Ana");
        return app;
    }

    private static PlayerManager Lists => PlayerManager.Instance!;

    /// <summary>
    /// Puts p2 into the one list the state names. Any other state, such as the empty one, matches
    /// no case and leaves the lists as they are.
    /// </summary>
    private static void Start(string state)
    {
        switch (state)
        {
            case "friend": pf_FriendRequests.AddToFriends("p2", "Bob", "3"); break;
            case "sent": pf_FriendRequests.AddToSent("p2"); break;
            case "received": pf_FriendRequests.AddToReceived("p2"); break;
        }
    }

    /// <summary>
    /// Flattens the lists to friends|sent|received|profiles, so one comparison also catches a
    /// player left behind in a second list. With Bob as a friend it gives "p2|||p2:Bob", with his
    /// request received "||p2|", and with nobody listed "|||".
    /// </summary>
    private static string Shape() =>
        string.Join(",", Lists.ConfirmedFreindsIds) + "|" + string.Join(",", Lists.SentFriendRequestToIds) + "|" + string.Join(",", Lists.ReceivedFriendRequestFromIds)
        + "|" + string.Join(",", Lists.ConfirmedFriendsProfiles.Select(p => p.PlayerId + ":" + p.DisplayName));

    /// <summary>
    /// The sender is p2 in each push built here. An unnamed push lacks both the name and avatar
    /// keys, rather than carrying blank ones.
    /// </summary>
    private static JObject Push(string tag, string receiver, bool named)
    {
        var data = new JObject { ["player_receiver"] = receiver, ["player_sender"] = "p2", ["tag"] = tag };
        if (named)
        {
            data["player_name"] = "Bob";
            data["playerAvatar"] = "3";
        }
        return new JObject { ["data"] = data };
    }

    // what, the lists before, the push's tag, its receiver, whether it names the sender; friends|sent|received|profiles after
    public static TheoryData<string, string, string, string, bool, string> Pushes => new()
    {
        { "for another receiver", "sent", "accept_friend_request", "p9", true, "|p2||" },
        { "an accept without a name", "sent", "accept_friend_request", "p1", false, "|p2||" },
        { "an accept with a name", "sent", "accept_friend_request", "p1", true, "p2|||p2:Bob" },
        { "an answering request", "sent", "accepted", "p1", true, "p2|||p2:Bob" },
        { "a request from a friend", "friend", "receivedfr_fromrequestee", "p1", true, "||p2|" },
        { "a decline", "sent", "decline_friend_request", "p1", false, "|||" },
        { "a removal by a friend", "friend", "decline_friend_request", "p1", false, "|||" },
        { "a cancel", "received", "cancel_friend_request", "p1", false, "|||" },
        { "an unknown tag", "received", "poke", "p1", true, "||p2|" },
    };

    /// <summary>
    /// The logged-in player is p1, so a push for p9 must change nothing. For "a request from a
    /// friend" the lists go from "p2|||p2:Bob" to "||p2|": the sender leaves the friends and their
    /// profiles before he is listed as received.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_push_changes_the_lists_by_its_tag_for_its_own_receiver_only(string what, string before, string tag, string receiver, bool named, string after)
    {
        using var app = LoggedIn();
        Start(before);

        pf_FriendRequests.ProcessOnFriendRequest(Push(tag, receiver, named));

        // The message carries the row's description and the actual lists, so a failure shows which
        // case broke and how.
        Assert.True(after == Shape(), what + ": " + Shape());
    }

    [Fact]
    public void A_request_pushed_twice_lists_the_sender_once_with_the_counter_icon_and_dot()
    {
        using var app = LoggedIn();

        pf_FriendRequests.ProcessOnFriendRequest(Push("receivedfr_fromrequestee", "p1", true));
        pf_FriendRequests.ProcessOnFriendRequest(Push("receivedfr_fromrequestee", "p1", true));
        // Lets the app run some frames before the badge and the menu's dot are read.
        app.Seconds(0.1f);

        Assert.Equal("||p2|", Shape());
        Assert.Equal(1, pf_FriendRequests.NumRequests);
        var badge = pf_playerFriends.instance!.gameObject.Find("FriendsList/ListFriends/btnAddFriend/NewFriendRequest")!;
        Assert.True(badge.activeSelf);
        Assert.Equal("1", badge.Find("Text")!.GetComponent<Text>()!.text);
        Assert.True(app.UI.n_FriendReq is { activeSelf: true });
        // The sender's name comes with the push, so the row names him without a request.
        DB.GetPlayer("p2", out var row);
        Assert.Equal("Bob", row!.n);
    }

    [Fact]
    public void A_second_decline_of_the_same_player_waits_for_the_first_reply()
    {
        using var app = LoggedIn();
        Start("received");

        pf_FriendRequests.DeclineFriendRequest("p2", true);
        pf_FriendRequests.DeclineFriendRequest("p2", true);

        // The second decline must add neither another call nor another callback to the first one,
        // hence a single match on both the call and its OnResult.
        var call = Assert.Single(APICallSocketIO._WSCalls, c => c.url!.Contains("players/friends/delete/p1/p2", StringComparison.Ordinal));
        Assert.Single(call.OnResult!);
        Assert.Equal("p2", pf_FriendRequests.DeclineInFlight);
        // The failed reply is handled only while the app runs, so the loop steps it 0.2 seconds at
        // a time. The stopwatch bounds the wait at 60 real seconds, and the assertion after it
        // then fails instead of hanging.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (pf_FriendRequests.DeclineInFlight.Length > 0 && watch.Elapsed < TimeSpan.FromSeconds(60)) app.Seconds(0.2f);
        // The failed reply leaves the lists as they were and lets the player be declined again.
        Assert.Equal("", pf_FriendRequests.DeclineInFlight);
        Assert.Equal("||p2|", Shape());
        pf_FriendRequests.DeclineFriendRequest("p2", true);
        Assert.Equal("p2", pf_FriendRequests.DeclineInFlight);
    }

    [Fact]
    public void The_friends_sort_by_name_in_the_culture_s_order_and_a_nameless_one_comes_last_under_its_short_id()
    {
        using var app = LoggedIn();
        var culture = CultureInfo.CurrentCulture;
        // The expected order depends on the culture, so it is pinned here and restored in the
        // finally block. In en-US "anna" sorts before "Bob"; comparing character codes would
        // reverse them, as 'B' is 66 and 'a' is 97.
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        try
        {
            pf_FriendRequests.AddToFriends("p2", "Bob", "0");
            pf_FriendRequests.AddToFriends("p1234567890", "", "0");
            pf_FriendRequests.AddToFriends("p3", "anna", "0");

            pf_playerFriends.OnRetrieveList(Lists.ConfirmedFriendsProfiles, "login");

            Assert.Equal(["p3", "p2", "p1234567890"], Lists.ConfirmedFriendsProfiles.Select(p => p.PlayerId));
            var rows = pf_playerFriends.instance!.Rows;
            Assert.Equal(["p3", "p2", "p1234567890"], rows.Select(r => r.name));
            // A friend without a name is shown by the first eight characters of his id:
            // "p1234567890" becomes "p1234567".
            Assert.Equal(["anna", "Bob", "p1234567"], rows.Select(r => r.Find("f_name")!.GetComponent<Text>()!.text));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Presence_moves_online_friends_to_the_top_an_offline_one_below_them_and_shows_watch_for_a_playing_one()
    {
        using var app = LoggedIn();
        string[] ids = ["f0", "f1", "f2", "f3", "f4", "f5"];
        // Names the friends a to f, so sorting by name gives f0 to f5 as a known starting order
        // for the moves below.
        foreach (var (id, i) in ids.Select((id, i) => (id, i))) pf_FriendRequests.AddToFriends(id, ((char)('a' + i)).ToString(), "0");
        var screen = pf_playerFriends.instance!;
        screen.gameObject.SetActive(true);
        screen.objFriendsList!.SetActive(true);
        pf_playerFriends.OnRetrieveList(Lists.ConfirmedFriendsProfiles, "login");
        string Order() => string.Join(",", screen.Rows.Select(r => r.name));

        pf_playerFriends.sortFriendList("f0", PlayerStatus.Online);
        app.App.Step();
        Assert.Equal("f0,f1,f2,f3,f4,f5", Order());

        // Away lifts a friend just as Online does. Taken in turn, f2 goes above f0, giving
        // f2,f0,f1,f3,f4,f5, and then f3 goes above f2.
        pf_playerFriends.sortFriendList("f2", PlayerStatus.Online);
        pf_playerFriends.sortFriendList("f3", PlayerStatus.Away);
        app.App.Step();
        Assert.Equal("f3,f2,f0,f1,f4,f5", Order());

        // Three online; the one stored at 1 goes offline and lands at 1 + 3.
        pf_playerFriends.sortFriendList("f1", PlayerStatus.Offline);
        app.App.Step();
        Assert.Equal(4, screen.Rows.ToList().FindIndex(r => r.name == "f1"));

        pf_playerFriends.sortFriendList("f4", PlayerStatus.Playing);
        pf_playerFriends.sortFriendList("f5", PlayerStatus.LFG);
        app.App.Step();
        GameObject Row(string id) => screen.Rows.Single(r => r.name == id);
        // Playing turns on the watch button and the playing mark. LFG leaves the button off and
        // lists the friend in availableFriends instead.
        Assert.True(Row("f4").Find("f_btnObserve")!.activeSelf);
        Assert.True(Row("f4").Find("f_playing")!.activeSelf);
        Assert.False(Row("f5").Find("f_btnObserve")!.activeSelf);
        Assert.Equal(["f5"], pf_playerFriends.availableFriends);
        // A stranger's presence changes no row.
        pf_playerFriends.sortFriendList("zz", PlayerStatus.Online);
        Assert.DoesNotContain("zz", pf_playerFriends.onlineFriends);
    }

    // the typed text; whether it is sent
    [Theory]
    [InlineData("a/b", false)]
    [InlineData("ana\u0628", false)]
    [InlineData("50%", false)]
    [InlineData("x;y", false)]
    [InlineData("ana_1", true)]
    public void The_search_refuses_unsafe_or_arabic_text_unsent(string text, bool sent)
    {
        using var app = LoggedIn();
        var search = SearchPlayers.instance!;
        search.gameObject.SetActive(true);
        APICallSocketIO._WSCalls.Clear();
        search.gameObject.Find("Panel/SearchInput")!.GetComponent<InputField>()!.text = text;

        search.OnDisplaySearchResult(0);

        // The typed text becomes the last segment of the request's path, where "a/b" would read as
        // two segments. Refused text must therefore leave no search call at all, and show the
        // popup.
        Assert.Equal(sent, APICallSocketIO._WSCalls.Any(c => c.url!.Contains("players/search", StringComparison.Ordinal)));
        if (!sent) Assert.Equal(LocalizationService.sGetTextByKey("txtInvalidRequest"), ErrorPopUp._ErrorText());
        else Assert.Contains(APICallSocketIO._WSCalls, c => c.url!.EndsWith("players/search/ana_1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_search_answered_after_a_newer_one_adds_no_rows()
    {
        using var app = LoggedIn();
        var search = SearchPlayers.instance!;
        search.gameObject.SetActive(true);
        APICallSocketIO._WSCalls.Clear();
        var input = search.gameObject.Find("Panel/SearchInput")!.GetComponent<InputField>()!;
        input.text = "ann";
        search.OnDisplaySearchResult(0);
        input.text = "bob";
        search.OnDisplaySearchResult(0);
        // Finds a search's call by the end of its path. Single also proves that each of the two
        // searches made exactly one call.
        APICallSocketIO.HttpCall Call(string text) => APICallSocketIO._WSCalls.Single(c => c.url!.EndsWith("players/search/" + text, StringComparison.Ordinal));
        var older = Call("ann");
        var newer = Call("bob");

        // The replies are handed to the callbacks in reverse order: "bob", the newer search, is
        // answered first, and "ann" comes late with p8.
        foreach (var cb in newer.OnResult!) cb!(APICallSocketIO.HttpCallResult.SocketSuccess(newer.url, """[{"player_id":"p7","player_name":"bob1","avatar_url":"0"}]"""));
        foreach (var cb in older.OnResult!) cb!(APICallSocketIO.HttpCallResult.SocketSuccess(older.url, """[{"player_id":"p8","player_name":"ann1","avatar_url":"0"}]"""));

        var content = SearchPlayers.ViewContent!;
        // A result row is named by its player's id, so p7 alone shows that the late answer was
        // dropped.
        Assert.Equal(["p7"], Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i).gameObject.name));
    }

    [Fact]
    public void A_blank_search_is_the_empty_search()
    {
        using var app = LoggedIn();
        var search = SearchPlayers.instance!;
        search.gameObject.SetActive(true);
        APICallSocketIO._WSCalls.Clear();
        search.gameObject.Find("Panel/SearchInput")!.GetComponent<InputField>()!.text = "   ";

        search.OnFreeSearchPlayer("   ");

        // Three spaces count as no text: the path ends at "players/search", with no segment after
        // it.
        Assert.Contains(APICallSocketIO._WSCalls, c => c.url!.EndsWith("players/search", StringComparison.Ordinal));
    }

    // the row's player, the lists; the message the row's add button shows
    [Theory]
    [InlineData("p1", "", "txtInvalidRequest")]
    [InlineData("p2", "friend", "txtYouAreAlreadyFriendsWithPlayer")]
    [InlineData("p2", "received", "txtSentYouFRequest")]
    [InlineData("p2", "sent", "txtYouSentFRequestAlready")]
    [InlineData("p2", "blocked", "txtYouCantSendBecauseYouBL_thisPlayer")]
    public void The_search_s_add_button_refuses_before_sending(string target, string state, string key)
    {
        using var app = LoggedIn();
        // A block is kept in the blacklist's own ids and not in the friend lists, so Start has no
        // case for it.
        if (state == "blocked") pf_playerBlackList._blockedPlayersIds.Add("p2");
        else Start(state);
        APICallSocketIO._WSCalls.Clear();

        SearchPlayers.instance!.SendFriendRequest(target);

        // The refusal comes from what the client already holds, so the popup can be read at once,
        // without running the app.
        Assert.Equal(LocalizationService.sGetTextByKey(key), ErrorPopUp._ErrorText());
        Assert.DoesNotContain(APICallSocketIO._WSCalls, c => c.url!.Contains("players/friends/add", StringComparison.Ordinal));
    }

    [Fact]
    public void A_player_who_blocked_me_is_refused_unsent_and_his_block_ends_our_friendship_here()
    {
        using var app = LoggedIn();
        Start("friend");

        pf_playerBlackList.OnPlayerBlockedMe("p2");

        Assert.Equal("|||", Shape());
        Assert.Equal(["p2"], pf_playerBlackList._blockedMePlayersString);
        // Drops whatever was recorded up to here, so the check below sees only what
        // SendFriendRequest does.
        APICallSocketIO._WSCalls.Clear();
        SearchPlayers.instance!.SendFriendRequest("p2");
        Assert.Equal(LocalizationService.sGetTextByKey("txtYouCanNotAddPlayer_URBlacklisted"), ErrorPopUp._ErrorText());
        Assert.DoesNotContain(APICallSocketIO._WSCalls, c => c.url!.Contains("players/friends/add", StringComparison.Ordinal));

        // The unblock push is the player's id, a comma and a second value. The id has to be split
        // off before it can match the entry in the list.
        pf_playerBlackList.OnPlayerUnBlockedMe("p2,1798362000");
        Assert.Empty(pf_playerBlackList._blockedMePlayersString);
    }
}

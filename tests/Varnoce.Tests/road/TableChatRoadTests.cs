/*
 * Drives two clients against one shared server double and follows chat lines from one to the
 * other. Set-up runs in a fixed order: the accounts are given to the server, both players log in,
 * the first creates a two-seat table, the second sits down at it, and chat starts only once both
 * have their cards. Each client's statics, such as Game.instance and InGameChat.receivedChats, are
 * read inside that client's App.Run. Whatever has to cross between the two is awaited through
 * Both, which keeps both hosts moving.
 */
using Engine;
using Engine.UI;
using Varnoce.Tests.net;

namespace Varnoce.Tests.road;

/// <summary>
/// Two players walked by clicks from the start menu to one table; there one opens the typing panel
/// by the table's chat button, taps an emoji, types and sends with Enter, then sends an emoji from
/// the strip, and the other reads both lines.
/// </summary>
[Collection(BackendCollection.Name)]
public class TableChatRoadTests
{
    private readonly BackendFixture _backend;

    public TableChatRoadTests(BackendFixture backend) => _backend = backend;

    /// <summary>
    /// The property pattern is false while Game.instance is null, so this can be polled before a
    /// table exists. The comparison is strict: cardsInPlay equal to cardsToGameStart does not count
    /// yet.
    /// </summary>
    private static bool Dealt() => Game.instance is { gameStarts: false, isGiveCardsToAllPlayers: false, roundOver: false } t && t.cardsInPlay > t.cardsToGameStart;

    [Fact]
    public void At_the_table_a_player_sends_a_typed_line_with_an_emoji_from_the_typing_panel_and_an_emoji_from_the_strip()
    {
        var server = _backend.Double;
        server.Reset();
        server.Control("accounts", new
        {
            accounts = new[]
            {
                new { id = "411", nickname = "carla4", email = "carla@example.com", password = "secret6", playerData = new { AP = "1" } },
                new { id = "412", nickname = "dario4", email = "dario@example.com", password = "secret7", playerData = new { AP = "1" } },
            },
        });
        server.Control("address", new { player = "412", ip = "10.9.0.8" });

        using var a = new RoadDriver(backend: server);
        using var b = new RoadDriver(backend: server);
        b.App.Run(() => b.Os.DeviceUniqueIdentifier = "device-dario");
        // Steps the two hosts in turn, so that sender and receiver both progress while the
        // condition is awaited. The condition is tested before each round, so one that already
        // holds costs no step. The limit is checked between steps and counts real seconds, not
        // frames.
        void Both(Func<bool> done, string what, double seconds = 90)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!done())
            {
                if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"Not reached in {seconds} s of wall clock: {what}");
                a.Host.Step();
                b.Host.Step();
                Thread.Yield();
            }
        }

        a.App.Run(() => LobbyRoadTests.ToLobby(a, "carla4", "secret6"));
        b.App.Run(() => LobbyRoadTests.ToLobby(b, "dario4", "secret7"));
        string table = a.App.Run(() => OnlineGameRoadTests.CreateTwoSeatTable(a));
        b.App.Run(() => OnlineGameRoadTests.SitAtFreeChair(b, table));
        Both(() => a.App.Run(Dealt) && b.App.Run(Dealt), "the first round dealt on both tables");

        // The chat button opens the typing panel, its field ready for typing.
        a.App.Run(() =>
        {
            a.Click(RoadDriver.PathOf(Mngr_GameUI.ChatButton!));
            Assert.True(KeyboardEmojis.Instance is { gameObject.activeInHierarchy: true });
            var panel = RoadDriver.PathOf(KeyboardEmojis.Instance!.gameObject);
            Assert.True(a.Find(panel + "/" + KeyboardEmojis.FieldPath)!.GetComponent<InputField>()!.isFocused);
            a.Host.Type("well ");
            a.Click(panel + "/" + KeyboardEmojis.ContentPath + "/7");
            a.Host.Type(" played");
            // The tapped key is named 7 but lands in the field as #07, with two digits. The spaces
            // around it come from the typed text.
            Assert.Equal("well #07 played", KeyboardEmojis.T_KeyB!.text);
            a.Host.Key(Keys.Enter);
            Assert.False(KeyboardEmojis.Instance.gameObject.activeSelf);
        });
        Both(() => b.App.Run(() => InGameChat.receivedChats.Count == 1), "the typed line at the other table");
        // The received message holds the converted form, not the raw #07, so the expected text
        // goes through ConvertToRealVal in the receiving client.
        Assert.Equal(b.App.Run(() => EmojisManager.ConvertToRealVal("well #07 played")), b.App.Run(() => InGameChat.receivedChats[0].message));
        // One use from the panel is stored under key 7, without the leading zero.
        Assert.Equal("{\"7\":\"1\"}", a.App.Run(() => PlayerData.Favorite_cEmojis));

        // The strip beside it: a tap sends that emoji at once and closes the strip.
        a.App.Run(() =>
        {
            a.Click(RoadDriver.PathOf(Mngr_GameUI.EmojiButton!));
            var strip = Game.instance!.gameObject.Find(Mngr_GameUI.Paths.CustomEmoticons)!;
            Assert.True(strip.activeInHierarchy);
            a.Click(RoadDriver.PathOf(strip) + "/" + ButtonEmojis.ContentPath + "/12");
            Assert.False(strip.activeSelf);
        });
        Both(() => b.App.Run(() => InGameChat.receivedChats.Count == 2), "the strip's emoji at the other table");
        Assert.Equal(b.App.Run(() => EmojisManager.ConvertToRealVal("#12")), b.App.Run(() => InGameChat.receivedChats[1].message));

        // Next time the panel opens, the emoji used leads the row behind the highlight.
        a.App.Run(() =>
        {
            a.Click(RoadDriver.PathOf(Mngr_GameUI.ChatButton!));
            var panel = KeyboardEmojis.Instance!.gameObject;
            // First skips inactive children, so this is the first emoji shown. It is 7, although
            // 12 was sent later, from the strip.
            Assert.Equal("7", panel.Find(KeyboardEmojis.ContentPath)!.Children.First(c => c.activeSelf).name);
            Assert.True(panel.Find(KeyboardEmojis.FavBGPath)!.activeSelf);
            a.Host.Key(Keys.Escape);
            Assert.False(panel.activeSelf);
        });
        Assert.Empty(a.Errors);
    }
}

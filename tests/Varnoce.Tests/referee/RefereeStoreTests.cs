using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using Varnoce.Tests.sync;

namespace Varnoce.Tests.referee;

/// <summary>A move whose write the store refuses (another process holds the store's write lock), taken by the referee or by the room's own checks alone.</summary>
[Collection(BackendCollection.Name)]
public sealed class RefereeStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "varnoce-referee-store-" + Guid.NewGuid().ToString("N"));

    public RefereeStoreTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private static string L(string names) => LiveMoveTests.L(names);

    private static Dictionary<string, object> HonestDraw() => LiveRefereeTests.HonestDraw();

    private static void Send(LinkApp app, IDictionary<string, object> delta, string gameId) => LiveRefereeTests.Send(app, delta, gameId);

    [Theory]
    [InlineData("--referee")]
    [InlineData("--no-referee")]
    public void A_taken_move_the_store_cannot_keep_leaves_the_room_as_stored_and_its_sender_rebuilds_and_sends_it_again(string referee)
    {
        using var backend = BackendDouble.StartWithData(_folder, referee);
        using var live = LiveTable.TwoSeated(backend);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        var snapshots = a.Record("GetFullGameRoomPropsResponse");
        var pushes = b.Record("GameMoveResponse");
        var before = live.Room()["props"]!.ToString();

        using (var holder = new SqliteConnection($"Data Source={Path.Combine(_folder, "varnoce.db")};Pooling=False"))
        {
            holder.Open();
            using (var begin = holder.CreateCommand())
            {
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            }
            // The draw is taken; its write then waits out the store's busy time and fails.
            Send(a, HonestDraw(), live.GameId);
            a.WaitUntil(() => snapshots.Count == 1, "the room to rebuild from after the write failed", 60);
            using var rollback = holder.CreateCommand();
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }
        Assert.NotNull(JObject.Parse(snapshots[0])["wrongMId"]);
        Assert.StartsWith("not stored: ", (string)JObject.Parse((string)Assert.Single(backend.Logged("move refused"))["payload"]!)["reason"]!);
        Assert.Equal(before, live.Room()["props"]!.ToString());
        Assert.Empty(pushes);

        // The same move sent again once the store takes writes: stored and told to the room.
        Send(a, HonestDraw(), live.GameId);
        b.WaitUntil(() => pushes.Count == 1, "the draw sent again told to the room", 60);
        backend.Restart();
        Assert.Equal("1", live.RoomValue("mId"));
        Assert.Equal(L("3S 4S 5S 6S KS QH 7S"), live.RoomValue("PH1"));
    }

    /// <summary>Holds the store's write lock from another connection while the action runs.</summary>
    private void WithStoreLocked(Action action)
    {
        using var holder = new SqliteConnection($"Data Source={Path.Combine(_folder, "varnoce.db")};Pooling=False");
        holder.Open();
        using (var begin = holder.CreateCommand())
        {
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }
        action();
        using var rollback = holder.CreateCommand();
        rollback.CommandText = "ROLLBACK";
        rollback.ExecuteNonQuery();
    }

    [Fact]
    public void A_move_the_store_cannot_keep_after_the_referee_followed_the_room_is_judged_again_over_the_room_as_stored()
    {
        using var backend = BackendDouble.StartWithData(_folder, "--referee");
        using var live = LiveTable.TwoSeated(backend);
        var (a, b) = (live.Apps[0], live.Apps[1]);
        var snapshots = a.Record("GetFullGameRoomPropsResponse");
        var pushesToA = a.Record("GameMoveResponse");
        var pushesToB = b.Record("GameMoveResponse");
        Send(a, HonestDraw(), live.GameId);
        b.WaitUntil(() => pushesToB.Count == 1, "the draw told to the room", 60);
        int whole = (int)backend.Control("game/referee")["whole"]!;

        // The discard is judged over the room the referee holds, taken, and then not stored.
        WithStoreLocked(() =>
        {
            Send(a, RefereeHeldRoomTests.HonestDiscard(), live.GameId);
            a.WaitUntil(() => snapshots.Count == 1, "the room to rebuild from after the write failed", 60);
        });
        Assert.StartsWith("not stored: ", (string)JObject.Parse((string)Assert.Single(backend.Logged("move refused"))["payload"]!)["reason"]!);
        Assert.Equal(L("3S 4S 5S 6S KS QH 7S"), live.RoomValue("PH1"));
        // The move list too: the draw alone, as stored.
        Assert.Equal(1, (int)live.Room()["moves"]!);
        Assert.Equal("1", (string)live.Room()["lastMove"]!["mId"]!);
        Assert.Single(pushesToB);

        // Sent again, it is judged over the room as stored, sent whole, and the moves after it over what the referee holds.
        Send(a, RefereeHeldRoomTests.HonestDiscard(), live.GameId);
        b.WaitUntil(() => pushesToB.Count == 2, "the discard sent again told to the room", 60);
        Send(b, RefereeHeldRoomTests.SecondPlayersDraw(), live.GameId);
        a.WaitUntil(() => pushesToA.Count == 3, "the other player's draw told to the room", 60);
        Assert.Single(backend.Logged("move refused"));
        Assert.Equal(whole + 1, (int)backend.Control("game/referee")["whole"]!);
        backend.Restart();
        Assert.Equal("3", live.RoomValue("mId"));
        Assert.Equal(L("7C 7S"), live.RoomValue("G"));
    }
}

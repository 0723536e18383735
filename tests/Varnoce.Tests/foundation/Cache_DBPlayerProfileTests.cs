/*
 * Checks the static profile cache: its size bound, how it answers for the player's own id, and
 * what each way of removing leaves behind. The constructor enters one app's scope and Dispose
 * leaves it, so the bare static calls in the test bodies reach that app's cache. Each test gets a
 * fresh instance from xUnit and therefore starts with an empty cache. AddMany fills it with ids
 * made of a prefix and a running number, which lets a test tell from the id when an entry was
 * added.
 */
using Varnoce.Tests.accounts;
using Engine;
using Varnoce;

namespace Varnoce.Tests.foundation;

public sealed class Cache_DBPlayerProfileTests : IDisposable
{
    private readonly App _app = new(new AppOptions { Seed = 1 });
    private readonly App.Scope _scope;

    public Cache_DBPlayerProfileTests() => _scope = _app.Enter();

    public void Dispose()
    {
        _scope.Dispose();
        _app.Dispose();
    }

    private static PlayerManager.DBPlayerProfile P(string id) => new() { PlayerId = id };

    private static void AddMany(int count, string prefix = "p")
    {
        for (int k = 0; k < count; k++) Cache_DBPlayerProfile.Add(P(prefix + k));
    }

    [Theory]
    [InlineData(48, 48)]
    [InlineData(49, 49)]
    [InlineData(50, 1)]
    [InlineData(98, 49)]
    [InlineData(99, 1)]
    public void HoldsAtMost49AndReachingTheBoundEmptiesIt(int added, int kept)
    {
        // Adding to a cache that holds 49 empties it before the newcomer goes in: the 50th add
        // leaves 1, the 98th brings the count back to 49 and the 99th leaves 1 again.
        AddMany(added);
        Assert.Equal(kept, Cache_DBPlayerProfile.Count);
        Assert.True(Cache_DBPlayerProfile.Contains("p" + (added - 1)));
    }

    [Fact]
    public void ReaddingAnIdAtTheBoundEmptiesTheCacheToo()
    {
        AddMany(49);
        var again = P("p3");
        // The count alone triggers the emptying. p3 is among the 49 stored, yet the other 48 go
        // too.
        Cache_DBPlayerProfile.Add(again);
        Assert.Equal(1, Cache_DBPlayerProfile.Count);
        Assert.Same(again, Cache_DBPlayerProfile.Get("p3"));
    }

    [Fact]
    public void ReaddingAnIdReplacesItsProfile()
    {
        Cache_DBPlayerProfile.Add(P("a"));
        var newer = P("a");
        Cache_DBPlayerProfile.Add(newer);
        Assert.Equal(1, Cache_DBPlayerProfile.Count);
        Assert.Same(newer, Cache_DBPlayerProfile.Get("a"));
    }

    [Fact]
    public void OwnIdIsAnsweredFromTheOwnProfileAndNeverStored()
    {
        AccountSteps.LogIn("me");
        Assert.True(Cache_DBPlayerProfile.Contains("me"));
        Assert.Equal("me", Cache_DBPlayerProfile.Get("me")?.PlayerId);
        // Removing the own id changes nothing, since the answer does not come from the stored
        // entries; the count of 0 below confirms that.
        Cache_DBPlayerProfile.Remove("me");
        Assert.True(Cache_DBPlayerProfile.Contains("me"));
        Assert.Equal(0, Cache_DBPlayerProfile.Count);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("ghost")]
    public void UnknownOrEmptyIdsAreNotContained(string? id)
    {
        AddMany(3);
        Assert.False(Cache_DBPlayerProfile.Contains(id));
        Assert.Null(Cache_DBPlayerProfile.Get(id));
    }

    [Theory]
    [InlineData(30, 20)]
    [InlineData(21, 20)]
    [InlineData(20, 20)]
    [InlineData(5, 5)]
    public void RemoveSomeProfilesKeepsTheTwentyAddedFirst(int added, int kept)
    {
        AddMany(added);
        Cache_DBPlayerProfile.RemoveSomeProfiles();
        Assert.Equal(kept, Cache_DBPlayerProfile.Count);
        // With 30 added, p0 to p19 must stay and p20 to p29 must go, so the loop checks which
        // entries survive as well as how many.
        for (int k = 0; k < added; k++) Assert.Equal(k < kept, Cache_DBPlayerProfile.Contains("p" + k));
    }

    [Fact]
    public void RemoveAndRemoveAll()
    {
        AddMany(5);
        Cache_DBPlayerProfile.Remove("p2");
        Assert.False(Cache_DBPlayerProfile.Contains("p2"));
        Assert.Equal(4, Cache_DBPlayerProfile.Count);
        Cache_DBPlayerProfile.RemoveAll();
        Assert.Equal(0, Cache_DBPlayerProfile.Count);
    }

    [Fact]
    public void EachAppHasItsOwnCache()
    {
        Cache_DBPlayerProfile.Add(P("a"));
        using var other = new App();
        Assert.False(other.Run(() => Cache_DBPlayerProfile.Contains("a")));
    }
}

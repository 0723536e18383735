/*
 * Drives picture loading and the picture cache of a client app against a shared back-end double. A
 * test builds an app with App, starts a request with Ask, then waits until the callbacks recorded
 * in Seen reach the expected count, because downloads and cache loads finish later on the app's
 * own clock. Code that touches engine objects or the cache goes through app.In. The later tests
 * skip Ask: they fill the cache with placeholder sprites and run AvatarsDownloader, which deletes
 * photos by the list in its static changedAvatars.
 */
using Engine;
using Engine.UI;
using Varnoce.Managers;
using Varnoce.Tests.net;

namespace Varnoce.Tests.accounts;

/// <summary>Every way a picture reaches an image holder, against the real back end, and the cache refresh.</summary>
[Collection(BackendCollection.Name)]
public class ImageDownloaderTests
{
    private readonly BackendDouble _server;

    public ImageDownloaderTests(BackendFixture fixture)
    {
        _server = fixture.Double;
        // xUnit builds a new instance of the class for each case, so the double starts every case
        // with a reset state, though the fixture object is shared.
        _server.Reset();
    }

    /// <summary>
    /// The caller owns the returned app and must dispose it. The tunnel flag picks the way in:
    /// ConnectFromStart for the cases that travel through the socket, a plain LogIn for the others.
    /// </summary>
    private LinkApp App(bool tunnel)
    {
        var app = new LinkApp(_server, a =>
        {
            // Three ids are set although two take part in the replacement; the third lets the
            // cases show that 1003 keeps its own address.
            a.Settings.Set("AdminIds", "1001,1002,1003");
            a.Settings.Set("AdminsPictureId", "admins");
        });
        // The splash scene makes the disk cache's loader; the main scene alone does not.
        app.In(() => new GameObject(app.App, "Services").AddComponent<Cache_Sprite>());
        if (tunnel) app.ConnectFromStart("4711");
        else app.LogIn("4711");
        return app;
    }

    /// <summary>
    /// Records one request. Calls keeps the callbacks in the order they fired, so one joined string
    /// checks both which ones ran and their sequence.
    /// </summary>
    private sealed class Seen
    {
        public readonly List<string> Calls = new();
        public Image? Holder;
        /// <summary>
        /// Kept because GetImage may rewrite ImageUrl on this very object: a request for 1002 ends
        /// up naming "admins".
        /// </summary>
        public DownloadImageRequest Request = null!;
    }

    /// <summary>
    /// Returns as soon as GetImage does, without waiting for a download. Calls may already hold
    /// entries then, as for a cached picture, or still be empty, so callers wait on its count.
    /// </summary>
    private static Seen Ask(LinkApp app, string? url, bool destroyHolder = false)
    {
        var seen = new Seen();
        app.In(() =>
        {
            seen.Holder = new GameObject(app.App, "holder").AddComponent<Image>();
            // A known starting sprite makes "loading" mean that nothing has replaced the holder's
            // picture yet.
            seen.Holder.sprite = AvatarScreen.LoadingAvatar;
            if (destroyHolder) Component.Destroy(seen.Holder.gameObject);
            // The success callback notes what the holder shows at that moment. "success, holder
            // 8px" therefore proves the picture was set before the call, and "success, holder
            // loading" that it was not.
            seen.Request = new DownloadImageRequest
            {
                ImageUrl = url,
                ImageHolder = seen.Holder,
                successCallBack = () => seen.Calls.Add("success, holder " + Shown(seen.Holder)),
                errorCallBack = () => seen.Calls.Add("error"),
                SuccessCallBackSprite = (_, s) => seen.Calls.Add("sprite " + Describe(s)),
            };
            ImageDownloader.GetImage(seen.Request, true, false);
        });
        return seen;
    }

    /// <summary>
    /// Tests identity before name, since a copy of the default shares its name and must come out as
    /// "avatar_default", not "default". Other pictures are told apart by width: image/8 serves one
    /// 8 pixels wide, giving "8px".
    /// </summary>
    private static string Describe(Sprite s) =>
        ReferenceEquals(s, AvatarScreen.DefaultAvatar) ? "default" : s.name is { Length: > 0 } n && n.StartsWith("avatar_", StringComparison.Ordinal) ? n : s.texture.Width + "px";

    private static string Shown(Image? holder) => holder?.sprite is { } s ? (ReferenceEquals(s, AvatarScreen.LoadingAvatar) ? "loading" : Describe(s)) : "none";

    /// <summary>
    /// The callbacks are joined with "|", and the number of parts is also how many calls the test
    /// waits for. The two success callbacks do not come in one order: a built-in code reports the
    /// sprite first, a download reports success first.
    /// </summary>
    public static TheoryData<string, string, bool, string, bool> Cases => new()
    {
        // what, url (below the API base unless absolute), over the tunnel, the callbacks in order, cached afterwards
        { "an empty address: the default, both callbacks, success first", "", false, "success, holder default|sprite default", false },
        { "a built-in code, with no request", "players/getDefault/103", false, "sprite avatar_103|success, holder avatar_103", false },
        { "code 0 is the default avatar", "players/getDefault/0", false, "sprite default|success, holder default", false },
        { "Base64 through the socket", "image/8", true, "success, holder 8px|sprite 8px", true },
        { "a raw PNG over plain HTTP", "image/9", false, "success, holder 9px|sprite 9px", true },
        // The copy carries the default's name; the default itself would show as "default".
        { "an undecodable reply: a copy of the default, not cached", "echo/no-picture", true, "success, holder avatar_default|sprite avatar_default", false },
        { "a failed download: only the error callback, the holder keeps its picture", "players/getImage/4712", false, "error", false },
        { "an administrator's exact id: the shared picture (which fails to download)", "players/getImage/1002", false, "error", false },
        { "an id that merely holds an administrator's: a player of its own", "players/getImage/21001", false, "error", false },
        { "the third administrator is not looked at", "players/getImage/1003", false, "error", false },
    };

    /// <summary>
    /// Checks four results of a request: the callback sequence, the cache entry, the address left
    /// in the request and, for built-in pictures, that the back end was not asked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_picture_reaches_its_holder_in_the_fixed_order(string what, string url, bool tunnel, string calls, bool cached)
    {
        using var app = App(tunnel);
        // An empty address must stay empty; prefixing it with the API base would turn it into a
        // real request.
        var full = url.Length == 0 || url.StartsWith("http", StringComparison.Ordinal) ? url : _server.ApiBase + url;
        var seen = Ask(app, full);
        app.WaitUntil(() => seen.Calls.Count >= calls.Split('|').Length, what);
        // The wait ends at the expected count, so this extra time gives a surplus callback the
        // chance to appear and fail the comparison.
        app.Seconds(0.5f);
        Assert.True(calls == string.Join("|", seen.Calls), what + ": " + string.Join("|", seen.Calls));
        Assert.Equal(cached, app.In(() => Cache_Sprite.Contains(full)));
        if (calls == "error") Assert.Equal("loading", app.In(() => Shown(seen.Holder)));
        // The slash makes this match the whole id, so 21001 and 1003 are expected to keep their
        // address.
        bool admin = url.EndsWith("/1002", StringComparison.Ordinal);
        Assert.Equal(admin ? _server.ApiBase + "players/getImage/admins" : full, seen.Request.ImageUrl);
        if (url.Contains("getDefault", StringComparison.Ordinal) || url.Length == 0)
            Assert.DoesNotContain(_server.Log().Select(e => (string?)e["name"] ?? ""), n => n.Contains("getDefault", StringComparison.Ordinal));
    }

    /// <summary>
    /// The id must match as a whole path segment: 10011 and 21001 both contain 1001 and are
    /// refused, while a slash after the id is accepted. The players/getImage part must match too,
    /// so the same id under clubs or getDefault is no shared picture.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:41001/api/players/getImage/1001", true)]
    [InlineData("http://127.0.0.1:41001/api/players/getImage/1002/", true)]
    [InlineData("http://127.0.0.1:41001/api/players/getImage/1003", false)]
    [InlineData("http://127.0.0.1:41001/api/players/getImage/21001", false)]
    [InlineData("http://127.0.0.1:41001/api/players/getImage/10011", false)]
    [InlineData("http://127.0.0.1:41001/api/players/getDefault/104", false)]
    [InlineData("http://127.0.0.1:41001/api/clubs/getImage/1001", false)]
    [InlineData("http://127.0.0.1:41001/api/players/getDefault/1001", false)]
    public void Only_the_uploaded_photo_of_the_first_two_administrators_is_their_shared_picture(string url, bool replaced)
    {
        using var app = new LinkApp(null, a => a.Settings.Set("AdminIds", "1001,1002,1003"));
        Assert.Equal(replaced, app.In(() => ImageDownloader.IsAdminPicture(url)));
    }

    [Fact]
    public void A_cached_picture_calls_success_before_it_arrives_and_a_destroyed_holder_is_skipped()
    {
        using var app = App(false);
        var url = _server.ApiBase + "image/6";
        var first = Ask(app, url);
        app.WaitUntil(() => first.Calls.Count == 2, "the download");
        Assert.True(app.In(() => Cache_Sprite.Contains(url)));
        // Taken after the first download as the baseline; the same count at the end proves that
        // neither later request went to the back end.
        int requests = _server.Logged("GET image/6").Count();

        var second = Ask(app, url);
        // Checked without waiting: success has already fired when GetImage returns, while the
        // holder still shows the loading sprite. The sprite callback follows later.
        Assert.Equal(["success, holder loading"], second.Calls);
        app.WaitUntil(() => second.Calls.Count == 2, "the cached picture");
        Assert.Equal("sprite 6px", second.Calls[1]);
        Assert.Equal("6px", app.In(() => Shown(second.Holder)));

        // The cache pauses between loads on the app clock.
        app.Seconds(0.1f);
        var gone = Ask(app, url, destroyHolder: true);
        app.Seconds(0.1f);
        app.WaitUntil(() => gone.Calls.Count == 2, "the callbacks of a destroyed holder");
        Assert.Equal(requests, _server.Logged("GET image/6").Count());
    }

    [Fact]
    public void The_cache_refresh_purges_after_seven_days_then_deletes_each_changed_photo()
    {
        using var app = App(false);
        long now = app.In(() => CONSTS._L_UTCTime_Ss);
        var stale = _server.ApiBase + "image/5";
        // The first two get a change time after the stored one, the third a time before it.
        var ids = new[] { "5012", "5034", "5056" };
        app.In(() =>
        {
            // The "x" entry is an ordinary image, not an avatar, so its removal shows that the
            // purge reaches beyond player photos.
            foreach (var id in ids.Append("x")) Cache_Sprite.Add(id == "x" ? stale : PlayerManager.GenerateAvatarUrl(id, "1"), AvatarScreen.DefaultAvatar);
            Cache_Sprite.Add(PlayerManager.GenerateAvatarUrl("5012", "103"), AvatarScreen.DefaultAvatar);
            Assert.Equal("1585670466", PlayerData.Avatars_Delta);
            AvatarsDownloader.GetDeltaAvatars();
        });
        // Far more than seven days after the stored time: everything goes, the time is now and is what is asked.
        Assert.False(app.In(() => Cache_Sprite.Contains(stale)));
        Assert.Equal(now.ToString(System.Globalization.CultureInfo.InvariantCulture), app.In(() => PlayerData.Avatars_Delta));
        // An answer without changes still gives one item, the empty string, hence a count of 1 and
        // not 0.
        app.WaitUntil(() => AvatarsDownloader.changedAvatars.Count == 1, "the answer to the change query");
        Assert.Equal(now.ToString(System.Globalization.CultureInfo.InvariantCulture), (string?)Newtonsoft.Json.Linq.JObject.Parse((string)_server.Logged("POST players/getAvatarsDelta").First()["payload"]!)["time"]);

        // Two players changed after the stored time (one of them twice), one before it.
        app.In(() =>
        {
            // The purge emptied the cache, so the photos are put back before the changes are
            // tried.
            foreach (var id in ids) Cache_Sprite.Add(PlayerManager.GenerateAvatarUrl(id, "1"), AvatarScreen.DefaultAvatar);
            Cache_Sprite.Add(PlayerManager.GenerateAvatarUrl("5012", "103"), AvatarScreen.DefaultAvatar);
        });
        _server.Control("avatarChange", new { player = "5012", time = now + 100 });
        _server.Control("avatarChange", new { player = "5034", time = now + 200 });
        _server.Control("avatarChange", new { player = "5056", time = now - 50 });
        app.In(AvatarsDownloader.GetDeltaAvatars);
        // The list is flat, id then time: two changed players make four items. The change at now -
        // 50 is older than the time asked for and is left out.
        app.WaitUntil(() => AvatarsDownloader.changedAvatars.Count == 4, "the changes");
        // Deleting runs as a coroutine after the list has arrived, so the cache is looked at a
        // little later.
        app.Seconds(0.3f);
        Assert.Equal(["5012", (now + 100).ToString(System.Globalization.CultureInfo.InvariantCulture), "5034", (now + 200).ToString(System.Globalization.CultureInfo.InvariantCulture)], app.In(() => AvatarsDownloader.changedAvatars.ToList()));
        Assert.Equal([false, false, true], ids.Select(id => app.In(() => Cache_Sprite.Contains(PlayerManager.GenerateAvatarUrl(id, "1")))).ToArray());
        // Player 5012's built-in code picture is a file of its own and stays.
        Assert.True(app.In(() => Cache_Sprite.Contains(PlayerManager.GenerateAvatarUrl("5012", "103"))));
        // The stored time moves to the newest change received, now + 200, not to the current
        // clock.
        Assert.Equal((now + 200).ToString(System.Globalization.CultureInfo.InvariantCulture), app.In(() => PlayerData.Avatars_Delta));

        // Nothing changed since: one-item lists, nothing deleted, the time stays.
        app.In(AvatarsDownloader.GetDeltaAvatars);
        // The previous list had four items, so a count of 1 can only come from the new answer.
        app.WaitUntil(() => AvatarsDownloader.changedAvatars.Count == 1, "the empty change lists");
        Assert.Equal([""], app.In(() => AvatarsDownloader.changedAvatars.ToList()));
        Assert.True(app.In(() => Cache_Sprite.Contains(PlayerManager.GenerateAvatarUrl("5056", "1"))));
    }

    /// <summary>
    /// Feeds the list straight to the coroutine, with no query. Items are read in pairs:
    /// "12,100,34,200,56" gives 12 and 34, and 56 is left without a partner.
    /// </summary>
    [Theory]
    [InlineData("12,100,34,200,56", "12,34")]       // a trailing id without a time is skipped
    [InlineData("12,soon,34,200", "34")]             // a pair whose time is no number is skipped, the rest go on
    [InlineData("12", "")]
    [InlineData("", "")]
    public void The_changed_pairs_delete_their_photos(string changes, string deleted)
    {
        using var app = App(false);
        var all = new[] { "12", "34", "56" };
        app.In(() =>
        {
            foreach (var id in all) Cache_Sprite.Add(PlayerManager.GenerateAvatarUrl(id, "1"), AvatarScreen.DefaultAvatar);
            // Splitting an empty string gives one empty item, the same list an answer without
            // changes produces.
            typeof(AvatarsDownloader).GetProperty(nameof(AvatarsDownloader.changedAvatars))!.SetValue(null, changes.Split(',').ToList());
            AvatarsDownloader.Instance!.StartCoroutine(AvatarsDownloader.Instance.ProcessDeltaAvatars());
        });
        app.Seconds(0.5f);
        var gone = all.Where(id => !app.In(() => Cache_Sprite.Contains(PlayerManager.GenerateAvatarUrl(id, "1"))));
        Assert.Equal(deleted, string.Join(",", gone));
    }
}

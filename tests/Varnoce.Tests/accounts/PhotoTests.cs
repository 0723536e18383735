/*
 * Follows an avatar photo from the pick or the camera shot through its crop to a draft, the JPEG
 * upload on save, the avatar code set after it, and the download by another player. Online gives a
 * logged-in LinkApp with the avatar chooser open; app state is touched inside app.In, and
 * WaitUntil runs the app until a condition holds. Test pictures are green only where the crop
 * should look, so AllGreen tells whether the right part was kept. The back end's request log shows
 * what was sent and in which order. Each test starts with a reset back end and its own temporary
 * folder.
 */
using Engine;
using Newtonsoft.Json.Linq;
using Varnoce.Managers;
using Varnoce.Tests.net;

namespace Varnoce.Tests.accounts;

/// <summary>A picture file as the own avatar: the pick, its crop, the upload and the photo other players see, against the real back end.</summary>
[Collection(BackendCollection.Name)]
public class PhotoTests : IDisposable
{
    private readonly BackendDouble _double;
    /// <summary>
    /// The random part keeps test instances from sharing files; the folder is removed again in
    /// Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "varnoce-photos-" + Guid.NewGuid().ToString("N"));

    public PhotoTests(BackendFixture fixture)
    {
        _double = fixture.Double;
        // Also empties what earlier tests left behind, on which the checks for a single logged
        // request depend.
        _double.Reset();
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // A file that is still held open must not turn a passed test into a failed one. Other
        // exceptions still come through.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>A chooser that answers at once with what the test says.</summary>
    private sealed class FakeSource(ImagePick answer) : IImageSource
    {
        public int Asked { get; private set; }
        /// <summary>
        /// Answers before Pick returns, so the draft or the log can be checked right after the pick
        /// without waiting.
        /// </summary>
        public void Pick(Action<ImagePick> done)
        {
            Asked++;
            done(answer);
        }
    }

    /// <summary>
    /// Seeds the player before logging in, so a nickname can be used once per test. Two apps in one
    /// test need different devices, as the download check does with "device-B".
    /// </summary>
    private LinkApp Online(string nick, string device = "device-A")
    {
        AccountsWire.Seed(_double, nick, "secret1");
        var app = new LinkApp(_double, device: device);
        app.In(() => pf_LoginCtrl.LoginWithDisplayNameOrEmail(nick, "secret1"));
        app.WaitUntil(() => pf_AuthenticationCtrl.IsLoginProcessDone, "the end of the login");
        app.Seconds(1.1f);
        // A finished login does not mean that the socket is connected, so this is waited for on
        // its own.
        app.WaitUntil(() => app.IsConnected, "the socket is up");
        app.In(() => Screen.gameObject.SetActive(true));
        // Lets the requests waiting after the screen opens be answered before the chooser is
        // shown, so they mix less with those of the test.
        Settle(app);
        app.Seconds(0.3f);
        app.In(() => Screen.ShowChangeAvatar());
        return app;
    }

    private static pf_playerAccountInfo Screen => pf_playerAccountInfo.instance!;

    /// <summary>
    /// Holds only for the moment it returns; a later step of the app may queue new requests.
    /// </summary>
    private static void Settle(LinkApp app) => app.WaitUntil(() => APICallSocketIO._WSCalls.Count == 0, "the requests are answered");

    /// <summary>Left third red, middle green, right third blue, so a crop shows which part it kept.</summary>
    private static Texture2D Bands(int w, int h)
    {
        var t = new Texture2D(w, h);
        var px = t.Pixels;
        // The centred square is green and everything outside it red. For 3000 x 2000 the side is
        // 2000 and left is 500, so x from 500 to 2499 is green; for 300 x 500 the side is 300 and
        // top is 100.
        int side = Math.Min(w, h), left = (w - side) / 2, top = (h - side) / 2;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            bool inside = x >= left && x < left + side && y >= top && y < top + side;
            // Four bytes a pixel, row after row, with red, green, blue and alpha in that order.
            int i = (y * w + x) * 4;
            px[i] = (byte)(inside ? 0 : 255);
            px[i + 1] = (byte)(inside ? 200 : 0);
            px[i + 2] = 0;
            px[i + 3] = 255;
        }
        return t;
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The source is static and has to be replaced before OnLoadImage asks it, so both happen in
    /// one step on the app's side.
    /// </summary>
    private static void Pick(LinkApp app, ImagePick answer) => app.In(() =>
    {
        ImagePicker.Source = new FakeSource(answer);
        ImagePicker.OnLoadImage();
    });

    /// <summary>
    /// The four corners catch a crop that is shifted or too large, the centre a wrong picture. The
    /// limits of 150 and 60, against a drawn 200 and 0, leave room for JPEG loss and scaling.
    /// </summary>
    private static bool AllGreen(Texture2D t) => new[] { (0, 0), (t.Width - 1, 0), (0, t.Height - 1), (t.Width - 1, t.Height - 1), (t.Width / 2, t.Height / 2) }
        .All(p => t.GetPixel(p.Item1, p.Item2) is var c && c.G8 > 150 && c.R8 < 60);

    /// <summary>
    /// Reads the request log, not the stored photos, so refused uploads count too.
    /// </summary>
    private JObject[] Uploads() => _double.Logged("POST players/setImage").Select(e => JObject.Parse((string)e["payload"]!)).ToArray();

    /// <summary>
    /// A short video that stands in for the camera: OpenCV opens it as it opens a device. Green in
    /// the middle, red bands of 120 px at both sides, which the centred square (x 200 to 1400) leaves out.
    /// </summary>
    private string CameraVideo()
    {
        var video = Path.Combine(_folder, "camera.avi");
        using var writer = new OpenCvSharp.VideoWriter(video, OpenCvSharp.FourCC.MJPG, 10, new OpenCvSharp.Size(1600, 1200));
        // Fails here if the video cannot be written, and not later as a camera that seems to be
        // missing.
        Assert.True(writer.IsOpened());
        // OpenCV orders colours blue, green, red: (0, 200, 0) is green, and (0, 0, 255) in the
        // bands is red. The right band starts at 1480 and ends at 1600.
        using var frame = new OpenCvSharp.Mat(1200, 1600, OpenCvSharp.MatType.CV_8UC3, new OpenCvSharp.Scalar(0, 200, 0));
        frame[new OpenCvSharp.Rect(0, 0, 120, 1200)].SetTo(new OpenCvSharp.Scalar(0, 0, 255));
        frame[new OpenCvSharp.Rect(1480, 0, 120, 1200)].SetTo(new OpenCvSharp.Scalar(0, 0, 255));
        // The writer is disposed as the method returns, which finishes the file before a camera
        // opens it.
        for (int i = 0; i < 8; i++) writer.Write(frame);
        return video;
    }

    [Fact]
    public void The_take_photo_button_shows_only_with_a_camera_and_its_shot_is_cropped_and_uploaded_as_the_avatar()
    {
        using var app = Online("anna1");
        var id = app.In(() => PlayerManager.PlayerId);
        var button = app.In(() => Screen.Profile_btnTakePhoto!);
        // No camera opens: the button stays hidden.
        app.In(() =>
        {
            // A path without a file acts as a camera that cannot be opened. ShowChangeAvatar has
            // to run again after the camera is replaced, because the button's visibility is
            // settled there.
            DevicePhoto.Camera = new OpenCvCamera(Path.Combine(_folder, "no-camera.avi"));
            Screen.ShowChangeAvatar();
        });
        Assert.False(app.In(() => button.activeInHierarchy));

        var video = CameraVideo();
        app.In(() =>
        {
            DevicePhoto.Camera = new OpenCvCamera(video);
            Screen.ShowChangeAvatar();
        });
        Assert.True(app.In(() => button.activeInHierarchy));
        app.In(() => button.GetComponent<Engine.UI.Button>()!.onClick.Invoke());
        // 1600 x 1200 taken at most 1024 a side is 1024 x 768; its centred square is 768.
        var draft = app.In(() => pf_playerAccountInfo.MyNewAvatarImage)!;
        Assert.Equal((768, 768), (draft.texture.Width, draft.texture.Height));
        // In the scaled picture the red bands are about 77 px wide, while the crop takes 128 px
        // off both sides, so not even a blurred edge should reach the corners.
        Assert.True(AllGreen(draft.texture));
        Assert.True(app.In(() => pf_playerAccountInfo.onDraftAvatarChanged && pf_playerAccountInfo.customImage));

        app.In(() => Screen.OnSaveAccountChanges());
        // The profile popup's flag turning false marks the end of the save; the requests may still
        // need to settle after it.
        app.WaitUntil(() => app.In(() => !pf_playerAccountInfo.IsShowingProfilePopUp), "the change is finished");
        Settle(app);
        var upload = Assert.Single(Uploads());
        Assert.Equal(id, (string?)upload["playerId"]);
        var sent = Convert.FromBase64String((string)upload["base64Image"]!);
        // FF D8 opens a JPEG file, so the camera's picture was encoded again before it was sent.
        Assert.Equal((0xFF, 0xD8), (sent[0], sent[1]));
        // The back end must hand out the very bytes it was sent, without encoding them anew.
        Assert.Equal(sent, Photo(id));
        Assert.Contains("Image path: ", app.In(() => DevicePhoto.log));
    }

    [Fact]
    public void A_picked_3000_by_2000_picture_becomes_its_centred_square_at_1024_and_save_uploads_it_as_the_avatar_others_see()
    {
        using var app = Online("anna1");
        var id = app.In(() => PlayerManager.PlayerId);
        Pick(app, ImagePick.Chosen(Write("wide.png", ImageCodec.EncodePng(Bands(3000, 2000)))));
        var draft = app.In(() => pf_playerAccountInfo.MyNewAvatarImage)!;
        // A picked file is cropped before it is scaled: 2000 x 2000 is cut out and brought down to
        // 1024. Scaling first, as the camera shot does, would have left a square of about 683.
        Assert.Equal((1024, 1024), (draft.texture.Width, draft.texture.Height));
        Assert.True(AllGreen(draft.texture));
        Assert.True(app.In(() => pf_playerAccountInfo.onDraftAvatarChanged && pf_playerAccountInfo.customImage));
        Assert.Same(draft, app.In(() => Screen.newAvatarImgView!.sprite));

        app.In(() => Screen.OnSaveAccountChanges());
        app.WaitUntil(() => app.In(() => !pf_playerAccountInfo.IsShowingProfilePopUp), "the change is finished");
        Settle(app);
        var upload = Assert.Single(Uploads());
        Assert.Equal(id, (string?)upload["playerId"]);
        var base64 = (string)upload["base64Image"]!;
        var sent = Convert.FromBase64String(base64);
        Assert.Equal((0xFF, 0xD8), (sent[0], sent[1]));
        Assert.Single(_double.Logged("GET users/updateAvatar/" + id + "/1/"));
        // The photo first, then the code that names it: nobody is sent to fetch a photo not yet there.
        var names = _double.Log().OfType<JObject>().Select(e => (string?)e["name"]).ToList();
        // Both names are known to be in the log from the two checks for a single request, so
        // neither index is -1 and the comparison means what it says.
        Assert.True(names.IndexOf("POST players/setImage") < names.IndexOf("GET users/updateAvatar/" + id + "/1/"));
        // The app keeps 300 for the own avatar, while the route was sent 1 and the back end
        // reports "1" further down.
        Assert.Equal((base64, 300), app.In(() => (PlayerData.AvatarString, PlayerData.iOnlineAvatar)));
        Assert.Equal(_double.ApiBase + "players/getImage/" + id, app.In(() => pf_playerAccountInfo.avatarUrl));
        var own = app.In(() => pf_playerAccountInfo.MyAvatarImage)!;
        Assert.Equal((1024, 1024), (own.texture.Width, own.texture.Height));
        Assert.True(AllGreen(own.texture));
        // The profile shows the very sprite that is held as the own avatar, not a second copy of
        // it.
        Assert.Same(own, app.In(() => Screen.avatarImgView!.sprite));
        app.Seconds(1f);
        Assert.False(app.In(() => ProgressBar.IsShowingLoadingBar));

        // The back end keeps exactly those bytes, lists the change and names code "1" for the player.
        Assert.Equal(sent, Photo(id));
        var delta = AccountsWire.Post(_double, "players/getAvatarsDelta", new() { ["time"] = "0" });
        Assert.Contains(id + ",", (string?)JObject.Parse(delta.Body)["changedAvatars"]);
        Assert.Equal("1", (string?)JObject.Parse(AccountsWire.Get(_double, "players/getBasicInfo/" + id).Body)["avatar_url"]);

        // Another player's app downloads the photo through the image download, over its socket.
        using var other = Online("bob11", "device-B");
        Sprite? seen = null;
        other.In(() => ImageDownloader.GetImage(new DownloadImageRequest
        {
            ImageUrl = PlayerManager.GenerateAvatarUrl(id, "1"),
            IsPlayer = true,
            HolderId = id,
            SuccessCallBackSprite = (_, s) => seen = s,
        }, true, false));
        // The callback comes while the app runs, so the sprite is waited for and read on the app's
        // side.
        other.WaitUntil(() => other.In(() => seen) is not null, "the other player's photo arrives");
        Assert.Equal((1024, 1024), (seen!.texture.Width, seen.texture.Height));
        Assert.True(AllGreen(seen.texture));
    }

    // What the chooser answers; the line the pick leaves in the picker's log (empty: none).
    [Theory]
    [InlineData("text", "")]
    [InlineData("huge", "")]
    [InlineData("cancel", "\nCancel by user")]
    [InlineData("error", "\nError :no chooser answered")]
    public void A_file_that_is_no_picture_or_too_large_a_cancel_or_an_error_leaves_the_draft_as_it_was(string what, string logged)
    {
        using var app = Online("anna1");
        var before = app.In(() => pf_playerAccountInfo.MyNewAvatarImage);
        var huge = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0x4E, 0x20, 0, 0, 0x4E, 0x20, 8, 6 }.CopyTo(huge, 0);
        // The fourth case, "error", falls to the default arm.
        var answer = what switch
        {
            "text" => ImagePick.Chosen(Write("notes.png", "not a picture"u8.ToArray())),
            "huge" => ImagePick.Chosen(Write("huge.png", huge)),
            "cancel" => ImagePick.Cancelled(),
            _ => ImagePick.Failed("no chooser answered"),
        };
        // The log is static and lines are added to it with a leading line break, so it is emptied
        // to see only what this pick writes.
        app.In(() => ImagePicker.log = "");
        Pick(app, answer);
        // The same object, not merely an equal picture: a failed pick must not replace the draft.
        Assert.Same(before, app.In(() => pf_playerAccountInfo.MyNewAvatarImage));
        Assert.False(app.In(() => pf_playerAccountInfo.onDraftAvatarChanged));
        Assert.Equal(logged, app.In(() => ImagePicker.log));
        // Works both ways: the two bad files must leave an error that names their path, and the
        // cancel and the chooser's own failure must leave none.
        Assert.Equal(what is "text" or "huge", app.Main.Errors.Any(e => e.StartsWith("Couldn't load texture from " + Path.Combine(_folder, what == "text" ? "notes.png" : "huge.png"), StringComparison.Ordinal)));
    }

    [Fact]
    public void A_sub_rectangle_draft_uploads_only_its_rectangle_at_its_own_size()
    {
        using var app = Online("anna1");
        var id = app.In(() => PlayerManager.PlayerId);
        // A 64 x 64 picture, green only inside the rectangle (16, 8) 20 x 30.
        var t = new Texture2D(64, 64);
        // Green covers x 16 to 35 and y 8 to 37. One row or column too many in the upload would
        // bring red into a corner.
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
            t.SetPixel(x, y, x >= 16 && x < 36 && y >= 8 && y < 38 ? Color.FromBytes(0, 200, 0) : Color.FromBytes(255, 0, 0));
        // Sets the draft directly, past the picker, so no square crop or scaling is expected: 20 x
        // 30 has to arrive as 20 x 30.
        app.In(() => Screen.setCustomAvatar(new Sprite(t, new Rect(16, 8, 20, 30), new System.Numerics.Vector2(0.5f, 0.5f))));
        app.In(() => Screen.OnSaveAccountChanges());
        app.WaitUntil(() => app.In(() => !pf_playerAccountInfo.IsShowingProfilePopUp), "the change is finished");
        var sent = ImageCodec.Decode(Convert.FromBase64String((string)Assert.Single(Uploads())["base64Image"]!))!;
        Assert.Equal((20, 30), (sent.Width, sent.Height));
        Assert.True(AllGreen(sent));
        Settle(app);
        Assert.Single(_double.Logged("GET users/updateAvatar/" + id + "/1/"));
    }

    [Fact]
    public void A_draft_whose_rectangle_leaves_its_picture_hides_the_overlay_and_sends_nothing()
    {
        using var app = Online("anna1");
        var t = new Texture2D(32, 32);
        var code = app.In(() => PlayerData.iOnlineAvatar);
        // The rectangle ends at x 40 in a picture 32 wide, so it has no complete pixels to encode.
        app.In(() => Screen.setCustomAvatar(new Sprite(t, new Rect(20, 0, 20, 20), new System.Numerics.Vector2(0.5f, 0.5f))));
        app.In(() => Screen.OnSaveAccountChanges());
        app.Seconds(1f);
        Assert.False(app.In(() => ProgressBar.IsShowingLoadingBar));
        // The login's own contacts request may still wait for its answer; the draft queued nothing.
        Assert.DoesNotContain(app.In(() => APICallSocketIO._WSCalls.ToList()), c => !c.url!.Contains("messages/contactsList/", StringComparison.Ordinal));
        Assert.Empty(Uploads());
        // The avatar code must not move when no photo was sent.
        Assert.Equal(code, app.In(() => PlayerData.iOnlineAvatar));
    }

    [Fact]
    public void A_refused_upload_tells_the_player_and_changes_nothing()
    {
        using var app = Online("anna1");
        var id = app.In(() => PlayerManager.PlayerId);
        var code = app.In(() => PlayerData.iOnlineAvatar);
        // Wider than the back end takes: it answers with its error body.
        app.In(() => Screen.setCustomAvatar(Sprite.Create(Bands(2100, 16))));
        app.In(() => Screen.OnSaveAccountChanges());
        app.WaitUntil(() => app.In(() => ErrorPopUp.MainErrorPopUp is { } p && p.gameObject.activeInHierarchy), "the failure is shown");
        Assert.Equal(LocalizationService.sGetTextByKey("txtFailedToUploadAvatar"), app.In(ErrorPopUp._ErrorText));
        // The upload did reach the back end, so the failure shown is its refusal and not a check
        // inside the app.
        Assert.Single(Uploads());
        // The code is sent only after a successful upload; otherwise the player would be listed
        // with a photo that does not exist.
        Assert.Empty(_double.Logged("GET users/updateAvatar/" + id + "/1/"));
        Assert.Equal(("", code), app.In(() => (PlayerData.AvatarString, PlayerData.iOnlineAvatar)));
        app.Seconds(1f);
        Assert.False(app.In(() => ProgressBar.IsShowingLoadingBar));
        Assert.Equal(404, AccountsWire.Get(_double, "players/getImage/" + id).Status);
    }

    [Fact]
    public void While_the_clubs_screen_shows_the_pick_is_the_club_icon_s_draft_and_its_upload_is_refused()
    {
        using var app = Online("anna1");
        var avatarBefore = app.In(() => pf_playerAccountInfo.MyNewAvatarImage);
        // Club 77 is the app's own, yet the back end keeps no such club: the upload is refused.
        app.In(() => { ClubManager.MyClubID = "77"; Clubs.instance!.gameObject.SetActive(true); });
        Pick(app, ImagePick.Chosen(Write("tall.png", ImageCodec.EncodePng(Bands(300, 500)))));
        var icon = app.In(() => Clubs.MyClubIconDraft)!;
        // The square of a 300 x 500 picture is 300 and stays so: sizes below 1024 are not
        // enlarged.
        Assert.Equal((300, 300), (icon.texture.Width, icon.texture.Height));
        Assert.Same(avatarBefore, app.In(() => pf_playerAccountInfo.MyNewAvatarImage));

        app.In(() => Clubs.instance!.StartCoroutine(ImageUploader.UploadJPG("notSocial", "")));
        app.WaitUntil(() => app.In(() => ErrorPopUp.MainErrorPopUp is { } p && p.gameObject.activeInHierarchy), "the failure is shown");
        Assert.Equal(LocalizationService.sGetTextByKey("txtFailedToUploadClubIcon"), app.In(ErrorPopUp._ErrorText));
        var sent = Assert.Single(_double.Logged("POST clubs/setImage"));
        Assert.Equal("77", (string?)JObject.Parse((string)sent["payload"]!)["clubId"]);
        // The own club is asked for again after the refused upload.
        app.WaitUntil(() => app.In(() => Clubs.EnableRuns) == 1, "the own club's reload");
        Assert.Single(_double.Logged("POST clubs/getClub"));
        Assert.False(app.In(() => Clubs.CustomIcon));
        // The club's picture must not have gone to the players' route as well.
        Assert.Empty(Uploads());
    }

    // Reply body; whether it counts as a success.
    [Theory]
    [InlineData("{\"success\":\"ok\"}", true)]
    [InlineData("{\"success\":\"ok\",\"note\":\"Error\"}", false)]
    [InlineData("{\"success\":\"no\"}", false)]
    [InlineData("{\"result\":\"0\"}", false)]
    [InlineData("[\"ok\"]", false)]
    public void An_upload_succeeds_only_without_Error_and_with_success_ok(string body, bool ok) => Assert.Equal(ok, ImageUploader.Succeeded(body));

    [Fact]
    public void The_back_end_keeps_a_photo_only_for_the_acting_player_and_only_a_JPEG_within_its_bounds()
    {
        var a = AccountsWire.Seed(_double, "anna1", "secret1");
        var b = AccountsWire.Seed(_double, "bob11", "secret1");
        AccountsWire.Login(_double, "anna1", "secret1", "device-A");
        // B comes from another address, so the two logins do not share one, and B's socket is
        // bound from the same address.
        AccountsWire.Login(_double, "bob11", "secret1", "device-B", address: "127.0.0.2");
        string Jpeg(int w, int h) => Convert.ToBase64String(ImageCodec.EncodeJpg(Bands(w, h)));
        using var socketA = AccountsWire.Bind(_double, a, "device-A");
        using var socketB = AccountsWire.Bind(_double, b, "device-B", "127.0.0.2");
        // `player` is the id written in the form, while the acting player follows from the socket:
        // A by default, B only with socketB. Set(b, image) is therefore A naming B, which has to
        // be refused.
        AccountsWire.Reply Set(string player, string image, RawSocket? from = null) =>
            AccountsWire.Tunnel(from ?? socketA, _double, from == socketB ? b : a, "POST", "players/setImage", new() { ["base64Image"] = image, ["playerId"] = player });

        // Another player's id from A's socket is refused, and so is A's own over plain HTTP; nothing is kept.
        Assert.Equal("Forbidden: txtInvalidRequest", Set(b, Jpeg(8, 8)).Message);
        Assert.Equal("Forbidden: txtInvalidRequest", AccountsWire.Post(_double, "players/setImage", new() { ["base64Image"] = Jpeg(8, 8), ["playerId"] = a }).Message);
        Assert.Equal(404, AccountsWire.Get(_double, "players/getImage/" + a).Status);
        Assert.Equal(404, AccountsWire.Get(_double, "players/getImage/" + b).Status);
        // Not JPEG, not Base64, too wide, too large.
        var png = Convert.ToBase64String(ImageCodec.EncodePng(Bands(8, 8)));
        // Begins with a real JPEG and is filled up to ten bytes over 2 MiB, so it is its size and
        // not its opening bytes that sets it apart.
        var large = new byte[2 * 1024 * 1024 + 10];
        ImageCodec.EncodeJpg(Bands(8, 8)).CopyTo(large, 0);
        // The third picture is 2049 wide, one more than the 2048 accepted below, which fixes the
        // limit from both sides.
        foreach (var bad in new[] { png, "%%%", Jpeg(2049, 4), Convert.ToBase64String(large) })
        {
            var r = Set(a, bad);
            Assert.Contains("Error", r.Body);
            // Bad content gives 400, while acting for another player gives the "Forbidden"
            // message; the two must stay apart.
            Assert.Equal(400, r.Status);
        }
        Assert.Equal(404, AccountsWire.Get(_double, "players/getImage/" + a).Status);
        // "1" names no photo yet.
        Assert.Equal(403, AccountsWire.Tunnel(socketA, _double, a, "GET", "users/updateAvatar/" + a + "/1/").Status);
        // The largest picture taken, and B's own from B's socket.
        Assert.Equal("ok", (string?)JObject.Parse(Set(a, Jpeg(2048, 2048)).Body)["success"]);
        Assert.Equal("ok", (string?)JObject.Parse(Set(b, Jpeg(16, 8), socketB).Body)["success"]);
        // Read back from the stored photos: both uploads are kept at their own size, and neither
        // player's photo replaced the other's.
        Assert.Equal((2048, 2048), Size(a));
        Assert.Equal((16, 8), Size(b));
        Assert.Equal(403, AccountsWire.Post(_double, "clubs/setImage", new() { ["base64Image"] = Jpeg(8, 8), ["clubId"] = "1" }).Status);
    }

    /// <summary>
    /// Throws when the answer is not a success, so it suits only a photo that should exist. Checks
    /// for a missing one go through AccountsWire.Get and its status.
    /// </summary>
    private byte[] Photo(string player) =>
        AccountsWire.From("127.0.0.1").GetByteArrayAsync(_double.ApiBase + "players/getImage/" + player).GetAwaiter().GetResult();

    private (int, int) Size(string player)
    {
        var t = ImageCodec.Decode(Photo(player))!;
        return (t.Width, t.Height);
    }
}

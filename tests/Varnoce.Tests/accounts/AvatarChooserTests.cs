/*
 * Drives the avatar chooser, the mapping from stored numbers to pictures and the enlarged view on
 * a main scene built for each test. Most tests log in, set a stored number or current picture,
 * open the chooser from the profile, press toggles and confirm or cancel, then read the static
 * state the screens share. In those tests female pictures sit at 100 plus the index, male ones at
 * 200 plus the index, and 300 gives the player's own photo. App time has to be run between steps,
 * since the screens fade in and out.
 */
using Engine;
using Engine.UI;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.accounts;

/// <summary>The avatar chooser, the pictures of stored avatar numbers and the enlarged view, on the built main scene.</summary>
public class AvatarChooserTests
{
    /// <summary>
    /// Hands back a running app that the caller must dispose, hence the using in the tests. The app
    /// runs for a second before the login, so the steps meet a scene that has started.
    /// </summary>
    private static MainApp LoggedIn()
    {
        var app = new MainApp(store: true);
        app.Seconds(1f);
        AccountSteps.LogIn("p1", "anna1");
        return app;
    }

    /// <summary>
    /// Looked up again on each use, because every test builds its own app and a kept reference
    /// could belong to an earlier scene.
    /// </summary>
    private static AvatarScreen Chooser => AvatarScreen.instance!;

    /// <summary>Opens the chooser from the profile's avatar group, as its choose-avatar button does, and lets the fade end.</summary>
    private static void OpenFromProfile(MainApp app)
    {
        // The profile must be active and have run a moment before its avatar group is opened, and
        // that group before the chooser.
        var profile = pf_playerAccountInfo.instance!;
        profile.gameObject.SetActive(true);
        app.Seconds(0.3f);
        profile.ShowChangeAvatar();
        profile.OnChooseAvatar();
        app.Seconds(1f);
        // A chooser that failed to open stops the test here, not at a later and less clear
        // assertion.
        Assert.True(Chooser.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Turns a picture into a short label such as F3 or M0, so a failed row reads well. The default
    /// is tested first, and "photo" means no more than that the sprite is in neither list.
    /// </summary>
    private static string Name(Sprite s) => s == AvatarScreen.DefaultAvatar ? "default" : AvatarScreen.FemaleAvatars.Contains(s)
        ? "F" + AvatarScreen.FemaleAvatars.IndexOf(s) : AvatarScreen.MaleAvatars.Contains(s) ? "M" + AvatarScreen.MaleAvatars.IndexOf(s) : "photo";

    // Stored number; the switch turned on; the cell preselected; the picture PlayerSprite gives.
    [Theory]
    [InlineData(0, "female", 0, "F0")]
    [InlineData(4, "female", 0, "F4")]
    [InlineData(205, "male", 5, "M5")]
    [InlineData(300, "male", 0, "photo")]
    // Numbers whose index lies past their list: the default picture, cell 0 of the list their range picks.
    [InlineData(7, "female", 0, "default")]
    [InlineData(150, "female", 0, "default")]
    [InlineData(250, "male", 0, "default")]
    public void A_stored_number_preselects_its_switch_and_cell_and_gives_its_picture(int stored, string gender, int cell, string picture)
    {
        using var app = LoggedIn();
        // Four pixels at four bytes make the 16 bytes. The sprite is created here, so it is in
        // neither list and Name labels it "photo".
        var photo = Sprite.Create(new Texture2D(2, 2, new byte[16]), "own photo");
        pf_playerAccountInfo.MyAvatarImage = photo;
        // Set before opening, since the chooser takes its switch and cell from this number. 205
        // gives the male switch and cell 5, while 4 gives picture F4 but cell 0.
        PlayerData.iOnlineAvatar = stored;
        OpenFromProfile(app);
        Assert.Equal(gender == "female", AvatarScreen.female);
        Assert.Equal(gender == "female", Chooser.femaleToggle!.isOn);
        Assert.Equal(gender == "male", Chooser.maleToggle!.isOn);
        Assert.Equal(cell, AvatarScreen.chosenAvatar);
        Assert.True(Chooser.toggles[cell].isOn);
        // Exactly one cell may be on, so preselecting one has to leave the others off.
        Assert.Single(Chooser.toggles, t => t.isOn);
        Assert.Equal(picture, Name(AvatarScreen.PlayerSprite()));
        // Opening alone must not rewrite the number, even one such as 250 that has no picture of
        // its own.
        Assert.Equal(stored, PlayerData.iOnlineAvatar);
        Assert.DoesNotContain(app.Errors, e => e.Contains("AvatarScreen", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last three codes lie just outside the lists or further: 105 asks for index 5 of five
    /// female pictures, 206 for index 6 of six male ones, and 7 is past the female list too.
    /// </summary>
    [Theory]
    [InlineData(103, "F3")]
    [InlineData(200, "M0")]
    [InlineData(7, "default")]
    [InlineData(105, "default")]
    [InlineData(206, "default")]
    public void IntToSprite_shows_the_built_in_pictures_and_the_default_past_a_list(int code, string picture)
    {
        using var app = LoggedIn();
        Assert.Equal(picture, Name(AvatarScreen.IntToSprite(code)));
    }

    /// <summary>
    /// The expected code is the base of the list plus the cell: 100 + 3 = 103 on the female list,
    /// 200 + 0 = 200 on the male one.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 103)]
    [InlineData(false, 0, 200)]
    public void A_confirmed_cell_is_stored_as_the_draft_and_the_popup_shows_the_avatar_group(bool female, int cell, int code)
    {
        using var app = LoggedIn();
        // Starts from a number that differs from both expected codes, so the later check proves
        // that the confirm wrote it.
        PlayerData.iOnlineAvatar = 0;
        OpenFromProfile(app);
        (female ? Chooser.femaleToggle! : Chooser.maleToggle!).isOn = true;
        // The cell comes after the switch, because changing the switch puts the choice back to
        // cell 0.
        Chooser.toggles[cell].isOn = true;
        Chooser.OnConfirm();
        app.Seconds(1f);
        Assert.Equal(code, PlayerData.iOnlineAvatar);
        Assert.True(AvatarScreen.confirmed);
        Assert.True(pf_playerAccountInfo.onDraftAvatarChanged);
        Assert.False(pf_playerAccountInfo.customImage);
        Assert.Equal((int)UIManager.ScreenFrom.Avatar, AvatarScreen.LastScreenId);
        // Confirming closes the chooser and returns to the profile's popup with its avatar group
        // open, where the new picture is previewed.
        Assert.False(Chooser.gameObject.activeInHierarchy);
        var profile = pf_playerAccountInfo.instance!;
        Assert.True(profile.gameObject.activeInHierarchy);
        Assert.True(pf_playerAccountInfo.IsShowingProfilePopUp);
        Assert.True(profile.popUp_GrpAvatar!.activeSelf);
        Assert.Equal(AvatarScreen.IntToSprite(code), pf_playerAccountInfo.MyNewAvatarImage);
        Assert.Equal(AvatarScreen.IntToSprite(code), profile.newAvatarImgView!.sprite);
    }

    [Fact]
    public void A_guest_s_confirm_writes_only_the_guest_number()
    {
        // Built without LoggedIn, so no account is logged in when the guest flag is set.
        using var app = new MainApp(store: true);
        app.Seconds(1f);
        pf_LoginCtrl.Guest = true;
        // Kept to show by reference that a guest's confirm leaves the draft picture untouched.
        var before = pf_playerAccountInfo.MyNewAvatarImage;
        OpenFromProfile(app);
        Chooser.maleToggle!.isOn = true;
        Chooser.toggles[2].isOn = true;
        Chooser.OnConfirm();
        // Male cell 2 gives 200 + 2 = 202, stored under the guest's number while the online number
        // stays at 100.
        Assert.Equal(202, PlayerData.GuestAvatar);
        Assert.Equal(100, PlayerData.iOnlineAvatar);
        Assert.False(AvatarScreen.confirmed);
        Assert.False(pf_playerAccountInfo.onDraftAvatarChanged);
        Assert.Same(before, pf_playerAccountInfo.MyNewAvatarImage);
    }

    [Fact]
    public void Cancel_restores_the_draft_to_the_current_avatar_and_forgets_the_confirmation()
    {
        using var app = LoggedIn();
        var current = AvatarScreen.IntToSprite(201);
        // The current picture is what a cancel must bring back, so it is set to a known one, male
        // index 1, before the chooser opens.
        pf_playerAccountInfo.MyAvatarImage = current;
        OpenFromProfile(app);
        Assert.True(Chooser.cancelButton!.activeSelf);
        Chooser.toggles[1].isOn = true;
        Chooser.OnConfirm();
        app.Seconds(1f);
        // Proves that the confirm really changed the draft; without it the restore below could
        // pass with nothing to restore.
        Assert.NotSame(current, pf_playerAccountInfo.MyNewAvatarImage);
        // The confirm has left the avatar group showing, so the chooser is opened again straight
        // from its button.
        pf_playerAccountInfo.instance!.OnChooseAvatar();
        app.Seconds(1f);
        Chooser.OnCancel();
        app.Seconds(1f);
        Assert.Same(current, pf_playerAccountInfo.MyNewAvatarImage);
        Assert.False(AvatarScreen.confirmed);
        Assert.True(pf_playerAccountInfo.IsShowingProfilePopUp);
        Assert.Equal((int)UIManager.ScreenFrom.Avatar, AvatarScreen.LastScreenId);
    }

    [Fact]
    public void The_cells_follow_the_shown_list_the_sixth_hidden_on_the_female_one_and_a_switch_clicks_only_after_the_first_showing()
    {
        using var app = LoggedIn();
        PlayerData.iOnlineAvatar = 100;
        var click = SoundManager.instance!.clickSound!;
        // Sounds are counted from here on, since the start and the login may already have played
        // the click.
        int clicks = app.Audio.Played.Count(n => n == click.name);
        OpenFromProfile(app);
        // The first showing sets the switch and the cell without a sound.
        Assert.Equal(clicks, app.Audio.Played.Count(n => n == click.name));
        Assert.Equal(5, AvatarScreen.FemaleAvatars.Count);
        Assert.Equal(6, AvatarScreen.MaleAvatars.Count);
        var cells = Chooser.toggles;
        Assert.Equal(6, cells.Count);
        Assert.All(cells.Take(5), c => Assert.True(c.gameObject.activeSelf));
        Assert.False(cells[5].gameObject.activeSelf);
        Assert.False(cells[5].isOn);
        float w = AvatarScreen.avatarSize.X;
        for (int i = 0; i < 5; i++)
        {
            // Centres the row of five with a pitch of 1.3 widths: cell 0 sits at -2.6 w, cell 2 at
            // 0 and cell 4 at 2.6 w.
            Assert.Equal((i + 0.5f) * w * 1.3f - w * 5 * 1.3f * 0.5f, cells[i].transform.localPosition.X, 3);
            // Index 1 takes the second Image found in the cell; true includes inactive children,
            // so a hidden one still counts.
            Assert.Same(AvatarScreen.FemaleAvatars[i], cells[i].gameObject.GetComponentsInChildren<Image>(true)[1].sprite);
        }

        app.Seconds(1f);
        cells[3].isOn = true;
        Assert.Equal(3, AvatarScreen.chosenAvatar);
        app.Seconds(1f);
        int afterCell = app.Audio.Played.Count(n => n == click.name);
        Assert.True(afterCell > clicks);
        // With cell 3 chosen, the switch must bring the choice back to 0 and show the sixth cell,
        // as the male list has one picture more.
        Chooser.maleToggle!.isOn = true;
        Assert.Equal(0, AvatarScreen.chosenAvatar);
        Assert.False(AvatarScreen.female);
        Assert.True(cells[5].gameObject.activeSelf);
        Assert.Same(AvatarScreen.MaleAvatars[5], cells[5].gameObject.GetComponentsInChildren<Image>(true)[1].sprite);
        app.Seconds(0.1f);
        Assert.True(app.Audio.Played.Count(n => n == click.name) > afterCell);
    }

    [Fact]
    public void The_enlarged_avatar_shows_the_picture_with_or_without_its_frame_and_hides_on_a_tap_anywhere()
    {
        using var app = LoggedIn();
        var picture = AvatarScreen.IntToSprite(102);
        ZoomAvatar.ShowImage(picture, in_showFrame: false);
        app.Seconds(0.1f);
        Assert.True(ZoomAvatar.IsShowing);
        // Taken while the view shows and used for the second showing too, as hiding leaves the
        // object in place.
        var zoom = ZoomAvatar.Instance!.gameObject;
        Assert.Same(picture, zoom.Find(ZoomAvatar.Paths.Image)!.GetComponent<Image>()!.overrideSprite);
        Assert.False(zoom.Find(ZoomAvatar.Paths.Frame)!.activeSelf);
        // This tap is far from the one at 0, 0 below, and both must close the view.
        app.TapCanvas(-800, 450);
        Assert.False(ZoomAvatar.IsShowing);

        ZoomAvatar.ShowImage(picture, in_showFrame: true);
        app.Seconds(0.1f);
        Assert.True(zoom.Find(ZoomAvatar.Paths.Frame)!.activeSelf);
        app.TapCanvas(0, 0);
        Assert.False(ZoomAvatar.IsShowing);
    }

    [Fact]
    public void Every_path_of_the_profile_the_chooser_the_enlarged_view_and_the_password_dialog_is_built()
    {
        using var app = LoggedIn();
        var screens = new (Type Paths, GameObject Root)[]
        {
            (typeof(pf_playerAccountInfo.Paths), pf_playerAccountInfo.instance!.gameObject),
            (typeof(AvatarScreen.Paths), AvatarScreen.instance!.gameObject),
            (typeof(PasswordManager.Paths), PasswordManager.instance!.gameObject),
            (typeof(ZoomAvatar.Paths), ZoomAvatar.Instance!.gameObject),
        };
        // Reads the constants by reflection, so a path added to one of these classes is checked
        // without a change here. IsLiteral keeps to constants, the fields GetRawConstantValue can
        // read.
        foreach (var (paths, root) in screens)
            foreach (var f in paths.GetFields().Where(f => f.IsLiteral))
                Assert.True(root.Find((string)f.GetRawConstantValue()!) is not null, paths.DeclaringType!.Name + " lacks " + f.Name);
    }
}

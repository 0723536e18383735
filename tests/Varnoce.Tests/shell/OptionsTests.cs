/*
 * Checks the options screen through its methods and through taps: which rows show, what an arrow
 * does, and how settings move between the screen, the local PlayerData keys and the server copy, a
 * JSON object under "PSs". An arrow changes the screen's value, a save writes the local keys, and
 * for a logged-in player the whole copy is uploaded as well. Server cases place JSON in
 * PlayerDataOnline.All and call OnOnlineDataProcessed themselves, then read what was taken and
 * what was sent back. The support form and the tutorial button, which start from the same screen,
 * are covered at the end.
 */
using Varnoce.Tests.accounts;
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Varnoce.Tests.shell;

public class OptionsTests
{
    private static NW_GeneralSettings Options => NW_GeneralSettings.Instance!;

    private static void LogIn()
    {
        AccountSteps.LogIn(method: "pf_email");
        // Sends are held so that the tests can read the uploads they cause from
        // PlayerDataSends.Uploads.
        PlayerDataSends.Hold();
    }

    /// <summary>
    /// Activating the object is what counts as a showing, so a test that wants a second one
    /// deactivates it first.
    /// </summary>
    private static void Open() => Options.gameObject.SetActive(true);

    /// <summary>
    /// Lets one test column hold both localization keys and literal labels: "txtFast" is looked up
    /// in the current language, while "Off" is returned unchanged.
    /// </summary>
    private static string Shown(string keyOrText) => keyOrText.StartsWith("txt") || keyOrText.StartsWith("localization")
        ? LocalizationService.sGetTextByKey(keyOrText) : keyOrText;

    [Fact]
    public void A_first_start_without_login_shows_the_defaults_and_applies_them()
    {
        using var m = new MainApp();
        Open();
        var o = Options;
        // Index 0 is the "on" side of sound, dimming and manual sorting, which is why three zeros
        // here go with three true flags below.
        Assert.Equal((0, 0, 0, 1, 1), (o._sound, o._scrnDim, o._manSort, o.speedIdx, o._gameSpeed));
        Assert.True(NW_GeneralSettings.CurvedCards);
        Assert.Equal("English", NW_GeneralSettings.LocalizeId);
        // The speed index is not the speed itself: across these tests index 0 gives 1, index 1
        // gives 2 and index 2 gives 4.
        Assert.Equal(2f, m.UI.gameSpeed);
        Assert.True(m.UI.dimmingScreen && m.UI.manualCardSorting && UIManager.soundOn);
        Assert.True(NW_GeneralSettings.IsSoundEnabled);
        Assert.Equal(Shown("txtMedium"), o.RowLabel(NW_GeneralSettings.RowSpeed)!.text);
        Assert.True(o.LeftEnabled(NW_GeneralSettings.RowSpeed) && o.RightEnabled(NW_GeneralSettings.RowSpeed));
        Assert.Equal("On", o.RowLabel(NW_GeneralSettings.RowCurved)!.text);
        // Nudges are offered only to a logged-in player.
        Assert.False(o.OptionsHolder!.Find("Buttons/Trill")!.activeSelf);
    }

    // Which rows show on opening: the language and the tutorial button outside a game, manual
    // sorting and curved hands outside the learn-to-play game, nudges only to a logged-in player.
    [Theory]
    [InlineData(false, "", true, true)]
    [InlineData(true, "", true, true)]
    [InlineData(true, "game", false, true)]
    [InlineData(false, "tutorial", false, false)]
    public void Opening_the_screen_shows_the_rows_that_apply(bool loggedIn, string playing, bool language, bool sorting)
    {
        using var m = new MainApp();
        if (loggedIn) LogIn();
        if (playing != "")
        {
            // Creating the model is enough for the screen to count as opened in a game; no game
            // has to be started. The learn-to-play flag then hides the sorting and curved rows as
            // well.
            Game_SP.CreateModel().learnHowToPlay = playing == "tutorial";
        }
        Open();
        var holder = Options.OptionsHolder!;
        // A row is split over two branches, its label and its buttons, and both halves have to be
        // hidden or shown together.
        foreach (var path in new[] { "Labels/Language", "Buttons/Language" }) Assert.Equal(language, holder.Find(path)!.activeSelf);
        Assert.Equal(language, Options.t_tutorial!.gameObject.activeSelf);
        foreach (var path in new[] { "Labels/Manual Sorting", "Buttons/Manual Sorting", "Labels/CurvedCards", "Buttons/CurvedCards" })
            Assert.Equal(sorting, holder.Find(path)!.activeSelf);
        foreach (var path in new[] { "Labels/Trill", "Buttons/Trill" }) Assert.Equal(loggedIn, holder.Find(path)!.activeSelf);
    }

    [Fact]
    public void Taps_on_the_drawn_screen_reach_the_sound_arrow_and_the_save_button()
    {
        using var m = new MainApp();
        // Other screens are closed so that nothing lies over the tapped points, and a step is
        // taken after opening so that the taps meet a screen that has had its frame.
        foreach (var go in UIManager.AllObjectsToClose) go.SetActive(false);
        Open();
        m.App.Step();
        // The first shown row, sound, sits at the top of the right column.
        Assert.Equal("right", m.TapCanvas(435, 270)?.name);
        Assert.Equal("Off", Options.RowLabel(NW_GeneralSettings.RowSound)!.text);
        Assert.Equal("Save", m.TapCanvas(0, -450)?.name);
        // The stored 1 means off. It comes from the single tap on the right arrow and reaches the
        // local key only through the tap on Save.
        Assert.Equal(1, PlayerData.Settings_Sound);
    }

    [Fact]
    public void A_saved_low_speed_is_applied_after_a_restart_without_login()
    {
        using var m = new MainApp();
        // The stored key is written directly and the load is called by hand, which stands for a
        // new start over data saved earlier.
        PlayerData.Settings_GameSpeed = 0;
        NW_GeneralSettings.OnLoadOptionSavedByPlayer();
        Assert.Equal(1f, m.UI.gameSpeed);
        Assert.Equal(Shown("txtLow"), Options.RowLabel(NW_GeneralSettings.RowSpeed)!.text);
        // Index 0 is the lowest speed, so there is nothing further to the left.
        Assert.False(Options.LeftEnabled(NW_GeneralSettings.RowSpeed));
    }

    // row, the language and speed index before, the arrow (0 left, 1 right, -1 a refresh),
    // then the row's label and whether each arrow can be pressed.
    [Theory]
    [InlineData(0, "English", 1, 1, "Off", true, false)]
    [InlineData(0, "English", 1, 0, "On", false, true)]
    [InlineData(4, "English", 1, 1, "Off", true, false)]
    [InlineData(6, "English", 1, 1, "Off", true, false)]
    [InlineData(3, "English", 1, 1, "txtFast", true, false)]
    [InlineData(3, "English", 1, 0, "txtLow", false, true)]
    [InlineData(3, "English", 2, 0, "txtMedium", true, true)]
    [InlineData(3, "English", 2, 1, "txtMedium", true, false)]
    [InlineData(2, "English", 1, 1, "localization2", true, true)]
    [InlineData(2, "Italian", 1, 1, "localization4", true, false)]
    [InlineData(2, "Portuguese", 1, 0, "localization1", false, true)]
    [InlineData(2, "Spanish", 1, -1, "localization4", true, false)]
    [InlineData(2, "English", 1, -1, "localization1", false, true)]
    [InlineData(2, "Klingon", 1, -1, "localization1", false, true)]
    [InlineData(2, "Klingon", 1, 1, "localization1", false, true)]
    public void An_arrow_sets_the_row_label_and_arrows(int row, string language, int speed, int action, string label, bool left, bool right)
    {
        using var m = new MainApp();
        Open();
        var o = Options;
        // These fields are set without a refresh, so the row still reads "txtMedium" from the
        // opening at index 1. That explains the case with speed 2 and a right press: the index is
        // already the last, the label stays "txtMedium", and only the right arrow goes off.
        o.speedIdx = o._gameSpeed = speed;
        // The languages run English, Portuguese, Italian, Spanish, labelled localization1 to
        // localization4. A right press from Italian therefore ends on localization4 with the right
        // arrow off, and a left press from Portuguese ends on localization1 with the left arrow
        // off.
        o.OnLanguageChange(language);
        // A negative action only redraws the row for the current value; 0 and 1 go through the
        // same call that the arrows make.
        if (action < 0) o.SetArrowButtons(row, action);
        else o.OnSetSelection(row, action);
        Assert.Equal(Shown(label), o.RowLabel(row)!.text);
        Assert.Equal((left, right), (o.LeftEnabled(row), o.RightEnabled(row)));
    }

    [Fact]
    public void An_unknown_language_moves_to_english_with_the_right_arrow()
    {
        using var m = new MainApp();
        Open();
        Options.OnLanguageChange("Klingon");
        // An unknown name behaves as a place before the first language, so one step right lands on
        // English. If it were treated as English itself, the same press would give Portuguese.
        Options.OnSetSelection(NW_GeneralSettings.RowLanguage, 1);
        Assert.Equal("English", NW_GeneralSettings.LocalizeId);
    }

    [Fact]
    public void An_arrow_changes_sound_and_nudges_at_once_but_stores_nothing_until_save()
    {
        using var m = new MainApp();
        LogIn();
        Open();
        // For sound and nudges alike index 0 is on and 1 is off, so the right arrow silences the
        // sound and the left arrow turns nudges on.
        Options.OnSetSelection(NW_GeneralSettings.RowSound, 1);
        Options.OnSetSelection(NW_GeneralSettings.RowTrill, 0);
        Assert.False(NW_GeneralSettings.IsSoundEnabled);
        Assert.True(NW_GeneralSettings.IsNudgeEnabled);
        // The missing key shows that the change lives only in the running app; a default read
        // through Settings_Sound could not be told from a stored value.
        Assert.False(PlayerData.HasKey("Sound"));
        Assert.Empty(PlayerDataSends.Uploads);
        // The logged-in player keeps the unsaved value on the next showing.
        Options.gameObject.SetActive(false);
        Open();
        Assert.False(UIManager.soundOn);
    }

    [Fact]
    public void Saving_without_login_stores_every_local_key_and_brings_the_values_back()
    {
        using var m = new MainApp();
        Open();
        var o = Options;
        o.OnSetSelection(NW_GeneralSettings.RowDimming, 1);
        o.OnSetSelection(NW_GeneralSettings.RowSpeed, 1);
        o.OnSetSelection(NW_GeneralSettings.RowCurved, 1);
        o.OnSaveButton();
        // Curved hands are stored the other way round from sound and dimming: "0" means off here,
        // while a dimming value of 1 means off.
        Assert.Equal((1, 2, "0"), (PlayerData.Settings_Dimming, PlayerData.Settings_GameSpeed, PlayerData.Settings_CurvedCards));
        Assert.False(NW_GeneralSettings.CurvedCards);
        Assert.Equal(4f, m.UI.gameSpeed);
        Assert.False(m.UI.dimmingScreen);
        // Without a login a save stays local, so no server copy is sent.
        Assert.Empty(PlayerDataSends.Uploads);
        Assert.Equal(LocalizationService.sGetTextByKey("txtChangesHasBeenSaved"), ErrorPopUp._ErrorText());
        // A change left unsaved is undone by the next showing.
        o.OnSetSelection(NW_GeneralSettings.RowSound, 1);
        // A guest's next showing reads the local keys again, so sound returns to the saved 0; a
        // logged-in player keeps the unsaved value instead.
        o.gameObject.SetActive(false);
        Open();
        Assert.Equal(0, o._sound);
    }

    /// <summary>
    /// The order in which the server copy is written. The expected arrays and the comma-joined
    /// values in the tests match it position by position, so a new key has to be placed in all of
    /// them.
    /// </summary>
    private static readonly string[] Order = { "GenS_S", "GenS_Dim", "GenS_MS", "GenS_GS", "GenS_T", "GenS_L", "CRTBL_CF", "CRTBL_CB", "GenS_CC" };

    private static JObject LastUpload()
    {
        // Only the latest upload is read, and an empty list throws here, so a test that expects an
        // upload fails if none was made. The text is "PSs=" followed by the JSON object.
        var last = PlayerDataSends.Uploads[^1];
        Assert.StartsWith("PSs=", last);
        return JObject.Parse(last["PSs=".Length..]);
    }

    [Fact]
    public void An_empty_server_copy_gives_every_default_and_is_written_back_whole_in_order()
    {
        using var m = new MainApp();
        LogIn();
        // Both card styles start away from their defaults of 0 and 2, so the later check shows
        // that the defaults were applied and not that nothing happened.
        m.UI.currentCardFronts = 3;
        m.UI.currentCardBacks = 0;
        PlayerDataOnline.All["PSs"] = "{}";
        Options.OnOnlineDataProcessed();
        var copy = LastUpload();
        Assert.Equal(Order, copy.Properties().Select(p => p.Name));
        Assert.Equal(new[] { "0", "0", "0", "1", "1", "English", "0", "2", "1" }, copy.Properties().Select(p => (string)p.Value!));
        // Numbers are written as JSON strings, "1" and not 1, so the language and the indexes
        // share one type.
        Assert.All(copy.Properties(), p => Assert.Equal(JTokenType.String, p.Value.Type));
        Assert.False(NW_GeneralSettings.IsNudgeEnabled);
        Assert.Equal((0, 2), (m.UI.currentCardFronts, m.UI.currentCardBacks));
        Assert.True(NW_GeneralSettings.CurvedCards);
        // The copy held in memory has to become the same text that was uploaded, or the next
        // reading would find the empty object again.
        Assert.Equal(copy.ToString(Newtonsoft.Json.Formatting.None), PlayerDataOnline.All["PSs"]);
    }

    // The server copy, whether it is uploaded again, and the values then in force.
    [Theory]
    [InlineData("""{"GenS_S":"1","GenS_Dim":"1","GenS_MS":"0","GenS_GS":"2","GenS_T":"0","GenS_L":"Italian","CRTBL_CF":"1","CRTBL_CB":"3","GenS_CC":"0"}""", false, "1,1,0,2,0,Italian,1,3,0")]
    [InlineData("""{"GenS_S":"1","GenS_Dim":"1","GenS_MS":"0","GenS_GS":"2","GenS_T":"0","GenS_L":"Italian","CRTBL_CF":"1","GenS_CC":"0"}""", true, "1,1,0,2,0,Italian,1,2,0")]
    [InlineData("""{"GenS_CC":"1","GenS_S":"2"}""", true, "2,0,0,1,1,English,0,2,1")]
    public void The_server_copy_is_taken_and_a_copy_with_a_missing_key_is_written_back(string json, bool uploaded, string values)
    {
        using var m = new MainApp();
        LogIn();
        // The second case lacks CRTBL_CB, so its default 2 fills the gap and the whole copy goes
        // back. The third has just two keys: its sound value 2 is kept as it stands and the other
        // seven come from the defaults.
        PlayerDataOnline.All["PSs"] = json;
        Options.OnOnlineDataProcessed();
        var o = Options;
        var now = string.Join(",", o._sound, o._scrnDim, o._manSort, o.speedIdx, o._trill, NW_GeneralSettings.LocalizeId,
            m.UI.currentCardFronts, m.UI.currentCardBacks, NW_GeneralSettings.CurvedCards ? 1 : 0);
        Assert.Equal(values, now);
        // The first case holds all nine keys, so there is nothing to complete and nothing is sent.
        Assert.Equal(uploaded, PlayerDataSends.Uploads.Count > 0);
        if (uploaded) Assert.Equal(values.Split(','), LastUpload().Properties().Select(p => (string)p.Value!));
        // The local keys always follow.
        Assert.Equal(o._sound, PlayerData.Settings_Sound);
        Assert.Equal(NW_GeneralSettings.LocalizeId, PlayerData.Settings_LocalizeId);
    }

    // At an online table that carries its own card styles the table's cards are drawn, while
    // the player's own styles are still the ones read.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_styled_online_table_keeps_its_cards_while_the_players_styles_are_read(bool styledTable)
    {
        using var m = new MainApp();
        LogIn();
        if (styledTable)
        {
            // The styled table is an online game whose network styles are both "1", while the
            // server copy below names style 0 for the player, so the two sources can be told
            // apart.
            Game.CreateModel();
            GameNetwork.Card = "1";
            GameNetwork.CardDeck = "1";
        }
        PlayerDataOnline.All["PSs"] = """{"CRTBL_CF":"0","CRTBL_CB":"0"}""";
        Options.OnOnlineDataProcessed();
        // The player's own styles are read as 0 in both cases, even where the table draws style 1.
        Assert.Equal((0, 0), (m.UI.currentCardFronts, m.UI.currentCardBacks));
        var (face, back) = (UIManager.CardSprite(0, 5), UIManager.CardBackSprite(0));
        // The style expected on the cards is 1 at the styled table and 0 elsewhere; the other of
        // the two serves as the contrast.
        int drawn = styledTable ? 1 : 0, other = 1 - drawn;
        m.UI.LoadCardsFronts(other, false);
        m.UI.LoadCardsBacks(other, false);
        // The drawn style is identified by sprite reference: loading the other style has to
        // replace the sprites, and loading the expected one again has to bring back the very same
        // objects that were captured first.
        Assert.NotSame(face, UIManager.CardSprite(0, 5));
        Assert.NotSame(back, UIManager.CardBackSprite(0));
        m.UI.LoadCardsFronts(drawn, false);
        m.UI.LoadCardsBacks(drawn, false);
        Assert.Same(face, UIManager.CardSprite(0, 5));
        Assert.Same(back, UIManager.CardBackSprite(0));
    }

    // Indexes beyond their lists: each is ignored and the local value stays.
    [Theory]
    [InlineData("""{"GenS_GS":"7","CRTBL_CF":"2","CRTBL_CB":"1"}""", "GenS_GS=7")]
    [InlineData("""{"GenS_GS":"-1","CRTBL_CF":"2","CRTBL_CB":"1"}""", "GenS_GS=-1")]
    [InlineData("""{"GenS_GS":"2","CRTBL_CF":"9","CRTBL_CB":"-4"}""", "CRTBL_CF=9, CRTBL_CB=-4")]
    [InlineData("""{"GenS_GS":"2","CRTBL_CF":"4","CRTBL_CB":"99"}""", "CRTBL_CF=4, CRTBL_CB=99")]
    public void Values_out_of_range_in_the_server_copy_are_ignored_and_the_local_ones_stay(string json, string logged)
    {
        using var m = new MainApp();
        LogIn();
        Open();
        // Speed 2, fronts 2 and backs 1 are put in place before the server copy arrives, so a
        // refused index has a local value to fall back on that differs from the defaults 1, 0 and
        // 2.
        Options.OnSetSelection(NW_GeneralSettings.RowSpeed, 1);   // medium to fast
        Options.OnSaveOptions(false, false);
        m.UI.LoadCardsFronts(2, true);
        m.UI.LoadCardsBacks(1, true);
        Options.gameObject.SetActive(false);

        PlayerDataOnline.All["PSs"] = json;
        Options.OnOnlineDataProcessed();
        // The valid entries of each case repeat the local values, so all four cases end alike. A
        // speed of 7 or -1 lies outside 0 to 2, and fronts 9 with backs -4 are refused together.
        Assert.Equal(2, Options.speedIdx);
        Assert.Equal(2, PlayerData.Settings_GameSpeed);
        Assert.Equal((2, 1), (m.UI.currentCardFronts, m.UI.currentCardBacks));
        var upload = LastUpload();
        // The copy sent back carries the values in force, so the refused index is replaced on the
        // server too.
        Assert.Equal(("2", "2", "1"), ((string)upload["GenS_GS"]!, (string)upload["CRTBL_CF"]!, (string)upload["CRTBL_CB"]!));
        // Two refused entries share one warning, listed in a single line, so exactly one matching
        // message is expected.
        Assert.Single(m.App.Log.Recent, l => l.Type == LogType.Warning && l.Message.EndsWith(logged));
        // The speed can still be changed on the screen.
        Open();
        Assert.Equal((true, false), (Options.LeftEnabled(NW_GeneralSettings.RowSpeed), Options.RightEnabled(NW_GeneralSettings.RowSpeed)));
        Options.OnSetSelection(NW_GeneralSettings.RowSpeed, 0);
        // Stepping from 2 to 1 works only because the refused index never reached speedIdx.
        Assert.Equal(1, Options.speedIdx);
    }

    [Fact]
    public void A_sound_value_of_two_is_off_and_leaves_the_arrows_as_they_were()
    {
        using var m = new MainApp();
        LogIn();
        Open();
        // Sound is turned off first, which leaves "Off" with only the left arrow enabled; the
        // later checks compare against this state.
        Options.OnSetSelection(NW_GeneralSettings.RowSound, 1);
        PlayerDataOnline.All["PSs"] = """{"GenS_S":"2"}""";
        Options.OnOnlineDataProcessed();
        // Only 0 reads as on here; 2 is taken as off just as 1 is.
        Assert.False(NW_GeneralSettings.IsSoundEnabled);
        Assert.Equal("Off", Options.RowLabel(0)!.text);
        Assert.Equal((true, false), (Options.LeftEnabled(0), Options.RightEnabled(0)));
    }

    [Theory]
    [InlineData("""{"GenS_S":"1","GenS_GS":"fast"}""")]
    [InlineData("""not json""")]
    [InlineData("""[1,2]""")]
    public void A_server_copy_that_does_not_read_is_logged_and_nothing_is_saved(string json)
    {
        using var m = new MainApp();
        LogIn();
        PlayerDataOnline.All["PSs"] = json;
        Options.OnOnlineDataProcessed();
        Assert.Empty(PlayerDataSends.Uploads);
        // In the first case the sound value is readable and only the speed "fast" is not, yet no
        // local key is stored: a copy is taken as a whole or not saved at all.
        Assert.False(PlayerData.HasKey("Sound"));
        Assert.Contains(m.Errors, e => e.StartsWith("OnOnlineDataProcessed NW_GSettings e: "));
        // The unreadable text stays as it was received, and the defaults are not written over it.
        Assert.Equal(json, PlayerDataOnline.All["PSs"]);
    }

    [Fact]
    public void A_logged_in_save_writes_the_server_copy_and_a_multiplayer_save_republishes_the_nudges()
    {
        using var m = new MainApp();
        LogIn();
        Open();
        Options.OnSetSelection(NW_GeneralSettings.RowTrill, 1);
        Options.OnSaveOptions(true, false);
        // The nudges row holds 1 for off, and that index is what the server copy carries.
        Assert.Equal("1", (string)LastUpload()["GenS_T"]!);
        // At the table, with nudges now off and the room's "pa" of the own chair "1", the save
        // turns it to "0": offline, the delta finds no room and the table shows it is connecting.
        // The table is loaded, hidden, before the room is entered.
        GameplayManager.Instance!.LoadMultiPlayerGame();
        RoomFixture.Enter("t_1", "1", ("player1", PlayerManager.PlayerId), ("ip1", "h1"), ("pa1", "1"));
        // The player's id stands at index 1, in line with "player1" and "pa1" in the room entered
        // above.
        GameNetwork.SetSeats(["", PlayerManager.PlayerId, "", ""], 1);
        // The same save is made three times while one condition changes: first the table is
        // hidden, then it is shown with no game running, then a game is on. Only the last may show
        // the connecting marker.
        Options.OnSaveOptions(true, false);
        Assert.False(Mngr_GameUI.ConnectingShown);
        // A table shown holds no game until one starts; its screen has the marker.
        var table = Game.instance!;
        table.gameObject.SetActive(true);
        Options.OnSaveOptions(true, false);
        Assert.False(Mngr_GameUI.ConnectingShown);
        table.gameOver = false;
        Options.OnSaveOptions(true, false);
        Assert.True(Mngr_GameUI.ConnectingShown);
    }

    [Fact]
    public void A_portuguese_system_opening_the_options_and_saving_stays_portuguese()
    {
        using var m = new MainApp();
        // The first start chose the system's language; the options were never saved.
        LocalizationService.Instance!.Localization = "Portuguese";
        Open();
        // With no language saved locally, opening the screen has to take over the app's language;
        // falling back to English here would make the following save switch the whole app.
        Assert.Equal("Portuguese", NW_GeneralSettings.LocalizeId);
        Assert.Equal(Shown("localization2"), Options.RowLabel(NW_GeneralSettings.RowLanguage)!.text);
        Options.OnSaveButton();
        Assert.Equal("Portuguese", LocalizationService.CurrentLanguage);
        Assert.Equal("Portuguese", PlayerData.Settings_LocalizeId);
        // "On" and "Off" stand as they are in every language.
        Assert.Equal("On", Options.RowLabel(NW_GeneralSettings.RowSound)!.text);
        // The row's name is translated although its value is not, which shows that the language
        // did reach the screen.
        Assert.Equal("Som", Options.OptionsHolder!.Find("Labels/Sound")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_server_copy_naming_an_unknown_language_leaves_the_apps_language_alone()
    {
        using var m = new MainApp();
        LogIn();
        // The app starts on a known language other than the default, so a fallback to English
        // would show up as a change.
        LocalizationService.Instance!.Localization = "Spanish";
        PlayerDataOnline.All["PSs"] = """{"GenS_L":"Klingon"}""";
        Options.OnOnlineDataProcessed();
        Assert.Equal("Spanish", LocalizationService.CurrentLanguage);
        // The unknown name is written back as received, so completing the missing keys does not
        // erase the player's stored choice.
        Assert.Equal("Klingon", (string)LastUpload()["GenS_L"]!);
        Open();
        // The screen treats the unknown name as lying before the first language, so only the right
        // arrow is offered.
        Assert.Equal((false, true), (Options.LeftEnabled(NW_GeneralSettings.RowLanguage), Options.RightEnabled(NW_GeneralSettings.RowLanguage)));
    }

    [Fact]
    public void A_language_chosen_on_the_screen_becomes_the_apps_language_on_save_only()
    {
        using var m = new MainApp();
        Open();
        // Two presses go from English over Portuguese to Italian; the app's language is read
        // before and after the save to show which of the two steps changes it.
        Options.OnSetSelection(NW_GeneralSettings.RowLanguage, 1);
        Options.OnSetSelection(NW_GeneralSettings.RowLanguage, 1);
        Assert.Equal("English", LocalizationService.CurrentLanguage);
        Options.OnSaveButton();
        Assert.Equal("Italian", LocalizationService.CurrentLanguage);
        // The title picture follows the language order, so index 2 is the one for Italian, the
        // third language.
        Assert.Same(Options.titleImages[2], Options.OptionsHolder!.Find("TitleImg")!.GetComponent<Image>()!.sprite);
    }

    // A save in a game keeps the app's language (the row is hidden there); the create-table
    // dialog's save of the card styles shows no confirmation.
    [Theory]
    [InlineData(false, true, "Italian", true)]
    [InlineData(true, true, "English", true)]
    [InlineData(false, false, "Italian", false)]
    public void A_save_changes_the_language_only_outside_a_game_and_confirms_only_when_asked(bool inGame, bool popup, string language, bool confirmed)
    {
        using var m = new MainApp();
        Open();
        Options.OnSetSelection(NW_GeneralSettings.RowLanguage, 1);
        Options.OnSetSelection(NW_GeneralSettings.RowLanguage, 1);
        // The game is created after the row was changed, so the screen already holds an unapplied
        // Italian when the save is made inside a game.
        if (inGame) Game_SP.CreateModel();
        Options.OnSaveOptions(true, popup);
        Assert.Equal(language, LocalizationService.CurrentLanguage);
        // The local key takes the choice in every case; being in a game holds back only the
        // language the app is running in.
        Assert.Equal("Italian", PlayerData.Settings_LocalizeId);
        Assert.Equal(confirmed, ErrorPopUp.Showing() && ErrorPopUp._ErrorText() == LocalizationService.sGetTextByKey("txtChangesHasBeenSaved"));
    }

    [Fact]
    public void The_sunburst_turns_while_shown_and_resumes_where_it_stopped()
    {
        using var m = new MainApp();
        Open();
        // Half a turn in 120 s is 1.5 degrees a second, so ten seconds give 15 degrees, with one
        // degree allowed either way.
        m.Seconds(10f);
        Options.gameObject.SetActive(false);
        var q = UIManager.LatestSunBurstRotation;
        // Takes the angle about the Z axis out of the quaternion and turns it from radians into
        // degrees.
        float z = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
        // Half a turn in 120 s.
        Assert.InRange(z, 14f, 16f);
        Open();
        // Read straight after reopening with no time stepped, so the angle has to come from the
        // kept rotation and not from new turning.
        Assert.InRange(Options.t_sunburstBig!.localEulerAngles.Z, 14f, 16f);
    }

    /// <summary>
    /// Each failing case breaks a single field, so the key tells which check answered. An empty
    /// address gives the e-mail format message and not the required-fields one, and null means the
    /// form may be sent.
    /// </summary>
    [Theory]
    [InlineData("Anna12", "ana@example.com", "Help", null)]
    [InlineData("Anna12", "ana@example.com", "", "txtPleaseCompleteTheRequiredFields")]
    [InlineData("", "ana@example.com", "Help", "txtInvalidNickname")]
    [InlineData("Anna12", "", "Help", "txtInvalidEmailFormat")]
    [InlineData("Anna12", "not-an-address", "Help", "txtInvalidEmailFormat")]
    public void The_support_form_names_its_first_failing_field(string nick, string email, string message, string? key)
        => Assert.Equal(key, NW_GeneralSettings.AssistanceFormError(nick, email, message));

    [Fact]
    public void Sending_the_support_form_posts_its_fields_over_plain_HTTP_and_opens_no_mail()
    {
        // AccountApp is used because the request has to be inspected while it is pending and then
        // answered by the test.
        using var a = new Varnoce.Tests.accounts.AccountApp();
        a.App.Settings.Set("SupportAddress", "help@varnoce.test");
        Open();
        Options.ShowAssistanceForm();
        // The spaces around the nickname are there to be trimmed: the posted playerName is
        // "Anna12".
        Options.af_nname!.text = " Anna12 ";
        Options.af_email!.text = "ana@example.com";
        Options.af_subject!.text = "Cards & points";
        Options.af_message!.text = "The pot?";
        Options.SendAssistanceForm();
        Assert.True(ErrorPopUp.IsSendingAssistanceReq);
        Assert.Equal("users/sendPlayerAssistance", a.HeadUrl);
        var call = APICallSocketIO._WSCalls[0];
        Assert.True(call.IsOnlyUseNormalAPICall);
        // The whole text is compared, so the order of the keys counts as well. Nobody is logged
        // in, and playerId then goes out as the word "null" in quotes.
        Assert.Equal("""{"playerId":"null","playerName":"Anna12","email":"ana@example.com","message":"The pot?","subject":"Cards & points"}""",
            call.Params!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Empty(a.Main.Os.OpenedUrls);

        // The sending flag stays up until this answer arrives; a 200 with success "ok" lowers it
        // and closes the form.
        a.Answer(200, """{"success":"ok"}""");
        Assert.False(NW_GeneralSettings.t_assistanceForm!.gameObject.activeSelf);
        Assert.False(ErrorPopUp.IsSendingAssistanceReq);
        Assert.Equal(LocalizationService.sGetTextByKey("txtAssistanceRequestHasBeenSumitted"), a.Popup);
    }

    [Theory]
    [InlineData(200, "{\"success\":\"no\"}", true)]
    [InlineData(500, "", false)]
    public void A_support_request_not_taken_says_not_sent(long status, string body, bool formStays)
    {
        using var a = new Varnoce.Tests.accounts.AccountApp();
        Open();
        Options.ShowAssistanceForm();
        Options.af_nname!.text = "Anna12";
        Options.af_email!.text = "ana@example.com";
        Options.af_message!.text = "The pot?";
        // The subject is left unfilled, and the request still goes out, since the form's check
        // looks only at the nickname, e-mail and message.
        Options.SendAssistanceForm();
        a.Answer(status, body);
        // A 200 whose success is not "ok" leaves the form open with the player's text, while a 500
        // closes it. Both lower the sending flag and show the same message.
        Assert.Equal(formStays, NW_GeneralSettings.t_assistanceForm!.gameObject.activeSelf);
        Assert.False(ErrorPopUp.IsSendingAssistanceReq);
        Assert.Equal(LocalizationService.sGetTextByKey("txtAssistanceWasNotSent"), a.Popup);
    }

    [Fact]
    public void The_learn_to_play_button_starts_the_tutorial_table()
    {
        using var m = new MainApp();
        Open();
        Options.OnLearnHowToPlay();
        // The table comes up over time, as it does from the single-player menu, so a second passes
        // before it is read.
        m.Seconds(1f);
        var table = Game_SP.instance!;
        // The tutorial is asked with the Italian code and played under the Qatari rules, with a 30-s turn time.
        Assert.Equal((4, 0, 1005, true, 30), (table.currentNumberOfPlayers, Game_SP._GameRules, table.pointsToWin, table.learnHowToPlay, table.turnTime));
        // The manager has to match the rules in force, 0, and not the Italian code the tutorial
        // was asked with.
        Assert.IsType<GameMngr_Qatari_SP>(Game_SP._gameManager);
        Assert.True(PhotonChatManager.SilentLogout);
        Assert.True(GameplayManager._IsLearnHowToPlay);
    }
}

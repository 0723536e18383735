/*
 * Checks the emoji typing panel of the game table in a MainApp, with no back end involved. A test
 * makes the table through Panel, opens the panel with ShowCustom and a callback that receives the
 * confirmed text, then taps buttons or feeds keys and steps frames. Taps add to use counts kept as
 * JSON in PlayerData.Favorite_cEmojis, and those counts reorder the row at the next opening, not
 * during the taps. Tests of the order therefore hide the panel and show it again before they look.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.chat;

/// <summary>
/// The table's typing panel: the emoji row's order with the favourites in front, the highlight,
/// the counts kept on the device, and what confirming, cancelling and closing send.
/// </summary>
public class KeyboardEmojisTests
{
    /// <summary>The table made and shown, which makes its typing panel.</summary>
    private static KeyboardEmojis Panel()
    {
        // The order is fixed: loading the game gives Game.instance, showing the game makes the
        // panel, and KeyboardEmojis.Instance can be read after that. Stored counts must be set
        // before this call, as they are read by the time it returns.
        GameplayManager.Instance!.LoadMultiPlayerGame();
        Game.instance!.gameObject.SetActive(true);
        return KeyboardEmojis.Instance!;
    }

    /// <summary>
    /// The parent of the emoji buttons. Its children are named by emoji number, which lets the
    /// helpers below turn child order into a list of numbers.
    /// </summary>
    private static GameObject Content(KeyboardEmojis panel) => panel.gameObject.Find(KeyboardEmojis.ContentPath)!;

    /// <summary>The row's shown buttons, in their order.</summary>
    private static List<int> ShownOrder(KeyboardEmojis panel) =>
        Content(panel).Children.Where(b => b.activeSelf).Select(b => int.Parse(b.name, CultureInfo.InvariantCulture)).ToList();

    /// <summary>
    /// Includes the hidden seasonal buttons, so it can be compared with the full SortbyID, while
    /// ShownOrder is compared with FixedShown.
    /// </summary>
    private static List<int> AllOrder(KeyboardEmojis panel) =>
        Content(panel).Children.Select(b => int.Parse(b.name, CultureInfo.InvariantCulture)).ToList();

    private static void Tap(KeyboardEmojis panel, int n) =>
        Content(panel).Find(n.ToString(CultureInfo.InvariantCulture))!.GetComponent<Button>()!.onClick.Invoke();

    private static GameObject Highlight(KeyboardEmojis panel) => panel.gameObject.Find(KeyboardEmojis.FavBGPath)!;

    private static InputField Field(KeyboardEmojis panel) => panel.gameObject.Find(KeyboardEmojis.FieldPath)!.GetComponent<InputField>()!;

    /// <summary>
    /// Steps a frame after the press and another after the release, so that the panel sees the key
    /// go down and up in separate frames.
    /// </summary>
    private static void Press(MainApp app, int key)
    {
        app.App.Input.PressKey(key);
        app.App.Step();
        app.App.Input.ReleaseKey(key);
        app.App.Step();
    }

    /// <summary>
    /// SortbyID without the seasonal numbers, in the same order: the row as it looks when there are
    /// no favourites.
    /// </summary>
    private static List<int> FixedShown => KeyboardEmojis.SortbyID.Where(n => !EmojisManager.xmasEmojis.Contains(n)).ToList();

    [Fact]
    public void The_row_holds_the_71_emojis_in_the_fixed_order_the_seasonal_ones_hidden_and_19_with_its_own_picture()
    {
        using var app = new MainApp();
        var panel = Panel();
        // Sorted, the list equals 0 to 70, which rules out gaps and duplicates in one comparison.
        Assert.Equal(Enumerable.Range(0, 71), KeyboardEmojis.SortbyID.Order());
        Assert.Equal(KeyboardEmojis.SortbyID, AllOrder(panel));
        Assert.All(EmojisManager.xmasEmojis, n => Assert.False(Content(panel).Find(n.ToString(CultureInfo.InvariantCulture))!.activeSelf));
        var sleepy = App.Current.Resources.Load<Sprite>(GameArt.SleepyThumbPath);
        var sheet = App.Current.Resources.LoadAll<Sprite>(GameArt.EmojiSheetPath);
        Assert.Same(sleepy, Content(panel).Find("19")!.GetComponent<Image>()!.sprite);
        // Number 18 shows that the other pictures come from the sheet at the index of their
        // number, with 19 as the exception checked above it.
        Assert.Same(sheet[18], Content(panel).Find("18")!.GetComponent<Image>()!.sprite);

        // Without favourites the row keeps the fixed order and shows no highlight.
        KeyboardEmojis.ShowCustom(true, _ => { });
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.Equal(FixedShown, ShownOrder(panel));
        Assert.False(Highlight(panel).activeSelf);

        // Button 19 types and counts as 19.
        Tap(panel, 19);
        Assert.Equal("#19", KeyboardEmojis.T_KeyB!.text);
        // Both the number and its count are stored as JSON strings. The unreadable-value cases
        // below depend on that form.
        Assert.Equal("{\"19\":\"1\"}", PlayerData.Favorite_cEmojis);
    }

    /// <summary>
    /// The columns are the taps, the stored JSON, the favourites in front and the highlight width.
    /// In the last row 6 and 8 have three uses, 2, 4 and 5 have two, and 1 and 3 have one and are
    /// cut. 8 reaches three before 6 does, yet 6 leads because it was used first. The width is 158
    /// for one favourite and 183 a cell for more: 2 x 183 = 366 and 5 x 183 = 915.
    /// </summary>
    public static TheoryData<int[], string, int[], float> Uses => new()
    {
        // Two taps on 5: one member, counted twice; one favourite under the narrow highlight.
        { new[] { 5, 5 }, "{\"5\":\"2\"}", new[] { 5 }, 158 },
        // A tie keeps the order first used, whatever the order of the later taps.
        { new[] { 7, 3, 3, 7, 3, 7 }, "{\"7\":\"3\",\"3\":\"3\"}", new[] { 7, 3 }, 366 },
        // Seven in use: the five most used go in front, the highlight covers five cells.
        { new[] { 1, 2, 3, 4, 5, 6, 8, 8, 8, 6, 6, 5, 4, 2 }, "{\"1\":\"1\",\"2\":\"2\",\"3\":\"1\",\"4\":\"2\",\"5\":\"2\",\"6\":\"3\",\"8\":\"3\"}", new[] { 6, 8, 2, 4, 5 }, 915 },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void Taps_are_counted_in_first_use_order_and_the_five_most_used_lead_the_row_next_time_under_the_highlight(int[] taps, string stored, int[] front, float width)
    {
        using var app = new MainApp();
        var panel = Panel();
        KeyboardEmojis.ShowCustom(true, _ => { });
        foreach (int n in taps) Tap(panel, n);
        Assert.Equal(string.Concat(taps.Select(n => EmojisManager.SpriteText(n.ToString(CultureInfo.InvariantCulture)))), KeyboardEmojis.T_KeyB!.text);
        Assert.Equal(stored, PlayerData.Favorite_cEmojis);
        // The row sorts when shown, not while taps come.
        Assert.Equal(FixedShown, ShownOrder(panel));

        // Hiding and showing again is what applies the new counts to the row.
        KeyboardEmojis.ShowCustom(false, null);
        KeyboardEmojis.ShowCustom(true, _ => { });
        Assert.Equal(front, ShownOrder(panel).Take(front.Length));
        // Behind the favourites come the remaining shown emojis in the fixed order, with the
        // favourites taken out, so that no emoji appears twice or goes missing.
        Assert.Equal(FixedShown.Except(front), ShownOrder(panel).Skip(front.Length));
        Assert.True(Highlight(panel).activeSelf);
        Assert.Equal(width, Highlight(panel).transform.sizeDelta.X);
        Assert.Equal(140, Highlight(panel).transform.sizeDelta.Y);

        // Hidden, the row goes back to the fixed order.
        KeyboardEmojis.ShowCustom(false, null);
        Assert.Equal(KeyboardEmojis.SortbyID, AllOrder(panel));
    }

    /// <summary>
    /// The 4:3 window size makes UIManager.IsIPad true, and that is asserted first because the
    /// sizes mean nothing without it. Two favourites give 2 x 130 = 260, where the other layout
    /// gives 366.
    /// </summary>
    [Fact]
    public void On_a_tablet_the_highlight_is_130_a_cell_and_105_high()
    {
        using var app = new MainApp(1440, 1080);
        var panel = Panel();
        Assert.True(UIManager.IsIPad);
        KeyboardEmojis.ShowCustom(true, _ => { });
        foreach (int n in new[] { 9, 9, 10 }) Tap(panel, n);
        KeyboardEmojis.ShowCustom(false, null);
        KeyboardEmojis.ShowCustom(true, _ => { });
        Assert.Equal(new[] { 9, 10 }, ShownOrder(panel).Take(2));
        Assert.Equal(new System.Numerics.Vector2(260, 105), Highlight(panel).transform.sizeDelta);
    }

    /// <summary>
    /// Covers text that is no JSON, JSON of another shape (array, null, nested object), a count
    /// that is a number and not a string, a key that is no number, and counts that are negative,
    /// empty or too long for a 64-bit integer.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[\"5\",\"2\"]")]
    [InlineData("null")]
    [InlineData("{\"5\":2}")]
    [InlineData("{\"x\":\"1\"}")]
    [InlineData("{\"5\":\"-1\"}")]
    [InlineData("{\"5\":\"\"}")]
    [InlineData("{\"5\":\"99999999999999999999\"}")]
    [InlineData("{\"5\":{\"a\":\"1\"}}")]
    public void An_unreadable_stored_value_reads_as_no_favourites_the_keyboard_opens_and_the_next_use_writes_anew(string stored)
    {
        using var app = new MainApp();
        // Set before Panel, because the counts are read when the panel is made.
        PlayerData.Favorite_cEmojis = stored;
        var panel = Panel();
        KeyboardEmojis.ShowCustom(true, _ => { });
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.NotNull(KeyboardEmojis.T_KeyB);
        Assert.Equal(FixedShown, ShownOrder(panel));
        Assert.False(Highlight(panel).activeSelf);
        Assert.Empty(app.Errors);

        Tap(panel, 5);
        // The bad value is replaced as a whole: the count starts at 1 and nothing of the old text
        // is left.
        Assert.Equal("{\"5\":\"1\"}", PlayerData.Favorite_cEmojis);
    }

    /// <summary>
    /// Two MainApps run one after the other on the same folder. The first is disposed before the
    /// second starts, so the second has just what was written to the folder.
    /// </summary>
    [Fact]
    public void The_counts_outlive_a_restart_and_go_on_from_where_they_were()
    {
        // A new GUID in the name keeps runs at the same time out of each other's data.
        string kept = Path.Combine(Path.GetTempPath(), "varnoce-kbd-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(kept);
        try
        {
            using (var app = new MainApp(store: true, keptData: kept))
            {
                var panel = Panel();
                KeyboardEmojis.ShowCustom(true, _ => { });
                foreach (int n in new[] { 12, 40, 40 }) Tap(panel, n);
                KeyboardEmojis.ShowCustom(false, null);
            }
            using (var again = new MainApp(store: true, keptData: kept))
            {
                var panel = Panel();
                // Checked before the panel is shown, so the counts come from the store. They keep
                // the order of first use, with 12 ahead of 40 despite its lower count.
                Assert.Equal(new[] { new KeyValuePair<string, string>("12", "1"), new("40", "2") }, KeyboardEmojis.eFav);
                KeyboardEmojis.ShowCustom(true, _ => { });
                Assert.Equal(new[] { 40, 12 }, ShownOrder(panel).Take(2));
                Tap(panel, 12);
                Tap(panel, 12);
                // 12 goes from 1 to 3 and overtakes 40, but the stored order stays that of first
                // use, which is what decides ties.
                Assert.Equal("{\"12\":\"3\",\"40\":\"2\"}", PlayerData.Favorite_cEmojis);
            }
        }
        finally
        {
            // A file still held open must not turn a passed test into a failed one, so an
            // IOException during the clean-up is ignored.
            try { Directory.Delete(kept, true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Blank text is not handed over but closes the panel all the same. Text with content goes over
    /// exactly as typed, including the spaces around " #05 ".
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("hi", true)]
    [InlineData(" #05 ", true)]
    public void Enter_hands_the_typed_text_over_unless_it_is_blank_and_closes_the_panel(string typed, bool sent)
    {
        using var app = new MainApp();
        var panel = Panel();
        var got = new List<string>();
        KeyboardEmojis.ShowCustom(true, got.Add);
        Assert.True(Field(panel).isFocused);
        app.App.Input.TypeText(typed);
        app.App.Step();
        app.App.Step();
        Press(app, Keys.Enter);
        Assert.Equal(sent ? new[] { typed } : Array.Empty<string>(), got);
        Assert.False(panel.gameObject.activeSelf);
        // T_KeyB is a static that is set while the panel is open and null once it is closed.
        Assert.Null(KeyboardEmojis.T_KeyB);
        Assert.Equal("", Field(panel).text);
    }

    /// <summary>
    /// Opens the same panel three times with one shared list, which must stay empty until the send
    /// key is used. Text typed before a cancel must not turn up in the next opening.
    /// </summary>
    [Fact]
    public void Escape_and_the_close_button_close_without_sending_a_tap_keeps_the_field_typing_and_the_send_key_confirms()
    {
        using var app = new MainApp();
        var panel = Panel();
        var got = new List<string>();
        KeyboardEmojis.ShowCustom(true, got.Add);
        app.App.Input.TypeText("bye");
        app.App.Step();
        Press(app, Keys.Escape);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Empty(got);

        KeyboardEmojis.ShowCustom(true, got.Add);
        Assert.Equal("", Field(panel).text);
        app.App.Input.TypeText("x");
        app.App.Step();
        panel.gameObject.Find(KeyboardEmojis.ClosePath)!.GetComponent<Button>()!.onClick.Invoke();
        app.App.Step();
        Assert.False(panel.gameObject.activeSelf);
        Assert.Empty(got);

        KeyboardEmojis.ShowCustom(true, got.Add);
        app.App.Input.TypeText("ok ");
        app.App.Step();
        // The emoji is tapped between typed characters. The "!" that follows arrives in the field
        // because the tap gives the focus back, and the result is "ok #07!".
        Tap(panel, 7);
        Assert.True(Field(panel).isFocused);
        app.App.Input.TypeText("!");
        app.App.Step();
        panel.gameObject.Find(KeyboardEmojis.SendPath)!.GetComponent<Button>()!.onClick.Invoke();
        app.App.Step();
        Assert.Equal(new[] { "ok #07!" }, got);
        Assert.False(panel.gameObject.activeSelf);
    }

    /// <summary>
    /// Hiding the game counts as a cancel: after one more frame the panel is closed and the
    /// callback has not been called.
    /// </summary>
    [Fact]
    public void Leaving_the_table_closes_the_panel_unsent()
    {
        using var app = new MainApp();
        var panel = Panel();
        var got = new List<string>();
        KeyboardEmojis.ShowCustom(true, got.Add);
        Game.instance!.gameObject.SetActive(false);
        app.App.Step();
        Assert.False(panel.gameObject.activeSelf);
        Assert.Null(KeyboardEmojis.T_KeyB);
        Assert.Empty(got);
    }

    /// <summary>
    /// The position is taken relative to GameplayManager, so other layers may be added around the
    /// two without breaking the test.
    /// </summary>
    [Fact]
    public void The_panel_lies_right_after_the_game_layer_and_one_is_made_for_the_run()
    {
        using var app = new MainApp();
        var panel = Panel();
        var frame = UIManager.myTransform!.gameObject;
        Assert.Equal("KeyboardEmojis", panel.gameObject.name);
        Assert.Same(frame, panel.gameObject.parent);
        Assert.Equal(frame.Find("GameplayManager")!.GetSiblingIndex() + 1, panel.gameObject.GetSiblingIndex());
        Assert.Single(frame.Children, c => c.name == "KeyboardEmojis");
    }
}

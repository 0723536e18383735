/*
 * Runs the picture chooser inside a built MainApp against a small temporary folder tree and checks
 * that a pick ends in one answer, a chosen file or a cancel. The constructor writes the tree and
 * Dispose removes it, once per test case, since xUnit creates a new instance for each. Open starts
 * the app, points the chooser at the tree and hands back the list that the pick's callback fills.
 * The tests then press buttons or call the chooser directly, and compare the visible rows and that
 * list.
 */
using Engine;
using Engine.UI;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.accounts;

/// <summary>The in-app picture chooser on the built main scene: folders open, a file is chosen, every way out cancels once.</summary>
public class PictureChooserTests : IDisposable
{
    /// <summary>
    /// The GUID gives every test case its own folder, so cases never see each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "varnoce-chooser-" + Guid.NewGuid().ToString("N"));

    public PictureChooserTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Trips"));
        File.WriteAllText(Path.Combine(_root, "Trips", "sea.jpg"), "");
        // This name looks like a markup tag, to prove that the row prints it literally; list.txt
        // below must be left out of the rows because it is no picture.
        File.WriteAllText(Path.Combine(_root, "<color=red>me.png"), "");
        File.WriteAllText(Path.Combine(_root, "list.txt"), "");
    }

    public void Dispose()
    {
        // A folder that is still in use stays behind in the temp directory instead of failing the
        // test.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The caller must dispose the returned app. StartFolder is replaced before Pick so that the
    /// chooser opens in the test tree, and the short wait after it lets the screen settle.
    /// </summary>
    private (MainApp App, PictureChooser Chooser, List<ImagePick> Answers) Open()
    {
        var app = new MainApp(store: true);
        app.Seconds(1f);
        var chooser = PictureChooser.instance!;
        chooser.StartFolder = () => _root;
        var answers = new List<ImagePick>();
        chooser.Pick(answers.Add);
        app.Seconds(0.1f);
        return (app, chooser, answers);
    }

    /// <summary>
    /// Reads the names in child order and skips inactive rows, so the result is what the player
    /// sees.
    /// </summary>
    private static string[] Rows(PictureChooser c) => c.gameObject.Find(PictureChooser.Paths.Files)!.Children
        .Where(r => r.activeSelf).Select(r => r.Find("name")!.GetComponent<Text>()!.text).ToArray();

    [Fact]
    public void It_lists_the_start_folder_opens_a_folder_and_answers_the_chosen_file_once()
    {
        var (app, chooser, answers) = Open();
        using var _ = app;
        Assert.True(chooser.gameObject.activeInHierarchy);
        Assert.Equal(_root, chooser.gameObject.Find(PictureChooser.Paths.Folder)!.GetComponent<Text>()!.text);
        Assert.Equal(new[] { "Trips/", "<color=red>me.png" }, Rows(chooser));
        // A name's tags are shown as they stand.
        Assert.False(chooser.gameObject.Find(PictureChooser.Paths.Files + "/<color=red>me.png/name")!.GetComponent<Text>()!.richText);
        chooser.gameObject.Find(PictureChooser.Paths.Files + "/Trips")!.GetComponent<Button>()!.onClick.Invoke();
        app.Seconds(0.1f);
        Assert.Equal(new[] { "sea.jpg" }, Rows(chooser));
        chooser.OnUp();
        Assert.Equal(_root, chooser.CurrentFolder);
        // Back in the root the first entry is the folder Trips, so this opens it again through the
        // method instead of the button. No time passes before the next line, so the rows must be
        // rebuilt at once.
        chooser.OnEntry(chooser.Entries[0]);
        chooser.gameObject.Find(PictureChooser.Paths.Files + "/sea.jpg")!.GetComponent<Button>()!.onClick.Invoke();
        // Comparing the whole list proves both the full path and that the callback ran only once.
        Assert.Equal(new[] { ImagePick.Chosen(Path.Combine(_root, "Trips", "sea.jpg")) }, answers);
        Assert.False(chooser.gameObject.activeInHierarchy);
    }

    // How the player leaves: the cancel button, the header's back, the screen hidden by another.
    [Theory]
    [InlineData("cancel")]
    [InlineData("back")]
    [InlineData("hidden")]
    public void Every_way_out_answers_one_cancel(string how)
    {
        var (app, chooser, answers) = Open();
        using var _ = app;
        switch (how)
        {
            case "cancel": chooser.gameObject.Find(PictureChooser.Paths.Cancel)!.GetComponent<Button>()!.onClick.Invoke(); break;
            case "back": chooser.gameObject.Find("Panel/Header/BackBtn")!.GetComponent<Button>()!.onClick.Invoke(); break;
            // Nothing of the chooser is called here, so the cancel has to follow from the object
            // being hidden.
            default: chooser.gameObject.SetActive(false); break;
        }
        // The wait gives a wrongly repeated answer time to arrive before the list is compared.
        app.Seconds(0.1f);
        Assert.Equal(new[] { ImagePick.Cancelled() }, answers);
        Assert.False(chooser.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_second_pick_while_open_cancels_the_first_and_an_empty_folder_says_so()
    {
        var (app, chooser, answers) = Open();
        using var _ = app;
        var second = new List<ImagePick>();
        // This folder does not exist; the chooser must stay open with no rows and show its empty
        // notice.
        chooser.StartFolder = () => Path.Combine(_root, "missing");
        chooser.Pick(second.Add);
        app.Seconds(0.1f);
        Assert.Equal(new[] { ImagePick.Cancelled() }, answers);
        Assert.Empty(second);
        Assert.True(chooser.gameObject.activeInHierarchy);
        Assert.Empty(Rows(chooser));
        Assert.True(chooser.gameObject.Find(PictureChooser.Paths.Empty)!.activeSelf);
    }
}

/*
 * Starts the main screen over damaged or refusing storage and checks that play goes on, with at
 * most one popup telling the player what is lost. Each case prepares a temporary folder, builds an
 * App over it, registers the game, loads the scene and then looks at the canvas, the first-run
 * flag and the popup. The damage has to be in place before the scene loads, because start-up is
 * what meets it. Cases with a popup go on to close it and write again.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce.Tests.shell;

/// <summary>The main screen started over preference stores that cannot open or cannot be written.</summary>
public class StorageProblemTests
{
    /// <summary>
    /// Reads go to the real disk while each changing call throws, so existing data can be loaded
    /// but nothing new lands. The errno travels as the HResult of the IOException, which lets a
    /// caller tell 28 from 30.
    /// </summary>
    private sealed class RefusingDisk(int errno, string message) : IFileSystem
    {
        public bool FileExists(string path) => File.Exists(path);
        public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
        public void WriteAndFlush(string path, byte[] bytes) => throw new IOException(message + " : '" + path + "'", errno);
        public void Replace(string source, string destination) => throw new IOException(message, errno);
        public void Delete(string path) => throw new IOException(message, errno);
    }

    private static readonly string[] Shown = { "BG", "Battery and Time", "New Menu" };

    [Theory]
    [InlineData("a repeated key in the encrypted store", null)]
    [InlineData("a full disk on the first run", "txtDiskFull")]
    [InlineData("a read-only data folder", "txtDataNotKept")]
    [InlineData("an unusable key setting", "txtDataNotKept")]
    public void Main_starts_every_screen_and_one_popup_that_closes_tells_what_is_not_kept(string damage, string? popup)
    {
        var dir = Path.Combine(Path.GetTempPath(), "varnoce-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            IFileSystem? fs = damage switch
            {
                "a full disk on the first run" => new RefusingDisk(28, "No space left on device"),
                "a read-only data folder" => new RefusingDisk(30, "Read-only file system"),
                _ => null,
            };
            // The same key twice in one JSON object. This case expects no popup and a null
            // StorageProblem.
            if (damage == "a repeated key in the encrypted store")
                File.WriteAllText(Path.Combine(dir, SecurePreferences.FileName), """{"Sound":"AAAA","Sound":"BBBB"}""");
            using var app = new App(new AppOptions { Seed = 4, Clock = new VirtualClock(), DataPath = dir, FileSystem = fs });
            app.Log.WriteToConsole = false;
            app.Screen.Width = 1920;
            app.Screen.Height = 1080;
            if (damage == "an unusable key setting") app.Settings.Set(SecurePreferences.KeySetting, "not a key");
            GameBoot.Register(app);
            using var _ = app.Enter();
            app.Scenes.LoadScene(MainScene.Name);
            app.Step();
            app.StepSeconds(1f);

            var canvas = UIManager.myTransform!.gameObject;
            foreach (var name in Shown) Assert.True(canvas.Find(name)!.activeSelf, name + " is shown");
            Assert.NotNull(canvas.Find("Battery and Time")!.GetComponent<BatteryLevel>());
            // The default of -1 separates a missing key from a stored 1, even where the disk
            // refused the write.
            Assert.Equal(1, app.Prefs.GetInt("1stTime", -1));
            if (popup is null)
            {
                Assert.False(ErrorPopUp.Showing());
                Assert.Null(app.StorageProblem);
                return;
            }
            Assert.True(ErrorPopUp.Showing());
            Assert.Equal(LocalizationService.sGetTextByKey(popup), ErrorPopUp._ErrorText());

            // OK closes it (its click sound reads the sound option from the encrypted store).
            float s = Math.Min(app.Screen.Width / 1920f, app.Screen.Height / 1080f);
            // At 1920 by 1080 the scale s is 1, so the click lands at (960, 760), 220 units off
            // the centre.
            EventSystem.current!.ClickAt(new Vector2(app.Screen.Width / 2f, app.Screen.Height / 2f + 220 * s));
            app.StepSeconds(1f);
            Assert.False(ErrorPopUp.Showing());

            // Later failures of the run show nothing more.
            app.Prefs.SetString("Later", "x");
            app.SecurePrefs.SetString("Later", "y");
            Cache_Sprite.Add("https://api.example.test/players/getImage/7", new Sprite(new Texture2D(2, 2), new Rect(0, 0, 2, 2), Vector2.Zero, 100f, "x"));
            app.StepSeconds(1f);
            Assert.False(ErrorPopUp.Showing());
            // Under RefusingDisk these values were never written, so the running app must still
            // answer with them.
            Assert.Equal("x", app.Prefs.GetString("Later"));
            Assert.Equal("y", app.SecurePrefs.GetString("Later"));
        }
        finally
        {
            // The app is disposed at the end of the try block, before this delete. A folder that
            // cannot be removed must not fail the test.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}

/*
 * Starts the program with no display and a broken settings file, and checks what it leaves behind:
 * the exit code, the lines on standard error and the lock file in the data folder. XDG_DATA_HOME
 * points to a fresh temporary folder, so the run does not touch the user's own data. The changed
 * environment, error writer and art cache setting belong to the process, so the finally block puts
 * them back.
 */
using Engine;

namespace Varnoce.Tests;

/// <summary>The windowed start of the program, where the game is set up while the window opens.</summary>
[Collection("raylib")]
public class ProgramWindowTests
{
    [Fact]
    public void WithoutADisplayTheGameIsStillSetUpItsSettingsProblemsReportedAndTheExitCodeIsThree()
    {
        // Taken before anything is changed; a variable that was unset is saved as null, which
        // unsets it again on restore.
        var saved = new[] { "DISPLAY", "WAYLAND_DISPLAY", "XDG_DATA_HOME" }.ToDictionary(k => k, Environment.GetEnvironmentVariable);
        var kept = ArtCache.Kept;
        var err = Console.Error;
        var captured = new StringWriter();
        var root = Path.Combine(Path.GetTempPath(), "varnoce-program-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "varnoce");
        Directory.CreateDirectory(data);
        var settingsFile = Path.Combine(data, Settings.FileName);
        // Cut-off JSON gives the settings loader a problem to report; the report must name this
        // path.
        File.WriteAllText(settingsFile, "{ this is not json");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", root);
            Console.SetError(captured);

            Assert.Equal(RaylibHost.ExitNoDisplay, Program.Main([]));

            var lines = captured.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains("Varnoce needs a graphical display: no DISPLAY is set. Run it on a desktop, or under xvfb-run.", lines);
            Assert.Contains(lines, l => l.Contains("Settings: ") && l.Contains(settingsFile));
            // The splash was built before the host gave up: it holds the data folder's lock.
            Assert.True(File.Exists(Path.Combine(data, SingleInstance.LockFileName)));
        }
        finally
        {
            Console.SetError(err);
            foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v);
            ArtCache.Kept = kept;
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}

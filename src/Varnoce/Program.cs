using System.Globalization;
using Engine;

namespace Varnoce;

public static class Program
{
    public const int ExitBadArguments = 2;

    public static int Main(string[] args)
    {
        int headlessFrames = -1, frames = 0;
        string? screenshot = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless-frames" when i + 1 < args.Length && TryCount(args[i + 1], out headlessFrames): i++; break;
                case "--frames" when i + 1 < args.Length && TryCount(args[i + 1], out frames): i++; break;
                case "--screenshot" when i + 1 < args.Length && args[i + 1].Length > 0: screenshot = args[++i]; break;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete argument '{args[i]}'.");
                    Console.Error.WriteLine("Usage: Varnoce [--headless-frames N] [--frames N] [--screenshot FILE.png]");
                    return ExitBadArguments;
            }
        }

        if (headlessFrames >= 0)
        {
            // A trial run: no window and no player data touched.
            using var host = new HeadlessHost(new App());
            host.App.Settings = LoadSettings(null) ?? new Settings();
            Boot(host.App);
            host.Steps(headlessFrames);
            return 0;
        }

        var dataPath = DataFolders.Default("varnoce");
        var settings = LoadSettings(dataPath);
        if (settings is null) return ExitBadArguments;
        var app = new App(new AppOptions { DataPath = dataPath, Clock = new RealClock() });
        app.Settings = settings;
        app.Os = new DesktopOperatingSystem(app.Prefs);
        Boot(app);
        return RaylibHost.Run(app, new RaylibHostOptions
        {
            ScreenshotPath = screenshot,
            ScreenshotAfterFrames = Math.Max(1, frames),
            MaxFrames = screenshot is null ? frames : 0,
            AudioFactory = () =>
            {
                var device = new RaylibAudioBackend(app.Log);
                device.AttachTo(app);
                return device;
            },
        });
    }

    /// <summary>Registers the game and loads its first scene: the one start every host shares.</summary>
    internal static void Boot(App app)
    {
        GameBoot.Register(app);
        app.Run(() => app.Scenes.LoadScene(0));
    }

    private static Settings? LoadSettings(string? dataPath)
    {
        try { return Settings.LoadDefault(dataPath); }
        catch (InvalidDataException ex)
        {
            Console.Error.WriteLine("Settings: " + ex.Message);
            return null;
        }
    }

    private static bool TryCount(string s, out int n) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n);
}

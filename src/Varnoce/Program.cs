using System.Globalization;
using Engine;

namespace Varnoce;

public static class Program
{
    public const int ExitBadArguments = 2;
    /// <summary>The game ran, but its data folder could not be made or written: nothing of the run was kept. Apart from the window host's codes.</summary>
    public const int ExitDataFolderUnusable = 5;
    /// <summary>How long the start waits for the keyring (and its unlock prompt) before it goes on without it.</summary>
    private static readonly TimeSpan KeyringReadBound = TimeSpan.FromSeconds(10);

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
            host.App.Settings = LoadSettings(null, host.App);
            Boot(host.App);
            host.Steps(headlessFrames);
            return 0;
        }

        var dataPath = DataFolders.Default("varnoce");
        var unusable = DataFolders.CheckWritable(dataPath);
        if (unusable is not null)
        {
            Console.Error.WriteLine($"Varnoce: the data folder {dataPath} cannot be used: {unusable.Message}");
            Console.Error.WriteLine("The game runs, but nothing of this run is kept. Make the folder writable, or set XDG_DATA_HOME to a folder that is.");
        }
        // Without a usable folder the app keeps its data in a folder of its own, deleted at the end.
        var app = new App(new AppOptions { DataPath = unusable is null ? dataPath : null, Clock = new RealClock() });
        // The game is set up and its first scene built while the window opens: the host does not
        // touch the app before this is done.
        var starting = Task.Run(() =>
        {
            app.Settings = LoadSettings(unusable is null ? dataPath : null, app);
            if (unusable is not null) app.ReportStorageProblem("The data folder", dataPath, unusable);
            app.Os = new DesktopOperatingSystem(app.Prefs);
            // The remembered passwords, read from the desktop's keyring before the automatic login.
            app.Credentials = SecretServiceStore.Open(new[] { nameof(PlayerData.REM_Pass), nameof(PlayerData.PF_Pass) }, KeyringReadBound, app.Log);
            // Drawn art is kept in the data folder, so a later start reads it instead of drawing it.
            if (unusable is null) ArtCache.Kept = new KeptArt(Path.Combine(dataPath, "art"));
            Boot(app);
            // A photo comes from the desktop's own file chooser where a portal offers one, else from the game's.
            app.Run(() => ImagePicker.Source = new PortalImageSource(() => PictureChooser.instance,
                () => LocalizationService.sGetTextByKey("txtChoosePhoto"), () => LocalizationService.sGetTextByKey("txtPictures")));
        });
        int code = RaylibHost.Run(app, new RaylibHostOptions
        {
            Starting = starting,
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
        return code == RaylibHost.ExitOk && unusable is not null ? ExitDataFolderUnusable : code;
    }

    /// <summary>Registers the game and loads its first scene: the one start every host shares.</summary>
    internal static void Boot(App app)
    {
        GameBoot.Register(app);
        app.Run(() => app.Scenes.LoadScene(0));
    }

    // A settings file that does not read, or a value of the wrong kind, is named on the console
    // and in the log; the game starts with the shipped values for what was left out.
    private static Settings LoadSettings(string? dataPath, App app)
    {
        var settings = Settings.LoadDefault(dataPath);
        foreach (var problem in settings.Problems)
        {
            // The log echoes its warnings on stderr unless told not to; the line goes there once.
            if (!app.Log.WriteToConsole) Console.Error.WriteLine("Settings: " + problem);
            app.Log.Warning("Settings: " + problem);
        }
        return settings;
    }

    private static bool TryCount(string s, out int n) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n);
}

/*
 * Answers the game's questions about the machine it runs on and carries out a few desktop services
 * for it. Culture, machine name and network state are looked up on each access, while the device
 * id is kept in the preferences and the model in a field after its first read. Starting a process
 * and listing network interfaces go through delegates taken by the constructor, so a caller can
 * replace both without touching the real desktop. Addresses pass the check in OperatingSystemFacts
 * before a process is started for them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>The real desktop (Linux first): culture, network, browser, clipboard, battery folder.</summary>
public sealed class DesktopOperatingSystem : IOperatingSystem
{
    /// <summary>
    /// Stored ids are found by this key, so changing it gives existing installs a new id.
    /// </summary>
    public const string DeviceIdKey = "Engine.DeviceUniqueIdentifier";

    private readonly IPreferences _prefs;
    private readonly Func<ProcessStartInfo, bool> _launch;
    private readonly Func<IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)>> _interfaces;

    public DesktopOperatingSystem(
        IPreferences prefs,
        IClipboard? clipboard = null,
        CultureInfo? uiCulture = null,
        string? batteryRoot = null,
        Func<ProcessStartInfo, bool>? launch = null,
        Func<IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)>>? interfaces = null)
    {
        _prefs = prefs;
        ClipboardBackend = clipboard ?? new MemoryClipboard();
        _uiCulture = uiCulture;
        BatteryRoot = batteryRoot ?? "/sys/class/power_supply";
        _launch = launch ?? Launch;
        _interfaces = interfaces ?? SystemInterfaces;
    }

    private readonly CultureInfo? _uiCulture;

    public IClipboard ClipboardBackend { get; set; }
    /// <summary>
    /// Without a culture from the constructor this follows the calling thread's current UI culture.
    /// </summary>
    public CultureInfo UICulture => _uiCulture ?? CultureInfo.CurrentUICulture;
    public string SystemLanguage => OperatingSystemFacts.LanguageName(UICulture);
    public string BatteryRoot { get; }

    public string DeviceUniqueIdentifier
    {
        get
        {
            // The first read creates 32 hex digits and saves them before returning, so later runs
            // get the same id.
            var id = _prefs.GetString(DeviceIdKey, "");
            if (id.Length > 0) return id;
            id = Guid.NewGuid().ToString("N");
            _prefs.SetString(DeviceIdKey, id);
            _prefs.Save();
            return id;
        }
    }

    public string DeviceModel => _model ??= ReadModel();
    private string? _model;

    public string DeviceName => Environment.MachineName;

    public NetworkReachability InternetReachability => Classify(_interfaces());

    /// <summary>A local network when any interface other than loopback is up.</summary>
    public static NetworkReachability Classify(IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)> interfaces)
    {
        // Loopback up with Ethernet down gives NotReachable; one more interface that is up gives
        // ViaLocalArea. ViaCarrier is never returned.
        foreach (var (type, status) in interfaces)
            if (status == OperationalStatus.Up && type != NetworkInterfaceType.Loopback)
                return NetworkReachability.ViaLocalArea;
        return NetworkReachability.NotReachable;
    }

    public bool OpenUrl(string url)
    {
        if (!OperatingSystemFacts.IsOpenableUrl(url, out var uri)) return false;
        // Redirecting the output streams requires UseShellExecute to be false.
        var psi = new ProcessStartInfo { FileName = "xdg-open", UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // One argument, never through a shell, so nothing in the address is run.
        psi.ArgumentList.Add(uri!.AbsoluteUri);
        // True means the process started, not that a page opened. A missing xdg-open raises
        // Win32Exception, which becomes a warning and false.
        try { return _launch(psi); }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            App.CurrentOrNull?.Log.Warning("Could not open a link: " + ex.Message);
            return false;
        }
    }

    public string Clipboard { get => ClipboardBackend.Text; set => ClipboardBackend.Text = value ?? ""; }

    private static bool Launch(ProcessStartInfo psi)
    {
        // Disposing releases only the handle; the started process runs on.
        using var p = Process.Start(psi);
        return p is not null;
    }

    private static IEnumerable<(NetworkInterfaceType, OperationalStatus)> SystemInterfaces()
    {
        NetworkInterface[] all;
        // A failed query yields an empty list, which Classify turns into NotReachable.
        try { all = NetworkInterface.GetAllNetworkInterfaces(); }
        catch (NetworkInformationException) { return Array.Empty<(NetworkInterfaceType, OperationalStatus)>(); }
        return all.Select(n => (n.NetworkInterfaceType, n.OperationalStatus)).ToArray();
    }

    private static string ReadModel()
    {
        try
        {
            // Trim drops the trailing newline; a blank or unreadable file falls through to the
            // system description.
            var name = File.ReadAllText("/sys/class/dmi/id/product_name").Trim();
            if (name.Length > 0) return name;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    }
}

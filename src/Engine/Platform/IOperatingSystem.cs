using System.Globalization;

namespace Engine;

/// <summary>How the device reaches the network (the values are the ones the game stores).</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ViaCarrier = 1,
    ViaLocalArea = 2,
}

/// <summary>The text clipboard of the desktop, or of a test.</summary>
public interface IClipboard
{
    string Text { get; set; }
}

public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}

/// <summary>The facts and services of the operating system the game uses, behind one seam.</summary>
public interface IOperatingSystem
{
    /// <summary>The user's interface culture.</summary>
    CultureInfo UICulture { get; }
    /// <summary>The English name of the system language ("Portuguese", "Italian"), or "Unknown".</summary>
    string SystemLanguage { get; }
    /// <summary>A random id made once per install and kept in the preferences; never a hardware id.</summary>
    string DeviceUniqueIdentifier { get; }
    string DeviceModel { get; }
    string DeviceName { get; }
    NetworkReachability InternetReachability { get; }
    /// <summary>Opens an http, https or mailto address in the desktop's browser; false for any other.</summary>
    bool OpenUrl(string url);
    string Clipboard { get; set; }
    /// <summary>The folder of power supplies (batteries), as on Linux.</summary>
    string BatteryRoot { get; }
}

public static class OperatingSystemFacts
{
    /// <summary>The English name of a culture's language, "Unknown" for the invariant culture.</summary>
    public static string LanguageName(CultureInfo culture)
    {
        var c = culture;
        while (!c.IsNeutralCulture && !Equals(c.Parent, CultureInfo.InvariantCulture) && !Equals(c, CultureInfo.InvariantCulture)) c = c.Parent;
        if (Equals(c, CultureInfo.InvariantCulture) || c.TwoLetterISOLanguageName is "iv" or "") return "Unknown";
        try { return CultureInfo.GetCultureInfo(c.TwoLetterISOLanguageName).EnglishName; }
        catch (CultureNotFoundException) { return "Unknown"; }
    }

    /// <summary>Whether an address may be handed to the browser: absolute http, https or mailto only.</summary>
    public static bool IsOpenableUrl(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url != url.Trim()) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme is not ("http" or "https" or "mailto")) return false;
        if (u.Scheme != "mailto" && string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>The battery's charge in percent read from "battery/capacity" under the root, or null.</summary>
    public static int? ReadBatteryCapacity(string batteryRoot)
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(batteryRoot, "battery", "capacity")).Trim();
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v is >= 0 and <= 100 ? v : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}

/// <summary>An operating system with settable answers, for tests and the headless host.</summary>
public sealed class FakeOperatingSystem : IOperatingSystem
{
    public CultureInfo UICulture { get; set; } = CultureInfo.GetCultureInfo("en-US");
    public string SystemLanguage => OperatingSystemFacts.LanguageName(UICulture);
    public string DeviceUniqueIdentifier { get; set; } = "test-device";
    public string DeviceModel { get; set; } = "Test Model";
    public string DeviceName { get; set; } = "test-machine";
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ViaLocalArea;
    public string Clipboard { get; set; } = "";
    public string BatteryRoot { get; set; } = "/nonexistent/power_supply";
    /// <summary>Every address the game asked to open, accepted or not.</summary>
    public List<string> OpenedUrls { get; } = new();

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return OperatingSystemFacts.IsOpenableUrl(url, out _);
    }
}

public sealed partial class App
{
    private IOperatingSystem? _os;

    /// <summary>The operating system; apps made in tests get a fake with settable answers.</summary>
    public IOperatingSystem Os { get => _os ??= new FakeOperatingSystem(); set => _os = value; }
}

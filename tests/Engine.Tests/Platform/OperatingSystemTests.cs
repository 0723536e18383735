/*
 * Checks the desktop implementation of the operating system services, and the fake that an App
 * uses by default, without touching the machine. Process launching, network interfaces, battery
 * folder, clipboard and preferences are all passed into the constructor, so each test supplies its
 * own and looks at what was asked of it. Desktop builds the common case, with a launcher that only
 * records. Stored data and battery files live in temporary folders that go away with the test.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;

namespace Engine.Tests.Platform;

public class OperatingSystemTests
{
    /// <summary>
    /// The launcher notes each start request in the returned list and claims success, so no browser
    /// or mail program opens during a run.
    /// </summary>
    private static (DesktopOperatingSystem Os, List<ProcessStartInfo> Launched) Desktop(CultureInfo? culture = null, IPreferences? prefs = null)
    {
        var launched = new List<ProcessStartInfo>();
        var os = new DesktopOperatingSystem(prefs ?? new MemoryPreferences(), uiCulture: culture, launch: p => { launched.Add(p); return true; });
        return (os, launched);
    }

    [Theory]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("pt", "Portuguese")]
    [InlineData("it-IT", "Italian")]
    [InlineData("es-MX", "Spanish")]
    [InlineData("en-GB", "English")]
    [InlineData("ar-QA", "Arabic")]
    [InlineData("", "Unknown")]
    public void TheSystemLanguageIsTheCulturesLanguageInEnglish(string culture, string expected)
    {
        // The region plays no part: pt-BR and pt both give Portuguese. The empty name is the
        // invariant culture, which has no language of its own and gives Unknown.
        var (os, _) = Desktop(CultureInfo.GetCultureInfo(culture));
        Assert.Equal(expected, os.SystemLanguage);
    }

    [Fact]
    public void TheDeviceIdIsRandomPerInstallAndKeptInThePreferences()
    {
        using var dirA = new TempFolder();
        using var dirB = new TempFolder();
        var idA = Desktop(prefs: new FilePreferences(dirA.Path)).Os.DeviceUniqueIdentifier;
        // A new instance over new preferences on the same folder can know the first id only from
        // disk, so equality here proves that it was stored. The other folder stands for another
        // install.
        Assert.Equal(idA, Desktop(prefs: new FilePreferences(dirA.Path)).Os.DeviceUniqueIdentifier);
        Assert.NotEqual(idA, Desktop(prefs: new FilePreferences(dirB.Path)).Os.DeviceUniqueIdentifier);
        Assert.Equal(32, idA.Length);
    }

    [Theory]
    [InlineData("https://www.example.invalid/rules?lang=it", true)]
    [InlineData("http://example.invalid/", true)]
    [InlineData("mailto:support@example.invalid?subject=Ajuda", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.invalid/no-scheme", false)]
    [InlineData(" https://example.invalid/", false)]
    [InlineData("http://", false)]
    [InlineData("", false)]
    public void OnlyWebAndMailAddressesAreOpened(string url, bool opened)
    {
        var (os, launched) = Desktop();
        // The return value and the launch count are checked together, so a refused address must
        // neither report success nor reach the launcher.
        Assert.Equal(opened, os.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, launched.Count);
        // Nothing was launched for a refused address, so reading the first entry below would
        // throw.
        if (!opened) return;
        var psi = launched[0];
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        // The launcher gets the parsed address in its normal form, as a single argument and with
        // no shell between.
        Assert.Equal(new[] { new Uri(url).AbsoluteUri }, psi.ArgumentList);
    }

    [Fact]
    public void AnAddressWithShellCharactersStaysOneArgument()
    {
        var (os, launched) = Desktop();
        Assert.True(os.OpenUrl("https://example.invalid/a;rm -rf ~&b=$(id)"));
        Assert.Single(launched[0].ArgumentList);
        // Arguments is the one-string form that gets split at spaces. It has to stay empty, so
        // that "a;rm -rf ~" is never broken into words.
        Assert.Empty(launched[0].Arguments);
    }

    [Fact]
    public void ALauncherThatCannotStartReportsFalse()
    {
        // This is the exception Process.Start throws when the program is not installed. OpenUrl
        // has to turn it into false and not let it reach the game.
        var os = new DesktopOperatingSystem(new MemoryPreferences(), launch: _ => throw new System.ComponentModel.Win32Exception(2, "xdg-open not found"));
        Assert.False(os.OpenUrl("https://example.invalid/"));
    }

    /// <summary>
    /// The rows add one condition at a time: no interface, loopback alone, and a second interface
    /// that is down all count as unreachable. Only a non-loopback interface that is up changes the
    /// result.
    /// </summary>
    public static TheoryData<(NetworkInterfaceType, OperationalStatus)[], NetworkReachability> Interfaces => new()
    {
        { Array.Empty<(NetworkInterfaceType, OperationalStatus)>(), NetworkReachability.NotReachable },
        { new[] { (NetworkInterfaceType.Loopback, OperationalStatus.Up) }, NetworkReachability.NotReachable },
        { new[] { (NetworkInterfaceType.Loopback, OperationalStatus.Up), (NetworkInterfaceType.Ethernet, OperationalStatus.Down) }, NetworkReachability.NotReachable },
        { new[] { (NetworkInterfaceType.Loopback, OperationalStatus.Up), (NetworkInterfaceType.Ethernet, OperationalStatus.Up) }, NetworkReachability.ViaLocalArea },
        { new[] { (NetworkInterfaceType.Wireless80211, OperationalStatus.Up) }, NetworkReachability.ViaLocalArea },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void ReachabilityIsLocalAreaWhenAnInterfaceOtherThanLoopbackIsUp((NetworkInterfaceType, OperationalStatus)[] interfaces, NetworkReachability expected)
    {
        var os = new DesktopOperatingSystem(new MemoryPreferences(), interfaces: () => interfaces);
        Assert.Equal(expected, os.InternetReachability);
    }

    [Theory]
    [InlineData("87\n", 87)]
    [InlineData("100", 100)]
    [InlineData("abc", null)]
    [InlineData("140", null)]
    [InlineData(null, null)]
    public void TheBatteryCapacityIsReadFromTheInjectedRoot(string? content, int? expected)
    {
        using var root = new TempFolder();
        // Null content leaves the root without a battery folder, which is the case of a machine
        // with no battery.
        if (content is not null)
        {
            Directory.CreateDirectory(root.Sub("battery"));
            File.WriteAllText(Path.Combine(root.Sub("battery"), "capacity"), content);
        }
        var os = new DesktopOperatingSystem(new MemoryPreferences(), batteryRoot: root.Path);
        Assert.Equal(root.Path, os.BatteryRoot);
        // A trailing newline is accepted, so "87\n" reads as 87. Text that is no number, and 140,
        // which is beyond a full charge, both give null and are not clamped.
        Assert.Equal(expected, OperatingSystemFacts.ReadBatteryCapacity(os.BatteryRoot));
    }

    [Fact]
    public void TheClipboardGoesThroughItsBackend()
    {
        var clip = new MemoryClipboard();
        var os = new DesktopOperatingSystem(new MemoryPreferences(), clipboard: clip);
        os.Clipboard = "ROOM-42";
        // Checked in both directions: a write must reach the backend, and a change made in the
        // backend must show on the next read, so no copy may be cached.
        Assert.Equal("ROOM-42", clip.Text);
        clip.Text = "x";
        Assert.Equal("x", os.Clipboard);
    }

    [Fact]
    public void AnAppStartsWithAFakeWhoseAnswersTestsSet()
    {
        using var app = new App();
        // An App made without options carries the fake, and this same instance answers through
        // app.Os, so setting it here steers what the app sees.
        var fake = Assert.IsType<FakeOperatingSystem>(app.Os);
        fake.InternetReachability = NetworkReachability.NotReachable;
        fake.UICulture = CultureInfo.GetCultureInfo("it-IT");
        Assert.Equal(NetworkReachability.NotReachable, app.Os.InternetReachability);
        Assert.Equal("Italian", app.Os.SystemLanguage);
        Assert.False(app.Os.OpenUrl("file:///etc/passwd"));
        // The fake refuses the address just as the desktop does but still records it, so a test
        // can see attempts that were turned down.
        Assert.Equal(new[] { "file:///etc/passwd" }, fake.OpenedUrls);
    }
}

using Engine;

namespace Varnoce;

// What the photo upload asks of the clubs screen before that screen is built.
public partial class Clubs
{
    private static readonly AppLocal<Sprite?> _iconDraft = new();
    private static readonly AppLocal<bool> _customIcon = new();
    private static readonly AppLocal<int> _enableRuns = new();
    private static readonly AppLocal<Sprite?> _shownIcon = new();

    /// <summary>The clubs screen shows.</summary>
    public static bool IsClubViewShowing => Enabled;

    /// <summary>The club icon's pending photo.</summary>
    public static Sprite? MyClubIconDraft => _iconDraft.Value;

    public static void SetNewCustomIcon(Sprite sprite) => _iconDraft.Value = sprite;

    /// <summary>The own club has an uploaded icon.</summary>
    public static bool CustomIcon { get => _customIcon.Value; set => _customIcon.Value = value; }

    /// <summary>The own club icon's address in the image cache.</summary>
    public static string MyClubUrl => ClubManager.MyClubIconUrl;

    /// <summary>The icon shown after an upload: the draft.</summary>
    public static Sprite? ShownCustomIcon => _shownIcon.Value;

    public static void ApplyCustomClubIcon() => _shownIcon.Value = MyClubIconDraft;

    /// <summary>How often the screen's enable logic was asked to run again.</summary>
    public static int EnableRuns => _enableRuns.Value;

    public static void CallOnEnable() => _enableRuns.Value++;
}

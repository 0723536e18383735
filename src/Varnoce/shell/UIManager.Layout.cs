using Engine;

namespace Varnoce;

// Which layout the screen gets: tablet, phone or notch phone. Decided from the window at the
// first question and kept for the run, so a resized window never switches layouts midway.
public partial class UIManager
{
    /// <summary>Width over height at or below which the screen counts as a tablet.</summary>
    public const float ipadRatio = 1.34f;

    /// <summary>The one tablet screen wider than <see cref="ipadRatio"/>.</summary>
    public const int Ipad11Width = 2388, Ipad11Height = 1668;

    /// <summary>Device names and models that count as notch phones.</summary>
    public static readonly IReadOnlyList<string> iPhonesWithNotch = new[]
    {
        "iPhone10,3", "iPhone10,6", "iPhone11,2", "iPhone11,4", "iPhone11,6", "iPhone11,8", "iPhone12,1",
        "iPhone12,3", "iPhone12,5", "iPhone Xr", "iPhone X", "iPhone Xs", "iPhone Xs Max",
    };

    private static readonly AppLocal<bool> _isIPadCalculated = new();
    private static readonly AppLocal<bool> _isIPadValue = new();
    private static readonly AppLocal<bool> _isIPhoneXChecked = new();
    private static readonly AppLocal<bool> _isIPhoneXValue = new();

    public static bool _isIPad_calculated { get => _isIPadCalculated.Value; set => _isIPadCalculated.Value = value; }
    public static bool _isIPad { get => _isIPadValue.Value; set => _isIPadValue.Value = value; }
    public static bool IsIPhoneXChecked { get => _isIPhoneXChecked.Value; set => _isIPhoneXChecked.Value = value; }
    public static bool _IsIPhoneX { get => _isIPhoneXValue.Value; set => _isIPhoneXValue.Value = value; }

    private static float ScreenRatio => Screen.height > 0 ? (float)Screen.width / Screen.height : 0f;

    /// <summary>The 2388 x 1668 tablet screen.</summary>
    public static bool IsIpad11 => Screen.width == Ipad11Width && Screen.height == Ipad11Height;

    /// <summary>Tablet layout: width over height at most 1.34, or the 2388 x 1668 screen; decided once.</summary>
    public static bool IsIPad
    {
        get
        {
            if (!_isIPad_calculated)
            {
                _isIPad = (Screen.height > 0 && ScreenRatio <= ipadRatio) || IsIpad11;
                _isIPad_calculated = true;
            }
            return _isIPad;
        }
    }

    /// <summary>Phone layout.</summary>
    public static bool isIphoneRatio => !IsIPad && ScreenRatio > ipadRatio && !IsIpad11;

    public static bool _IsIPhone => isIphoneRatio;

    /// <summary>A wide phone: the view's aspect is at least 1.7 and below 2.0.</summary>
    public static bool IsNotInIPhoneRatio => ScreenRatio >= 1.7f && ScreenRatio < 2.0f && !IsIpad11;

    /// <summary>The safe area starts right of the left edge.</summary>
    public static bool IsHasNotch => Screen.safeArea.x > 0;

    /// <summary>Notch phone: a listed device, or a safe area right of x = 0; once true it stays true.</summary>
    public static bool IsIPhoneX
    {
        get
        {
            if (!IsIPhoneXChecked)
            {
                IsIPhoneXChecked = true;
                var os = App.Current.Os;
                _IsIPhoneX = iPhonesWithNotch.Contains(os.DeviceName) || iPhonesWithNotch.Contains(os.DeviceModel);
            }
            if (!_IsIPhoneX) _IsIPhoneX = IsHasNotch;
            return _IsIPhoneX;
        }
    }

    /// <summary>The desktop window is always landscape; there is nothing to rotate.</summary>
    public static void SetScreenOrientation() { }
}

using Engine;

namespace Varnoce;

// Layout answers and services other screens ask of the frame; the least the start-up needs.
public partial class UIManager
{
    public const float ipadRatio = 1.34f;

    private static readonly AppLocal<bool> _isIPadCalculated = new();
    private static readonly AppLocal<bool> _isIPadValue = new();
    private static readonly AppLocal<bool> _isIPhoneXChecked = new();
    private static readonly AppLocal<bool> _isIPhoneXValue = new();

    public static bool _isIPad_calculated { get => _isIPadCalculated.Value; set => _isIPadCalculated.Value = value; }
    public static bool _isIPad { get => _isIPadValue.Value; set => _isIPadValue.Value = value; }
    public static bool IsIPhoneXChecked { get => _isIPhoneXChecked.Value; set => _isIPhoneXChecked.Value = value; }
    public static bool _IsIPhoneX { get => _isIPhoneXValue.Value; set => _isIPhoneXValue.Value = value; }

    /// <summary>Tablet shape: width over height at most 1.34, or a 2388 x 1668 screen; decided once.</summary>
    public static bool IsIPad
    {
        get
        {
            if (!_isIPad_calculated)
            {
                int w = Screen.width, h = Screen.height;
                _isIPad = (w == 2388 && h == 1668) || (h > 0 && (float)w / h <= ipadRatio);
                _isIPad_calculated = true;
            }
            return _isIPad;
        }
    }

    /// <summary>A notched screen: the safe area starts right of the left edge.</summary>
    public static bool IsIPhoneX
    {
        get
        {
            if (!_IsIPhoneX) _IsIPhoneX = Screen.safeArea.x > 0;
            IsIPhoneXChecked = true;
            return _IsIPhoneX;
        }
    }

    public static bool isIphoneRatio => !IsIPad;

    /// <summary>The desktop window is always landscape.</summary>
    public static void SetScreenOrientation() { }

    /// <summary>Hides or shows a top notification icon (type 0 message, 1 club, 2 friend request).</summary>
    public void setNotificationWAnimation(bool show, int type, bool playSound)
    {
        var icon = type switch { 0 => n_MsgNotif, 1 => n_ClubNotif, _ => n_FriendReq };
        n_whichNotif = icon;
        icon?.SetActive(show);
    }
}

using Engine;

namespace Varnoce;

// This device's id, for the logins and the socket's first connection.
public partial class pf_LoginCtrl
{
    /// <summary>This install's stable id, read on every call.</summary>
    public static string _DeviceUniqueID => App.Current.Os.DeviceUniqueIdentifier;

    /// <summary>The same id, kept in <see cref="android_id"/>.</summary>
    public static string GetDeviceId()
    {
        android_id = _DeviceUniqueID;
        return android_id.Length > 0 ? android_id : ios_id;
    }
}

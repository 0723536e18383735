using System.Globalization;
using Engine;

namespace Varnoce;

public partial class APICallSocketIO
{
    public const float _utcExpiration = 15f;

    /// <summary>The last server time received, milliseconds since 1970-01-01 UTC; 0 before the first.</summary>
    public static long _FetchedUTC => _state.Value.FetchedUtc;

    /// <summary>The device's local date and time when the last server time arrived; the zero date before the first.</summary>
    public static DateTime _lastTimeFetchedUTC => _state.Value.LastTimeFetchedUtc;

    /// <summary>
    /// The server time now, in milliseconds since 1970-01-01 UTC: the last server time plus the
    /// time passed on the device's UTC clock since it arrived, so a daylight-saving change or a
    /// pause does not shift it; before any server time, the device's own UTC.
    /// </summary>
    public static long L_CalculatedUTC
    {
        get
        {
            var s = _state.Value;
            var now = Time.UtcNow;
            if (!s.HasServerTime) return (long)(now - DateTime.UnixEpoch).TotalMilliseconds;
            return s.FetchedUtc + (long)(now - s.FetchedAtDeviceUtc).TotalMilliseconds;
        }
    }

    public static string S_CalculatedUTC => L_CalculatedUTC.ToString(CultureInfo.InvariantCulture);

    /// <summary>More than <see cref="_utcExpiration"/> seconds since the last server time.</summary>
    public static bool _utcExpired
    {
        get
        {
            var s = _state.Value;
            return !s.HasServerTime || (Time.UtcNow - s.FetchedAtDeviceUtc).TotalSeconds > _utcExpiration;
        }
    }

    /// <summary>Stores a server time given as decimal text of milliseconds since 1970-01-01 UTC.</summary>
    public static void OnReceivedUtc(string? in_utc)
    {
        if (!long.TryParse(in_utc, NumberStyles.Integer, CultureInfo.InvariantCulture, out var utc))
        {
            Debug.LogError("OnReceivedUtc wrong utc " + in_utc);
            return;
        }
        var s = _state.Value;
        s.FetchedUtc = utc;
        s.FetchedAtDeviceUtc = Time.UtcNow;
        s.LastTimeFetchedUtc = Time.Now;
        s.HasServerTime = true;
    }
}

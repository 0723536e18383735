using System.Globalization;
using System.Text;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Varnoce;

public partial class APICallSocketIO
{
    /// <summary>
    /// One REST request as the queue holds it. The queue, the socket tunnel and the HTTP transport
    /// share the same instance, so a change made by one is seen by the others.
    /// </summary>
    public sealed class HttpCall
    {
        public string? url;
        public bool IsGET;
        public bool IsImageDownload;
        public bool IsMakeApiOnFailure;
        public bool IsIgnoreLogin;
        public bool IsHighPriority;
        public bool IsClubCall;
        public bool IsOnlyUseNormalAPICall;
        public bool IsActionOnSuccessOkOnly;
        public bool IsForwardApiResponse;
        public JObject? Params;
        /// <summary>The callbacks of every caller merged into this request, in the order they joined.</summary>
        public List<Action<HttpCallResult>?>? OnResult;
        public IHttpTransfer? webRequest;
        public int Idx;
        /// <summary>-4 served or to be served over HTTP (or not started), -1 socket attempt begun, 0 or more the tunnel's packet id.</summary>
        public long sockt_PacketId = -4;
        public string? action;
        public string? actionParams;
        public string? receiverId;
        public string? clubId;

        // Which promotion fragments the URL holds, kept for the URL and player id it was worked out for.
        internal string? _maskUrl;
        internal string? _maskId;
        internal int _mask;

        /// <summary>The request is in its socket attempt.</summary>
        public bool IsSocketCall => sockt_PacketId >= -3;

        /// <summary>
        /// Value equality the HTTP transport uses to find its request again. The callbacks, the
        /// transfer itself, the index and the three flags that do not change the transfer are left out.
        /// </summary>
        public static bool Equals(HttpCall obj1, HttpCall obj2)
        {
            try
            {
                return SameText(obj1.url, obj2.url)
                    && obj1.IsGET == obj2.IsGET
                    && obj1.IsImageDownload == obj2.IsImageDownload
                    && obj1.IsMakeApiOnFailure == obj2.IsMakeApiOnFailure
                    && obj1.IsIgnoreLogin == obj2.IsIgnoreLogin
                    && obj1.IsHighPriority == obj2.IsHighPriority
                    && obj1.IsClubCall == obj2.IsClubCall
                    && SameParams(obj1.Params, obj2.Params)
                    && (obj1.OnResult is null) == (obj2.OnResult is null)
                    && (obj1.webRequest is null) == (obj2.webRequest is null)
                    && obj1.sockt_PacketId == obj2.sockt_PacketId
                    && SameText(obj1.action, obj2.action)
                    && SameText(obj1.actionParams, obj2.actionParams)
                    && SameText(obj1.receiverId, obj2.receiverId)
                    && SameText(obj1.clubId, obj2.clubId);
            }
            catch (Exception e)
            {
                Debug.LogError("e: " + e);
                return false;
            }
        }

        private static bool SameText(string? a, string? b) => string.Equals(a ?? "", b ?? "", StringComparison.Ordinal);

        private static bool SameParams(JObject? a, JObject? b)
        {
            if (a is null || b is null) return a is null && b is null;
            return string.Equals(a.ToString(Formatting.None), b.ToString(Formatting.None), StringComparison.Ordinal);
        }

        // A diagnostic line never carries a credential or this device's id.
        private static readonly string[] SecretParams = { "password", "deviceId", "socialUserId" };

        private static JObject? Masked(JObject? ps)
        {
            if (ps is null) return null;
            var copy = (JObject)ps.DeepClone();
            foreach (var k in SecretParams)
                if (copy[k] is not null) copy[k] = "…";
            return copy;
        }

        /// <summary>One line per member, for diagnostics.</summary>
        public override string ToString()
        {
            var sb = new StringBuilder(256);
            void Line(string name, string? value)
            {
                if (sb.Length > 0) sb.Append('\n');
                sb.Append(name).Append(": ").Append(value ?? "null");
            }
            static string B(bool v) => v ? "True" : "False";
            Line("url", url is null ? null : PlayerManagerProfileAPI.ForLog(url));
            Line("IsGET", B(IsGET));
            Line("IsImageDownload", B(IsImageDownload));
            Line("IsMakeApiOnFailure", B(IsMakeApiOnFailure));
            Line("IsIgnoreLogin", B(IsIgnoreLogin));
            Line("IsHighPriority", B(IsHighPriority));
            Line("IsClubCall", B(IsClubCall));
            Line("IsOnlyUseNormalAPICall", B(IsOnlyUseNormalAPICall));
            Line("IsActionOnSuccessOkOnly", B(IsActionOnSuccessOkOnly));
            Line("IsForwardApiResponse", B(IsForwardApiResponse));
            Line("Params", Masked(Params)?.ToString(Formatting.None));
            Line("webRequest is null?", B(webRequest is null));
            Line("Idx", Idx.ToString(CultureInfo.InvariantCulture));
            Line("IsSocketCall", B(IsSocketCall));
            Line("sockt_PacketId", sockt_PacketId.ToString(CultureInfo.InvariantCulture));
            Line("action", action);
            Line("actionParams", actionParams);
            Line("receiverId", receiverId);
            Line("clubId", clubId);
            return sb.ToString();
        }
    }

    /// <summary>The outcome handed to each callback of a request, once per request.</summary>
    public struct HttpCallResult
    {
        public bool SuccessHttp;
        public bool SuccessSocket;
        public bool FailedHttp;
        public bool FailedSocket;
        public bool FailedDuoToTimeout;
        public string? url;
        public string? SocketText;
        public IHttpTransfer? webRequest;
        public string? SocketErrorText;

        public readonly bool Success => SuccessHttp || SuccessSocket;
        public readonly bool FailedAny => FailedHttp || FailedSocket;
        public readonly bool FailedBoth => FailedHttp && FailedSocket;

        /// <summary>The socket body, else the HTTP body (also the error body of a failed status), else empty.</summary>
        public readonly string text
        {
            get
            {
                if (!string.IsNullOrEmpty(SocketText)) return SocketText;
                if (webRequest is null) return "";
                try { return webRequest.Text ?? ""; }
                catch (Exception) { return ""; }
            }
        }

        /// <summary>The HTTP client's error when there is no socket body and the transfer failed, else the socket error.</summary>
        public readonly string? errorText
            => string.IsNullOrEmpty(SocketText) && webRequest?.Error is { Length: > 0 } e ? e : SocketErrorText;

        internal static HttpCallResult SocketSuccess(string? url, string? body) => new() { SuccessSocket = true, url = url, SocketText = body };
        internal static HttpCallResult HttpSuccess(string? url, IHttpTransfer? transfer) => new() { SuccessHttp = true, url = url, webRequest = transfer };
        internal static HttpCallResult SocketFailure() => new() { FailedSocket = true, FailedDuoToTimeout = true, SocketErrorText = TimeoutText };
        internal static HttpCallResult HttpFailure(IHttpTransfer? transfer) => new() { FailedHttp = true, webRequest = transfer };
    }
}

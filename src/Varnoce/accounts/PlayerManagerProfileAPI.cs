using System.Globalization;
using System.Text;
using Engine;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce;

/// <summary>
/// The app's client for the account endpoints: it builds each request, queues it on the REST
/// queue and turns the reply into a record for the caller. No password, digest, device id or
/// token is ever written to the log.
/// </summary>
public static partial class PlayerManagerProfileAPI
{
    private static readonly AppLocal<bool> _isPlayerLoggedIn = new();

    /// <summary>A login reply was accepted; set just before its result callback runs.</summary>
    public static bool IsPlayerLoggedIn { get => _isPlayerLoggedIn.Value; set => _isPlayerLoggedIn.Value = value; }

    public static partial class URL
    {
        public const string EndPoint_login = "users/passwordLogin";
        public const string EndPoint_register_email = "users/UserRegisterFromEmail";
        public const string EndPoint_userdata_sendPasswordRecovery = "users/recoverPassword";
        public const string EndPoint_players_profile = "users/getData";
    }

    /// <summary>The endpoint and then each segment, percent-encoded, every one followed by "/".</summary>
    public static string URLGenerator(string endpoint, params string?[] segments)
    {
        var sb = new StringBuilder(CONSTS.serverLink2).Append(endpoint).Append('/');
        foreach (var s in segments) sb.Append(Uri.EscapeDataString(s ?? "")).Append('/');
        return sb.ToString();
    }

    /// <summary>A request URL as the log may show it: the registration's segments hide the address, digest and name.</summary>
    public static string ForLog(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        foreach (var prefix in SecretPrefixes)
        {
            int at = url.IndexOf(prefix, StringComparison.Ordinal);
            if (at >= 0) return url[..(at + prefix.Length)] + "…";
        }
        return url;
    }

    // Paths whose segments carry an address or a digest.
    private static readonly string[] SecretPrefixes = [EndPointRegisterPrefix, URL.EndPoint_userdata_updateUserData + "/"];

    private const string EndPointRegisterPrefix = URL.EndPoint_register_email + "/";

    internal static Dictionary<string, string> DeviceFields() => new()
    {
        ["deviceId"] = pf_LoginCtrl._DeviceUniqueID,
        ["deviceModel"] = App.Current.Os.DeviceModel,
        ["deviceType"] = "Desktop",
        ["deviceName"] = App.Current.Os.DeviceName,
    };

    // ---- operations ----

    /// <param name="failedCallback">
    /// Runs after every failure once its message (if any) is shown; its argument is true when no
    /// reply came at all, and then the caller says why in place of the REST client's message.
    /// </param>
    public static void LoginByDisplayNameOrEmail(LoginByDisplayNameOrEmailRequest request, Action<PMPlayerProfileResult>? resultCallback, Action<APIErrors.APIError>? errorCallback,
        Action<bool>? failedCallback = null)
    {
        PlayerData.UserInfo = "";
        LoadingSpinnerCall.Show();
        var url = CONSTS.serverLink2 + URL.EndPoint_login;
        var ps = new Dictionary<string, string> { ["nicknameOrEmail"] = request.displayNameOrEmail, ["password"] = request.password };
        foreach (var (k, v) in DeviceFields()) ps[k] = v;
        POST(url, ps, r => OnLoginFamily("LoginByDisplayNameOrEmail", url, "3", true, r, resultCallback, errorCallback, failedCallback),
            in_isHighPriority: true, in_MakeApiOnFailure: true, in_ignoreLogin: true);
    }

    public static void RegisterByEmail(RegisterByEmailRequest request, Action<PMPlayerProfileResult>? resultCallback, Action<APIErrors.APIError>? errorCallback)
    {
        var url = URLGenerator(URL.EndPoint_register_email, request.Email, request.Password, request.DisplayName);
        GET(url, null, r => OnLoginFamily("RegisterByEmail", url, "4", false, r, resultCallback, errorCallback),
            in_isHighPriority: true, in_MakeApiOnFailure: true, in_ignoreLogin: true);
    }

    public static void SendPasswordRecoveryEmail(string in_email, string in_language, Action? in_resultCallBack, Action<string>? in_errorCallBack)
    {
        var url = URLGenerator(URL.EndPoint_userdata_sendPasswordRecovery, in_email, in_language);
        GET(url, null, r =>
        {
            if (r.Success && !IsErrorObject(r.text, out _)) in_resultCallBack?.Invoke();
            else in_errorCallBack?.Invoke(r.text);
        }, in_isHighPriority: true, in_MakeApiOnFailure: true, in_ignoreLogin: true);
    }

    // ---- replies ----

    internal static void OnLoginFamily(string op, string url, string lm, bool isLogin, HttpCallResult r,
        Action<PMPlayerProfileResult>? resultCallback, Action<APIErrors.APIError>? errorCallback, Action<bool>? failedCallback = null)
    {
        var log = App.Current.Log;
        var text = r.text;
        if (!r.Success)
        {
            LoadingSpinnerCall.Hide(op);
            if (text.Length > 0)
            {
                if (ReadError(text, url) is { } err) errorCallback?.Invoke(err);
                else log.Error(op + " unreadable error body of " + text.Length + " characters");
                failedCallback?.Invoke(false);
                return;
            }
            var transport = r.errorText ?? "";
            if (!isLogin || transport != "No Internet Connection")
                log.Error(string.Format(CultureInfo.InvariantCulture, "{0}:: {1}: {2}", op, r.webRequest?.ResponseCode ?? 0, transport));
            if (failedCallback is not null) failedCallback(true);
            else if (isLogin) ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtSomethingWentWrongWithYourLogin"));
            return;
        }
        // Through the socket a back end's error body arrives as a success.
        if (IsErrorObject(text, out var tunnelled))
        {
            LoadingSpinnerCall.Hide(op);
            tunnelled!.APIurl = url;
            errorCallback?.Invoke(tunnelled);
            failedCallback?.Invoke(false);
            return;
        }
        PMPlayerProfileResult record;
        try
        {
            record = AccountJson.Read<PMPlayerProfileResult>(JArray.Parse(text)[0]);
        }
        catch (Exception e)
        {
            // Neither callback can take this reply: the overlay must not stay up over a screen that waits for nothing.
            log.Error(op + " reply is no login record (" + text.Length + " characters): " + e.Message);
            LoadingSpinnerCall.Hide(op);
            if (isLogin) ErrorPopUp.ShowError(LocalizationService.sGetTextByKey("txtSomethingWentWrongWithYourLogin"));
            failedCallback?.Invoke(false);
            return;
        }
        record.rowResult = text;
        record.usedUrl = url;
        record.LM = lm;
        if (!isLogin)
        {
            record.NewlyCreated = true;
            resultCallback?.Invoke(record);
            return;
        }
        if (resultCallback is null) return;
        IsPlayerLoggedIn = true;
        resultCallback(record);
    }

    /// <summary>The back end's error body, its URL set to the request's; null when the text is none.</summary>
    private static APIErrors.APIError? ReadError(string text, string url)
    {
        try
        {
            var e = Newtonsoft.Json.JsonConvert.DeserializeObject<APIErrors.APIError>(text);
            if (e?.error is null) return null;
            e.APIurl = url;
            return e;
        }
        catch (Exception) { return null; }
    }

    /// <summary>Whether the text is a JSON object carrying an "error" with a code.</summary>
    internal static bool IsErrorObject(string text, out APIErrors.APIError? error)
    {
        error = null;
        if (text.Length == 0 || text.TrimStart()[0] != '{') return false;
        try
        {
            var o = JObject.Parse(text);
            if (o["error"] is not JObject err || err["code"] is null) return false;
            error = new APIErrors.APIError
            {
                APIurl = (string?)o["APIurl"],
                error = new APIErrors.APIError.APIError_Error { code = (APIErrors.APIErrorsCodes)(int)err["code"]!, message = (string?)err["message"] },
            };
            return true;
        }
        catch (Exception) { return false; }
    }
}

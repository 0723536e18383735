/*
 * Posts a form made of the platform's identity and the shared device fields, then leaves the reply
 * to OnLoginFamily. Both logins clear PlayerData.UserInfo first and ask the queue to ignore the
 * login state, since they are what establishes it. OnLoginFamily marks the player as logged in
 * just before it runs the result callback.
 */
using Engine;
using static Varnoce.APICallSocketIO;

namespace Varnoce;

// The two platform logins: a social token or id, and Game Center's two ids.
public static partial class PlayerManagerProfileAPI
{
    public static partial class URL
    {
        public const string MainPlusEndPoint_login_social = "users/newSocialLogin";
        public const string MainPlusEndPoint_login_social_gamecenter = "users/newGameCenterLogin";
    }

    /// <summary>A social login; an empty platform, token or device id fails at once with 403 and sends nothing.</summary>
    public static void LoginBySocials(LoginBySocialRequest request, Action<PMPlayerProfileResult>? resultCallback, Action<APIErrors.APIError>? errorCallback)
    {
        // Cleared before the check below, so a refused request empties it too.
        PlayerData.UserInfo = "";
        var url = CONSTS.serverLink2 + URL.MainPlusEndPoint_login_social;
        // A null token becomes "" and so fails the check; the encoded form is what gets posted,
        // for example "a/b" as "a%2Fb".
        var token = Uri.EscapeDataString(request.AccessTokenOrId ?? "");
        if (string.IsNullOrEmpty(request.Platform) || token.Length == 0 || Uri.EscapeDataString(request.DeviceId ?? "").Length == 0)
        {
            errorCallback?.Invoke(new APIErrors.APIError
            {
                APIurl = url,
                error = new APIErrors.APIError.APIError_Error { code = (APIErrors.APIErrorsCodes)403, message = "txtInvalidAccessPleaseTryAgain" },
                debug = new APIErrors.APIError_ErrorDebug { source = "LoginBySocials" },
            });
            return;
        }
        var ps = new Dictionary<string, string> { ["platformId"] = request.Platform, ["socialUserId"] = token };
        // The device id posted comes from DeviceFields; the request's own DeviceId only has to be
        // non-empty.
        foreach (var (k, v) in DeviceFields()) ps[k] = v;
        // "2" ends up in the record's LM. No failedCallback is passed, so a failure without a body
        // shows the login error popup.
        POST(url, ps, r => OnLoginFamily("LoginBySocials", url, "2", true, r, resultCallback, errorCallback),
            in_isHighPriority: true, in_MakeApiOnFailure: true, in_ignoreLogin: true);
    }

    /// <summary>
    /// Has no check of its own: null ids are posted as empty strings, and the back end's answer
    /// decides. The platform id is fixed at "3".
    /// </summary>
    public static void LoginBySocials_GameCenter(string in_gameCenterPlayerId, string in_gameCenterTeamPlayerId,
        Action<PMPlayerProfileResult>? resultCallback, Action<APIErrors.APIError>? errorCallback)
    {
        PlayerData.UserInfo = "";
        var url = CONSTS.serverLink2 + URL.MainPlusEndPoint_login_social_gamecenter;
        var ps = new Dictionary<string, string>
        {
            ["platformId"] = "3", ["gamecenterPlayerId"] = in_gameCenterPlayerId ?? "", ["teamPlayerId"] = in_gameCenterTeamPlayerId ?? "",
        };
        foreach (var (k, v) in DeviceFields()) ps[k] = v;
        POST(url, ps, r => OnLoginFamily("LoginBySocials_GameCenter", url, "2", true, r, resultCallback, errorCallback),
            in_isHighPriority: true, in_MakeApiOnFailure: true, in_ignoreLogin: true);
    }
}

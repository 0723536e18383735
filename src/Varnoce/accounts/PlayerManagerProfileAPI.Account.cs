/*
 * Sends each change as a high-priority GET whose arguments travel as path segments built by
 * URLGenerator, and hands the reply to the caller's callbacks. The three name, password and
 * address calls share one endpoint and run through Update into OnUpdateFamily, which parses the
 * returned record or the back end's error. The avatar, blacklist and chat ban calls skip that
 * parsing and pass the raw reply text on. Nothing here stores a change locally, so callers act on
 * the result callback.
 */
using Engine;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce;

// Account changes (name, password, address, avatar), blacklist changes and the chat ban.
public static partial class PlayerManagerProfileAPI
{
    public static partial class URL
    {
        /// <summary>
        /// Takes four segments in a fixed order: player id, name, address, password digest. ForLog
        /// builds one of its cut-off prefixes from this constant, so a changed path stays hidden in
        /// the log, but a second path carrying a digest would need its own prefix there.
        /// </summary>
        public const string EndPoint_userdata_updateUserData = "users/updateUser";
        public const string EndPoint_userdata_updateAvatar = "users/updateAvatar";
        public const string EndPoint_blacklist_add = "players/blacklist/add";
        public const string EndPoint_blacklist_remove = "players/blacklist/delete";
        public const string EndPoint_admin_addBanChat = "players/banchat";
    }

    /// <summary>The segment that leaves the name or the password unchanged.</summary>
    public const string Unchanged = "0";

    /// <summary>
    /// Fills the segments it doesn't change with placeholders: player "42" and name "A B" give
    /// users/updateUser/42/A%20B/, then the default address, then 0/. The id comes from the
    /// request, whereas the two password calls read PlayerManager.PlayerId.
    /// </summary>
    public static void UpdatePlayerDisplayName(UpdateDisplayNameRequest request, Action<PMPlayerProfileResult>? resultCallback, Action<APIErrors.APIError>? errorCallback, Action? noReplyCallback = null) =>
        Update("UpdatePlayerDisplayName", URLGenerator(URL.EndPoint_userdata_updateUserData, request.PlayerId, request.DisplayName, CONSTS.Default_EmailAddress, Unchanged), resultCallback, errorCallback, noReplyCallback);

    /// <summary>
    /// Puts the MD5 digest of the new password in the last segment, not the password itself, and
    /// the default address in the third.
    /// </summary>
    public static void UpdatePlayerPassword(string in_newPassword, Action<PMPlayerProfileResult>? resultCallback, Action<APIErrors.APIError>? errorCallback, Action? noReplyCallback = null) =>
        Update("UpdatePlayerPassword", URLGenerator(URL.EndPoint_userdata_updateUserData, PlayerManager.PlayerId, Unchanged, CONSTS.Default_EmailAddress, Helper.Md5Sum(in_newPassword)), resultCallback, errorCallback, noReplyCallback);

    /// <summary>The address and password of a platform account; <paramref name="noReplyCallback"/> hears a failure that brought no body.</summary>
    public static void UpdatePlayerPasswordAndEmail(string in_newPassword, string in_email, Action<PMPlayerProfileResult>? resultCallback, Action<APIErrors.APIError>? errorCallback, Action? noReplyCallback = null) =>
        Update("UpdatePlayerPasswordAndEmail", URLGenerator(URL.EndPoint_userdata_updateUserData, PlayerManager.PlayerId, Unchanged, in_email, Helper.Md5Sum(in_newPassword)), resultCallback, errorCallback, noReplyCallback);

    /// <summary>
    /// The URL is captured here because OnUpdateFamily writes it into the record or error it hands
    /// back.
    /// </summary>
    private static void Update(string op, string url, Action<PMPlayerProfileResult>? resultCallback, Action<APIErrors.APIError>? errorCallback, Action? noReplyCallback = null)
    {
        GET(url, null, r => OnUpdateFamily(op, url, r, resultCallback, errorCallback, noReplyCallback), in_isHighPriority: true, in_MakeApiOnFailure: true);
    }

    /// <summary>
    /// Ends in at most one kind of answer: a record, an error, or noReplyCallback when a failed
    /// call brought no text. A failure body that ReadError can't read is only logged, so a caller
    /// must not count on hearing back every time.
    /// </summary>
    private static void OnUpdateFamily(string op, string url, HttpCallResult r, Action<PMPlayerProfileResult>? resultCallback, Action<APIErrors.APIError>? errorCallback, Action? noReplyCallback)
    {
        var text = r.text;
        if (!r.Success)
        {
            // Only the failure path hides the spinner; after a success that is left to the
            // callbacks.
            LoadingSpinnerCall.Hide(op);
            if (text.Length > 0)
            {
                if (ReadError(text, url) is { } err) errorCallback?.Invoke(err);
                else Debug.LogError(op + " unreadable error body of " + text.Length + " characters");
                return;
            }
            // The response code is logged as 0 when there is no web request to ask.
            Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:: {1}: {2}", op, r.webRequest?.ResponseCode ?? 0, r.errorText ?? ""));
            noReplyCallback?.Invoke();
            return;
        }
        try
        {
            // A good reply is a JSON array whose first element is the record. An object, an empty
            // array or plain text throws here and falls through to the error reading below.
            var record = AccountJson.Read<PMPlayerProfileResult>(JArray.Parse(text)[0]);
            record.rowResult = text;
            record.usedUrl = url;
            resultCallback?.Invoke(record);
            return;
        }
        catch (Exception) { }
        // A back-end error body delivered as a success.
        try
        {
            // Expects {"error":{"code":…,"message":…}}. The code is read through its text, so both
            // 403 and "403" are accepted, while a missing code throws into the last catch.
            var err = (JObject)JObject.Parse(text)["error"]!;
            errorCallback?.Invoke(new APIErrors.APIError
            {
                error = new APIErrors.APIError.APIError_Error { code = (APIErrors.APIErrorsCodes)int.Parse(err["code"]!.ToString(), System.Globalization.CultureInfo.InvariantCulture), message = (string?)err["message"] },
            });
        }
        catch (Exception e)
        {
            Debug.LogError(op + " reply is neither a login record nor an error (" + text.Length + " characters): " + e.Message);
            // The argument is null here, so an error handler has to check it before reading the
            // code or message.
            errorCallback?.Invoke(null!);
        }
    }

    /// <summary>
    /// Both callbacks get the reply text as it came; on a failure without a body the error text is
    /// empty.
    /// </summary>
    public static void UpdatePlayerAvatar(string in_avatarType, Action<string>? in_resultCallBack, Action<string>? in_errorCallBack)
    {
        GET(URLGenerator(URL.EndPoint_userdata_updateAvatar, PlayerManager.PlayerId, in_avatarType), null, r =>
        {
            if (r.Success) in_resultCallBack?.Invoke(r.text);
            else in_errorCallBack?.Invoke(r.text);
        }, in_isHighPriority: true, in_MakeApiOnFailure: true, in_ignoreLogin: true);
    }

    /// <summary>
    /// The action arguments name the follow-up, "addedToblacklist", with the blocking player as its
    /// parameter and the blocked one as its receiver. The result callback runs for any successful
    /// call, so its text still has to be compared with "ok".
    /// </summary>
    public static void CallBlockPlayer(string in_playerId, string in_blockedPlayerId, Action<string>? in_resultCallBack, Action? in_errorCallBack)
    {
        GET(URLGenerator(URL.EndPoint_blacklist_add, in_playerId, in_blockedPlayerId), null, r =>
        {
            if (!r.Success)
            {
                in_errorCallBack?.Invoke();
                return;
            }
            // The lists change in the result's handler, and only on "ok".
            in_resultCallBack?.Invoke(r.text);
        }, in_isHighPriority: true, in_MakeApiOnFailure: true, in_action: "addedToblacklist", in_actionParams: in_playerId,
            in_receiverId: in_blockedPlayerId, in_actionOnSuccessOkOnly: true, in_forwardApiResponse: true);
    }

    /// <summary>
    /// The path order differs from the parameter order: player, unblocked player, then the
    /// blacklist entry's id. Swapping the last two would still compile, as all are strings.
    /// </summary>
    public static void CallUnblockPlayer(string in_playerId, string in_blacklistId, string unblockedPlayerId, Action<string>? in_resultCallBack, Action? in_errorCallBack)
    {
        GET(URLGenerator(URL.EndPoint_blacklist_remove, in_playerId, unblockedPlayerId, in_blacklistId), null, r =>
        {
            if (!r.Success)
            {
                in_errorCallBack?.Invoke();
                return;
            }
            // The lists change in the result's handler, and only on "ok".
            in_resultCallBack?.Invoke(r.text);
        }, in_isHighPriority: true, in_MakeApiOnFailure: true, in_action: "removedFromBlacklist", in_actionParams: in_playerId,
            in_receiverId: unblockedPlayerId, in_actionOnSuccessOkOnly: true, in_forwardApiResponse: true);
    }

    /// <summary>
    /// Days and reason are sent as given, without a range check; URLGenerator encodes the reason,
    /// so spaces or slashes in it don't split the path. Unlike the other calls here, it leaves
    /// in_MakeApiOnFailure at its default.
    /// </summary>
    public static void CallAddBanChat(string in_targetId, string in_numberOfDays, string in_reason, Action<string>? in_resultCallBack, Action? in_errorCallBack)
    {
        GET(URLGenerator(URL.EndPoint_admin_addBanChat, in_targetId, in_numberOfDays, in_reason), null, r =>
        {
            if (r.Success) in_resultCallBack?.Invoke(r.text);
            else in_errorCallBack?.Invoke();
        }, in_isHighPriority: true);
    }
}

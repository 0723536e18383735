using System.Text;
using Engine;
using Newtonsoft.Json.Linq;

namespace Varnoce;

/// <summary>
/// The one REST client of the app: a single queue served one request at a time, first through
/// the socket tunnel and, when that fails and the request allows it, over plain HTTP. Equal GETs
/// and image downloads share one transfer; a fixed list of URL fragments jumps the queue.
/// All state is static; the scene object only carries the lock check's timer.
/// </summary>
public partial class APICallSocketIO : Behaviour
{
    public const string url_get_Psformat = "{0}={1}&";
    public const string url_get_Psformat2 = "{0}={1}";
    public const string url_get_format = "{0}?{1}";
    public const string url_get_format2 = "{0}{1}";
    internal const string TimeoutText = "Timeout";
    private const string LockCheckName = nameof(CheckAndForceUnlockApiCallLock);
    private const float StartLockCheckPeriod = 5f;

    private static readonly AppLocal<APICallSocketIO?> _instance = new();
    private static readonly AppLocal<QueueState> _state = new(() => new QueueState());

    /// <summary>The per-app queue; one object so a call reads the app slot once.</summary>
    private sealed class QueueState
    {
        public readonly List<HttpCall> Calls = new();
        public readonly List<string> ImageUrls = new();
        public bool IsMakingApiCall;
        public double LockTime;
        public bool Starting;
        public bool StartAgain;
        public long FetchedUtc;
        public DateTime LastTimeFetchedUtc;
        public DateTime FetchedAtDeviceUtc;
        public bool HasServerTime;
        public string cPs = "";
        public readonly int[] LastByFragment = new int[Promotions.Count];
        public int CGC_i;
    }

    public static APICallSocketIO? Instance { get => _instance.Value; private set => _instance.Value = value; }

    /// <summary>The queue; index 0 is the head, the request in transfer while the lock is held.</summary>
    public static List<HttpCall> _WSCalls => _state.Value.Calls;

    /// <summary>The URLs of the image downloads in the queue.</summary>
    public static List<string> _WSCall_imagesURLs => _state.Value.ImageUrls;

    /// <summary>Game time in seconds when the lock was last taken.</summary>
    public static double lastApiCallLockTime => _state.Value.LockTime;

    /// <summary>The acknowledgement expiry of the socket client, which also bounds the lock.</summary>
    public static float APIExpirationTime => SocketTunnel.ackExpirationTime;

    /// <summary>The single-flight lock. Reading runs the lock check first.</summary>
    public static bool IsMakingApiCall
    {
        get
        {
            CheckAndForceUnlockApiCallLock();
            return _state.Value.IsMakingApiCall;
        }
        set
        {
            var s = _state.Value;
            s.IsMakingApiCall = value;
            if (!value) return;
            s.LockTime = Time.timeAsDouble;
            if (Instance is { IsDestroyed: false } me)
            {
                me.CancelInvoke(LockCheckName);
                me.InvokeRepeating(LockCheckName, CheckAndForceUnlockApiCallLock, APIExpirationTime + 0.1f, APIExpirationTime);
            }
        }
    }

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } other && other != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        pf_LoginCtrl.OnLoggedOut += OnLoggedOut;
        SocketIONetworkManager.OnConnected += OnSocketConnected;
        SocketIONetworkManager.OnDisconnected += OnSocketDisconnected;
        InvokeRepeating(LockCheckName, CheckAndForceUnlockApiCallLock, StartLockCheckPeriod, StartLockCheckPeriod);
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        pf_LoginCtrl.OnLoggedOut -= OnLoggedOut;
        SocketIONetworkManager.OnConnected -= OnSocketConnected;
        SocketIONetworkManager.OnDisconnected -= OnSocketDisconnected;
        Instance = null;
    }

    // ---- callers' entry points ----

    /// <summary>Queues a GET; an equal waiting GET takes the callback instead.</summary>
    public static void GET(string in_url, Dictionary<string, string>? in_params, Action<HttpCallResult>? onResult,
        bool in_isHighPriority = false, bool in_MakeApiOnFailure = false, bool in_ignoreLogin = false,
        string? in_action = null, string? in_actionParams = null, string? in_receiverId = null, string? in_clubId = null,
        bool in_isClubCall = false, bool in_IsOnlyUseNormalAPICall = false, bool in_actionOnSuccessOkOnly = false,
        bool in_forwardApiResponse = false)
    {
        var s = _state.Value;
        string url = in_url;
        if (in_params is { Count: > 0 })
        {
            var query = new StringBuilder();
            foreach (var (key, value) in in_params)
            {
                if (query.Length > 0) query.Append('&');
                query.Append(key).Append('=').Append(Uri.EscapeDataString(value ?? ""));
            }
            s.cPs = query.ToString();
            url = in_url + "?" + s.cPs;
        }

        var calls = s.Calls;
        for (int i = 1; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.IsGET && string.Equals(c.url, url, StringComparison.Ordinal))
            {
                (c.OnResult ??= new List<Action<HttpCallResult>?>()).Add(onResult);
                return;
            }
        }

        Call(new HttpCall
        {
            url = url,
            IsGET = true,
            OnResult = new List<Action<HttpCallResult>?>(1) { onResult },
            IsMakeApiOnFailure = in_MakeApiOnFailure,
            IsIgnoreLogin = in_ignoreLogin,
            IsHighPriority = in_isHighPriority,
            IsClubCall = in_isClubCall,
            IsOnlyUseNormalAPICall = in_IsOnlyUseNormalAPICall,
            IsActionOnSuccessOkOnly = in_actionOnSuccessOkOnly,
            IsForwardApiResponse = in_forwardApiResponse,
            action = in_action,
            actionParams = in_actionParams,
            receiverId = in_receiverId,
            clubId = in_clubId,
        }, in_isHighPriority);
    }

    /// <summary>Queues a POST; POSTs are never merged.</summary>
    public static void POST(string in_url, Dictionary<string, string>? in_params, Action<HttpCallResult>? onResult,
        bool in_isHighPriority = false, bool in_MakeApiOnFailure = false,
        string? in_action = null, string? in_actionParams = null, string? in_receiverId = null, string? in_clubId = null,
        bool in_isClubCall = false, bool in_ignoreLogin = false, bool in_IsOnlyUseNormalAPICall = false,
        bool in_actionOnSuccessOkOnly = false, bool in_forwardApiResponse = false)
    {
        var ps = new JObject();
        if (in_params is not null)
            foreach (var (key, value) in in_params) ps[key] = value;
        Call(new HttpCall
        {
            url = in_url,
            IsGET = false,
            Params = ps,
            OnResult = new List<Action<HttpCallResult>?>(1) { onResult },
            IsMakeApiOnFailure = in_MakeApiOnFailure,
            IsIgnoreLogin = in_ignoreLogin,
            IsHighPriority = in_isHighPriority,
            IsClubCall = in_isClubCall,
            IsOnlyUseNormalAPICall = in_IsOnlyUseNormalAPICall,
            IsActionOnSuccessOkOnly = in_actionOnSuccessOkOnly,
            IsForwardApiResponse = in_forwardApiResponse,
            action = in_action,
            actionParams = in_actionParams,
            receiverId = in_receiverId,
            clubId = in_clubId,
        }, in_isHighPriority);
    }

    /// <summary>Queues an image download; one already queued for the URL, the head included, takes the callback.</summary>
    public static void GetSprite(string in_url, Action<HttpCallResult>? onResult, bool in_isHighPriority = false)
    {
        var s = _state.Value;
        if (s.ImageUrls.Contains(in_url))
        {
            foreach (var c in s.Calls)
                if (c.IsImageDownload && string.Equals(c.url, in_url, StringComparison.Ordinal))
                    (c.OnResult ??= new List<Action<HttpCallResult>?>()).Add(onResult);
            return;
        }
        s.ImageUrls.Add(in_url);
        Call(new HttpCall
        {
            url = in_url,
            IsGET = true,
            IsImageDownload = true,
            IsMakeApiOnFailure = true,
            IsHighPriority = in_isHighPriority,
            OnResult = new List<Action<HttpCallResult>?>(1) { onResult },
        }, in_isHighPriority);
    }

    /// <summary>Whether any queued request's URL holds the text, so a caller need not ask twice.</summary>
    public static bool IsInQueue(string in_url)
    {
        foreach (var c in _state.Value.Calls)
            if (c.url is not null && c.url.Contains(in_url, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Whether any queued request, of any method, has exactly this URL.</summary>
    public static bool ContainsGETCall(string apiCallLink)
    {
        var s = _state.Value;
        for (s.CGC_i = 0; s.CGC_i < s.Calls.Count; s.CGC_i++)
            if (string.Equals(s.Calls[s.CGC_i].url, apiCallLink, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Empties the queue without calling any callback; the lock is left to the logout that follows.</summary>
    public static void CancelAll()
    {
        var s = _state.Value;
        s.Calls.Clear();
        s.ImageUrls.Clear();
    }

    // ---- the queue itself ----

    /// <summary>Enqueues a request, runs the promotions and starts the head when the queue is idle.</summary>
    public static void Call(HttpCall in_WSCallRequest, bool in_isHighPriority)
    {
        var calls = _state.Value.Calls;
        if (in_isHighPriority) calls.Insert(calls.Count == 0 ? 0 : 1, in_WSCallRequest);
        else calls.Add(in_WSCallRequest);

        bool logged = PlayerManager._IsLogged;
        string id = logged ? PlayerManager.PlayerId : "";
        var p = Promotions.Begin(_state.Value, calls, id);
        if (logged)
        {
            p.Promote(Promotions.GetFriends);
            p.Promote(Promotions.OnGetBasicPlayerInfo);
            p.Promote(Promotions.GetBasicInfo);
            if (TablesManager.Enabled && MenuMngr_SideMenu.UserInfoInView) p.Promote(Promotions.OnGetBasicPlayerInfo);
            p.Promote(Promotions.CheckBlacklist);
            if (TablesManager.Enabled) p.Promote(Promotions.Blacklist);
            p.Promote(Promotions.UpdatePlayerStatistics);
            p.Promote(Promotions.GetUtcTime);
            p.Promote(Promotions.OwnId);
            p.Promote(Promotions.MessagesByConversation);
            p.Promote(Promotions.MessagesByClub);
            p.Promote(Promotions.GetDeltaAvatars);
            p.Promote(Promotions.GetDelta);
        }
        p.Promote(Promotions.UsersGetData);
        if (logged) p.Promote(Promotions.GameCards);

        if (!IsMakingApiCall) cCallNextHttp("Call");
    }

    /// <summary>Moves every waiting request whose URL holds the text to the front of the waiting part; the head stays.</summary>
    public static void ChangeToHighPriority(string in_content)
    {
        // An empty fragment is in every URL and would only reverse the waiting part.
        if (string.IsNullOrEmpty(in_content)) return;
        var calls = _state.Value.Calls;
        for (int i = 1; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.url is null || !c.url.Contains(in_content, StringComparison.Ordinal)) continue;
            if (i == 1) continue;
            calls.RemoveAt(i);
            calls.Insert(1, c);
        }
    }

    /// <summary>
    /// The repeating lock check. A lock held past the expiry fails the request in its socket
    /// attempt as a time-out would; with none, the head is in its HTTP fallback: its transfer is
    /// aborted and it fails, so no caller waits for ever and the next request starts.
    /// </summary>
    public static void CheckAndForceUnlockApiCallLock()
    {
        var s = _state.Value;
        if (!s.IsMakingApiCall || Time.timeAsDouble - s.LockTime <= APIExpirationTime) return;
        var socketCall = get1stWSCall();
        if (socketCall is not null)
        {
            OnHttpFailed(socketCall, "CheckAndForceUnlockApiCallLock");
            return;
        }
        var head = get1stCall();
        if (head is null)
        {
            s.IsMakingApiCall = false;
            return;
        }
        head.webRequest?.Abort();
        Fail(head);
    }

    /// <summary>Starts the head when the queue is idle. A start that completes at once loops here instead of recursing.</summary>
    public static void cCallNextHttp(string from)
    {
        var s = _state.Value;
        if (s.Starting)
        {
            s.StartAgain = true;
            return;
        }
        s.Starting = true;
        try
        {
            do
            {
                s.StartAgain = false;
                StartHead(s);
            } while (s.StartAgain);
        }
        finally
        {
            s.Starting = false;
        }
    }

    private static void StartHead(QueueState s)
    {
        if (IsMakingApiCall) return;
        IsMakingApiCall = true;
        if (s.Calls.Count == 0)
        {
            s.IsMakingApiCall = false;
            return;
        }
        var head = s.Calls[0];
        head.Idx = 0;
        head.sockt_PacketId = -1;
        var tunnel = SocketTunnel;
        if (!head.IsOnlyUseNormalAPICall && Helper.IsAcceptableApiCall(head.url) && tunnel.GetIsConnected())
        {
            // A send that throws counts as one that could not start, so the head falls back or fails.
            try { head.sockt_PacketId = head.IsGET ? tunnel.callGetUrl(head.url!, head) : tunnel.callPostUrl(head.url!, head); }
            catch (Exception e) { Debug.LogError("SocketAPI cCallNextHttp e: " + e); head.sockt_PacketId = -1; }
        }
        if (head.sockt_PacketId == -1) OnHttpFailed(head, "cCallNextHttp");
    }

    /// <summary>
    /// Delivers a response body. The HTTP transport names its request; the tunnel names the packet
    /// id, and a late acknowledgement whose request no longer waits on it is ignored.
    /// </summary>
    public static void OnHttpResponse(string? in_data, long in_packetId, HttpCall? in_request)
    {
        var request = in_request is not null ? (InQueue(in_request) ? in_request : null) : getTargetWSC(in_packetId);
        if (request is null) return;
        var s = _state.Value;
        try
        {
            if (in_request is null && IsErrorWithoutCode(in_data))
            {
                OnHttpFailed(request, "OnHttpResponse");
                return;
            }
            s.ImageUrls.Remove(request.url ?? "");
            var result = request.IsSocketCall
                ? HttpCallResult.SocketSuccess(request.url, in_data)
                : HttpCallResult.HttpSuccess(request.url, request.webRequest);
            Deliver(request, result, "SocketAPI OnHttpResponse OnResult e: ");
        }
        catch (Exception e)
        {
            Debug.LogError("SocketAPI OnHttpResponse e: " + e);
        }
        Finish(request);
    }

    /// <summary>A tunnel body that is an object whose "error" is not an object with a "code".</summary>
    private static bool IsErrorWithoutCode(string? data)
    {
        if (string.IsNullOrEmpty(data)) return false;
        int i = 0;
        while (i < data.Length && char.IsWhiteSpace(data[i])) i++;
        if (i == data.Length || data[i] != '{') return false;
        try
        {
            if (JToken.Parse(data) is not JObject o || !o.TryGetValue("error", StringComparison.Ordinal, out var error)) return false;
            return !(error is JObject e && e.ContainsKey("code"));
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return false;
        }
    }

    /// <summary>Ends the current transport attempt of a request: falls back to HTTP or reports the failure.</summary>
    public static void OnHttpFailed(HttpCall? in_request, string from = "")
    {
        if (in_request is null || !InQueue(in_request)) return;
        bool fallBack = (in_request.IsOnlyUseNormalAPICall && in_request.webRequest is null)
            || (in_request.IsSocketCall && in_request.IsMakeApiOnFailure && (PlayerManager._IsLogged || in_request.IsIgnoreLogin));
        if (fallBack)
        {
            in_request.sockt_PacketId = -4;
            in_request.webRequest = new PendingTransfer(in_request.url);
            // The fallback holds the queue for one expiry of its own; the lock check then ends it.
            IsMakingApiCall = true;
            var http = HttpTransport;
            if (in_request.IsImageDownload) http.GetSprite(in_request);
            else if (in_request.IsGET) http.GET(in_request);
            else http.POST(in_request);
            return;
        }
        Fail(in_request);
    }

    /// <summary>An acknowledgement time-out of the tunnel; ignored unless the request still waits on that packet.</summary>
    public static void OnAckTimeout(HttpCall request, long packetId)
    {
        if (request.sockt_PacketId != packetId || packetId < 0) return;
        OnHttpFailed(request, "onApiCallTimeout");
    }

    private static void Fail(HttpCall request)
    {
        var s = _state.Value;
        s.ImageUrls.Remove(request.url ?? "");
        var result = !request.IsSocketCall && request.webRequest is not null
            ? HttpCallResult.HttpFailure(request.webRequest)
            : HttpCallResult.SocketFailure();
        // Out of the queue, its lock released, before a callback runs: a callback that queues again
        // would otherwise meet this request under its stale lock and fail it again, without end.
        s.Calls.Remove(request);
        s.IsMakingApiCall = false;
        Deliver(request, result, "SocketAPI OnHttpFailed OnFailed e: ");
        var transfer = request.webRequest;
        request.webRequest = null;
        try { transfer?.Dispose(); }
        catch (Exception e) { Debug.LogError("SocketAPI release e: " + e); }
        cCallNextHttp("Fail");
    }

    private static void Deliver(HttpCall request, HttpCallResult result, string errorPrefix)
    {
        var callbacks = request.OnResult;
        if (callbacks is null) return;
        for (int i = 0; i < callbacks.Count; i++)
        {
            var cb = callbacks[i];
            if (cb is null) continue;
            try { cb(result); }
            catch (Exception e) { Debug.LogError(errorPrefix + e); }
        }
    }

    /// <summary>Releases the transfer, takes the request out of the queue and starts the next one.</summary>
    private static void Finish(HttpCall request)
    {
        var s = _state.Value;
        var transfer = request.webRequest;
        request.webRequest = null;
        try { transfer?.Dispose(); }
        catch (Exception e) { Debug.LogError("SocketAPI release e: " + e); }
        s.Calls.Remove(request);
        s.IsMakingApiCall = false;
        cCallNextHttp("Finish");
    }

    private static bool InQueue(HttpCall request)
    {
        var calls = _state.Value.Calls;
        for (int i = 0; i < calls.Count; i++)
            if (ReferenceEquals(calls[i], request))
            {
                request.Idx = i;
                return true;
            }
        return false;
    }

    // ---- look-ups; each writes the found request's index ----

    public static HttpCall? get1stCall()
    {
        var calls = _state.Value.Calls;
        if (calls.Count == 0) return null;
        calls[0].Idx = 0;
        return calls[0];
    }

    public static HttpCall? get1stWSCall()
    {
        var calls = _state.Value.Calls;
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].IsSocketCall) { calls[i].Idx = i; return calls[i]; }
        return null;
    }

    public static HttpCall? getTargetWSC(long in_packetId)
    {
        var calls = _state.Value.Calls;
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].sockt_PacketId == in_packetId) { calls[i].Idx = i; return calls[i]; }
        return null;
    }

    public static HttpCall? getNormalApiCall(HttpCall in_httpCall)
    {
        var calls = _state.Value.Calls;
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].sockt_PacketId < -3 && HttpCall.Equals(calls[i], in_httpCall)) { calls[i].Idx = i; return calls[i]; }
        return null;
    }

    // ---- link and login ----

    /// <summary>The socket link is usable: a queue that waited for it starts.</summary>
    public static void OnSocketConnected() => cCallNextHttp("OnConnected");

    /// <summary>The link dropped: the HTTP transfer in flight fails first, then the request in its socket attempt.</summary>
    public static void OnSocketDisconnected()
    {
        HttpTransport.OnSocketDisconnected();
        var socketCall = get1stWSCall();
        if (socketCall is not null) OnHttpFailed(socketCall, "OnDisconnected");
    }

    /// <summary>After a logout nothing queued is delivered: the queue empties and the lock is free.</summary>
    public static void OnLoggedOut()
    {
        CancelAll();
        _state.Value.IsMakingApiCall = false;
        HttpTransport.OnLoggedOut();
    }
}

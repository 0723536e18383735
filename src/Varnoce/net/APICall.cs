using System.Collections;
using Engine;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce;

/// <summary>
/// The plain HTTP transport of the REST queue: requests that may not or could not go through the
/// socket tunnel. One transfer at a time, waited on by one routine on the main thread; each outcome
/// goes back to the REST queue, which delivers it. The relay fields are never sent here.
/// </summary>
public sealed class APICall : Behaviour
{
    private static readonly AppLocal<APICall?> _instance = new();
    private static readonly AppLocal<TransportState> _state = new(() => new TransportState());

    private sealed class TransportState
    {
        public readonly List<HttpCall> Calls = new();
        public int CTIdx;
        public bool Calling;
        // The routine of the current run; a disconnect or logout ends it and the next Call starts anew.
        public Coroutine? Routine;
        public int Run;
    }

    public static APICall? Instance { get => _instance.Value; private set => _instance.Value = value; }

    /// <summary>The transport's own queue; the head is the request in transfer.</summary>
    public static List<HttpCall> _WSCalls => _state.Value.Calls;

    public static int _cTIdx => _state.Value.CTIdx;

    /// <summary>The transfer routine is running.</summary>
    public static bool _calling => _state.Value.Calling;

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } other && other != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        pf_LoginCtrl.OnLoggedOut += OnLoggedOut;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        pf_LoginCtrl.OnLoggedOut -= OnLoggedOut;
        Instance = null;
    }

    // ---- entry points of the REST queue's fallback ----

    public static void GET(HttpCall in_httpCall)
    {
        in_httpCall.webRequest = new HttpTransfer(HttpRequest.Get(in_httpCall.url ?? ""));
        Call(in_httpCall, in_httpCall.IsHighPriority);
    }

    public static void POST(HttpCall in_httpCall)
    {
        in_httpCall.webRequest = new HttpTransfer(HttpRequest.PostForm(in_httpCall.url ?? "", FormFields(in_httpCall.Params)));
        Call(in_httpCall, in_httpCall.IsHighPriority);
    }

    public static void GetSprite(HttpCall in_httpCall)
    {
        in_httpCall.webRequest = new HttpTransfer(HttpRequest.GetTexture(in_httpCall.url ?? ""));
        Call(in_httpCall, in_httpCall.IsHighPriority);
    }

    /// <summary>One form field per parameter, holding its text unchanged; a non-text value as its JSON text.</summary>
    internal static List<KeyValuePair<string, string>> FormFields(JObject? ps)
    {
        var fields = new List<KeyValuePair<string, string>>();
        if (ps is null) return fields;
        foreach (var (key, value) in ps)
        {
            string text = value switch
            {
                null => "",
                JValue { Type: JTokenType.Null or JTokenType.Undefined } => "",
                JValue { Type: JTokenType.String } v => (string)v!,
                _ => value.ToString(Newtonsoft.Json.Formatting.None),
            };
            fields.Add(new(key, text));
        }
        return fields;
    }

    /// <summary>Enqueues as the REST queue does, runs this queue's promotions and starts the routine when idle.</summary>
    public static void Call(HttpCall in_WSCallRequest, bool in_isHighPriority)
    {
        var s = _state.Value;
        var calls = s.Calls;
        if (in_isHighPriority) calls.Insert(calls.Count == 0 ? 0 : 1, in_WSCallRequest);
        else calls.Add(in_WSCallRequest);

        if (PlayerManager._IsLogged)
        {
            ChangeToHighPriority("/GetFriends");
            ChangeToHighPriority("OnGetBasicPlayerInfo");
            ChangeToHighPriority("GetBasicInfo");
            ChangeToHighPriority(PlayerManager.PlayerId);
            if (TablesManager.Enabled && MenuMngr_SideMenu.UserInfoInView) ChangeToHighPriority("OnGetBasicPlayerInfo");
            ChangeToHighPriority("blacklist/check_blacklist");
            if (TablesManager.Enabled) ChangeToHighPriority("blacklist/");
            ChangeToHighPriority("/UpdatePlayerStatistics");
            ChangeToHighPriority("/getDeltaAvatars");
            ChangeToHighPriority("/getDelta");
        }
        ChangeToHighPriority("users/getData");
        if (PlayerManager._IsLogged) ChangeToHighPriority("game/cards.json/");

        if (!s.Calling) StartRoutine(s);
    }

    /// <summary>Moves every waiting request whose URL holds the text to the front of the waiting part.</summary>
    public static void ChangeToHighPriority(string in_content)
    {
        // An empty fragment is in every URL and would only reverse the waiting part.
        if (string.IsNullOrEmpty(in_content)) return;
        var calls = _state.Value.Calls;
        for (int i = 2; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.url is null || !c.url.Contains(in_content, StringComparison.Ordinal)) continue;
            calls.RemoveAt(i);
            calls.Insert(1, c);
        }
    }

    private static void StartRoutine(TransportState s)
    {
        if (Instance is not { IsDestroyed: false } me || !me.isActiveAndEnabled)
        {
            // Without the scene object nothing can wait for a transfer: every request fails at once.
            while (s.Calls.Count > 0)
            {
                var r = s.Calls[0];
                s.Calls.RemoveAt(0);
                r.webRequest?.Abort();
                OnHttpFailed(r, "APICall without its scene object");
            }
            return;
        }
        s.Calling = true;
        int run = ++s.Run;
        s.Routine = me.StartCoroutine(Transfers(s, run));
    }

    /// <summary>The transfer routine: one request after another until the queue is empty.</summary>
    private static IEnumerator Transfers(TransportState s, int run)
    {
        while (s.Run == run && s.Calls.Count > 0)
        {
            s.CTIdx = 0;
            var request = s.Calls[s.CTIdx];
            var transfer = request.webRequest;
            bool acceptable = Helper.IsAcceptableApiCall(request.url);
            if (transfer is HttpTransfer { IsDone: false } t && acceptable)
            {
                yield return t.Request.Send();
                // A disconnect or logout meanwhile took this run's queue: the outcome is not ours to apply.
                if (s.Run != run) yield break;
            }
            Complete(request, transfer, acceptable);
            try { transfer?.Dispose(); }
            catch (Exception e) { Debug.LogError("APICall release e: " + e); }
            s.Calls.Remove(request);
            s.CTIdx = 0;
            if (request.IsImageDownload) Cache_Sprite.UnloadUnusedAssets();
        }
        if (s.Run == run)
        {
            s.Calling = false;
            s.Routine = null;
        }
    }

    private static void Complete(HttpCall request, IHttpTransfer? transfer, bool acceptable)
    {
        if (transfer is null || !acceptable)
        {
            transfer?.Abort();
            OnHttpFailed(request, "APICall");
            return;
        }
        // The lock check already ended this request and let go of its transfer: a waiting request
        // equal to it must not take the outcome of a transfer it never made.
        if (!ReferenceEquals(request.webRequest, transfer)) return;
        var found = getNormalApiCall(request);
        // The request left the REST queue meanwhile (a logout, or the lock check ended it).
        if (found is null) return;
        try
        {
            found.webRequest = transfer;
            if (transfer.IsNetworkError || transfer.IsHttpError || !string.IsNullOrEmpty(transfer.Error) || string.IsNullOrEmpty(transfer.Text))
                OnHttpFailed(found, "APICall");
            else
                OnHttpResponse(null, -4, found);
        }
        catch (Exception e)
        {
            Debug.LogError("e: " + e);
            OnHttpFailed(found, "APICall");
        }
    }

    /// <summary>The socket link dropped: the transfer in flight is aborted and fails once; the rest of this queue is dropped.</summary>
    public static void OnSocketDisconnected()
    {
        var s = _state.Value;
        HttpCall? taken = s.Calling && s.Calls.Count > 0 ? s.Calls[s.CTIdx] : null;
        Stop(s);
        if (taken is null) return;
        taken.webRequest?.Abort();
        OnHttpFailed(taken, "APICall OnSocketDisconnected");
    }

    /// <summary>After a logout nothing of this queue is reported; a transfer still running is let go.</summary>
    public static void OnLoggedOut()
    {
        var s = _state.Value;
        var running = s.Calling && s.Calls.Count > 0 ? s.Calls[s.CTIdx].webRequest : null;
        Stop(s);
        try { running?.Dispose(); }
        catch (Exception e) { Debug.LogError("APICall release e: " + e); }
    }

    private static void Stop(TransportState s)
    {
        s.Run++;
        if (s.Routine is { } r && Instance is { IsDestroyed: false } me) me.StopCoroutine(r);
        s.Routine = null;
        s.Calls.Clear();
        s.Calling = false;
        s.CTIdx = 0;
    }

    /// <summary>The HTTP side of the REST queue, as the queue's seam sees it.</summary>
    internal sealed class Transport : IRestHttpTransport
    {
        public void GET(HttpCall request) => APICall.GET(request);
        public void POST(HttpCall request) => APICall.POST(request);
        public void GetSprite(HttpCall request) => APICall.GetSprite(request);
        public void OnSocketDisconnected() => APICall.OnSocketDisconnected();
        public void OnLoggedOut() => APICall.OnLoggedOut();
    }
}

/// <summary>A transfer of the platform's HTTP client as the REST results carry it.</summary>
public sealed class HttpTransfer : IHttpTransfer
{
    public HttpTransfer(HttpRequest request) => Request = request;

    public HttpRequest Request { get; }
    public string Url => Request.Url;
    public bool IsDone => Request.IsDone;
    public string? Error => Request.Error;
    public long ResponseCode => Request.ResponseCode;
    public string? Text => Request.Text;
    public byte[]? Data => Request.Bytes;
    public Texture2D? Texture => Request.Texture;
    public bool IsNetworkError => Request.IsNetworkError;
    public bool IsHttpError => Request.IsHttpError;
    public void Abort() => Request.Abort();
    public void Dispose() => Request.Dispose();
}

/*
 * Deletes cached pictures that the server reports as changed, using one stored time stamp as the
 * memory of what has been handled. GetDeltaAvatars sends that stamp, OnDelta splits the answer
 * into two flat lists of alternating ids and times, and ProcessDeltaAvatars walks them as a
 * coroutine, deleting files and moving the stamp on. The request is static, but the deleting pass
 * needs a live Instance to run on.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Newtonsoft.Json.Linq;
using static Varnoce.APICallSocketIO;

namespace Varnoce;

/// <summary>
/// Keeps the disk image cache fresh: after each processed login record it asks which avatars and
/// club icons changed since its last check and deletes their files; a week after the last check
/// it empties the whole cache.
/// </summary>
public sealed class AvatarsDownloader : Behaviour
{
    /// <summary>
    /// One second less than seven days (7 * 86400 = 604800); as the test is "greater than", a full
    /// week already counts.
    /// </summary>
    public const long PurgeAfterSeconds = 604799;
    public const float PauseBetweenPairs = 0.1f;
    public const string DeltaPath = "players/getAvatarsDelta";

    private static readonly AppLocal<AvatarsDownloader?> _instance = new();
    private static readonly AppLocal<List<string>> _changedAvatars = new(() => new());
    private static readonly AppLocal<List<string>> _changedClubs = new(() => new());

    public static AvatarsDownloader? Instance { get => _instance.Value; private set => _instance.Value = value; }

    public static List<string> changedAvatars { get => _changedAvatars.Value; private set => _changedAvatars.Value = value; }

    public static List<string> changedClubs { get => _changedClubs.Value; private set => _changedClubs.Value = value; }

    protected override void Awake()
    {
        // The first live instance wins and a later one removes its whole game object. OnDestroy
        // clears Instance only for its holder, so the duplicate's end does not unset the first.
        if (Instance is { IsDestroyed: false } other && other != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// An empty or unreadable stamp counts as 0, which lies more than a week back, so a first run
    /// empties the cache and sets the stamp to now.
    /// </summary>
    private static long Stored => long.TryParse(PlayerData.Avatars_Delta, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var t) ? t : 0;

    public static void GetDeltaAvatars()
    {
        try
        {
            long now = CONSTS._L_UTCTime_Ss;
            if (now - Stored > PurgeAfterSeconds)
            {
                Cache_Sprite.ClearImagesFolder();
                PlayerData.Avatars_Delta = now.ToString(CultureInfo.InvariantCulture);
            }
            // One request waiting in the queue is enough, so a repeated call adds no second.
            if (IsInQueue(DeltaPath)) return;
            POST(CONSTS.serverLink2 + DeltaPath, new Dictionary<string, string> { ["time"] = PlayerData.Avatars_Delta }, OnDelta,
                in_isHighPriority: true, in_MakeApiOnFailure: true, in_ignoreLogin: true);
        }
        catch (Exception e)
        {
            Debug.LogException("AvatarsDownloader.GetDeltaAvatars", e);
        }
    }

    private static void OnDelta(HttpCallResult r)
    {
        if (!r.Success) return;
        try
        {
            var o = JObject.Parse(r.text);
            // Without this value the earlier lists stay as they are; a JSON null passes and
            // becomes an empty text.
            if (o["changedAvatars"] is not JValue avatars) return;
            changedAvatars = ((string?)avatars ?? "").Split(',').ToList();
            changedClubs = ((string?)o["changedClubs"] ?? "").Split(',').ToList();
            // Splitting an empty text still gives one empty element, so only a count above 1 means
            // there is an id with its time.
            if ((changedAvatars.Count > 1 || changedClubs.Count > 1) && Instance is { IsDestroyed: false } d)
                d.StartCoroutine(d.ProcessDeltaAvatars());
        }
        catch (Exception) { }
    }

    public IEnumerator ProcessDeltaAvatars()
    {
        // OnDelta replaces the lists rather than changing them, so a pass that is paused keeps
        // walking the ones it began with.
        var avatars = changedAvatars;
        var clubs = changedClubs;
        foreach (var (list, urlOf) in new (List<string>, Func<string, string?>)[]
                 {
                     (avatars, id => PlayerManager.GenerateAvatarUrl(id, "1")),
                     (clubs, id => ClubLinks.Links.IconsFolder + id),
                 })
        {
            if (list.Count < 2) continue;
            // A trailing id without its time is skipped.
            for (int i = 0; i + 1 < list.Count; i += 2)
            {
                // A pair whose time is no number is skipped: it would end the whole pass.
                if (long.TryParse(list[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                {
                    // The file goes first, so a delete that throws leaves the stamp at its earlier
                    // value. The stamp takes only texts that parse, since Stored would read
                    // anything else as 0 and cause a purge.
                    Cache_Sprite.DeleteFromLocal(urlOf(list[i]));
                    PlayerData.Avatars_Delta = list[i + 1];
                }
                // i moves by 2, so the pause comes after the first pair (i = 0) and then after
                // every tenth one (20, 40), spreading the file work over time.
                if (i % 20 == 0) yield return new WaitForSeconds(PauseBetweenPairs);
            }
        }
    }
}

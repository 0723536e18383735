/*
 * Fetches the latest maintenance record on each connection and turns it into a sliding banner, a
 * popup, or a later check. CheckMaintenanceInServer gets the record, OnMaintenanceJsonReceived
 * acts on what Evaluate makes of it, and a delayed Invoke repeats the check when the next stage is
 * due. The last alarm shown is remembered here until logout, while the last popup's id is kept in
 * PlayerData. Awake must run first, as it finds the banner objects and subscribes to the
 * connection and logout events.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Varnoce;

/// <summary>
/// Tells a logged-in player about planned and running maintenance: an alarm banner before the
/// window opens, the maintenance message once it has. Lives on the main UI's "Maintenance" object,
/// which the main UI never hides, so the banner stays over every screen.
/// </summary>
public class MaintenanceManager : Behaviour
{
    private static readonly AppLocal<MaintenanceManager?> _instance = new();
    public static MaintenanceManager? Instance { get => _instance.Value; private set => _instance.Value = value; }

    public const string BannerKey = "txtMaintenanceAlarm";
    public const string BannerOneKey = "txtMaintenanceAlarm1";
    public const string PopupTemplate = "Popups/MaintenancePopup";
    public const float RetrySeconds = 10f;
    public const float HideDelaySeconds = 5f;
    public const float SlideSeconds = 1f;

    public string MaintenanceMessage { get; private set; } = "";
    /// <summary>
    /// With the alarm id below, names the last banner shown; "0" is the starting value, restored at
    /// logout.
    /// </summary>
    private string lastShownMaintenanceId = "0";
    private string lastShownMaintenanceAlarmId = "0";
    private GameObject? holder;
    private GameObject? holderStart;
    private Text? bannerText;

    /// <summary>The text the banner showed last; empty before any alarm.</summary>
    public string BannerText => bannerText?.text ?? "";

    protected override void Awake()
    {
        Instance = this;
        holder = gameObject.Find("Holder");
        holderStart = gameObject.Find("HolderStart");
        bannerText = gameObject.Find("Holder/BG/Text")?.GetComponent<Text>();
        // These events are static and outlive this object, so OnDestroy has to remove both
        // handlers.
        SocketIONetworkManager.OnConnected += OnConnected;
        pf_LoginCtrl.OnLoggedOut += OnLoggedOut;
        if (holder is not null)
        {
            holder.SetActive(false);
            holder.GetComponent<Button>()?.onClick.AddListener(PlayHideAnimation_MaintenanceAlarm);
        }
    }

    protected override void OnDestroy()
    {
        SocketIONetworkManager.OnConnected -= OnConnected;
        pf_LoginCtrl.OnLoggedOut -= OnLoggedOut;
        // Clears the shared instance only if it is still this one, so a newer manager isn't
        // dropped.
        if (Instance == this) Instance = null;
    }

    public void OnConnected() => CheckMaintenanceInServer();

    /// <summary>
    /// Forgetting the last alarm lets the next login see it again, and cancelling the pending check
    /// stops it from firing while logged out.
    /// </summary>
    public void OnLoggedOut()
    {
        lastShownMaintenanceId = "0";
        lastShownMaintenanceAlarmId = "0";
        CancelInvoke(nameof(CheckMaintenanceInServer));
    }

    public void CheckMaintenanceInServer()
    {
        if (!PlayerManager._IsLogged) return;
        APICallSocketIO.GET(CONSTS.serverLink2 + "maintenance/getLatestMaintenanceData", null, r =>
        {
            if (!r.Success)
            {
                // Tested again because the player may have logged out while the request was under
                // way; a retry would then be pointless.
                if (!PlayerManager._IsLogged) return;
                // Cancelling first keeps a single check pending, however many requests fail.
                CancelInvoke(nameof(CheckMaintenanceInServer));
                Invoke(nameof(CheckMaintenanceInServer), RetrySeconds);
                return;
            }
            var body = r.text ?? "";
            // A bad record is only logged here; unlike a failed request, it schedules no retry.
            try
            {
                var o = JObject.Parse(body);
                if ((string?)o["success"] == "ok" && o["maintenanceData"] is JObject data) OnMaintenanceJsonReceived(data);
            }
            catch (Exception e)
            {
                Debug.LogError("Error processing maintenance api call, result: " + body + " , e: " + e);
            }
        }, in_isHighPriority: true, in_MakeApiOnFailure: true);
    }

    /// <summary>What a record asks for at the server's own "now".</summary>
    public readonly record struct Evaluation(bool OpenWindow, string? Alarm, double Minutes, double WaitSeconds);

    /// <summary>
    /// Reads a record against its own "server_dateTime" (never the device clock). Throws on a
    /// missing or unreadable value, which the caller logs.
    /// </summary>
    public static Evaluation Evaluate(JObject record)
    {
        static DateTime When(JObject r, string key) =>
            DateTime.Parse(Need(r, key), CultureInfo.InvariantCulture, DateTimeStyles.None);
        static double Minutes(JObject r, string key) =>
            double.Parse(Need(r, key), NumberStyles.Float, CultureInfo.InvariantCulture);
        // The value isn't used; the call only rejects a record without an id.
        Need(record, "id");
        var start = When(record, "start_at");
        var expire = When(record, "expire_at");
        var now = When(record, "server_dateTime");
        // The alarms are given in minutes before the start and turned into seconds, with alarm_1
        // the earliest and alarm_3 the last.
        double a1 = Minutes(record, "alarm_1") * 60, a2 = Minutes(record, "alarm_2") * 60, a3 = Minutes(record, "alarm_3") * 60;
        // The start belongs to the window and the end does not: at exactly expire_at the next line
        // answers, with no alarm and no further wait.
        if (start <= now && now < expire) return new Evaluation(true, null, 0, 0);
        if (now >= start) return new Evaluation(false, null, 0, 0);
        var s = (start - now).TotalSeconds;
        var m = s / 60;
        // Each wait runs to the next threshold. With alarms at 60, 30 and 10 minutes and 1200
        // seconds left, alarm "2" applies and the wait is 1200 - 600 = 600; the next check then
        // has 600 left, which is alarm "3", and waits those 600 until the start.
        if (s > 0 && s <= a3) return new Evaluation(false, "3", m, s);
        if (a3 < s && s <= a2) return new Evaluation(false, "2", m, s - a3);
        if (a2 < s && s <= a1) return new Evaluation(false, "1", m, s - a2);
        // Too early for an alarm: with 5400 seconds left and a first alarm at 3600, it waits 1800.
        if (s > a1) return new Evaluation(false, null, m, s - a1);
        return new Evaluation(false, null, m, 0);
    }

    /// <summary>
    /// Treats a missing key and a JSON null alike, throwing a FormatException that names the key.
    /// </summary>
    private static string Need(JObject r, string key) =>
        r[key] is { Type: not JTokenType.Null } t ? (string?)t ?? throw new FormatException(key) : throw new FormatException("missing " + key);

    /// <summary>
    /// An open window leads to the popup and schedules nothing more. Otherwise an alarm and a new
    /// check can both follow from one record. Exceptions from Need or Evaluate pass to the caller.
    /// </summary>
    public void OnMaintenanceJsonReceived(JObject record)
    {
        var id = Need(record, "id");
        var e = Evaluate(record);
        if (e.OpenWindow)
        {
            // A message object is turned back into JSON text, because PickMessage takes a string
            // and parses it itself.
            if (record["maintenanceMessages"] is { } msg)
                ShowMaintenancePopup(id, msg.Type == JTokenType.String ? (string)msg! : msg.ToString(Newtonsoft.Json.Formatting.None));
            return;
        }
        if (e.Alarm is not null) ProcessAlarmData(id, e.Alarm, e.Minutes);
        if (e.WaitSeconds > 0)
        {
            CancelInvoke(nameof(CheckMaintenanceInServer));
            Invoke(nameof(CheckMaintenanceInServer), (float)e.WaitSeconds);
        }
    }

    /// <summary>The banner's text for the minutes left, through the game's localization.</summary>
    public static string AlarmText(double minutes)
    {
        // Halves go to the even number: 1.5 and 2.5 both give 2, and 0.5 gives 0. The singular
        // text is chosen after rounding, so 1.4 minutes uses it too.
        var n = Math.Round(minutes, MidpointRounding.ToEven);
        var key = n == 1 ? BannerOneKey : BannerKey;
        return string.Format(CultureInfo.InvariantCulture, LocalizationService.sGetTextByKey(key), n.ToString(CultureInfo.InvariantCulture));
    }

    public void ProcessAlarmData(string maintenanceId, string alarm, double minutes)
    {
        // Skips only when both id and alarm match, so a reconnection within the same stage stays
        // quiet while the next stage of the same maintenance shows.
        if (maintenanceId == lastShownMaintenanceId && alarm == lastShownMaintenanceAlarmId) return;
        lastShownMaintenanceId = maintenanceId;
        lastShownMaintenanceAlarmId = alarm;
        ShowMaintenanceAlarm(AlarmText(minutes));
    }

    public void ShowMaintenanceAlarm(string message)
    {
        if (bannerText is not null) bannerText.text = message;
        PlayShowAnimation_MaintenanceAlarm();
    }

    private float RestingX => holderStart?.transform.localPosition.X ?? 0;

    /// <summary>
    /// Puts the holder at its start position, then slides it left by its own width plus 10: from x
    /// 0 with width 400 it stops at -410. The hide timer starts only once the slide has finished.
    /// </summary>
    public void PlayShowAnimation_MaintenanceAlarm()
    {
        if (holder is null) return;
        var start = holderStart?.transform.localPosition ?? Vector3.Zero;
        holder.transform.localPosition = start;
        Tween.Kill(holder);
        holder.SetActive(true);
        var width = holder.transform is RectTransform rt ? rt.rect.width : 0;
        Tween.MoveLocalX(holder, RestingX - width - 10, SlideSeconds).SetEase(Ease.OutExpo).OnComplete(() =>
        {
            CancelInvoke(nameof(PlayHideAnimation_MaintenanceAlarm));
            Invoke(nameof(PlayHideAnimation_MaintenanceAlarm), HideDelaySeconds);
        });
    }

    public void PlayHideAnimation_MaintenanceAlarm()
    {
        // A tap or timer during a slide is ignored; after a show slide, its completion sets a
        // fresh timer, so the banner still goes away.
        if (holder is not { } h || Tween.IsTweening(h)) return;
        // A tap may come before the timer, which would otherwise start a second hide.
        CancelInvoke(nameof(PlayHideAnimation_MaintenanceAlarm));
        Tween.MoveLocalX(h, RestingX, SlideSeconds).SetEase(Ease.OutExpo).OnComplete(() => h.SetActive(false));
    }

    /// <summary>The message in the player's language: the JSON form first, else the "|" form.</summary>
    public static string PickMessage(string? messages, string language)
    {
        var key = language switch { "Portuguese" => "pr", "Italian" => "it", "Spanish" => "es", _ => "en" };
        try
        {
            // Plain text makes the parser throw, and the empty catch lets it go on to the "|"
            // form.
            if (JToken.Parse(messages ?? "") is JObject o && o[key] is { Type: JTokenType.String } v) return (string)v!;
        }
        catch (Newtonsoft.Json.JsonException)
        {
        }
        // The order is English, Portuguese, Italian, Spanish. "Hi|Ola|Ciao" gives "Ciao" for
        // Italian; Spanish wants index 3, past the end, and falls back to "Hi".
        var items = (messages ?? "").Split('|');
        var at = language switch { "Portuguese" => 1, "Italian" => 2, "Spanish" => 3, _ => 0 };
        return at < items.Length ? items[at] : items[0];
    }

    /// <summary>A typed "\n" breaks the line; any other backslash is dropped.</summary>
    public static string CleanMessage(string text) => text.Replace("\\n", "<br>", StringComparison.Ordinal).Replace("\\", "", StringComparison.Ordinal);

    /// <summary>
    /// Id "1" logs the player out and shows each time; any other id is skipped while it equals the
    /// last one stored. The popup opens half a second later and reads MaintenanceMessage at that
    /// moment.
    /// </summary>
    public void ShowMaintenancePopup(string maintenanceId, string maintenanceMessages)
    {
        MaintenanceMessage = CleanMessage(PickMessage(maintenanceMessages, NW_GeneralSettings.LocalizeId));
        if (maintenanceId == "1")
        {
            // Whole-app maintenance: nobody may stay in, and the message shows at every call.
            pf_LoginCtrl.DoForceLogoutKeepAppOpen = true;
            UIManager.Logout(false, false, false);
        }
        else if (PlayerData.LastMaintenanceId == maintenanceId)
        {
            return;
        }
        CancelInvoke(nameof(ShowMaintenancePopupMessage));
        Invoke(nameof(ShowMaintenancePopupMessage), 0.5f);
        PlayerData.LastMaintenanceId = maintenanceId;
    }

    /// <summary>
    /// Does nothing for an empty message. The popup is built once under the main UI and found by
    /// name afterwards, so its button gets one listener and later calls only change the text and
    /// show it again.
    /// </summary>
    public void ShowMaintenancePopupMessage()
    {
        if (MaintenanceMessage.Length == 0) return;
        var root = UIManager.instance?.gameObject ?? gameObject.transform.parent?.gameObject;
        if (root is null) return;
        var popup = root.Find("MaintenancePopup");
        if (popup is null)
        {
            popup = App.Resources.InstantiateTemplate(PopupTemplate, root);
            if (popup is null) return;
            // The lookup above depends on this name; without it each call would build another
            // popup.
            popup.name = "MaintenancePopup";
            var p = popup;
            popup.Find("OkayBtn")?.GetComponent<Button>()?.onClick.AddListener(() => p.SetActive(false));
            if (root.Find("SideMenu") is { } side) popup.SetSiblingIndex(side.GetSiblingIndex() + 1);
        }
        if (popup.Find("BG/errorText")?.GetComponent<Text>() is { } label)
        {
            label.richText = true;
            // Only the line breaks the message asked for are tags; the rest shows as typed.
            label.text = string.Join("<br>", MaintenanceMessage.Split("<br>").Select(part => RichText.SanitizeForeign(part)));
        }
        popup.SetActive(true);
    }
}

using Engine.Tweens;
using Engine;
using Engine.UI;

namespace Varnoce;

// What the table screen shows of the game room: the nudge menu, the spectators and the connection markers.
public partial class Mngr_GameUI
{
    // ---- nudges ----

    public void OnButtonClicked_Alarms()
    {
        if (_AlarmsMenu is not { } menu) return;
        if (!menu.activeSelf) GameNetwork.RefreshAlarmsRoomProps();
        menu.SetActive(!menu.activeSelf);
    }

    /// <summary>The nudge button of view seat 1, 2 or 3: once, until the lock of the last nudge ends.</summary>
    public void OnButtonClicked_AlarmSeat(int seat)
    {
        if (GameSync.SentAlarm[seat]) return;
        GameSync.Send_AlarmPlayer(seat);
        _AlarmsMenu?.SetActive(false);
    }

    /// <summary>The seats' nudge buttons from one flag per view seat; the menu's button only while one is offered and nudges are on.</summary>
    public static void ToggleAlarms(bool[] in_alarmsState)
    {
        if (instance is not { IsDestroyed: false }) return;
        if (GameNetwork.IsSpectator)
        {
            _AlarmButton?.SetActive(false);
            return;
        }
        var buttons = AlarmMenuButtons();
        var labels = AlarmMenuLabels();
        bool any = false;
        for (int seat = 1; seat <= 3; seat++)
        {
            if (seat + 1 >= buttons.Count) break;
            bool on = seat < in_alarmsState.Length && in_alarmsState[seat] && seat < labels.Count && labels[seat].text.Length > 0;
            buttons[seat + 1].gameObject.SetActive(on);
            any |= on;
        }
        bool enabled = NW_GeneralSettings.IsNudgeEnabled;
        _AlarmButton?.SetActive(any && enabled);
        if (_AlarmsMenu is { activeSelf: true } menu && !(enabled && any)) menu.SetActive(false);
    }

    /// <summary>A nudge arrived: the bubble at the nudger's seat; for the nudged, the trill and the table's shake.</summary>
    public static void AlarmPlayer(string in_playerId)
    {
        InGameChat.ShowAlarmBubble(in_playerId, LocalizationService.sGetTextByKey("txtGameWakeUp"));
        if (in_playerId == PlayerManager.PlayerId) return;
        // A desktop has nothing to vibrate: without sound the bubble and the shake tell it.
        if (NW_GeneralSettings.IsSoundEnabled) SoundManager.PlayNudge();
        Game.ShakeTable();
    }

    // ---- spectators ----

    public const int SpectatorNameLength = 8;

    private static GameObject? RowTemplate => _SpectatorsList is { childCount: > 0 } list ? list.GetChild(0) : null;

    /// <summary>Every row hidden, and every row but the template gone.</summary>
    public static void ClearSpectatorsList()
    {
        if (_SpectatorsList is not { } list) return;
        foreach (var row in list.Children.ToArray())
        {
            row.SetActive(false);
            if (row != RowTemplate) GameObject.DestroyImmediate(row);
        }
    }

    /// <summary>A row per watcher, filled when the watcher's profile arrives.</summary>
    public static void SetSpectatorsList(List<string> slist)
    {
        ClearSpectatorsList();
        if (_SpectatorsList is not { } list || RowTemplate is not { } template) return;
        foreach (var id in slist)
        {
            if (id.Length == 0 || list.Find(id) is not null) continue;
            var row = GameObject.Instantiate(template, list);
            row.name = id;
            string playerId = id;
            PlayerManager.GetPlayerInfo(playerId, profile =>
            {
                if (_SpectatorsList?.Find(playerId) is not { IsDestroyed: false } r) return;
                string name = profile.player_name;
                r.GetComponent<Button>()?.onClick.AddListener(() => UserInfo_SideMenu.ShowUserInfo(name, playerId, false, false));
                // The row shows only the name: plain text.
                if (r.Find("text")?.GetComponent<Text>() is { } label)
                {
                    label.supportRichText = false;
                    label.text = name.Length > SpectatorNameLength ? name[..SpectatorNameLength] : name;
                }
                r.SetActive(true);
                UpdateSpectatorsCount();
            }, null);
        }
    }

    /// <summary>The rows with a name: the spectators button shows their count, and goes with the list when none is left.</summary>
    public static void UpdateSpectatorsCount()
    {
        if (_SpectatorsList is not { } list) return;
        int count = list.Children.Count(r => r.Find("text")?.GetComponent<Text>() is { text.Length: > 0 });
        if (Spectators is { } button)
        {
            button.SetActive(count > 0);
            if (button.Find("text")?.GetComponent<Text>() is { } n) n.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (count == 0) list.SetActive(false);
    }

    /// <summary>The watchers' names shown by their row, cut as the rows show them.</summary>
    public static List<string> SpectatorsShown => _SpectatorsList?.Children.Where(r => r.activeSelf).Select(r => r.Find("text")?.GetComponent<Text>()?.text ?? "").ToList() ?? new();

    public static void ShowSpectatorsList(bool toShow)
    {
        _SpectatorsList?.SetActive(toShow);
        instance?.FindChild(Paths.CloseSpectatorsList)?.SetActive(toShow);
    }

    // ---- connection markers ----

    public static void OnShowConnecting()
    {
        if (GO_Connecting is not { } marker) return;
        marker.SetActive(true);
        Helper.HeartBeatEffect(marker, 3f);
    }

    public static void OnHideConnecting()
    {
        if (GO_Connecting is not { } marker) return;
        marker.SetActive(false);
        Tween.Kill(marker);
    }

    public static void OnShowBadConnection()
    {
        if (!SocketIONetworkManager.CanShowOffline || GO_BadConnection is not { } marker) return;
        marker.SetActive(true);
        Helper.HeartBeatEffect(marker, 3f);
    }

    public static void OnHideBadConnection()
    {
        if (GO_BadConnection is not { } marker) return;
        marker.SetActive(false);
        Tween.Kill(marker);
    }
}

using Engine.Tweens;
using Engine;
using Engine.UI;

namespace Varnoce;

// The seats' bubbles at the online table: a chat line or a nudge shown over the sender's seat
// for as long as its length asks (6 to 12 s); a spectator who is no administrator sees none.
public static partial class InGameChat
{
    private static readonly AppLocal<List<string>> _alarmBubbles = new(() => new());

    /// <summary>The nudge bubbles shown, by the nudging player's id, oldest first.</summary>
    public static IReadOnlyList<string> AlarmBubbles => _alarmBubbles.Value;

    public static void ShowAlarmBubble(string playerId, string text)
    {
        _alarmBubbles.Value.Add(playerId);
        if (GameNetwork.IsSpectator && !PlayerManager.IsAdmin(PlayerManager.PlayerId)) return;
        if (Bubble(playerId) is { } bubble) Show(bubble, text, alarm: true);
    }

    public static void ShowChatBubble(string playerId, string message)
    {
        if (GameNetwork.IsSpectator && !PlayerManager.IsAdmin(PlayerManager.PlayerId)) return;
        if (Bubble(playerId) is { } bubble) Show(bubble, message, alarm: false);
    }

    // The bubble over the sender's seat; none for a player without a chair.
    private static GameObject? Bubble(string playerId)
    {
        if (Game.instance is not { } table || table.ChatBubbles is not { } bubbles) return null;
        int view = Enumerable.Range(0, 4).FirstOrDefault(v => GameAvatars.IdAt(v) == playerId, -1);
        if (view < 0 && playerId == PlayerManager.PlayerId) view = 0;
        return view < 0 ? null : bubbles.Find("Bubble" + view);
    }

    /// <summary>The bubble text: a single emoji enlarged, a long line smaller, sprites of the sheet drawn.</summary>
    public static string BubbleText(string message)
    {
        if (EmojisManager.IsSingeEmoji(message)) return (EmojisManager.IsSmallerEmojis(message) ? "<size=200%>" : "<size=180%>") + message + "</size>";
        string shown = RichText.SanitizeForeign(message, EmojisManager.Count);
        return message.Length > 60 ? "<size=85%>" + shown + "</size>" : shown;
    }

    /// <summary>How long a bubble with that text stays: one second per word and one more, 6 to 12 s.</summary>
    public static float HideSeconds(string text) => Math.Clamp(text.Split(' ').Length + 1, 6, 12);

    private static void Show(GameObject bubble, string message, bool alarm)
    {
        string text = BubbleText(message);
        if (bubble.Find("msg")?.GetComponent<Text>() is { } label)
        {
            label.text = text;
            label.alignment = EmojisManager.IsSingeEmoji(message) ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
        }
        if (bubble.Find("img")?.GetComponent<Image>() is { } img) img.color = alarm ? new Color(1f, 0.86f, 0.55f, 1f) : Color.white;
        bubble.SetActive(true);
        // A new line restarts the animation and the timer: the bubble's tweens (its hide too) go first.
        Tween.Kill(bubble);
        // It pops up, and once up its hide timer starts while it settles back in two steps.
        Tween.Scale(bubble, Flat(1.16f), 0.15f).SetEase(Ease.InBounce).OnComplete(() =>
        {
            InvokeHideChatBubble(bubble);
            Tween.Scale(bubble, Flat(1.13f), 0.15f).SetEase(Ease.InSine)
                .OnComplete(() => Tween.Scale(bubble, Flat(1f), 0.15f).SetEase(Ease.InOutBounce));
        });
    }

    private static System.Numerics.Vector3 Flat(float s) => new(s, s, 1f);

    /// <summary>Arms the bubble's hide ("hideChatBubble" and its number) for as long as its text asks, replacing a pending one.</summary>
    public static void InvokeHideChatBubble(GameObject bubble)
    {
        string name = "hideChatBubble" + bubble.name["Bubble".Length..];
        Tween.Kill(name);
        string text = bubble.Find("msg")?.GetComponent<Text>()?.text ?? "";
        Tween.Value(bubble, 0f, 1f, HideSeconds(text), _ => { }).SetId(name).OnComplete(() =>
        {
            bubble.SetActive(false);
            if (bubble.Find("msg")?.GetComponent<Text>() is { } l) l.text = "";
        });
    }

    /// <summary>Redraws the list from the cache and asks for the table's history again.</summary>
    public static void RefreshMsgs()
    {
        ClearChat();
        string channel = ChatManager._channel_myRoomChat;
        if (channel.Length == 0) return;
        foreach (var m in receivedChats.ToList()) OnChatReceived(m.idInDB, m.userId, m.userDisplayName, "", m.message, "0", false, true);
        SocketIONetworkManager.Instance?.GetMessagesList(channel);
    }
}

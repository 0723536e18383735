using Engine.Tweens;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// Stand-in for the table chat's part at the online table: the seats' bubbles. A nudge bubble is
/// kept by the nudger's id and shown at that player's seat for a few seconds; the table chat's
/// messages are not built, so refreshing them does nothing.
/// </summary>
public static partial class InGameChat
{
    public const float BubbleSeconds = 3f;

    private static readonly AppLocal<List<string>> _alarmBubbles = new(() => new());

    /// <summary>The nudge bubbles shown, by the nudging player's id, oldest first.</summary>
    public static IReadOnlyList<string> AlarmBubbles => _alarmBubbles.Value;

    public static void ShowAlarmBubble(string playerId, string text)
    {
        _alarmBubbles.Value.Add(playerId);
        if (Game.instance is not { } table || table.ChatBubbles is not { } bubbles) return;
        int view = Enumerable.Range(0, 4).FirstOrDefault(v => GameAvatars.IdAt(v) == playerId, -1);
        if (view < 0 && playerId == PlayerManager.PlayerId) view = 0;
        if (view < 0 || bubbles.Find("Bubble" + view) is not { } bubble) return;
        if (bubble.Find("Text")?.GetComponent<Text>() is { } label) label.text = text;
        bubble.SetActive(true);
        Tween.Kill(bubble);
        Tween.Value(bubble, 0f, 1f, BubbleSeconds, _ => { }).OnComplete(() => bubble.SetActive(false));
    }

    public static void RefreshMsgs() { }
}

using Engine;
using Engine.UI;
using Varnoce.Tests.shell;

namespace Varnoce.Tests.chat;

/// <summary>A seat's bubble on the table's clock: it pops up, settles in two steps, and hides once its time from the pop-up has passed.</summary>
public class BubbleTests
{
    private static GameObject OwnBubble(MainApp app, string line)
    {
        GameplayManager.Instance!.LoadMultiPlayerGame();
        Game.instance!.gameObject.SetActive(true);
        InGameChat.ShowChatBubble(PlayerManager.PlayerId, line);
        return Game.instance.ChatBubbles!.Children.Single(b => b.activeSelf);
    }

    private const float Frame = 1f / 60f;

    private static float Scale(GameObject bubble) => bubble.transform.localScale.X;

    [Fact]
    public void A_bubble_pops_to_1_16_settles_through_1_13_to_1_and_its_three_words_hide_six_seconds_after_the_pop()
    {
        using var app = new MainApp();
        var bubble = OwnBubble(app, "one two three");
        // The scale at every frame of the first 0.6 s.
        var scale = new List<float>();
        for (int i = 0; i < 36; i++)
        {
            app.Seconds(Frame);
            scale.Add(Scale(bubble));
        }
        // Ease-in bounce: the first third of the pop-up stays near the start.
        Assert.All(scale.Take(3), v => Assert.InRange(v, 0.95f, 1.05f));
        // Up to 1.16 at the end of the pop-up (0.15 s, frame 9, give or take the frame a step starts on).
        int top = scale.IndexOf(scale.Max());
        Assert.InRange(top, 7, 10);
        Assert.Equal(1.16f, scale[top], 3);
        // Then down to 1.13 at about 0.30 s, and to 1 by 0.45 s, where it stays.
        Assert.Contains(scale.Skip(top + 7).Take(5), v => Math.Abs(v - 1.13f) < 0.002f);
        Assert.All(scale.Skip(30), v => Assert.Equal(1f, v, 4));
        Assert.Equal(1f, bubble.transform.localScale.Z);

        // Six seconds from the end of the pop-up (0.15 s in), not from the line's arrival.
        app.Seconds(6.1f - 36 * Frame);
        Assert.True(bubble.activeSelf);
        app.Seconds(0.1f);
        Assert.False(bubble.activeSelf);
        Assert.Equal("", bubble.Find("msg")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_new_line_on_a_shown_bubble_replaces_its_text_and_starts_its_animation_and_timer_again()
    {
        using var app = new MainApp();
        var bubble = OwnBubble(app, "one two three");
        app.Seconds(5f);
        InGameChat.ShowChatBubble(PlayerManager.PlayerId, "a b c d e f g h i j");
        Assert.Same(bubble, Game.instance!.ChatBubbles!.Children.Single(b => b.activeSelf));
        app.Seconds(0.15f);
        Assert.Equal(1.16f, Scale(bubble), 3);
        // Ten words: eleven seconds from the second pop-up; the first line's timer is gone.
        app.Seconds(10.9f);
        Assert.True(bubble.activeSelf);
        Assert.Equal(InGameChat.BubbleText("a b c d e f g h i j"), bubble.Find("msg")!.GetComponent<Text>()!.text);
        app.Seconds(0.2f);
        Assert.False(bubble.activeSelf);
    }
}

using System.Numerics;
using Engine.UI;

namespace Engine.Tests.Hosts;

/// <summary>The frame diff over two recorded frames, with no window: what changed, and where.</summary>
public class FrameDiffTests
{
    private static readonly Vector2 Window = new(1280, 720);
    private static readonly Texture2D Card = new(4, 4) { Smooth = true };
    private static readonly Rect Whole = new(0, 0, 4, 4);

    private static Vector2[] Box(float x, float y, float w, float h) => [new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)];

    /// <summary>
    /// A small frame: the felt, a card at <paramref name="cardX"/>, a score text, a clipped list
    /// with a row in it, and a card far from everything else, which no case changes.
    /// </summary>
    private static CommandList Frame(float cardX = 100, string score = "Score 10", Rect? clip = null, bool extraAtEnd = false, bool extraInMiddle = false, bool clipped = true, Color? felt = null)
    {
        var f = new CommandList(Window);
        f.Clear(felt ?? Color.FromBytes(20, 90, 60));
        f.DrawTexturedQuad(Card, Whole, Box(cardX, 100, 80, 120), Color.white);
        if (extraInMiddle) f.DrawQuad(Box(500, 300, 40, 40), Color.red);
        f.DrawText(Fonts.ShippedRegular!, score, new Vector2(600, 40), 20, Color.white);
        if (clipped) f.PushClip(clip ?? new Rect(700, 200, 200, 100));
        f.DrawQuad(Box(700, 210, 300, 30), Color.black);
        if (clipped) f.PopClip();
        f.DrawTexturedQuad(Card, Whole, Box(1100, 550, 80, 120), Color.white);
        if (extraAtEnd) f.DrawCircle(new Vector2(300, 600), 20, Color.blue);
        return f;
    }

    public static TheoryData<string> Cases => new() { "same list", "moved sprite", "changed text", "call added at the end", "call added in the middle", "clip moved", "clip came", "clear changed" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_diff_finds_what_changed_and_only_that(string change)
    {
        var last = Frame();
        var (now, expected, mustCover) = change switch
        {
            "same list" => (Frame(), FrameChange.None, Array.Empty<Rect>()),
            // Both places the card was and is must be drawn again.
            "moved sprite" => (Frame(cardX: 300), FrameChange.Small, [new Rect(100, 100, 80, 120), new Rect(300, 100, 80, 120)]),
            "changed text" => (Frame(score: "Score 2000"), FrameChange.Small, [new Rect(600, 40, Fonts.MeasureDrawn(Fonts.ShippedRegular!, "Score 2000", 20), 20)]),
            "call added at the end" => (Frame(extraAtEnd: true), FrameChange.Small, [new Rect(280, 580, 40, 40)]),
            "call added in the middle" => (Frame(extraInMiddle: true), FrameChange.Small, [new Rect(500, 300, 40, 40)]),
            // What the clipped row shows changes within both clips.
            "clip moved" => (Frame(clip: new Rect(650, 220, 200, 100)), FrameChange.Small, [new Rect(700, 200, 200, 100), new Rect(650, 220, 200, 100)]),
            // A clip that came clips calls it does not hold the bounds of: all is drawn again.
            "clip came" => (Frame(clipped: false), FrameChange.All, Array.Empty<Rect>()),
            "clear changed" => (Frame(felt: Color.black), FrameChange.All, Array.Empty<Rect>()),
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        var damage = new List<Rect>();

        var result = FrameDiff.Changed(now, last, Window, damage);

        Assert.Equal(expected, result);
        if (expected != FrameChange.Small) return;
        foreach (var r in mustCover)
            Assert.True(damage.Any(d => Holds(d, r)), $"{r} is not within the changed areas {string.Join(", ", damage)}");
        // The card nobody touched is not drawn again.
        Assert.DoesNotContain(damage, d => RectMath.Overlaps(d, new Rect(1100, 550, 80, 120)));
    }

    private static bool Holds(Rect outer, Rect inner)
        => outer.x <= inner.x && outer.y <= inner.y && outer.x + outer.width >= inner.x + inner.width && outer.y + outer.height >= inner.y + inner.height;

    [Fact]
    public void A_replayed_list_is_the_same_frame_call_for_call()
    {
        var f = Frame(extraAtEnd: true);
        var copy = new CommandList(Window);
        f.Replay(copy);

        Assert.Equal(FrameChange.None, FrameDiff.Changed(copy, f, Window, new List<Rect>()));
        Assert.Equal(f.Count, copy.Count);
    }
}

using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A frame's draw calls, kept to be compared with the last frame's and drawn later, whole or in
/// part. Each call is one <see cref="DrawCommand"/>; it draws nothing itself.
/// </summary>
internal sealed class CommandList : IRenderer
{
    private readonly List<DrawCommand> _cmds = new();
    private readonly List<Vector2> _points = new();

    public CommandList(Vector2 size = default) => Size = size;

    public Vector2 Size { get; set; }

    public int Count => _cmds.Count;

    public ReadOnlySpan<DrawCommand> Commands => CollectionsMarshal.AsSpan(_cmds);

    public ReadOnlySpan<Vector2> Corners(in DrawCommand c) => CollectionsMarshal.AsSpan(_points).Slice(c.First, c.Count);

    public Rect Bounds(int i)
    {
        ref readonly var c = ref Commands[i];
        return c.Bounds(Corners(c));
    }

    /// <summary>Whether call <paramref name="i"/> of this list is call <paramref name="j"/> of <paramref name="other"/>, corners and all.</summary>
    public bool Same(int i, CommandList other, int j)
    {
        ref readonly var a = ref Commands[i];
        ref readonly var b = ref other.Commands[j];
        return a.SameAs(b) && Corners(a).SequenceEqual(other.Corners(b));
    }

    public void Clear()
    {
        _cmds.Clear();
        _points.Clear();
    }

    /// <summary>
    /// Makes the calls from <paramref name="from"/> up to <paramref name="to"/> again on
    /// <paramref name="target"/>; within <paramref name="area"/> only, when given, leaving out the
    /// calls wholly outside it. The area's clip is left open for the caller to close.
    /// </summary>
    public void Replay(IRenderer target, Rect? area = null, int from = 0, int to = int.MaxValue)
    {
        if (area is { } clip) target.PushClip(clip);
        var cmds = Commands;
        foreach (ref readonly var c in cmds[from..Math.Min(to, cmds.Length)])
        {
            var corners = Corners(c);
            if (area is { } within && c.Op is not (DrawOp.Clear or DrawOp.PushClip or DrawOp.PopClip) && !RectMath.Overlaps(c.Bounds(corners), within)) continue;
            c.Replay(target, corners);
        }
    }

    private void Add(DrawCommand cmd, ReadOnlySpan<Vector2> corners = default)
    {
        cmd.First = _points.Count;
        cmd.Count = corners.Length;
        foreach (var p in corners) _points.Add(p);
        _cmds.Add(cmd);
    }

    public void Clear(Color color) => Add(new DrawCommand { Op = DrawOp.Clear, Color = color });

    public void DrawQuad(ReadOnlySpan<Vector2> corners, Color color)
    {
        if (corners.Length < 3) return;
        Add(new DrawCommand { Op = DrawOp.Quad, Color = color }, corners);
    }

    public void DrawTexturedQuad(Texture2D texture, Rect source, ReadOnlySpan<Vector2> corners, Color tint)
    {
        if (corners.Length != 4) return;
        Add(new DrawCommand { Op = DrawOp.Texture, Color = tint, Texture = texture, Version = texture.Version, Smooth = texture.Smooth, Source = source }, corners);
    }

    public void DrawText(FontAsset font, string text, Vector2 position, float pixelSize, Color color)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return;
        Add(new DrawCommand { Op = DrawOp.Text, Color = color, Font = font, Text = text, A = position, Size = pixelSize, ScaleX = 1f });
    }

    public void DrawText(FontAsset font, string text, Vector2 position, float pixelSize, Color color, float rotation, float scaleX = 1f, Vector2? pivot = null)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return;
        Add(new DrawCommand { Op = DrawOp.TextTurned, Color = color, Font = font, Text = text, A = position, Size = pixelSize, Rotation = rotation, ScaleX = scaleX, HasPivot = pivot.HasValue, B = pivot ?? default });
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
        => Add(new DrawCommand { Op = DrawOp.Line, Color = color, A = from, B = to, Size = thickness });

    public void DrawCircle(Vector2 center, float radius, Color color)
        => Add(new DrawCommand { Op = DrawOp.Circle, Color = color, A = center, Size = radius });

    public void PushClip(Rect pixels) => Add(new DrawCommand { Op = DrawOp.PushClip, Source = pixels });

    public void PopClip() => Add(new DrawCommand { Op = DrawOp.PopClip });
}

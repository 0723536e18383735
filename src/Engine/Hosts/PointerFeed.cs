using System.Numerics;

namespace Engine;

/// <summary>
/// The window's pointer buttons as they happened, between two polls: the window backend's
/// own button state is read once a frame, so a press and a release that both come before the
/// next poll (a tap, a fast click) would cancel out. The host hands these to the input
/// snapshot in order.
/// </summary>
public sealed class PointerFeed
{
    private readonly List<PointerEvent> _queue = new();

    /// <summary>Events waiting for the next frame.</summary>
    public int Pending => _queue.Count;

    public void Press(Vector2 at) => _queue.Add(new PointerEvent(true, at));
    public void Release(Vector2 at) => _queue.Add(new PointerEvent(false, at));

    /// <summary>Moves every waiting event into the input, in order, then the pointer to where it is now.</summary>
    public void DrainInto(InputState input, Vector2 pointerNow)
    {
        foreach (var e in _queue)
        {
            if (e.Press) input.PressPointer(e.Position);
            else input.ReleasePointer(e.Position);
        }
        _queue.Clear();
        input.MovePointer(pointerNow);
    }
}

using System.Numerics;

namespace Engine;

/// <summary>A press or a release of the pointer, where it happened.</summary>
public readonly record struct PointerEvent(bool Press, Vector2 Position);

/// <summary>
/// The per-frame input snapshot the game reads. Hosts feed it (Raylib from the window, tests
/// by injection); a change fed between frames is seen in the next frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<int> _keysDown = new();
    private readonly HashSet<int> _pressedNext = new();
    private readonly HashSet<int> _releasedNext = new();
    private readonly HashSet<int> _pressed = new();
    private readonly HashSet<int> _released = new();
    private string _typedNext = "";
    private bool _pointerDownNext;
    private bool _pointerPressedNext;
    private bool _pointerReleasedNext;
    private Vector2 _pointerNext;
    private bool _hasPointerNext;
    private float _wheelNext;
    private readonly List<PointerEvent> _pointerEventsNext = new();
    private readonly List<PointerEvent> _pointerEvents = new();

    /// <summary>Pointer position in window pixels, top-left origin.</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Whether a host has ever placed the pointer; a headless app nobody clicks has none.</summary>
    public bool HasPointer { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float WheelDelta { get; private set; }
    public string TypedText { get; private set; } = "";

    /// <summary>This frame's presses and releases in the order they came, so a quick click or a release and a new press between two frames keep their meaning.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _pointerEvents;

    public bool IsKeyDown(int key) => _keysDown.Contains(key);
    public bool IsKeyPressed(int key) => _pressed.Contains(key);
    public bool IsKeyReleased(int key) => _released.Contains(key);

    // ---- feeding ----

    public void MovePointer(Vector2 position) { _pointerNext = position; _hasPointerNext = true; }

    public void PressPointer(Vector2 position)
    {
        _pointerNext = position;
        _hasPointerNext = true;
        if (!_pointerDownNext)
        {
            _pointerPressedNext = true;
            _pointerEventsNext.Add(new PointerEvent(true, position));
        }
        _pointerDownNext = true;
    }

    public void ReleasePointer(Vector2 position)
    {
        _pointerNext = position;
        _hasPointerNext = true;
        if (_pointerDownNext)
        {
            _pointerReleasedNext = true;
            _pointerEventsNext.Add(new PointerEvent(false, position));
        }
        _pointerDownNext = false;
    }

    public void Scroll(float delta) => _wheelNext += delta;

    public void PressKey(int key) { _keysDown.Add(key); _pressedNext.Add(key); }
    public void ReleaseKey(int key) { _keysDown.Remove(key); _releasedNext.Add(key); }
    public void TypeText(string text) => _typedNext += text;

    internal void BeginFrame()
    {
        PointerPosition = _pointerNext;
        HasPointer = _hasPointerNext;
        PointerPressed = _pointerPressedNext;
        PointerReleased = _pointerReleasedNext;
        // A press and release fed in the same gap still count as one click.
        PointerDown = _pointerDownNext || _pointerPressedNext;
        WheelDelta = _wheelNext;
        TypedText = _typedNext;
        _pointerEvents.Clear(); _pointerEvents.AddRange(_pointerEventsNext);
        _pointerEventsNext.Clear();
        _pressed.Clear(); _pressed.UnionWith(_pressedNext);
        _released.Clear(); _released.UnionWith(_releasedNext);
        _pointerPressedNext = _pointerReleasedNext = false;
        _wheelNext = 0;
        _typedNext = "";
        _pressedNext.Clear();
        _releasedNext.Clear();
    }

    internal void EndFrame() { }
}

/// <summary>Key codes shared by every host (the values match the window backend's).</summary>
public static class Keys
{
    public const int Backspace = 259, Enter = 257, Escape = 256, Tab = 258, Delete = 261;
    public const int Right = 262, Left = 263, Down = 264, Up = 265, Home = 268, End = 269;
    public const int LeftShift = 340, LeftControl = 341, RightShift = 344, RightControl = 345;
    public const int A = 65, C = 67, V = 86, X = 88;
    public const int KpEnter = 335;
}

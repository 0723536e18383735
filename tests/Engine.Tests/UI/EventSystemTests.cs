/*
 * Drives the event system with simulated pointer input and checks which handlers and listeners are
 * called. The fixture's Press, Move, Release and Click have taken effect by the time they return,
 * so a test can assert straight after them; input given directly to App.Input needs an App.Step
 * first. Small handler components write the events they receive to a log, so both their presence
 * and their order can be compared. Other tests count button clicks or read the tint of a button's
 * target graphic.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

public class EventSystemTests
{
    /// <summary>
    /// Records only the order of the drag calls, which lets a test tell a missing begin from a
    /// begin without its end.
    /// </summary>
    private sealed class Dragger : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }

    /// <summary>
    /// The default threshold is 10 pixels and reaching it exactly already counts as a drag: 9 still
    /// clicks, 10 does not. One gesture gives either a click or a drag, never both.
    /// </summary>
    [Theory]
    [InlineData(0f, true, false)]
    [InlineData(9f, true, false)]
    [InlineData(10f, false, true)]
    [InlineData(40f, false, true)]
    public void AButtonInADraggableListClicksOnlyBelowTheThreshold(float moved, bool clicked, bool dragged)
    {
        using var f = new UiFixture();
        var list = f.Add<Image>("list", 0, 0, 400, 400);
        var dragger = list.gameObject.AddComponent<Dragger>();
        // The row has no drag handler of its own, so a drag that starts on it has to be passed up
        // to the list. The row is 100 high and the longest move ends at y 90, so the click is lost
        // because of the drag and not because the pointer left the row.
        var button = f.Add<Button>("row", 0, 0, 400, 100, list.gameObject);
        button.gameObject.AddComponent<Image>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        f.Press(50, 50);
        f.Move(50, 50 + moved);
        f.Release(50, 50 + moved);

        Assert.Equal(clicked ? 1 : 0, clicks);
        Assert.Equal(dragged, dragger.Log.Contains("begin"));
        Assert.Equal(dragged, dragger.Log.Contains("end"));
    }

    private sealed class Hover : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
    }

    [Fact]
    public void NoPointerHoversNothingUntilAHostPlacesIt()
    {
        using var f = new UiFixture();
        // Under the corner where an unplaced pointer's position would read.
        var h = f.Add<Image>("corner", 0, 0, 100, 100).gameObject.AddComponent<Hover>();
        // These frames run before any pointer position is given, and the image under (0, 0) must
        // not be entered by default.
        f.App.Step();
        f.App.Step();
        Assert.Empty(h.Log);
        Assert.False(f.App.Input.HasPointer);

        // Placing the pointer at exactly (0, 0) is a real position, so it does enter the image,
        // whose top-left corner is part of it.
        f.Move(0, 0);
        Assert.Equal(new[] { "enter" }, h.Log);
        f.Move(300, 300);
        Assert.Equal(new[] { "enter", "exit" }, h.Log);
    }

    [Fact]
    public void TheThresholdIsTheEventSystemsSetting()
    {
        using var f = new UiFixture();
        // Distance is measured from the press point, not from the last move: y 80 is 30 away and
        // silent, while y 91 is 41 away and starts the drag although it is only 11 further on.
        f.Events.pixelDragThreshold = 40;
        var d = f.Add<Image>("card", 0, 0, 200, 200).gameObject.AddComponent<Dragger>();
        f.Press(50, 50);
        f.Move(50, 80);
        Assert.Empty(d.Log);
        f.Move(50, 91);
        // The move that crosses the threshold delivers begin and a first drag together.
        Assert.Equal(new[] { "begin", "drag" }, d.Log);
        f.Release(50, 91);
        Assert.Equal("end", d.Log[^1]);
    }

    [Fact]
    public void ReleasingOverAnotherObjectIsNoClick()
    {
        using var f = new UiFixture();
        var a = f.Add<Button>("a", 0, 0, 100, 100); a.gameObject.AddComponent<Image>();
        var b = f.Add<Button>("b", 200, 0, 100, 100); b.gameObject.AddComponent<Image>();
        int ca = 0, cb = 0;
        a.onClick.AddListener(() => ca++);
        b.onClick.AddListener(() => cb++);
        // The press lands on a and the release on b. A click needs both on the same object, so
        // neither button counts one. The full click that follows proves b does respond when used
        // properly.
        f.Press(50, 50);
        f.Release(250, 50);
        Assert.Equal((0, 0), (ca, cb));
        f.Click(250, 50);
        Assert.Equal((0, 1), (ca, cb));
    }

    [Theory]
    [InlineData(false, true, 0)]  // the button is switched off
    [InlineData(true, false, 0)]  // a canvas group above forbids interaction
    [InlineData(true, true, 1)]
    public void OnlyAnInteractableButtonClicks(bool interactable, bool groupInteractable, int expected)
    {
        using var f = new UiFixture();
        var panel = f.Box("panel", 0, 0, 300, 300);
        panel.AddComponent<CanvasGroup>().interactable = groupInteractable;
        var b = f.Add<Button>("b", 0, 0, 100, 100, panel);
        var img = b.gameObject.AddComponent<Image>();
        // The graphic has to be wired so the disabled tint can be read back. That tint is expected
        // even when it is the group above, not the button's own flag, that forbids the click.
        b.targetGraphic = img;
        b.interactable = interactable;
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        f.Click(50, 50);
        Assert.Equal(expected, clicks);
        if (expected == 0) Assert.Equal(b.colors.disabledColor, img.Tint);
    }

    [Fact]
    public void AForbiddingGroupAddedOrRemovedLaterTakesEffect()
    {
        using var f = new UiFixture();
        var panel = f.Box("panel", 0, 0, 300, 300);
        var b = f.Add<Button>("b", 0, 0, 100, 100, panel);
        b.targetGraphic = b.gameObject.AddComponent<Image>();
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        // This first click counts and the one under the forbidding group does not, so the total is
        // still 1 before the group is removed.
        f.Click(50, 50);
        var group = panel.AddComponent<CanvasGroup>();
        group.interactable = false;
        f.Click(50, 50);
        Assert.Equal(1, clicks);
        // A frame is stepped after Destroy before the button is expected to work again, so do not
        // drop the step: the removal is not promised at once.
        GameObject.Destroy(group);
        f.App.Step();
        f.Click(50, 50);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void APressAndReleaseInOneFrameStillClicks()
    {
        using var f = new UiFixture();
        var b = f.Add<Button>("b", 0, 0, 100, 100); b.gameObject.AddComponent<Image>();
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        // Both events are queued before a single step, which the fixture's own helpers would not
        // do. An event system that looked only at the final button state would see nothing pressed
        // and miss the click.
        f.App.Input.PressPointer(new Vector2(10, 10));
        f.App.Input.ReleasePointer(new Vector2(10, 10));
        f.App.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ListenersCanBeRemoved()
    {
        using var f = new UiFixture();
        var b = f.Add<Button>("b", 0, 0, 100, 100); b.gameObject.AddComponent<Image>();
        var log = new List<string>();
        // The delegate is kept in a variable because removal has to be given an equal one. The
        // second lambda is not kept, so only RemoveAllListeners can take it off. The first click
        // logs "two" and the second logs nothing.
        Action one = () => log.Add("one");
        b.onClick.AddListener(one);
        b.onClick.AddListener(() => log.Add("two"));
        b.onClick.RemoveListener(one);
        f.Click(10, 10);
        b.onClick.RemoveAllListeners();
        f.Click(10, 10);
        Assert.Equal(new[] { "two" }, log);
    }

    /// <summary>
    /// Stands for a component whose method is wired to a button on the same object, so the
    /// listener's target is part of what gets copied.
    /// </summary>
    private sealed class Panel : Behaviour
    {
        public int Closed;
        public void Close() => Closed++;
    }

    [Fact]
    public void ACopyKeepsItsOwnWiringButNotTheOriginalsOutsideListeners()
    {
        using var f = new UiFixture();
        var template = f.Box("row", 0, 0, 100, 100);
        var panel = template.AddComponent<Panel>();
        var button = template.AddComponent<Button>();
        template.AddComponent<Image>();
        // The two listeners differ in their target. This one points at a component inside the
        // template, so in a copy it has to point at the copy's own Panel. The lambda below holds a
        // local variable outside the template, so the copy must not carry it.
        button.onClick.AddListener(panel.Close);
        int outside = 0;
        button.onClick.AddListener(() => outside++);

        var copy = GameObject.Instantiate(template, f.Root);
        // The copy moves to x 200 to 300 while the template stays at 0 to 100, so the click at 250
        // can reach only the copy.
        copy.transform.anchoredPosition = new Vector2(200, 0);
        f.Click(250, 50);

        Assert.Equal(1, copy.GetComponent<Panel>()!.Closed);
        Assert.Equal(0, panel.Closed);
        Assert.Equal(0, outside);
        // Copying must leave the template's own listeners alone, so it still has both.
        Assert.Equal(2, button.onClick.ListenerCount);
    }
}

/// <summary>
/// The state tint is kept apart from the colour set on the image, and DrawColor is the product of
/// the two.
/// </summary>
public class SelectableTintTests
{
    [Fact]
    public void TheTargetGraphicIsTintedByState()
    {
        using var f = new UiFixture();
        var b = f.Add<Button>("b", 0, 0, 100, 100);
        var img = b.gameObject.AddComponent<Image>();
        img.color = new Color(0.2f, 0.4f, 0.6f);
        b.targetGraphic = img;
        var c = b.colors;
        // The pointer is first placed away from the button, so the normal tint is read from a
        // known state.
        f.Move(500, 500);
        Assert.Equal(c.normalColor, img.Tint);
        f.Move(50, 50);
        Assert.Equal(c.highlightedColor, img.Tint);
        f.Press(50, 50);
        Assert.Equal(c.pressedColor, img.Tint);
        f.Release(50, 50);
        f.Move(500, 500);
        // Only the loss of the pressed tint is required here; the test leaves open which tint
        // takes its place after a click.
        Assert.NotEqual(c.pressedColor, img.Tint);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), img.color); // the set colour itself is untouched
        // The tint is read right after the assignment with no step between, so the setter has to
        // apply it at once.
        b.interactable = false;
        Assert.Equal(c.disabledColor, img.Tint);
        Assert.Equal(0.2f * c.disabledColor.r, img.DrawColor.r, 4);
    }
}

public class EventSystemHandOverTests
{
    [Fact]
    public void ANewEventSystemTakesOverWhenTheOldOneGoesAfterIt()
    {
        using var f = new UiFixture();
        // Creating a second event system must not displace the first while that one is alive.
        var second = new GameObject("EventSystem 2").AddComponent<EventSystem>();
        Assert.Same(f.Events, EventSystem.current);
        GameObject.DestroyImmediate(f.Events.gameObject);
        var b = f.Add<Button>("b", 0, 0, 100, 100);
        b.gameObject.AddComponent<Image>();
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        f.Click(10, 10);
        // This is checked after a click has run, so the second may take over either at once or on
        // a later frame. The fixture's Click still works once its own event system is gone.
        Assert.Same(second, EventSystem.current);
        Assert.Equal(1, clicks);
    }
}

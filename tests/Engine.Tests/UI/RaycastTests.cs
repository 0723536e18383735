/*
 * Checks which UI objects lie under a pointer position, in what order they are reported, and which
 * of them ends up taking a click. Each test builds a small scene in a UiFixture of its own, which
 * is disposed when the test ends. The ordering tests compare the names that Hits returns, front
 * object first, while the click test looks at the object ClickAt returns and at the state the
 * click leaves behind. Later steps in a test build on the scene as the earlier steps left it, so
 * their order matters.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

public class RaycastTests
{
    /// <summary>
    /// Keeps the order of RaycastAt, so comparing the arrays checks the stacking as well as which
    /// objects were hit. Objects are told apart by name alone, so names within a test should
    /// differ.
    /// </summary>
    private static string[] Hits(UiFixture f, float x, float y) => f.Events.RaycastAt(new Vector2(x, y)).Select(h => h.gameObject.name).ToArray();

    [Fact]
    public void LaterSiblingsAndChildrenComeFirst()
    {
        using var f = new UiFixture();
        var back = f.Add<Image>("back", 0, 0, 400, 400);
        f.Add<Image>("child", 10, 10, 100, 100, back.gameObject);
        f.Add<Image>("front", 50, 50, 100, 100);
        // The point (60, 60) is inside all three. "front" is a later sibling of "back", so it
        // precedes the whole subtree of "back", and within that subtree the child precedes its
        // parent.
        Assert.Equal(new[] { "front", "child", "back" }, Hits(f, 60, 60));
        // The point (15, 15) is inside the child, which starts at 10, but outside "front", which
        // starts at 50.
        Assert.Equal(new[] { "child", "back" }, Hits(f, 15, 15));
        Assert.Empty(Hits(f, 500, 500));
    }

    [Fact]
    public void ABlockerCatchesThePointerAndCanvasGroupsLetItThrough()
    {
        using var f = new UiFixture();
        // Both components sit on one object, and the lists below name that object once.
        f.Add<Button>("button", 0, 0, 100, 100).gameObject.AddComponent<Image>();
        var blocker = f.Add<Image>("blocker", 0, 0, 1280, 720);
        blocker.color = Color.clear; // invisible, still a target
        Assert.Equal("blocker", Hits(f, 50, 50)[0]);

        var group = blocker.gameObject.AddComponent<CanvasGroup>();
        // The blocker is taken out in three ways: by its group, by raycastTarget and by
        // deactivation. Each is undone before the next is tried, so every result has a single
        // cause.
        group.blocksRaycasts = false;
        Assert.Equal(new[] { "button" }, Hits(f, 50, 50));

        group.blocksRaycasts = true;
        blocker.raycastTarget = false;
        Assert.Equal(new[] { "button" }, Hits(f, 50, 50));

        blocker.raycastTarget = true;
        blocker.gameObject.SetActive(false);
        Assert.Equal(new[] { "button" }, Hits(f, 50, 50));
    }

    [Fact]
    public void AGroupThatIgnoresItsParentsBlocksAgain()
    {
        using var f = new UiFixture();
        var panel = f.Box("panel", 0, 0, 200, 200);
        // The group sits on the parent, but it also lets the pointer through the child, which has
        // no group yet.
        panel.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var inner = f.Add<Image>("inner", 0, 0, 50, 50, panel);
        Assert.Empty(Hits(f, 10, 10));
        var g = inner.gameObject.AddComponent<CanvasGroup>();
        // Cuts the child off from the panel's setting. Its own blocksRaycasts is left at the
        // default, which has to be true for the hit to return.
        g.ignoreParentGroups = true;
        Assert.Equal(new[] { "inner" }, Hits(f, 10, 10));
    }

    [Fact]
    public void SortingPutsOverridingCanvasesAndUpperLayersOnTop()
    {
        using var f = new UiFixture();
        // The popup comes first among the children but sorts above them.
        var popup = f.Add<Image>("popup", 0, 0, 300, 300);
        var pc = popup.gameObject.AddComponent<Canvas>();
        // Takes the popup out of sibling order. Without it "screen", the later sibling, would come
        // first.
        pc.overrideSorting = true;
        pc.sortingOrder = 5;
        f.Add<Image>("screen", 0, 0, 300, 300);
        Assert.Equal(new[] { "popup", "screen" }, Hits(f, 10, 10));

        // A second root canvas on the "AboveAll" layer beats any order on "Default".
        var top = new GameObject("TopCanvas");
        top.AddComponent<Canvas>().sortingLayerName = "AboveAll";
        f.Add<Image>("toast", 0, 0, 300, 300, top);
        // Even this high order loses to the toast, because the layer is compared before the order.
        pc.sortingOrder = 32766;
        Assert.Equal(new[] { "toast", "popup", "screen" }, Hits(f, 10, 10));

        // Now both canvases share a layer, so the order decides, and 32766 beats the toast canvas,
        // whose order was never set.
        pc.sortingLayerName = "AboveAll";
        Assert.Equal(new[] { "popup", "toast", "screen" }, Hits(f, 10, 10));
    }

    [Fact]
    public void MasksLimitHitsToTheMaskRectangle()
    {
        using var f = new UiFixture();
        var view = f.Add<Image>("view", 0, 0, 100, 100);
        view.gameObject.AddComponent<RectMask2D>();
        // The row spans y 50 to 250 while the mask ends at 100. At y 90 both objects are hit; at y
        // 150 only the row's unclipped part would be.
        f.Add<Image>("row", 0, 50, 100, 200, view.gameObject);
        Assert.Equal(new[] { "row", "view" }, Hits(f, 50, 90));
        Assert.Empty(Hits(f, 50, 150)); // the row reaches here but is clipped away
    }

    [Fact]
    public void ClickAtSendsTheClickToTheFirstObjectThatTakesOne()
    {
        using var f = new UiFixture();
        int clicks = 0;
        var button = f.Add<Button>("button", 0, 0, 100, 100);
        button.gameObject.AddComponent<Image>();
        button.onClick.AddListener(() => clicks++);
        var toggle = f.Add<Toggle>("toggle", 200, 0, 100, 100);
        toggle.gameObject.AddComponent<Image>();
        // Spans x 0 to 300 as the last sibling, so it is the first hit at both click positions. It
        // takes no clicks, so ClickAt has to go on to the object behind it.
        f.Add<Image>("label", 0, 0, 300, 100).raycastTarget = true; // a plain image over both

        Assert.Same(button.gameObject, f.Events.ClickAt(new Vector2(50, 50)));
        Assert.Equal(1, clicks);
        Assert.Same(toggle.gameObject, f.Events.ClickAt(new Vector2(250, 50)));
        Assert.True(toggle.isOn);
        f.Events.ClickAt(new Vector2(250, 50)); // a passed-on tap turns a toggle on, never off
        Assert.True(toggle.isOn);
        Assert.Null(f.Events.ClickAt(new Vector2(600, 600)));

        // An event trigger ends the search without being triggered.
        var trigger = f.Add<Image>("trigger", 400, 0, 100, 100).gameObject.AddComponent<EventTrigger>();
        int fired = 0;
        trigger.AddListener(EventTrigger.EventTriggerType.PointerClick, _ => fired++);
        // Moves the button behind the trigger, so the search meets the trigger first.
        f.Add<Button>("under", 400, 0, 100, 100).transform.SetAsFirstSibling();
        Assert.Same(trigger.gameObject, f.Events.ClickAt(new Vector2(450, 50)));
        // The returned object tells where the search ended, not that a handler ran.
        Assert.Equal(0, fired);

        // Cast against one canvas only: a popup canvas on top is passed over.
        var popupRoot = new GameObject("Popup");
        popupRoot.AddComponent<Canvas>().sortingLayerName = "AboveAll";
        var popupRaycaster = popupRoot.AddComponent<GraphicRaycaster>();
        f.Add<Button>("popupButton", 0, 0, 100, 100, popupRoot).gameObject.AddComponent<Image>();
        var mainRaycaster = f.Root.AddComponent<GraphicRaycaster>();
        Assert.Equal("popupButton", f.Events.ClickAt(new Vector2(50, 50))!.name);
        Assert.Same(button.gameObject, f.Events.ClickAt(new Vector2(50, 50), mainRaycaster));
        // One click came from the first ClickAt and one from the call limited to mainRaycaster.
        // The click on popupButton in between did not reach this button.
        Assert.Equal(2, clicks);
        // The toggle lies at this point, but on the main canvas. The popup canvas has only a
        // button ending at x 100, so nothing is found.
        Assert.Null(f.Events.ClickAt(new Vector2(250, 50), popupRaycaster));
    }
}

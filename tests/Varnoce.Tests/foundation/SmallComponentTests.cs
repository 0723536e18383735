/*
 * Checks a set of small helpers and components, each on its own: list and table extensions, debug
 * texts, name ordering, app checks, card-style marks, objects kept across scenes, rectangle
 * copying and child search. Tests that need game objects or a given culture first create a
 * FoundationTestApp and dispose it at the end; the others call the helpers directly. Where a
 * component works by frame, the test steps the app once before it looks at the result.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Varnoce.Tests.foundation;

public class SmallComponentTests : PinnedCulture
{
    [Fact]
    public void AddDistinct_compares_texts_by_value_and_records_by_identity()
    {
        var ids = new List<string> { "12" };
        // Built from characters to get a second string object with equal text. Two \"12\" literals
        // would be the same interned object, and the test would pass even if the helper compared
        // references.
        ids.AddDistinct(new string("12".ToCharArray()));
        ids.AddDistinct("13");
        Assert.Equal(new[] { "12", "13" }, ids);

        var a = new PlayerManager.DBPlayerProfile { PlayerId = "5" };
        var profiles = new List<PlayerManager.DBPlayerProfile> { a };
        profiles.AddDistinct(a);
        // Same id but another object, so it is added, while the repeated a is dropped: 1 + 0 + 1 =
        // 2.
        profiles.AddDistinct(new PlayerManager.DBPlayerProfile { PlayerId = "5" });
        Assert.Equal(2, profiles.Count);
    }

    [Fact]
    public void A_cloned_list_of_tables_can_change_without_touching_the_source()
    {
        var source = new List<Hashtable> { new() { ["tableName"] = "one" } };
        var copy = source.Clone();
        // The write goes into a table inside the copy, not into the list. It would show up in the
        // source if Clone copied the list alone and shared its tables.
        copy[0]["tableName"] = "two";
        Assert.Equal("one", source[0]["tableName"]);
        Assert.NotSame(source, copy);
        Assert.Empty(new List<string>().Clone());
    }

    [Fact]
    public void Debug_texts_of_tables()
    {
        Assert.Equal("Count(0), Dictionary()", new Hashtable().ToStringFull());
        Assert.Equal("Count(1), Dictionary(\"Cmd\": \"2\")", new Hashtable { ["Cmd"] = "2" }.ToStringFull());
        var two = new Hashtable { ["a"] = 1, ["b"] = "x" };
        // A Hashtable promises no order for its entries, so both orders are accepted. The int 1
        // comes out quoted like a text, whereas the string dictionary below is written as
        // key=value without quotes.
        Assert.Contains(two.ToStringFull(), new[] { "Count(2), Dictionary(\"a\": \"1\",\"b\": \"x\")", "Count(2), Dictionary(\"b\": \"x\",\"a\": \"1\")" });
        Assert.Equal("Count(2), Dictionary(a=1,b=x)", new Dictionary<string, string> { ["a"] = "1", ["b"] = "x" }.ToStringFull());
    }

    [Fact]
    public void Profiles_sort_by_name_in_the_cultures_collation_with_nameless_ones_last()
    {
        using var t = new FoundationTestApp(culture: "en-US");
        var list = new[] { "bob", "Alice", "", null, "alice", "Bob", "Émile", "Zoe" }
            .Select(n => new PlayerManager.DBPlayerProfile { DisplayName = n! }).ToList(); // a record read from JSON may hold no name
        list.Sort(new MyOrderingClass());
        // Collation puts lower case before upper case for the same letters and É among the letters
        // before Z; an ordinal sort would put all capitals first and É after Zoe. List.Sort is not
        // stable, so the empty and null names are checked as a group, not in a fixed order.
        Assert.Equal(new[] { "alice", "Alice", "bob", "Bob", "Émile", "Zoe" }, list.Take(6).Select(p => p.DisplayName));
        Assert.All(list.Skip(6), p => Assert.True(string.IsNullOrEmpty(p.DisplayName)));
    }

    [Fact]
    public void The_desktop_browser_stands_in_for_the_social_apps()
    {
        Assert.True(AndroidCaller.IsFBInstalled);
        Assert.True(AndroidCaller.IsInstagramInstalled);
        // Shows that the check does not simply say yes to any package name.
        Assert.False(AndroidCaller.checkPackageAppIsPresent("com.example.other"));
    }

    [Fact]
    public void Card_style_marks_follow_the_current_styles_every_frame()
    {
        using var t = new FoundationTestApp();
        var owner = new GameObject("CardStyles");
        // Kept inactive until both mark lists are filled, so the component wakes with its marks in
        // place. Activating the owner then makes it CardStyles.instance.
        owner.SetActive(false);
        var styles = owner.AddComponent<CardStyles>();
        styles.checkMarks = Enumerable.Range(0, 4).Select(i => new GameObject("f" + i, owner)).ToList();
        styles.checkMarks2 = Enumerable.Range(0, 4).Select(i => new GameObject("b" + i, owner)).ToList();
        owner.SetActive(true);
        Assert.Same(styles, CardStyles.instance);

        // The UI manager's object stays inactive: only its chosen styles matter here.
        var canvas = new GameObject("Canvas");
        canvas.SetActive(false);
        // Set by hand, since a component on an inactive object does not wake and register itself.
        var ui = UIManager.instance = canvas.AddComponent<UIManager>();
        ui.currentCardFronts = 1;
        ui.currentCardBacks = 3;
        t.App.Step();
        // The style numbers are zero-based positions in the mark lists: front 1 lights the second
        // mark and back 3 the fourth, with the rest switched off.
        Assert.Equal(new[] { false, true, false, false }, styles.checkMarks.Select(m => m.activeSelf));
        Assert.Equal(new[] { false, false, false, true }, styles.checkMarks2.Select(m => m.activeSelf));

        ui.currentCardFronts = 7; // beyond the list: no mark
        t.App.Step();
        Assert.All(styles.checkMarks, m => Assert.False(m.activeSelf));
    }

    [Fact]
    public void DDOL_keeps_its_object_across_a_scene_load()
    {
        using var t = new FoundationTestApp();
        // Dropped has no DDOL component and serves as the control: it has to vanish when main,
        // which creates nothing, is loaded after splash.
        t.App.Scenes.Register("splash", _ => { new GameObject("Kept").AddComponent<DDOL>(); new GameObject("Dropped"); });
        t.App.Scenes.Register("main", _ => { });
        t.App.Scenes.LoadScene("splash");
        t.App.Scenes.LoadScene("main");
        Assert.Equal(new[] { "Kept" }, t.App.RootObjects.Select(r => r.name));
    }

    [Fact]
    public void CopyTransforms_puts_one_rectangle_where_another_is()
    {
        using var t = new FoundationTestApp();
        var canvas = new GameObject("Canvas");
        canvas.transform.RootSize = new Vector2(1000, 800);
        var handA = new GameObject("HandA", canvas);
        handA.transform.anchoredPosition = new Vector2(-200, 100);
        handA.transform.localEulerAngles = new Vector3(0, 0, 30);
        var from = new GameObject("Card", handA).transform;
        from.anchoredPosition = new Vector2(40, 10);
        from.localEulerAngles = new Vector3(0, 0, 15);
        from.sizeDelta = new Vector2(70, 100);
        from.localScale = new Vector3(0.8f, 0.8f, 1);
        var handB = new GameObject("HandB", canvas);
        handB.transform.anchoredPosition = new Vector2(300, -50);
        // The two hands differ in place and angle, so copying the anchored values would put the
        // slot elsewhere. The card's world angle is 30 + 15 = 45 degrees, and under a parent at
        // -10 the slot needs a local angle of 55 to match it.
        handB.transform.localEulerAngles = new Vector3(0, 0, -10);
        var to = new GameObject("Slot", handB).transform;

        RectTrans.CopyTransforms(from, to);

        // Compared with a tolerance because the position passes through two rotated parents in
        // floating point.
        Assert.True(Vector3.Distance(from.position, to.position) < 1e-3f, $"{from.position} vs {to.position}");
        Assert.Equal(from.WorldRotationZ, to.WorldRotationZ, 3);
        Assert.Equal(from.localScale, to.localScale);
        Assert.Equal(from.rect.size, to.rect.size);
    }

    [Fact]
    public void FindInChildren_walks_depth_first_from_the_object_itself_inactive_ones_included()
    {
        using var t = new FoundationTestApp();
        var root = new GameObject("Root");
        var a = new GameObject("A", root);
        var deep = new GameObject("Target", new GameObject("A1", a));
        deep.parent!.SetActive(false);
        // A second Target directly under the root, made after A. A breadth-first search would
        // return this one; depth first goes down through A and the inactive A1 and meets the deep
        // one before it.
        new GameObject("Target", root);
        Assert.Same(deep, Helper.FindInChildren(root, "Target"));
        Assert.Same(root, Helper.FindInChildren(root, "Root"));
        // Names are matched by case, and a null start object gives null, not an exception.
        Assert.Null(Helper.FindInChildren(root, "target"));
        Assert.Null(Helper.FindInChildren(null, "Target"));
    }
}

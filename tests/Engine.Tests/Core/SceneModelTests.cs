/*
 * Checks the tree of GameObjects: finding by path, name, tag and component, changing children,
 * destroying, copying, scene loads and the resource registry. Most tests start from the small tree
 * that Tree builds, with an inactive branch and two nodes of the same name at different depths.
 * Changes are made inside app.Run, which makes the app current for constructors and static calls,
 * while many lookups work outside it. Destroying a GameObject takes effect at the end of a frame,
 * so such tests step the app before checking.
 */
namespace Engine.Tests.Core;

public class SceneModelTests
{
    private sealed class Mark : Behaviour
    {
        public string Label = "";
        /// <summary>
        /// Points at another component of the same tree, so the copy test can see whether
        /// references are moved over to the copy.
        /// </summary>
        public Mark? Partner;
        public readonly List<string> Events = new();
        protected internal override void Awake() => Events.Add("Awake");
        protected internal override void OnDestroy() => Events.Add("OnDestroy");
    }

    private sealed class Other : Behaviour { }

    /// <summary>root / a (inactive) / a1, root / b / b1 / x, root / x.</summary>
    private static GameObject Tree(App app) => app.Run(() =>
    {
        var root = new GameObject("root");
        var a = new GameObject("a", root);
        new GameObject("a1", a).AddComponent<Mark>().Label = "a1";
        // Done after a1 received its Mark and before a receives its own, so lookups meet
        // components added both before and after the branch was switched off.
        a.SetActive(false);
        a.AddComponent<Mark>().Label = "a";
        var b = new GameObject("b", root);
        b.AddComponent<Mark>().Label = "b";
        var b1 = new GameObject("b1", b);
        b1.AddComponent<Mark>().Label = "b1";
        new GameObject("x", b1) { tag = "deep" };
        new GameObject("x", root) { tag = "top" };
        // Added last although the component test expects it first, so that order must come from
        // the tree and not from creation.
        root.AddComponent<Mark>().Label = "root";
        return root;
    });

    [Theory]
    [InlineData("a/a1", "root/a/a1")]
    [InlineData("b/b1/x", "root/b/b1/x")]
    [InlineData("x", "root/x")]
    [InlineData("b/x", null)]
    [InlineData("a/nothing", null)]
    public void FindFollowsThePathThroughInactiveObjects(string path, string? found)
    {
        using var app = new App();
        // Each part of a path goes down exactly one level: "b/x" gives null because x lies under
        // b1, while "b/b1/x" reaches it. The name "x" alone finds the direct child and not the
        // deeper one.
        Assert.Equal(found, Tree(app).Find(path)?.PathFromRoot);
    }

    [Theory]
    [InlineData("a1", "root/a/a1")]
    [InlineData("x", "root/b/b1/x")]
    [InlineData("root", "root")]
    [InlineData("none", null)]
    public void FindDeepTakesTheFirstDepthFirstInactiveOnesIncluded(string name, string? found)
    {
        using var app = new App();
        // "x" gives the deeper node: the search goes all the way down b before it comes to the
        // later child x of the root. The starting node counts too, so "root" finds itself.
        Assert.Equal(found, Tree(app).FindDeep(name)?.PathFromRoot);
    }

    [Theory]
    [InlineData(true, new[] { "root", "a", "a1", "b", "b1" })]
    [InlineData(false, new[] { "root", "b", "b1" })]
    public void ComponentsBelowANodeComeDepthFirstParentsBeforeChildren(bool includeInactive, string[] labels)
    {
        using var app = new App();
        var root = Tree(app);
        // Without inactive objects a1 drops out as well, though only its parent a was switched
        // off.
        Assert.Equal(labels, root.GetComponentsInChildren<Mark>(includeInactive).Select(m => m.Label));
    }

    [Fact]
    public void TagsFindActiveObjects()
    {
        using var app = new App();
        var root = Tree(app);
        app.Run(() =>
        {
            Assert.Equal(new[] { "root/b/b1/x" }, GameObject.FindGameObjectsWithTag("deep").Select(g => g.PathFromRoot));
            // The tagged node lies two levels below b, so it is hidden by an ancestor and not by a
            // flag of its own.
            root.Find("b")!.SetActive(false);
            Assert.Empty(GameObject.FindGameObjectsWithTag("deep"));
            Assert.Single(GameObject.FindGameObjectsWithTag("top"));
        });
    }

    [Fact]
    public void FindOrCreateKeepsWhatIsThereAndMakesOnlyWhatIsMissing()
    {
        using var app = new App();
        var root = Tree(app);
        app.Run(() =>
        {
            var b = root.Find("b")!;
            int before = b.childCount;
            var made = root.FindOrCreate("b/new/leaf");
            Assert.Equal("root/b/new/leaf", made.PathFromRoot);
            // Two nodes were made, but leaf hangs under new, so b gains a single child.
            Assert.Equal(before + 1, b.childCount);
            Assert.Same(made, root.FindOrCreate("b/new/leaf"));
            Assert.Same(b, root.FindOrCreate("b"));
            Assert.Same(root, root.FindOrCreate(""));
        });
    }

    [Fact]
    public void SiblingIndexIsTheChildOrder()
    {
        using var app = new App();
        var root = Tree(app);
        var x = root.Find("x")!;
        app.Run(() => x.SetSiblingIndex(0));
        Assert.Equal(new[] { "x", "a", "b" }, root.Children.Select(c => c.name));
        app.Run(() => x.SetAsLastSibling());
        // Of three children the last has index 2; moving x shifts the others and keeps their
        // order.
        Assert.Equal(2, x.GetSiblingIndex());
        Assert.Equal(new[] { "a", "b", "x" }, root.Children.Select(c => c.name));
    }

    [Fact]
    public void ComponentsComeAndGoAtRunTime()
    {
        using var app = new App();
        var go = app.Run(() => new GameObject("go"));
        var m = app.Run(() => go.AddComponent<Mark>());
        Assert.Same(m, go.GetComponent<Mark>());
        Assert.Null(go.GetComponent<Other>());
        app.Run(() => GameObject.Destroy(m));
        // No step lies between, so the component has to be gone by the time Run returns.
        Assert.Null(go.GetComponent<Mark>());
        Assert.Equal(new[] { "Awake", "OnDestroy" }, m.Events);
        Assert.NotNull(app.Run(() => go.AddComponent<Other>()));
        // A lookup by base class finds the derived component.
        Assert.NotNull(go.GetComponent<Behaviour>());
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndTakesTheChildren()
    {
        using var app = new App();
        var root = Tree(app);
        var b = root.Find("b")!;
        // Fetched before the destroy, because afterwards the tree no longer leads to it.
        var b1Mark = b.Find("b1")!.GetComponent<Mark>()!;
        app.Run(() =>
        {
            GameObject.Destroy(b);
            // Within the same Run the object is still in place; only the step below removes it.
            Assert.Same(b, root.Find("b"));
        });
        app.Step();
        Assert.Null(root.Find("b"));
        Assert.True(b.IsDestroyed && b1Mark.IsDestroyed);
        Assert.Equal("OnDestroy", b1Mark.Events[^1]);
        Assert.Equal(new[] { "a", "x" }, root.Children.Select(c => c.name));
    }

    [Fact]
    public void AnInstantiatedCopyIsItsOwnTreeUnderTheParent()
    {
        using var app = new App();
        var root = Tree(app);
        var b = root.Find("b")!;
        var b1 = b.Find("b1")!.GetComponent<Mark>()!;
        app.Run(() => b.GetComponent<Mark>()!.Partner = b1);
        var holder = app.Run(() => new GameObject("holder"));
        var copy = app.Run(() => GameObject.Instantiate(b, holder));

        Assert.Same(holder, copy.parent);
        // The copy keeps the name of its template, so its path differs only in the holder.
        Assert.Equal("holder/b/b1/x", copy.Find("b1/x")!.PathFromRoot);
        Assert.Equal("deep", copy.Find("b1/x")!.tag);
        var copiedMark = copy.GetComponent<Mark>()!;
        Assert.NotSame(b.GetComponent<Mark>(), copiedMark);
        // A reference inside the template points at the copy's own part.
        Assert.Same(copy.Find("b1")!.GetComponent<Mark>(), copiedMark.Partner);
        // The copy wakes on its own, into its own list.
        Assert.NotSame(b.GetComponent<Mark>()!.Events, copiedMark.Events);
        // A list shared with the copy would show a second Awake here.
        Assert.Equal(new[] { "Awake" }, b.GetComponent<Mark>()!.Events);
        // Looks at the last entry only, so it holds whether the copy's list began empty or with
        // the template's entries.
        Assert.Equal("Awake", copiedMark.Events[^1]);
        app.Run(() => copiedMark.Label = "changed");
        Assert.Equal("b", b.GetComponent<Mark>()!.Label);
    }

    [Fact]
    public void ASceneLoadKeepsOnlyWhatWasMarkedToSurvive()
    {
        using var app = new App();
        app.Scenes.Register("splash", _ => new GameObject("splashRoot"));
        app.Scenes.Register("main", _ => new GameObject("mainRoot"));
        app.Run(() =>
        {
            app.Scenes.LoadScene("splash");
            var keeper = new GameObject("keeper");
            new GameObject("child", keeper);
            // Marks the child and not the root, yet the whole keeper tree is expected to survive,
            // with the child still under it.
            GameObject.DontDestroyOnLoad(keeper.Find("child")!);
            new GameObject("loose");
            app.Scenes.LoadScene("main");
        });
        // The splash root and the loose object are gone; the survivor comes ahead of the root
        // built by the new scene.
        Assert.Equal(new[] { "keeper", "mainRoot" }, app.RootObjects.Select(r => r.name));
        Assert.Equal("main", app.Scenes.ActiveSceneName);
        Assert.NotNull(app.RootObjects.First().Find("child"));
    }

    [Fact]
    public void ResourcesReturnTextsTemplatesAndFoldersInTheirOrder()
    {
        using var app = new App();
        var r = app.Resources;
        int built = 0;
        r.RegisterText("Texts/hello", () => "olá");
        // Passes the app explicitly because the templates below are instantiated outside app.Run,
        // where the constructor could not rely on a current app.
        r.RegisterTemplate("Gameplay/Game iPhone", parent => new GameObject(app, "Game iPhone", parent));
        // The names are out of alphabetical order so that any sorting would show, and the counter
        // tells how often the factory runs.
        r.RegisterAsset("Sprites/Folder", () => { built++; return new[] { "c", "a", "b" }; });

        Assert.Equal("olá", r.LoadText("Texts/hello"));
        Assert.Null(r.LoadText("Texts/none"));
        var parent = app.Run(() => new GameObject("parent"));
        var one = r.InstantiateTemplate("Gameplay/Game iPhone", parent)!;
        var two = r.InstantiateTemplate("Gameplay/Game iPhone", parent)!;
        Assert.NotSame(one, two);
        Assert.Equal(2, parent.childCount);
        Assert.Null(r.InstantiateTemplate("Gameplay/none", parent));
        Assert.Equal(new[] { "c", "a", "b" }, r.LoadAll<string>("Sprites/Folder"));
        Assert.Equal(new[] { "c", "a", "b" }, r.LoadAll<string>("Sprites/Folder"));
        // Two loads but one build, so the second load reuses the first result.
        Assert.Equal(1, built);
        // A missing folder gives an empty result, while a missing text or template gives null.
        Assert.Empty(r.LoadAll<string>("Sprites/None"));
    }
}

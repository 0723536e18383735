/*
 * Tests the object pools that hand out copies of a template: GoPoolHandler and Game_GoPoolHandler
 * for one template each, and GoPoolHandlerGroup for several told apart by tag. MakePool and
 * MakeGroup build a pool the way a scene does, setting its fields while its owner is inactive and
 * then activating it. The tests take copies with RetrieveInstance and check which are reused, when
 * new ones are made and where those are stored. Copies go back to a pool simply by being set
 * inactive; there is no separate call for returning them.
 */
using System.Numerics;
using Engine;

namespace Varnoce.Tests.foundation;

public class PoolTests : PinnedCulture
{
    // A template kept under a hidden holder, as a scene keeps its row templates.
    private static GameObject Template(string name, string tag = "Untagged")
    {
        var holder = new GameObject("Templates");
        // Hidden before the row is created, so the template is never active in the scene although
        // its own active flag is set.
        holder.SetActive(false);
        var row = new GameObject(name, holder) { tag = tag };
        // Differs from the scale given to a reused copy, so a test can tell by the scale how a
        // copy was handed out.
        row.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        return row;
    }

    private static T MakePool<T>(int size, bool expandable, out GameObject parent) where T : PoolHandlerBase, new()
    {
        parent = new GameObject("List");
        var owner = new GameObject("Pool");
        // Inactive before the component is added; otherwise the pool would start with no prefab,
        // parent or size.
        owner.SetActive(false);
        var pool = owner.AddComponent<T>();
        pool.prefab = Template("Row");
        pool.parentTrans = parent.transform;
        pool.poolSize = size;
        pool.expandable = expandable;
        owner.SetActive(true); // the scene's fields are set: the copies are made now
        return pool;
    }

    [Fact]
    public void A_pool_makes_its_copies_inactive_under_its_parent_once()
    {
        using var t = new FoundationTestApp();
        var pool = MakePool<GoPoolHandler>(8, true, out var parent);
        t.App.Step();
        // Switching the pool off and on must not make a second set; the count below would be 16.
        pool.gameObject.SetActive(false);
        pool.gameObject.SetActive(true);

        Assert.True(pool.isDoneLoading);
        Assert.Equal(8, parent.childCount);
        Assert.All(parent.Children, c => Assert.False(c.activeSelf));
        Assert.All(parent.Children, c => Assert.Equal("Row", c.name));
        Assert.Same(pool, GoPoolHandler.Instance);
    }

    [Fact]
    public void A_growing_pool_hands_out_its_copies_then_grows_in_batches_and_reuses_before_growing_again()
    {
        using var t = new FoundationTestApp();
        var pool = MakePool<GoPoolHandler>(8, true, out var parent);
        // A copy of the array, because the pool's own array changes as it grows.
        var prepared = pool._pool.ToArray();

        var first8 = Enumerable.Range(0, 8).Select(_ => pool.RetrieveInstance()!).ToList();
        // The prepared copies are handed out in array order before any new one is made.
        Assert.Equal(prepared, first8);
        Assert.All(first8, c => Assert.True(c.activeSelf));

        var ninth = pool.RetrieveInstance()!;
        Assert.DoesNotContain(ninth, prepared);
        Assert.True(ninth.activeSelf);
        Assert.Same(parent, ninth.parent);
        Assert.Equal(8, pool._pool.Length);        // waits in the loose list: batch of 8 / 4 = 2
        Assert.Single(pool._loosePool);

        var tenth = pool.RetrieveInstance()!;
        Assert.Equal(10, pool._pool.Length);       // the batch is full: both join the array
        Assert.Empty(pool._loosePool);
        Assert.Equal(new[] { ninth, tenth }, pool._pool[8..]);

        // The screen hides all its rows; the next ten requests reuse them in array order.
        foreach (var c in pool._pool) c!.SetActive(false);
        var again = Enumerable.Range(0, 10).Select(_ => pool.RetrieveInstance()).ToList();
        Assert.Equal(pool._pool, again);
        Assert.Equal(10, parent.childCount);

        // All ten are active again, so nothing is left to reuse and a new copy has to be made.
        var eleventh = pool.RetrieveInstance()!;
        Assert.Equal(11, parent.childCount);
        Assert.DoesNotContain(eleventh, again);
    }

    [Fact]
    public void A_reused_copy_gets_the_default_scale_and_a_new_copy_keeps_the_templates()
    {
        using var t = new FoundationTestApp();
        var pool = MakePool<GoPoolHandler>(1, true, out _);
        var reused = pool.RetrieveInstance()!;
        // Reuse overwrites the template's scale, z included, which becomes 0. With a pool of one,
        // the second request has to make a new copy, and that one keeps 0.5, 0.5, 1.
        Assert.Equal(new Vector3(1, 1, 0), reused.transform.localScale);
        var grown = pool.RetrieveInstance()!;
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), grown.transform.localScale);
    }

    /// <summary>
    /// By the rule of size / 4 the batch is 3 / 4 = 0 in whole numbers, so the first new copy
    /// already fills it and never waits in the loose list.
    /// </summary>
    [Fact]
    public void A_pool_of_three_folds_every_new_copy_in_at_once()
    {
        using var t = new FoundationTestApp();
        var pool = MakePool<GoPoolHandler>(3, true, out _);
        for (int i = 0; i < 3; i++) pool.RetrieveInstance();
        var fourth = pool.RetrieveInstance();
        Assert.Equal(4, pool._pool.Length);
        Assert.Same(fourth, pool._pool[3]);
        Assert.Empty(pool._loosePool);
    }

    [Fact]
    public void A_pool_that_may_not_grow_runs_out()
    {
        using var t = new FoundationTestApp();
        var pool = MakePool<GoPoolHandler>(2, false, out var parent);
        Assert.NotNull(pool.RetrieveInstance());
        Assert.NotNull(pool.RetrieveInstance());
        // An exhausted pool answers null, so callers of a pool of fixed size have to be ready for
        // it.
        Assert.Null(pool.RetrieveInstance());
        Assert.Equal(2, parent.childCount);
    }

    [Fact]
    public void Deactivating_all_touches_only_the_prepared_entries()
    {
        using var t = new FoundationTestApp();
        var pool = MakePool<GoPoolHandler>(4, true, out _);   // batch of 1
        var copies = Enumerable.Range(0, 6).Select(_ => pool.RetrieveInstance()!).ToList();
        // Leaves a destroyed object in the array, which DeactivateAll has to pass over without
        // failing.
        GameObject.DestroyImmediate(copies[1]);

        pool.DeactivateAll();

        Assert.False(copies[0].activeSelf);
        Assert.False(copies[3].activeSelf);
        // The limit is the prepared size, 4, and not the present length of the array: copies that
        // joined later stay active and have to be hidden by the caller.
        Assert.True(copies[4].activeSelf);
        Assert.True(copies[5].activeSelf);
    }

    [Fact]
    public void The_game_pool_grows_in_batches_of_five_and_inits_once()
    {
        using var t = new FoundationTestApp();
        var pool = MakePool<Game_GoPoolHandler>(8, true, out var parent);
        // Called again after activation has already filled the pool; the count stays at 8.
        pool.InitPool();
        Assert.Equal(8, parent.childCount);
        Assert.Same(pool, Game_GoPoolHandler.Instance);

        // Twelve requests use the 8 prepared copies and make 4 new ones, one short of a batch. The
        // thirteenth completes it, and 8 + 5 = 13 copies are then in the array.
        for (int i = 0; i < 12; i++) pool.RetrieveInstance();
        Assert.Equal(8, pool._pool.Length);
        Assert.Equal(4, pool._loosePool.Count);
        pool.RetrieveInstance();
        Assert.Equal(13, pool._pool.Length);
        Assert.Empty(pool._loosePool);
    }

    [Fact]
    public void A_failed_retrieve_from_the_game_pool_is_logged_and_answers_none()
    {
        using var t = new FoundationTestApp();
        var pool = MakePool<Game_GoPoolHandler>(1, true, out _);
        // Uses up the only copy. While an inactive one is left, the missing template would not be
        // noticed.
        pool.RetrieveInstance();
        pool.prefab = null; // the template is gone when the pool must grow

        // The failure does not reach the caller as an exception; it gets null, and two log entries
        // in a fixed order tell what happened.
        Assert.Null(pool.RetrieveInstance());
        var errors = t.Errors.ToList();
        Assert.StartsWith("Error GPool msg: ", errors[0]);
        Assert.StartsWith("Error GPool st: ", errors[1]);
    }

    /// <summary>
    /// Two kinds under one parent: 2 conversations that may not grow and 3 messages that may,
    /// unless the caller says otherwise. As in MakePool, the list is filled before the owner
    /// becomes active.
    /// </summary>
    private static GoPoolHandlerGroup MakeGroup(out GameObject parent, bool expandableMsg = true)
    {
        parent = new GameObject("Messages");
        var owner = new GameObject("Group");
        owner.SetActive(false);
        var group = owner.AddComponent<GoPoolHandlerGroup>();
        group.itemsToPool.Add(new ObjectPoolItem { objToPool = Template("Convo", CONSTS.Pool_PrefabConvo), parentTrans = parent.transform, poolSize = 2, expandable = false });
        group.itemsToPool.Add(new ObjectPoolItem { objToPool = Template("Msg", CONSTS.Pool_PrefabMsg), parentTrans = parent.transform, poolSize = 3, expandable = expandableMsg });
        owner.SetActive(true);
        return group;
    }

    [Fact]
    public void A_group_makes_every_templates_copies_in_order()
    {
        using var t = new FoundationTestApp();
        var group = MakeGroup(out var parent);
        Assert.True(group.isDoneLoading);
        Assert.False(group.loading);
        // The copies follow the order of the list of templates, each kind in one block.
        Assert.Equal(new[] { "Convo", "Convo", "Msg", "Msg", "Msg" }, group.pooledObjects.Select(o => o.name));
        Assert.All(group.pooledObjects, o => Assert.False(o.activeSelf));
        Assert.Same(group, GoPoolHandlerGroup.Instance);
    }

    [Fact]
    public void A_group_reuses_by_tag_names_reused_copies_and_hands_new_ones_out_inactive()
    {
        using var t = new FoundationTestApp();
        var group = MakeGroup(out _);

        var reused = Enumerable.Range(0, 3).Select(_ => group.RetrieveInstance(CONSTS.Pool_PrefabMsg)!).ToList();
        // Reuse changes the name but not the tag, so code that looks for a certain kind of copy
        // has to go by the tag.
        Assert.All(reused, o => Assert.Equal(CONSTS.PooledPrefab, o.name));
        Assert.All(reused, o => Assert.True(o.activeSelf));
        Assert.All(reused, o => Assert.Equal(CONSTS.Pool_PrefabMsg, o.tag));

        var fresh = group.RetrieveInstance(CONSTS.Pool_PrefabMsg)!;
        // Unlike a reused copy, a newly made one is still inactive and keeps the template's name.
        // The caller has to activate it; until then the group could hand it out again.
        Assert.False(fresh.activeSelf);
        Assert.Equal("Msg", fresh.name);
        Assert.Same(fresh, group.pooledObjects[^1]);

        group.RetrieveInstance(CONSTS.Pool_PrefabConvo);
        group.RetrieveInstance(CONSTS.Pool_PrefabConvo);
        Assert.Null(group.RetrieveInstance(CONSTS.Pool_PrefabConvo)); // may not grow
        Assert.Null(group.RetrieveInstance(CONSTS.Pool_PrefabSearchpm)); // no template has the tag
    }

    [Fact]
    public void A_group_deactivates_the_copies_of_one_tag()
    {
        using var t = new FoundationTestApp();
        var group = MakeGroup(out _);
        var convo = group.RetrieveInstance(CONSTS.Pool_PrefabConvo)!;
        var msg = group.RetrieveInstance(CONSTS.Pool_PrefabMsg)!;
        group.DeactivateAll(CONSTS.Pool_PrefabMsg);
        Assert.False(msg.activeSelf);
        // Both kinds share one list, so this shows that the tag limits what is switched off.
        Assert.True(convo.activeSelf);
    }

    [Fact]
    public void A_group_without_templates_stays_loading_and_hands_out_nothing()
    {
        using var t = new FoundationTestApp();
        var group = new GameObject("Group").AddComponent<GoPoolHandlerGroup>();
        // With no templates there is nothing to finish, so loading stays set and calling Init
        // again changes nothing. A request in this state answers null and does not throw.
        group.Init();
        group.Init();
        Assert.True(group.loading);
        Assert.False(group.isDoneLoading);
        Assert.Null(group.RetrieveInstance(CONSTS.Pool_PrefabMsg));
    }
}

/*
 * Holds the world's component registry against a plain walk over the scene, which serves as the
 * reference for content and order. ShuffledScene builds a random but repeatable hierarchy and
 * disturbs it, and the seeded tests then compare registry lists and hierarchy keys with the walk.
 * The remaining tests use small hand-made worlds to cover the main camera, a component kind
 * registered late, and the rules on which kinds may be kept or looked up.
 */
namespace Wriggle.Tests.Engine.Core;

public class ComponentRegistryTests
{
    /// <summary>A scene of nested objects with lights, shuffled about: reparented, switched off, destroyed, cloned.</summary>
    static World ShuffledScene(int seed, int steps = 30)
    {
        var world = new World();
        // The seed fixes every choice below, so a failing case can be replayed. Adding or
        // reordering a call to rng changes all the scenes.
        var rng = new Random(seed);
        var all = new List<GameObject>();
        world.Build(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                var go = new GameObject("o" + i);
                // The parent is picked from objects made earlier, so no cycle can form. About two
                // in three objects after the first get one.
                if (all.Count > 0 && rng.Next(3) > 0) go.transform.SetParent(all[rng.Next(all.Count)].transform, false);
                if (rng.Next(2) == 0) go.AddComponent<Light>();
                // An object may carry two lights, one of them disabled, which brings the order of
                // components on one object and the enabled flag into the comparison.
                if (rng.Next(4) == 0) go.AddComponent<Light>().enabled = false;
                all.Add(go);
            }
        });
        for (int i = 0; i < steps; i++)
        {
            var go = all[rng.Next(all.Count)];
            // Destroyed objects stay in the list and use up a step when drawn, so steps is an
            // upper limit on the changes made.
            if (go.destroyed) continue;
            switch (rng.Next(4))
            {
                case 0:
                    var to = all[rng.Next(all.Count)];
                    // An object must not go under itself or its own descendant. When the target
                    // passes, one move in four goes to the top level instead, keeping the world
                    // position.
                    if (!to.destroyed && !IsUnder(to.transform, go.transform)) go.transform.SetParent(rng.Next(4) == 0 ? null : to.transform, true);
                    break;
                case 1: go.SetActive(!go.activeSelf); break;
                // The tick lets the destruction take effect before the next step looks at the
                // destroyed flags.
                case 2: GameObject.Destroy(go); world.Tick(0.016f); break;
                // The clone joins its original's parent. Only its top object enters the list, so
                // its children move or vanish just with it.
                case 3: all.Add(GameObject.Instantiate(go, go.transform.parent)); break;
            }
        }
        return world;
    }

    static bool IsUnder(Transform t, Transform ancestor)
    {
        // Starts at t itself, so an object counts as being under itself.
        for (var p = t; p != null; p = p.parent) if (p == ancestor) return true;
        return false;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(7, false)]
    [InlineData(7, true)]
    [InlineData(42, false)]
    [InlineData(3, false, 400)]
    [InlineData(5, false, 400)]
    [InlineData(5, true, 400)]
    public void The_registry_finds_what_a_walk_over_the_scene_finds_in_the_same_order(int seed, bool includeInactive, int steps = 30)
    {
        var world = ShuffledScene(seed, steps);
        var walked = new List<Light>();
        SceneWalk.Collect(world, walked, includeInactive);
        var kept = new List<Light>();
        world.registry.CollectOrdered(kept, includeInactive);
        Assert.NotEmpty(walked);
        Assert.Equal(walked, kept);
        // Collect promises no order, so the results are compared as sets; order is checked on
        // CollectOrdered above.
        world.registry.Collect(kept, includeInactive);
        Assert.Equal(walked.ToHashSet(), kept.ToHashSet());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(5, 400)]
    public void Hierarchy_keys_order_components_as_the_scene_walk_and_the_pairwise_comparison_do(int seed, int steps = 30)
    {
        var world = ShuffledScene(seed, steps);
        var walked = new List<Light>();
        SceneWalk.Collect(world, walked, includeInactive: true);
        // Keys are computed once per light, after the shuffling, because a later move in the
        // hierarchy would make them stale.
        var keys = walked.ToDictionary(l => l, l => { var k = new List<int>(); SceneOrder.AppendKey(l, k); return k.ToArray(); });
        var byKey = walked.OrderBy(l => l, Comparer<Light>.Create((a, b) => SceneOrder.CompareKeys(keys[a], keys[b]))).ToList();
        Assert.Equal(walked, byKey);
        // OrderBy is stable, so equal keys would pass the check above unnoticed. Asking for
        // strictly less between neighbours rules out ties, in the keys and in the direct
        // comparison.
        for (int i = 0; i + 1 < walked.Count; i++)
            Assert.True(SceneOrder.Compare(walked[i], walked[i + 1]) < 0 && SceneOrder.CompareKeys(keys[walked[i]], keys[walked[i + 1]]) < 0);
    }

    [Fact]
    public void The_main_camera_follows_cameras_that_come_go_and_switch()
    {
        var world = new World();
        Camera a = null!, b = null!, notMain = null!;
        world.Build(() =>
        {
            // Made first and not marked as main, so it shows that the flag counts and not just the
            // place in the scene.
            notMain = new GameObject("plain").AddComponent<Camera>();
            a = new GameObject("a").AddComponent<Camera>();
            a.isMain = true;
            b = new GameObject("b").AddComponent<Camera>();
            b.isMain = true;
        });
        world.Tick(0.016f);
        Assert.Same(a, Camera.main);

        a.enabled = false;
        world.Tick(0.016f);
        Assert.Same(b, Camera.main);

        a.enabled = true;
        // The order is now plain, b, a, so b wins although a is enabled again.
        b.gameObject.transform.SetParent(notMain.transform, false); // now first in hierarchy order
        world.Tick(0.016f);
        Assert.Same(b, Camera.main);

        // Switching off the parent takes b out with it, although b's own flags are untouched, and
        // a is next.
        notMain.gameObject.SetActive(false);
        world.Tick(0.016f);
        Assert.Same(a, Camera.main);

        GameObject.Destroy(a.gameObject);
        world.Tick(0.016f);
        world.Tick(0.016f);
        Assert.Null(Camera.main);

        Camera c = null!;
        world.Build(() => { c = new GameObject("c").AddComponent<Camera>(); c.isMain = true; });
        world.Tick(0.016f);
        Assert.Same(c, Camera.main);
    }

    /// <summary>A kind a layer registers late: after worlds exist, and with less room than it will need.</summary>
    sealed class Beacon : Component
    {
        /// <summary>
        /// Five beacons are made against a capacity of 2, so the storage has to grow.
        /// </summary>
        static readonly int Kept = ComponentRegistry.Keep<Beacon>(capacity: 2);
        internal override int keptKind => Kept;
    }

    [Fact]
    public void A_kind_registered_after_the_world_was_made_is_kept_there_as_it_comes_and_goes()
    {
        var world = new World();
        var kept = new List<Beacon>();
        world.registry.Collect(kept);
        Assert.Empty(kept);

        var made = new List<Beacon>();
        world.Build(() => { for (int i = 0; i < 5; i++) made.Add(new GameObject("beacon" + i).AddComponent<Beacon>()); });
        made[1].gameObject.SetActive(false);
        GameObject.Destroy(made[3].gameObject);
        world.Tick(0.016f);

        world.registry.Collect(kept);
        // Beacon 1 is inactive and beacon 3 destroyed, leaving 0, 2 and 4. With inactive ones
        // included below, 1 comes back but 3 does not.
        Assert.Equal(new[] { made[0], made[2], made[4] }.ToHashSet(), kept.ToHashSet());
        world.registry.CollectOrdered(kept, includeInactive: true);
        Assert.Equal(new[] { made[0], made[1], made[2], made[4] }, kept);
        // Another world keeps its own.
        Assert.Empty(KeptIn(new World()));
    }

    /// <summary>
    /// Inactive beacons are included, so an empty list means the world holds none at all.
    /// </summary>
    static List<Beacon> KeptIn(World w) { var l = new List<Beacon>(); w.registry.Collect(l, includeInactive: true); return l; }

    [Fact]
    public void Kinds_may_not_overlap_and_only_kept_kinds_can_be_looked_up()
    {
        // Renderers are kept already: a subclass, or a base of a kept kind, would sit in two lists.
        Assert.Throws<InvalidOperationException>(() => ComponentRegistry.Keep<MeshRenderer>(4));
        Assert.Throws<InvalidOperationException>(() => ComponentRegistry.Keep<Component>(4));
        var world = new World();
        Assert.Throws<InvalidOperationException>(() => world.registry.Collect(new List<BoxCollider>()));

        // A subclass of a kept kind is looked up among its kind.
        MeshRenderer mesh = null!;
        world.Build(() =>
        {
            mesh = new GameObject("mesh").AddComponent<MeshRenderer>();
            // Present so that the lookup for mesh renderers has another renderer to leave out.
            new GameObject("sprite").AddComponent<SpriteRenderer>();
        });
        var meshes = new List<MeshRenderer>();
        world.registry.Collect(meshes);
        Assert.Equal(new[] { mesh }, meshes);
    }
}

/*
 * Exercises StaticMerge, which joins mesh renderers that have stood still into one mesh for their
 * region and leaves the others to be drawn singly. Pad sets up a world with two boxes close
 * together, and its Frame plays the renderer's part: BeginGather, then Take for each drawn
 * renderer, then EndGather, in that order. Settle repeats frames until a merge has come round. The
 * tests then change something, run more frames and compare the list from Frame with merge.Groups.
 */
using Wriggle.Desktop.Rendering;
using Wriggle.Game;

namespace Wriggle.Tests.Desktop.Rendering;

public class StaticMergeTests
{
    /// <summary>Two boxes on a pad in one region, and the merge the renderer keeps for them.</summary>
    public sealed class Pad
    {
        public readonly World world = new();
        public readonly StaticMerge merge = new();
        public readonly MeshRenderer a, b;
        /// <summary>
        /// Stands for what is shown in a frame. Taking a renderer out hides it from the merge while
        /// its object lives on in the world.
        /// </summary>
        public readonly List<MeshRenderer> drawn = new();

        public Pad()
        {
            world.RegisterScene(0, _ => { });
            world.LoadSceneNow(0);
            a = Box("A", new Vector3(2, 0, 3), new Color(1f, 0f, 0f));
            b = Box("B", new Vector3(5, 1, 4), new Color(0f, 0f, 1f));
            drawn.Add(a);
            drawn.Add(b);
        }

        static MeshRenderer Box(string name, Vector3 at, Color c)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            // Uneven scale makes the normal checks count: normals put through the same matrix
            // without care would lose their unit length.
            go.transform.localScale = new Vector3(2f, 1f, 1f);
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = Shapes.Cube;
            mr.material = Material.Solid(name, c);
            return mr;
        }

        /// <summary>One frame's gathering; returns the renderers drawn on their own.</summary>
        public List<MeshRenderer> Frame()
        {
            merge.BeginGather();
            var own = new List<MeshRenderer>();
            // Take answers true when the merged mesh already covers the renderer, so only refused
            // ones are drawn singly.
            foreach (var r in drawn) if (!merge.Take(r)) own.Add(r);
            var back = new List<MeshRenderer>();
            // A renderer may be taken before a later one breaks up its group. EndGather hands such
            // renderers back, and without them they would be missing from this frame.
            merge.EndGather(back);
            own.AddRange(back);
            return own;
        }

        /// <summary>
        /// Standing still for SettleFrames is not enough, as merges come round only now and then.
        /// The 40 further frames leave time for the next one.
        /// </summary>
        public void Settle()
        {
            for (int f = 0; f < StaticMerge.SettleFrames + 40; f++) Frame();
        }
    }

    [Fact]
    public void Meshes_that_stay_put_are_drawn_as_one_merged_mesh_in_the_world()
    {
        var pad = new Pad();
        // On the first frame nothing is known to be still yet, so both boxes are drawn singly.
        Assert.Equal(2, pad.Frame().Count);
        pad.Settle();
        Assert.Empty(pad.Frame());
        var g = Assert.Single(pad.merge.Groups);
        Assert.Equal(2, g.members.Count);

        var cube = Shapes.Cube;
        Assert.Equal(2 * cube.vertexCount, g.mesh.vertexCount);
        Assert.Equal(2 * cube.indexCount, g.mesh.indexCount);
        // The merge chooses the order of members, so the start of A's vertices is looked up: 0 if
        // A is first, otherwise just after the other cube.
        int offset = g.members[0] == pad.a ? 0 : cube.vertexCount;
        var toWorld = pad.a.transform.localToWorldMatrix;
        for (int i = 0; i < cube.vertexCount; i++)
        {
            // The merged mesh holds world positions with each member's colour written into its
            // vertices, since a single draw has no transform or material of its own for each box.
            Assert.Equal(Vector3.Transform(cube.vertices[i], toWorld), g.mesh.vertices[offset + i]);
            Assert.Equal(pad.a.material!.color, g.mesh.colors![offset + i]);
            Assert.Equal(1f, g.mesh.normals[offset + i].Length(), 3);
            // A stretched box keeps its faces' directions.
            Assert.True(Vector3.Dot(g.mesh.normals[offset + i], Vector3.Normalize(cube.normals[i])) > 0.7f);
        }
        // Each member's indices must be shifted by the vertices before it; none may point outside
        // the joined array.
        for (int i = 0; i < g.mesh.indexCount; i++) Assert.InRange(g.mesh.triangles[i], 0, g.mesh.vertexCount - 1);
    }

    /// <summary>
    /// None of these changes is reported to the merge, which has to notice them in the next
    /// gathering. "mesh rebuilt" only marks the mesh and leaves its vertices alone, and "hidden"
    /// touches nothing but the drawn list.
    /// </summary>
    public static TheoryData<string, Action<Pad>> Changes => new()
    {
        { "moved", p => p.a.transform.position += new Vector3(0.5f, 0, 0) },
        { "parent moved", p => { var holder = new GameObject("Holder"); p.a.transform.SetParent(holder.transform, true); } },
        { "recoloured", p => p.a.material!.color = new Color(0f, 1f, 0f) },
        { "material swapped", p => p.a.material = Material.Solid("Other", Color.white) },
        { "mesh rebuilt", p => p.a.mesh!.MarkChanged() },
        { "mesh swapped", p => p.a.mesh = Shapes.MakeBox(new Vector3(1, 2, 1), "Tall") },
        { "hidden", p => p.drawn.Remove(p.a) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_one_member_draws_the_region_one_by_one_in_the_same_frame(string what, Action<Pad> change)
    {
        var pad = new Pad();
        pad.Settle();
        Assert.Empty(pad.Frame());
        change(pad);
        // Just one frame is allowed, because drawing the old merged mesh even once more would show
        // the stale state.
        var own = pad.Frame();
        // Nothing is lost for a frame and nothing is drawn twice: what is still shown is drawn on its own.
        Assert.Equal(pad.drawn.OrderBy(r => r.gameObject.name), own.OrderBy(r => r.gameObject.name));
        Assert.True(pad.merge.Groups.Count == 0, what);
    }

    [Fact]
    public void A_member_that_keeps_changing_stays_out_while_the_others_merge_again()
    {
        var pad = new Pad();
        pad.Settle();
        // A third box is needed: with A always moving, B and C are the two still ones that can
        // form a group.
        var c = new GameObject("C").AddComponent<MeshRenderer>();
        c.mesh = Shapes.Cube;
        c.material = Material.Solid("C", Color.white);
        c.transform.position = new Vector3(3, 0, 6);
        pad.drawn.Add(c);
        // Long enough for B and C to settle and merge again after A's first move has broken up the
        // region.
        for (int f = 0; f < 400; f++)
        {
            // A new place every frame (it starts at x = 2): writing the pose it has is no change.
            pad.a.transform.position = new Vector3(2 + ((f + 1) % 2) * 0.1f, 0, 3);
            var own = pad.Frame();
            Assert.Contains(pad.a, own);
        }
        var g = Assert.Single(pad.merge.Groups);
        Assert.DoesNotContain(pad.a, g.members);
        Assert.Equal(2, g.members.Count);
    }

    [Fact]
    public void A_mesh_hidden_after_it_settled_is_not_merged_until_it_is_shown_again()
    {
        // The danger is a merge that goes by stillness alone: B would count as settled and be
        // drawn inside the group though it is hidden.
        var pad = new Pad();
        // B appears a little after A, settles, and is hidden before the next merge comes round.
        pad.drawn.Remove(pad.b);
        for (int f = 0; f < 10; f++) pad.Frame();
        pad.drawn.Add(pad.b);
        for (int f = 0; f < StaticMerge.SettleFrames; f++) pad.Frame();
        pad.drawn.Remove(pad.b);
        // Covers at least one merge round with B out of the drawn list.
        for (int f = 0; f < 40; f++)
        {
            pad.Frame();
            Assert.DoesNotContain(pad.merge.Groups, g => g.members.Contains(pad.b));
        }
        pad.drawn.Add(pad.b);
        for (int f = 0; f < 40; f++) pad.Frame();
        Assert.Empty(pad.Frame());
        Assert.Equal(2, Assert.Single(pad.merge.Groups).members.Count);
    }

    [Fact]
    public void The_ground_comes_after_what_stands_on_it()
    {
        // One draw keeps its triangles' order: the big ground last lets the depth test skip its hidden pixels.
        var pad = new Pad();
        // B plays the ground, scaled to 30 by 30 against A's 2 by 1.
        pad.b.transform.localScale = new Vector3(30f, 0.1f, 30f);
        pad.Settle();
        // The order of members is the order of their triangles in the merged mesh, so the
        // comparison is on order and not only on content.
        Assert.Equal([pad.a, pad.b], Assert.Single(pad.merge.Groups).members);
    }

    /// <summary>
    /// Merging a single mesh saves nothing, as it takes one draw either way.
    /// </summary>
    [Fact]
    public void One_still_mesh_alone_in_its_region_is_not_merged()
    {
        var pad = new Pad();
        pad.drawn.Remove(pad.b);
        pad.Settle();
        Assert.Equal([pad.a], pad.Frame());
        Assert.Empty(pad.merge.Groups);
    }

    /// <summary>
    /// See-through surfaces depend on draw order, and a mesh with coarse versions has its detail
    /// picked for each object, so neither can be fixed into a shared mesh.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>> NeverMerged => new()
    {
        { "see-through", r => r.material = Material.Transparent("Glass", Color.white) },
        { "patterned", r => r.material!.pattern = 2 },
        { "with coarse versions", r => r.mesh = Shapes.Cylinder },
    };

    [Theory]
    [MemberData(nameof(NeverMerged))]
    public void What_must_be_drawn_on_its_own_never_joins(string what, Action<MeshRenderer> make)
    {
        var pad = new Pad();
        // Both boxes are altered, so neither is left as an ordinary mesh and both must come back
        // from Frame.
        make(pad.a);
        make(pad.b);
        Assert.False(StaticMerge.Candidate(pad.a), what);
        pad.Settle();
        Assert.Equal(2, pad.Frame().Count);
    }

    [Fact]
    public void Renderers_that_went_away_are_forgotten()
    {
        var pad = new Pad();
        pad.Settle();
        Assert.Equal(2, pad.merge.Watched);
        pad.drawn.Clear();
        // Forgetting may take a while, hence the many frames. If it did not happen, the watch list
        // would grow for as long as the game ran.
        for (int f = 0; f < 700; f++) pad.Frame();
        Assert.Equal(0, pad.merge.Watched);
        Assert.Empty(pad.merge.Groups);
    }
}

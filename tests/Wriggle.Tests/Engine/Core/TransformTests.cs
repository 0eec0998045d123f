/*
 * Pins down the pose maths and the bookkeeping of Transform: local and world poses, parenting,
 * sibling order, version counters, Euler conventions, and LookAt, Rotate and Translate. Tests that
 * need objects make a World first and then build a small hierarchy from GameObjects; the Euler
 * tests call Maths directly and need none. Results that pass through float maths are compared with
 * Near and SameRotation, while exact equality is kept for values that must not change at all.
 */
namespace Wriggle.Tests.Engine.Core;

public class TransformTests
{
    /// <summary>
    /// The tolerance bounds the length of the difference, not each component. A NaN anywhere fails
    /// too, since it compares false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True((expected - actual).Length() < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Measures the angle between the two turns instead of comparing components, because a
    /// quaternion and its negation stand for the same rotation.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(Maths.Angle(expected, actual) < degrees, $"expected {expected}, got {actual} ({Maths.Angle(expected, actual)}°)");

    /// <summary>
    /// The node starts out as a root, so the local values given here are also its world pose until
    /// it is put under a parent.
    /// </summary>
    static Transform Node(string name, Vector3 pos, Vector3 euler, Vector3 scale)
    {
        var t = new GameObject(name).transform;
        t.localPosition = pos;
        t.localEulerAngles = euler;
        t.localScale = scale;
        return t;
    }

    [Fact]
    public void Child_pose_composes_with_the_parent()
    {
        _ = new World();
        var parent = Node("p", new Vector3(10, 0, 0), new Vector3(0, 90, 0), new Vector3(2, 2, 2));
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        // Turned 90° about y, forward becomes +x; doubled in size.
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        Near(new Vector3(2, 2, 2), child.lossyScale);
        // Setting the world position has to work back through the parent: the offset (0, 4, 0) is
        // unaffected by the turn about y and halved by the scale of 2, which gives (0, 2, 0).
        child.position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.localPosition);
        Near(child.position, parent.TransformPoint(child.localPosition));
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose(bool keepWorld)
    {
        _ = new World();
        var parent = Node("p", new Vector3(1, 2, 3), new Vector3(10, 40, 0), new Vector3(2, 3, 4));
        var t = Node("t", new Vector3(-4, 5, 6), new Vector3(0, 0, 30), new Vector3(1, 2, 1));
        // Both poses are read before the move, because SetParent keeps only one of them and the
        // other changes with the new parent.
        var (wp, wr, ws) = (t.position, t.rotation, t.lossyScale);
        var (lp, lr, ls) = (t.localPosition, t.localRotation, t.localScale);
        t.SetParent(parent, keepWorld);
        Assert.Same(parent, t.parent);
        if (keepWorld)
        {
            Near(wp, t.position);
            SameRotation(wr, t.rotation);
            Near(ws, t.lossyScale);
        }
        else
        {
            Near(lp, t.localPosition);
            SameRotation(lr, t.localRotation);
            Near(ls, t.localScale);
            Near(parent.TransformPoint(lp), t.position);
        }
    }

    [Fact]
    public void Detaching_to_the_root_keeps_the_world_pose()
    {
        var world = new World();
        var parent = Node("p", new Vector3(5, 0, 5), new Vector3(0, 45, 0), new Vector3(3, 3, 3));
        var t = new GameObject("t").transform;
        t.SetParent(parent, false);
        t.localPosition = new Vector3(1, 1, 1);
        t.localEulerAngles = new Vector3(0, 45, 0);
        // The parent's turn of 45° and scale of 3 take (1, 1, 1) to about (4.24, 3, 0), so the
        // world position is about (9.24, 3, 5). The two turns add up to 90° about y.
        var (wp, wr, ws) = (t.position, t.rotation, t.lossyScale);
        t.parent = null;
        Assert.Null(t.parent);
        Assert.Contains(t.gameObject, world.RootObjects);
        Near(wp, t.position);
        // A root has no parent to compose with, so the local values must now equal the old world
        // ones.
        Near(wp, t.localPosition);
        SameRotation(wr, t.rotation);
        Near(ws, t.localScale);
        Near(new Vector3(0, 90, 0), t.eulerAngles, 1e-2f);
    }

    [Fact]
    public void A_node_cannot_go_under_its_own_descendant()
    {
        _ = new World();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // Either move would close a loop in the tree. The refusal must come before any link is
        // altered, which the two parent checks below confirm.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Null(a.parent);
        Assert.Same(a, b.parent);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        _ = new World();
        var p = new GameObject("p").transform;
        // ToArray creates the nodes once and fixes their creation order, so kids[0] stays "a"
        // however p.Children is rearranged.
        var kids = new[] { "a", "b", "c" }.Select(n => { var t = new GameObject(n).transform; t.SetParent(p); return t; }).ToArray();
        string Order() => string.Concat(p.Children.Select(c => c.gameObject.name));
        kids[0].SetAsLastSibling();
        Assert.Equal("bca", Order());
        Assert.Equal(2, kids[0].GetSiblingIndex());
        kids[0].SetAsFirstSibling();
        Assert.Equal("abc", Order());
        // The index counts among the siblings after the move: taking "c" out leaves "ab", and
        // putting it in at 1 gives "acb".
        kids[2].SetSiblingIndex(1);
        Assert.Equal("acb", Order());
        Assert.Same(kids[2], p.GetChild(1));
        Assert.Same(kids[1], p.Find("b"));
    }

    [Fact]
    public void Moving_a_parent_moves_and_marks_its_children()
    {
        _ = new World();
        var p = new GameObject("p").transform;
        var c = new GameObject("c").transform;
        c.SetParent(p);
        c.localPosition = new Vector3(0, 1, 0);
        // Reads the world position before the parent moves, so that a value cached here would show
        // up as stale in the last check.
        _ = c.position;
        int before = c.version;
        p.position = new Vector3(3, 0, 0);
        Assert.NotEqual(before, c.version);
        Near(new Vector3(3, 1, 0), c.position);
    }

    /// <summary>
    /// Each row has a label for the failure message, a write to a transform, and whether it must
    /// count as a change. Writing back a value just read must not count, but a shift of 0.01 must,
    /// so a tolerance in the setters has to stay below that.
    /// </summary>
    public static TheoryData<string, Action<Transform>, bool> PoseWrites => new()
    {
        { "the same local position", t => t.localPosition = t.localPosition, false },
        { "the same world position", t => t.position = t.position, false },
        { "the same local rotation", t => t.localRotation = t.localRotation, false },
        { "the same local scale", t => t.localScale = t.localScale, false },
        { "the same position and rotation", t => t.SetPositionAndRotation(t.position, t.rotation), false },
        { "a new local position", t => t.localPosition += new Vector3(0.01f, 0, 0), true },
        { "a new world position", t => t.position += new Vector3(0, 0, 0.01f), true },
        { "a new rotation", t => t.rotation = t.rotation * Maths.Euler(new Vector3(0, 1, 0)), true },
        { "a new scale", t => t.localScale = new Vector3(1, 2, 1), true },
        { "a new position with the same rotation", t => t.SetPositionAndRotation(t.position + Vector3.UnitX, t.rotation), true },
    };

    [Theory]
    [MemberData(nameof(PoseWrites))]
    public void Only_a_pose_that_changes_marks_the_subtree(string what, Action<Transform> write, bool changes)
    {
        _ = new World();
        var p = new GameObject("p").transform;
        p.localPosition = new Vector3(1, 0, 0);
        var c = new GameObject("c").transform;
        c.SetParent(p);
        c.localPosition = new Vector3(0, 1, 0);
        var before = c.localToWorldMatrix;
        int pv = p.version, cv = c.version;
        // Only the parent is written to, so a new version on the child can come only from the
        // change being passed down the tree.
        write(p);
        Assert.True(changes == (p.version != pv), what);
        Assert.True(changes == (c.version != cv), what);
        if (!changes) Assert.Equal(before, c.localToWorldMatrix);
    }

    [Fact]
    public void Going_under_an_inactive_parent_deactivates()
    {
        _ = new World();
        var p = new GameObject("p");
        p.SetActive(false);
        var c = new GameObject("c");
        c.transform.SetParent(p.transform);
        // activeSelf is the object's own switch and stays on; activeInHierarchy also depends on
        // the parents, so it drops under p and returns once the child is a root again.
        Assert.True(c.activeSelf);
        Assert.False(c.activeInHierarchy);
        c.transform.SetParent(null);
        Assert.True(c.activeInHierarchy);
    }

    public static TheoryData<Vector3, Vector3, Vector3> AxisTurns => new()
    {
        // Euler angles, axis turned, where it points: the left-handed world with y up and z forward.
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // z first, then x, then y: roll, then pitch down, then turn right.
        { new Vector3(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(AxisTurns))]
    public void Euler_angles_turn_axes_the_left_handed_way(Vector3 euler, Vector3 axis, Vector3 expected)
    {
        // In the row (90, 0, 90) the z turn takes +x to +y, and the x turn then takes +y to +z.
        // Rows with two angles catch a wrong order: for (0, 90, 90), turning about y first would
        // end at -z instead of +y.
        Near(expected, Vector3.Transform(axis, Maths.Euler(euler)));
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var e = new Vector3(25, 70, -40);
        // A quaternion product applies its right-hand factor first, so the z turn stands last
        // here.
        var composed = Maths.Euler(0, e.Y, 0) * Maths.Euler(e.X, 0, 0) * Maths.Euler(0, 0, e.Z);
        SameRotation(composed, Maths.Euler(e));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 300)]
    [InlineData(350, 10, 180)]
    [InlineData(80, 270, 5)]
    [InlineData(275, 90, 90)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Maths.Euler(x, y, z);
        var back = Maths.ToEuler(q);
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
        Assert.InRange(back.Z, 0f, 360f);
        SameRotation(q, Maths.Euler(back));
        // The angles themselves can be expected back only because x stays out of the range from 90
        // to 270. Inside it, (x, y, z) is the same rotation as (180 - x, y + 180, z + 180), and
        // either could be returned.
        Near(new Vector3(x, y, z), back, 0.05f);
    }

    [Fact]
    public void Euler_round_trips_at_straight_up_and_down()
    {
        // With x at 90 or 270 the y and z turns share one axis, so many pairs of y and z give the
        // same rotation. Only the rotation is compared, with a wider tolerance.
        foreach (var x in new[] { 90f, 270f })
        {
            var q = Maths.Euler(x, 30, 0);
            SameRotation(q, Maths.Euler(Maths.ToEuler(q)), 0.1f);
        }
    }

    [Theory]
    [InlineData(3, 0, 4)]
    [InlineData(-1, 2, 0.5f)]
    [InlineData(0, -5, 0.001f)]
    [InlineData(0, 7, 0)]
    public void LookAt_points_forward_at_the_target_with_up_as_high_as_it_goes(float x, float y, float z)
    {
        _ = new World();
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 1, 1);
        var target = t.position + new Vector3(x, y, z);
        t.LookAt(target);
        // Holds for all rows, the vertical one included; for (3, 0, 4) the forward axis is (0.6,
        // 0, 0.8).
        Near(Vector3.Normalize(new Vector3(x, y, z)), t.forward);
        // The right axis stays level, so up leans no more than it must.
        if (MathF.Abs(Vector3.Normalize(new Vector3(x, y, z)).Y) < 0.999f)
        {
            // Not reached for (0, -5, 0.001) and (0, 7, 0), whose directions are within 0.001 of
            // vertical, where up can hardly rise above level.
            Assert.True(MathF.Abs(t.right.Y) < 1e-4f, $"right {t.right}");
            Assert.True(t.up.Y > 0f);
        }
    }

    [Fact]
    public void LookAt_its_own_position_leaves_the_rotation()
    {
        _ = new World();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 30, 0);
        var before = t.rotation;
        // The direction to the target has zero length here and normalizing it would give NaN, so
        // the call must leave the rotation exactly as it was.
        t.LookAt(t.position);
        Assert.Equal(before, t.rotation);
    }

    [Fact]
    public void Rotate_turns_about_own_axes_or_world_axes()
    {
        _ = new World();
        var self = new GameObject("self").transform;
        var world = new GameObject("world").transform;
        foreach (var t in new[] { self, world }) t.eulerAngles = new Vector3(0, 0, 90); // right axis now points up
        self.Rotate(new Vector3(0, 90, 0), Space.Self);   // about its own up, which is world -x
        world.Rotate(new Vector3(0, 90, 0), Space.World); // about world up
        Near(Vector3.UnitY, self.forward); // forward turned about -x tips up
        Near(Vector3.UnitX, world.forward);
        // The right axis already pointed along world up, the axis of this turn, so it stays put.
        Near(Vector3.UnitY, world.right);
    }

    [Fact]
    public void Translate_moves_in_world_or_own_axes()
    {
        _ = new World();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        // With no space given the move follows the world axes, whatever the rotation. The second
        // call uses the node's own axes, and its forward is +x after the 90° turn, hence (1, 0,
        // 1).
        t.Translate(new Vector3(0, 0, 1));
        Near(new Vector3(0, 0, 1), t.position);
        t.Translate(new Vector3(0, 0, 1), Space.Self);
        Near(new Vector3(1, 0, 1), t.position);
    }
}

/*
 * Checks what ray casts report against shapes whose surfaces can be worked out by hand. The first
 * tests share the row of three colliders built by Row and vary length, mask, trigger handling and
 * start point. The others cast at flat meshes, changing the mesh, its version or its transform
 * between casts to see when the collider picks the change up. Some casts go through the fixture's
 * world and others through the static Physics class, which must reach that same world. Its full
 * name is written out because plain Physics would mean this namespace.
 */
namespace Wriggle.Tests.Engine.Physics;

public class RaycastTests
{
    /// <summary>Along +x: a trigger sphere at x = 5 (layer 8), a box at x = 10 (layer 9), a capsule at x = 15 (layer 10).</summary>
    static PhysicsFixture Row()
    {
        var f = new PhysicsFixture();
        f.Sphere("sphere", new Vector3(5, 0, 0), 1f, trigger: true, probe: false).gameObject.layer = 8;
        f.Box("box", new Vector3(10, 0, 0), new Vector3(2, 2, 2), probe: false).gameObject.layer = 9;
        var cap = f.Capsule("capsule", new Vector3(15, 0, 0), 0.5f, 3f, probe: false);
        cap.gameObject.layer = 10;
        // Turned a quarter about z so its long axis lies along the ray: the near tip is at 15 -
        // 1.5 = 13.5.
        cap.transform.eulerAngles = new Vector3(0, 0, 90);
        return f;
    }

    /// <summary>
    /// Expected distances are centre minus reach: 5 - 1 = 4 for the sphere, 10 - 1 = 9 for the box.
    /// Lengths of 3.9 and 13 stop just short of the sphere and the capsule.
    /// </summary>
    [Theory]
    // max distance, mask (-1 all), expected name ("" no hit), expected distance
    [InlineData(100f, -1, "sphere", 4f)]
    [InlineData(3.9f, -1, "", 0f)]
    [InlineData(100f, 1 << 9, "box", 9f)]
    [InlineData(100f, (1 << 9) | (1 << 10), "box", 9f)]
    [InlineData(100f, 1 << 10, "capsule", 13.5f)]
    [InlineData(13f, 1 << 10, "", 0f)]
    [InlineData(100f, 1 << 11, "", 0f)]
    public void A_ray_hits_the_nearest_collider_on_its_mask_within_its_length(float maxDistance, int mask, string expected, float distance)
    {
        var f = Row();
        // The direction has length 2 on purpose: distances must still come out in world units, not
        // halved.
        bool hit = f.world.physics.Raycast(new Vector3(0, 0, 0), new Vector3(2, 0, 0), out var h, maxDistance, mask);
        Assert.Equal(expected != "", hit);
        if (!hit) return;
        Assert.Equal(expected, h.collider.name);
        Assert.Equal(distance, h.distance, 3);
        // The ray starts at the origin along +x, so the hit's x equals its distance.
        Assert.Equal(distance, h.point.X, 3);
        Assert.Equal(0f, h.point.Y, 5);
        Assert.Equal(-1f, h.normal.X, 3);
    }

    [Fact]
    public void Triggers_can_be_left_out_and_rays_from_inside_a_shape_do_not_hit_it()
    {
        var f = Row();
        Assert.True(f.world.physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h, hitTriggers: false));
        Assert.Equal("box", h.collider.name);
        // Starts at the centre of the trigger sphere with triggers allowed, so the sphere is
        // passed over for being around the start, not for being a trigger.
        Assert.True(f.world.physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitX, out h));
        Assert.Equal("box", h.collider.name);
        // A zero direction is a miss, not an error.
        Assert.False(f.world.physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(f.world.physics.Raycast(Vector3.Zero, -Vector3.UnitX, out _));
    }

    [Fact]
    public void A_ray_sees_a_collider_moved_by_code_before_any_step()
    {
        var f = Row();
        f.Step();
        var box = f.world.FindObject("box")!;
        // Moved after the step and with no step following, so the cast itself has to take in the
        // new place. The near face is then at 3 - 1 = 2.
        box.transform.position = new Vector3(3, 0, 0);
        Assert.True(Wriggle.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h, 100f, 1 << 9));
        Assert.Equal(2f, h.distance, 3);
        // Switching off must also show at once. The mask admits layer 9 alone, so no other
        // collider can answer.
        box.GetComponent<BoxCollider>()!.enabled = false;
        Assert.False(Wriggle.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, 1 << 9));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ground_test_hits_the_zone_mesh_and_follows_its_rebuilds(bool zoneMeetsNothing)
    {
        var f = new PhysicsFixture();
        // The arena's zones sit on a layer that meets nothing: ray casts must see them all the same.
        if (zoneMeetsNothing)
            for (int l = 0; l < Layers.Count; l++) Layers.IgnoreLayerCollision(12, l);
        // A body in the scene, 20 up and without gravity, out of reach of these short rays.
        f.Head("head", new Vector3(0, 20, 0), 0.5f, probe: false);
        var zone = f.Object("zone", Vector3.Zero, probe: false).AddComponent<MeshCollider>();
        zone.gameObject.layer = 12;
        var mesh = PhysicsFixture.Square(0, 0, 10);
        zone.sharedMesh = mesh;
        f.Step();
        var down = new Vector3(0, -1, 0);
        int zoneMask = 1 << 12;

        // The point (4, 4) lies on the diagonal shared by the two triangles, so a hit also shows
        // that the seam has no gap.
        Assert.True(Wriggle.Engine.Physics.Physics.Raycast(new Vector3(4, 1, 4), down, out var h, 3f, zoneMask));
        Assert.Equal(zone, h.collider);
        Assert.Equal(1f, h.distance, 4);
        Assert.Equal(Vector3.UnitY, h.normal);
        // Seen from below too.
        Assert.True(Wriggle.Engine.Physics.Physics.Raycast(new Vector3(4, -1, 4), Vector3.UnitY, out h, 3f, zoneMask));
        // The normal turns to face the ray's start, whichever way the triangles are wound.
        Assert.Equal(-Vector3.UnitY, h.normal);

        // The zone shrinks in place; the same point is now off it.
        mesh.SetData([new(-3, 0, -3), new(-3, 0, 3), new(3, 0, 3), new(3, 0, -3)], [0, 1, 2, 0, 2, 3]);
        // No step since the rebuild: the cast must notice that the same mesh object holds new
        // data. (4, 4) is outside the half size of 3, (2, 2) inside.
        Assert.False(Wriggle.Engine.Physics.Physics.Raycast(new Vector3(4, 1, 4), down, 3f, zoneMask));
        Assert.True(Wriggle.Engine.Physics.Physics.Raycast(new Vector3(2, 1, 2), down, 3f, zoneMask));

        // A new mesh object, and a zone moved with its transform.
        zone.sharedMesh = PhysicsFixture.Square(30, 0, 2);
        Assert.True(Wriggle.Engine.Physics.Physics.Raycast(new Vector3(30, 1, 0), down, 3f, zoneMask));
        // The mesh spans x 28 to 32 around z = 0. The transform carries it to z = 50, so the old
        // spot must be empty.
        zone.transform.position = new Vector3(0, 0, 50);
        Assert.True(Wriggle.Engine.Physics.Physics.Raycast(new Vector3(30, 1, 50), down, 3f, zoneMask));
        Assert.False(Wriggle.Engine.Physics.Physics.Raycast(new Vector3(30, 1, 0), down, 3f, zoneMask));
    }

    /// <summary>A surface of the physics' own, drawn by nothing: one square of half side <see cref="half"/> at the origin.</summary>
    sealed class Square : ITriangleSurface
    {
        public float half = 5;
        /// <summary>
        /// Raised by hand. Changing half alone alters what Vertices returns but gives a collider no
        /// sign of it.
        /// </summary>
        public int version;
        public Vector3[] Vertices => [new(-half, 0, -half), new(-half, 0, half), new(half, 0, half), new(half, 0, -half)];
        public int[] Triangles => [0, 1, 2, 0, 2, 3];
        public int VertexCount => 4;
        public int IndexCount => 6;
        public int Version => version;
    }

    [Fact]
    public void A_mesh_collider_takes_any_triangle_surface_and_rebakes_it_when_its_version_changes()
    {
        var f = new PhysicsFixture();
        var zone = f.Object("zone", Vector3.Zero, probe: false).AddComponent<MeshCollider>();
        var square = new Square();
        zone.sharedMesh = square;
        var down = -Vector3.UnitY;
        Assert.True(Wriggle.Engine.Physics.Physics.Raycast(new Vector3(4, 1, 4), down, 3f));

        // Grown without a new version: the baked square stands.
        square.half = 10;
        f.Step();
        // (8, 8) is inside the new half size of 10 but outside the baked 5, so a miss proves the
        // old bake is in use.
        Assert.False(Wriggle.Engine.Physics.Physics.Raycast(new Vector3(8, 1, 8), down, 3f));
        square.version++;
        f.Step();
        Assert.True(Wriggle.Engine.Physics.Physics.Raycast(new Vector3(8, 1, 8), down, 3f));
        // The bounds must follow the rebake as well as the triangles.
        Assert.Equal(10f, zone.bounds.max.X);
    }

    [Fact]
    public void Mesh_indices_outside_the_vertices_are_skipped()
    {
        var f = new PhysicsFixture();
        var zone = f.Object("zone", Vector3.Zero, probe: false).AddComponent<MeshCollider>();
        var mesh = new Mesh
        {
            vertices = [new(0, 0, 0), new(0, 0, 4), new(4, 0, 4), new(4, 0, 0), new(9, 0, 9)],
            triangles = [0, 1, 2, 0, 2, 7, -1, 0, 1, 0, 3, 4],
            // The fifth vertex is past the count in use.
            vertexCount = 4,
            indexCount = 12,
        };
        mesh.MarkChanged();
        zone.sharedMesh = mesh;
        // Only the first triangle is valid, covering the half of the square where z is at least x.
        // Index 7 is past the array, -1 before it, and 4 is in the array but not below
        // vertexCount.
        Assert.True(Wriggle.Engine.Physics.Physics.Raycast(new Vector3(1, 1, 3), -Vector3.UnitY, 3f));
        // This point and the next lie inside triangle 0, 3, 4. Either would hit if the array's
        // length were the limit instead of vertexCount.
        Assert.False(Wriggle.Engine.Physics.Physics.Raycast(new Vector3(3, 1, 1), -Vector3.UnitY, 3f));
        Assert.False(Wriggle.Engine.Physics.Physics.Raycast(new Vector3(4.5f, 1, 1), -Vector3.UnitY, 3f));
    }

    [Fact]
    public void A_mesh_rebuilt_in_place_with_fewer_vertices_in_use_leaves_the_rest_out()
    {
        var f = new PhysicsFixture();
        var zone = f.Object("zone", Vector3.Zero, probe: false).AddComponent<MeshCollider>();
        // A square at the origin and one around x = 30, in one pair of arrays.
        Vector3[] verts = [new(-3, 0, -3), new(-3, 0, 3), new(3, 0, 3), new(3, 0, -3), new(28, 0, -2), new(28, 0, 2), new(32, 0, 2), new(32, 0, -2)];
        int[] tris = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7];
        var mesh = new Mesh();
        mesh.SetData(verts, tris);
        zone.sharedMesh = mesh;
        var down = -Vector3.UnitY;
        Assert.True(Wriggle.Engine.Physics.Physics.Raycast(new Vector3(30, 1, 0), down, 3f));
        Assert.Equal(32f, zone.bounds.max.X);

        // The same arrays, now only the first square in use.
        mesh.SetData(verts, tris, 4, 6);
        // The arrays still hold the second square, so a miss at x = 30 shows that the counts of 4
        // vertices and 6 indices are obeyed.
        Assert.False(Wriggle.Engine.Physics.Physics.Raycast(new Vector3(30, 1, 0), down, 3f));
        Assert.True(Wriggle.Engine.Physics.Physics.Raycast(new Vector3(1, 1, 1), down, 3f));
        Assert.Equal(new Vector3(-3, 0, -3), zone.bounds.min);
        // Unused vertices must not stretch the box, or the maximum x would still be 32.
        Assert.Equal(new Vector3(3, 0, 3), zone.bounds.max);
    }
}

/*
 * Checks that a trigger's messages depend on layers and creation order, not on how the broadphase
 * finds the pairs, and that setting a scale again doesn't restart overlaps. Both tests place
 * spheres, step the world and compare the whole log, so a missing or doubled message fails too.
 */
namespace Wriggle.Tests.Engine.Physics;

public class TriggerCrowdTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    [InlineData(200)]
    public void A_trigger_in_a_crowd_meets_only_the_layers_it_collides_with_in_the_order_they_were_made(int crowd)
    {
        // The crowd size also seeds the random numbers, so each case repeats exactly.
        var f = new PhysicsFixture();
        Layers.IgnoreLayerCollision(8, 9);
        var catcher = f.Sphere("catcher", new Vector3(0, 0, 100), 3f, trigger: true);
        catcher.gameObject.layer = 8;
        var rng = new Random(crowd);
        var expected = new List<string>();
        var pieces = new List<Transform>();
        for (int i = 0; i < crowd; i++)
        {
            // Every third piece is on a layer the catcher ignores; all start far apart, out of reach.
            bool meets = i % 3 != 1;
            var piece = f.Sphere("p" + i, new Vector3(rng.Next(-500, 500), 0, rng.Next(-500, 500)), 0.3f, probe: false);
            piece.gameObject.layer = meets ? 10 : 9;
            // Filled in creation order, which is the order the log must have; a crowd of 3 expects
            // p0 and p2.
            if (meets) expected.Add("catcher enter p" + i);
            pieces.Add(piece.transform);
        }
        f.Step();
        Assert.Empty(f.Take());
        // Moved in all at once in a shuffled order, so the broadphase meets them in no particular order.
        foreach (var t in pieces.OrderBy(_ => rng.Next())) t.position = new Vector3(rng.Next(-20, 20) / 10f, 0, 100 + rng.Next(-20, 20) / 10f);
        // Offsets run from -2 to 1.9 on x and z, so no centre is more than 2.83 away, inside the
        // reach of 3.3.
        f.Step();
        Assert.Equal(expected, f.Take());
        f.Step();
        Assert.Equal(expected.Select(e => e.Replace("enter", "stay")), f.Take());
    }

    [Fact]
    public void A_trigger_set_to_the_scale_it_has_keeps_its_overlaps_and_sees_new_pieces_that_come()
    {
        var f = new PhysicsFixture();
        var zone = f.Sphere("zone", Vector3.Zero, 1f, trigger: true);
        // Radius 1 at scale 4 reaches 4 units.
        zone.transform.localScale = new Vector3(4f);
        f.Sphere("inside", new Vector3(3, 0, 0), 0.3f, probe: false);
        f.Step();
        Assert.Equal(["zone enter inside"], f.Take());
        zone.transform.localScale = new Vector3(4f);
        var late = f.Sphere("late", new Vector3(-3, 0, 0), 0.3f, probe: false);
        // "inside" must go on with a stay; a second enter would mean its overlap had been dropped.
        f.Step();
        Assert.Equal(["zone enter late", "zone stay inside"], f.Take().Order());
        // The radius falls to 2, while both pieces begin 2.7 from the centre.
        zone.transform.localScale = new Vector3(2f);
        f.Step();
        Assert.Equal(["zone exit inside", "zone exit late"], f.Take().Order());
    }
}

/*
 * Checks the food tuning and what is built from it: legs, feet, catcher, head sensor and the
 * machine at a base. The building tests use the light TestArena.Parts setup, whose food member is
 * the tuning they compare with. A second class drives BoneSkinnerScript in a bare World, where
 * bones are placed along a Bezier curve on each tick.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Content;

public class FoodBuildTests
{
    [Fact]
    public void The_shipped_tuning_loads()
    {
        var t = GameData.Current.food;
        Assert.True(t.foodCatcherPeriod > 0f);
        Assert.True(t.eatingLegs > 0);
        Assert.True(t.blobsInterLegs >= 1);
    }

    /// <summary>
    /// Each key is both the theory's argument and the exact field path expected in the exception,
    /// since attributes can't carry delegates. A new entry also needs an InlineData row, or it is
    /// never run; a row without an entry fails on the lookup.
    /// </summary>
    static readonly Dictionary<string, Action<FoodTuning>> Spoilers = new()
    {
        ["foodCatcherPeriod"] = t => t.foodCatcherPeriod = 0,
        ["eatingLegs"] = t => t.eatingLegs = -1,
        ["blobsInterLegs"] = t => t.blobsInterLegs = 0,
        ["walkingLeg.returnScale"] = t => t.walkingLeg.returnScale = -1,
        ["headWalkingLeg.maxZScale"] = t => t.headWalkingLeg.maxZScale = 0,
        ["piecesPerPlayer"] = t => t.piecesPerPlayer = 1,
        ["legStartOffset.y"] = t => t.legStartOffset.y = float.PositiveInfinity,
    };

    [Theory]
    [InlineData("foodCatcherPeriod")]
    [InlineData("eatingLegs")]
    [InlineData("blobsInterLegs")]
    [InlineData("walkingLeg.returnScale")]
    [InlineData("headWalkingLeg.maxZScale")]
    [InlineData("piecesPerPlayer")]
    [InlineData("legStartOffset.y")]
    public void A_bad_value_is_refused_naming_the_file_and_the_field(string field)
    {
        // The spoiler writes into the object it is given, so the tuning is loaded from its file
        // here instead of using GameData.Current.
        var t = GameData.LoadFile<FoodTuning>(FoodTuning.FileName);
        Spoilers[field](t);
        // Check validates an object already in memory. That lets the infinite offset be tested,
        // which JSON has no way to write as a number.
        var e = Assert.Throws<ContentException>(() => DataFiles.Check(FoodTuning.FileName, t));
        Assert.Equal("food.json", e.file);
        Assert.Equal(field, e.field);
    }

    [Fact]
    public void A_member_the_food_file_does_not_know_is_refused()
    {
        // The first member is a known one and only the second is refused. "ignoreTime" is not a
        // substring of "ignorePieceTime", so the message check can't be met by the valid name.
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<FoodTuning>(FoodTuning.FileName, """{ "ignorePieceTime": 1.0, "ignoreTime": 2 }"""));
        Assert.Equal("food.json", e.file);
        Assert.Contains("ignoreTime", e.Message);
    }

    [Fact]
    public void A_snake_gets_its_legs_feet_catcher_and_head_sensor()
    {
        var w = TestArena.Parts();
        var p = w.AddSnake(3, new Vector3(4, 0.5f, 4), bot: true);
        var t = w.food;
        Assert.Equal(t.eatingLegs, p.legsT.Count);
        Assert.Equal(t.reservoirLegs, p.reservoirLegsT.Count);
        Assert.Equal(t.attackLegs, p.attackLegsT.Count);
        Assert.All(p.reservoirLegsT, l => Assert.NotNull(l.ReservoirPoint));
        foreach (var leg in p.legsT.Concat(p.reservoirLegsT).Concat(p.attackLegsT))
        {
            // A leg at rest is free, hidden and has no length, in all three sets alike.
            Assert.True(leg.isFree);
            Assert.False(leg.mesh!.enabled);
            Assert.Equal(0f, leg.transform.localScale.Z);
        }
        Assert.Equal(2, p.caterpillar_Legs.Count);
        Assert.True(p.caterpillar_Legs_B);
        Assert.True(p.caterpillar_Legs[0].transform.IsChildOf(p.headRoot.transform));
        Assert.Equal(t.blobsInterLegs, p.blobsInterLegs);
        Assert.Equal(t.foodCatcherPeriod, p.foodCatcherPeriod);

        var catcher = p.FoodCatcher!.gameObject;
        Assert.Equal(GameLayers.Catcher, catcher.layer);
        Assert.True(catcher.GetComponent<SphereCollider>()!.isTrigger);
        Assert.Same(p, catcher.GetComponent<FoodCatcher>()!.player);
        Assert.Equal(new Vector3(t.catcherStartSize), p.FoodCatcher.localScale);

        var head = p.playerHeadTrigger_GO!;
        // The head's layer is 8 plus the snake's number, so snake 3 gets layer 11.
        Assert.Equal(8 + 3, head.layer);
        Assert.Same(p.playerHeadTrigger, head.GetComponent<SphereCollider>());
        Assert.Same(p.headRoot.transform, head.GetComponent<PlayerHeadTrigger>()!.target_Tr);
    }

    [Fact]
    public void Copies_of_the_segment_template_walk_on_their_own_feet()
    {
        var w = TestArena.Parts();
        Blob template = null!;
        w.world.Build(() =>
        {
            // The feet are built once, on the template; the copy made below must have its
            // references redirected to its own parts, or its feet would move the template's.
            template = new GameObject("Segment").AddComponent<Blob>();
            FoodBuild.SegmentFeet(template, w.food);
        });
        var copy = GameObject.Instantiate(template);
        Assert.NotNull(copy.Legs);
        Assert.NotSame(template.Legs, copy.Legs);
        Assert.Equal(2, copy.caterpillar_Legs.Count);
        foreach (var leg in copy.caterpillar_Legs)
        {
            Assert.True(leg.transform.IsChildOf(copy.transform));
            Assert.True(leg.foot_Tr!.IsChildOf(copy.Legs!.transform));
            // With two legs in the list, a neighbour that is in the list and isn't the leg itself
            // must be the other one, so the pair point at each other.
            Assert.Contains(leg.neighbourLeg!, copy.caterpillar_Legs);
            Assert.NotSame(leg, leg.neighbourLeg);
        }
    }

    [Fact]
    public void Leg_and_foot_meshes_face_outwards()
    {
        var w = TestArena.Parts();
        var p = w.AddSnake(0, Vector3.Zero);
        var meshes = new[] { p.legsT[0].mesh!.mesh!, p.caterpillar_Legs[0].leg_MR!.mesh!, p.caterpillar_Legs[0].foot_Tr!.GetComponent<MeshRenderer>()!.mesh! };
        foreach (var m in meshes)
        {
            // The mean of the vertices serves as the inside of the mesh. That suits simple bulging
            // shapes; a deeply hollow one could have correct faces that look back at this point.
            var centre = Vector3.Zero;
            for (int i = 0; i < m.vertexCount; i++) centre += m.vertices[i];
            centre /= m.vertexCount;
            for (int i = 0; i + 2 < m.indexCount; i += 3)
            {
                var a = m.vertices[m.triangles[i]]; var b = m.vertices[m.triangles[i + 1]]; var c = m.vertices[m.triangles[i + 2]];
                // The corner order decides which way the normal points. Corners (1,0,0), (0,1,0),
                // (0,0,1) give (1,1,1), away from the origin; swapping two of them turns it round.
                var n = Vector3.Cross(b - a, c - a);
                // A triangle squeezed to almost no area, as at a pole or a tip, has no usable
                // direction.
                if (n.LengthSquared() < 1e-12f) continue;
                Assert.True(Vector3.Dot(n, (a + b + c) / 3f - centre) > 0f, $"{m.name}: triangle {i / 3} faces inwards");
            }
        }
    }

    [Fact]
    public void A_base_gets_a_machine_standing_at_the_landing_height()
    {
        var w = TestArena.Parts();
        var p = w.AddSnake(1, Vector3.Zero);
        var (b, m) = w.AddBase(p, new Vector3(30, 0, -12), landingHeight: 0.3f);
        Assert.Same(b, m.progressionBase);
        Assert.Equal(new Vector3(30, 0.3f, -12), m.transform.position);
        // The machine's player is checked only after a frame has run, while its base and position
        // hold straight after the build.
        w.Step();
        Assert.Same(p, m.player);
    }
}

/// <summary>
/// Covers the normal chain of five bones and the chain of one, which has no next bone to face.
/// </summary>
public class BoneSkinnerTests
{
    [Fact]
    public void Bones_sit_along_the_curve_each_facing_the_next()
    {
        var world = new World();
        BoneSkinnerScript skinner = null!;
        var bones = new List<Transform>();
        world.Build(() =>
        {
            var go = new GameObject("Skinned");
            var curve = go.AddComponent<BezierCurve>();
            // The points all have Y 0, so the curve is flat; it starts at the origin and ends at
            // (4, 0, 4).
            curve.controlPoints.AddRange([new(0, 0, 0), new(0, 0, 2), new(2, 0, 4), new(4, 0, 4)]);
            skinner = go.AddComponent<BoneSkinnerScript>();
            skinner.curve = curve;
            for (int i = 0; i < 5; i++) bones.Add(new GameObject("Bone " + i).transform);
            skinner.bones_Trs.AddRange(bones);
        });
        world.Tick(1 / 60f);
        // Five bones split the curve parameter into four steps: 0, 0.25, 0.5, 0.75 and 1, so the
        // first and last bones sit on its ends.
        for (int i = 0; i < 5; i++)
            Assert.True(Maths.Same(bones[i].position, skinner.curve!.GetPoint(i / 4f)));
        Assert.True(Maths.Same(bones[0].position, Vector3.Zero));
        Assert.True(Maths.Same(bones[4].position, new Vector3(4, 0, 4)));
        var right = skinner.transform.right;
        for (int i = 0; i < 5; i++)
        {
            // The last bone has no successor and keeps the direction from bone 3 to bone 4.
            var look = i < 4 ? bones[i + 1].position - bones[i].position : bones[4].position - bones[3].position;
            Assert.True(Vector3.Dot(bones[i].forward, Vector3.Normalize(look)) > 0.9999f, $"bone {i}");
            // Up is (script's right × look): for a flat curve that is straight up.
            Assert.True(Vector3.Dot(bones[i].up, Vector3.Normalize(Vector3.Cross(right, look))) > 0.999f, $"bone {i} up");
        }
    }

    [Fact]
    public void A_chain_of_one_bone_is_reported_and_left_alone()
    {
        var world = new World();
        var logged = new List<string>();
        void Listen(Log.Entry e) { if (e.Level == LogLevel.Error) logged.Add(e.Message); }
        // MessageLogged is static, so the listener must be taken off in the finally block, or it
        // would go on collecting messages from later tests.
        Log.MessageLogged += Listen;
        try
        {
            Transform bone = null!;
            world.Build(() =>
            {
                var go = new GameObject("Skinned");
                var skinner = go.AddComponent<BoneSkinnerScript>();
                skinner.curve = go.AddComponent<BezierCurve>();
                bone = new GameObject("Bone").transform;
                bone.position = new Vector3(1, 2, 3);
                skinner.bones_Trs.Add(bone);
            });
            world.Tick(1 / 60f);
            // The second tick shows that the error is logged once and not on each frame.
            world.Tick(1 / 60f);
            Assert.Equal(new Vector3(1, 2, 3), bone.position);
            Assert.Single(logged);
            Assert.Equal(0, world.errorCount);
        }
        finally { Log.MessageLogged -= Listen; }
    }
}

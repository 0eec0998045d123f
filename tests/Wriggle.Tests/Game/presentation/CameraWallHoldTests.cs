using Wriggle.Game;

namespace Wriggle.Tests.Game.Presentation;

/// <summary>
/// The follow camera beside the arena's walls, in the real arena through the real projection: what the
/// view's edges see on the floor, where the snake shows, and that the view glides rather than jumps.
/// </summary>
public class CameraWallHoldTests
{
    static float Half => GameData.Current.arena.arenaHalfSize;
    static float Margin => GameData.Current.arena.wallThickness + 3f;

    /// <summary>The real round, the opening flight over, with the user's snake held at <paramref name="at"/> for two seconds.</summary>
    static TestArena AtWall(int width, int height, Vector3 at)
    {
        var a = TestArena.Game(levelIndex: 1, screenWidth: width, screenHeight: height);
        a.StartRound();
        var director = CameraScript.Camera_Script!;
        a.runner.StepUntil(() => director.CinematicRatio >= 1f && !director.CameraIsFlying, 900, "the camera has arrived");
        a.GoLive();
        a.runner.BeforeFrame = _ => TestArena.Place(a.user, at);
        a.Seconds(2.5f);
        return a;
    }

    /// <summary>Where the ray through a screen pixel meets the floor, seen from the view's eye, or from the camera's node without its hold.</summary>
    static Vector3 Floor(Camera cam, float x, float y, bool held = true)
    {
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(x, y));
        if (!held) origin = cam.transform.position;
        Assert.True(dir.Y < 0f, $"the ray through ({x}, {y}) misses the floor");
        return origin + dir * (-origin.Y / dir.Y);
    }

    /// <summary>How far the view sees past the walls and their margin: at the left and right edges on the snake's row, along the top and bottom edges.</summary>
    static (float left, float right, float far, float near) Overshoot(Camera cam, float row, bool held = true)
    {
        float lim = Half + Margin;
        float top = Screen.height - 1, bottom = Screen.usableInset + 1;
        var l = Floor(cam, 0, row, held);
        var r = Floor(cam, Screen.width, row, held);
        var f = Floor(cam, Screen.width * 0.5f, top, held);
        var n = Floor(cam, Screen.width * 0.5f, bottom, held);
        return (MathF.Max(0, -l.X - lim), MathF.Max(0, r.X - lim), MathF.Max(0, f.Z - lim), MathF.Max(0, -n.Z - lim));
    }

    /// <summary>The snake is seen clear of the captions; the screen row it is on, and how far the view sees past the walls there, with its hold and without.</summary>
    static (Camera cam, float row, (float left, float right, float far, float near) over, (float left, float right, float far, float near) unheld) Look(TestArena a)
    {
        var cam = Camera.main!;
        SnakeShowsClearOfCaptions(a, cam);
        float row = cam.WorldToScreenPoint(a.user.transform.position).Y;
        return (cam, row, Overshoot(cam, row), Overshoot(cam, row, held: false));
    }

    static void SnakeShowsClearOfCaptions(TestArena a, Camera cam)
    {
        var p = cam.WorldToScreenPoint(a.user.transform.position);
        Assert.True(p.Z > 0 && p.X > 0 && p.X < Screen.width && p.Y > Screen.usableInset && p.Y < Screen.height, $"the snake is off screen at {p}");
        foreach (var rt in a.gameplay.gameScreen!.GetComponentsInChildren<RectTransform>())
        {
            if (rt.gameObject.name != "Leaderboard" && rt.gameObject.name != "LevelProgress") continue;
            foreach (var part in rt.GetComponentsInChildren<RectTransform>())
            {
                var r = part.ScreenRect();
                Assert.False(r.width > 0 && r.Contains(new Vector2(p.X, p.Y)), $"the snake at {p} is under {part.gameObject.name} {r}");
            }
        }
    }

    public static readonly TheoryData<int, int> Windows = new()
    {
        { 540, 960 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 600 }, { 500, 1600 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Beside_a_wall_the_view_stops_at_it_and_shows_it(int width, int height)
    {
        // West, south and east: the sides and the bottom, where the snake stays in the middle of the view. On the
        // east side the board stands at the top right; where it reaches down past the middle the hold stops short of it.
        foreach (var (at, side) in new[] { (new Vector3(-1, 0, 0), "west"), (new Vector3(0, 0, -1), "south"), (new Vector3(1, 0, 0), "east") })
        {
            using var a = AtWall(width, height, at * (Half - 2f));
            var (cam, row, over, unheld) = Look(a);
            string what = $"{side} wall, {width}x{height}: past the margin {over}, without the hold {unheld}";

            float sum = over.left + over.right + over.near, unheldSum = unheld.left + unheld.right + unheld.near;
            Assert.True(unheldSum > 1f, "the unheld view should look over the wall: " + what);
            if (side == "east") Assert.True(sum < unheldSum * 0.2f, what);
            else Assert.True(sum < 0.5f, what);
            // The wall itself shows: the view reaches past its inner face.
            var edge = side switch
            {
                "east" => Floor(cam, Screen.width, row).X,
                "west" => -Floor(cam, 0, row).X,
                _ => -Floor(cam, Screen.width * 0.5f, Screen.usableInset + 1).Z,
            };
            Assert.True(edge > Half + 1f, $"the wall does not show: the view ends at {edge}; " + what);
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void In_a_corner_the_snake_stays_in_view_and_less_lies_outside(int width, int height)
    {
        foreach (var corner in new[] { new Vector3(1, 0, 1), new Vector3(-1, 0, -1) })
        {
            using var a = AtWall(width, height, corner * (Half - 2f));
            var (cam, row, over, unheld) = Look(a);
            string what = $"corner {corner}, {width}x{height}: past the margin {over}, without the hold {unheld}";
            float sum = over.left + over.right + over.far + over.near, unheldSum = unheld.left + unheld.right + unheld.far + unheld.near;
            Assert.True(sum < unheldSum * 0.75f, what);
            // Both walls of the corner show.
            var side = Floor(cam, corner.X > 0 ? Screen.width : 0, row).X * corner.X;
            var end = Floor(cam, Screen.width * 0.5f, corner.Z > 0 ? Screen.height - 1 : Screen.usableInset + 1).Z * corner.Z;
            Assert.True(side > Half + 1f && end > Half + 1f, $"a wall of the corner is out of view ({side}, {end}); " + what);
        }
    }

    [Fact]
    public void Running_at_a_wall_along_it_and_away_the_view_glides()
    {
        using var a = AtWall(1920, 1080, new Vector3(80, 0, 0));
        var cam = Camera.main!;
        // At the snake's speed: east to the wall, north along it, west away from it.
        Vector3[] path = [new(80, 0, 0), new(Half - 2f, 0, 0), new(Half - 2f, 0, 40), new(60, 0, 40)];
        float step = 12f / 60f;
        var at = path[0];
        int leg = 1;
        a.runner.BeforeFrame = _ =>
        {
            if (leg < path.Length)
            {
                var d = path[leg] - at;
                if (d.Length() <= step) { at = path[leg]; leg++; }
                else at += Vector3.Normalize(d) * step;
            }
            TestArena.Place(a.user, at);
        };
        var eyes = new List<Vector3>();
        for (int i = 0; i < 60 * 16 && leg < path.Length; i++)
        {
            a.Step();
            eyes.Add(cam.eyePosition);
        }
        Assert.Equal(path.Length, leg);
        for (int i = 2; i < eyes.Count; i++)
        {
            var v = eyes[i] - eyes[i - 1];
            var dv = v - (eyes[i - 1] - eyes[i - 2]);
            Assert.True(v.Length() < step * 1.6f, $"frame {i}: the view jumped {v.Length()}");
            Assert.True(dv.Length() < step * 0.5f, $"frame {i}: the view lurched {dv.Length()}");
        }
        // It did hold: beside the wall the eye stood well inside the unheld one.
        Assert.True(eyes.Max(e => e.X) < Half - 40f, $"the view went as far east as {eyes.Max(e => e.X)}");
    }

    [Fact]
    public void Giving_up_beside_a_wall_the_flight_to_the_winner_starts_from_the_held_view()
    {
        using var a = AtWall(2560, 600, new Vector3(Half - 2f, 0, 0));
        var cam = Camera.main!;
        Assert.True(cam.viewOffset.Length() > 20f, $"the view is held by {cam.viewOffset}");
        var before = cam.eyePosition;
        a.gameplay.GiveUp();
        var last = before;
        var landed = cam.viewOffset;
        float biggest = 0f;
        // The flight's own frames: once it is over the camera goes back to the rig, under the fail screen.
        while (true)
        {
            a.Step();
            if (!CameraScript.Camera_Script!.CameraIsFlying) break;
            landed = cam.viewOffset;
            biggest = MathF.Max(biggest, Vector3.Distance(cam.eyePosition, last));
            last = cam.eyePosition;
        }
        Assert.True(biggest < 4f, $"the view jumped {biggest} in one frame");
        // Over the winner the view is its own: no hold.
        Assert.True(landed.Length() < 0.01f, $"the flight landed held by {landed}");
    }

    [Fact]
    public void Killed_beside_a_wall_the_view_rides_with_the_killer_and_flies_home_without_a_jump()
    {
        using var a = AtWall(1920, 1080, new Vector3(Half - 2f, 0, 0));
        var cam = Camera.main!;
        var director = CameraScript.Camera_Script!;
        var killer = a.Bot(1);
        var at = new Vector3(Half - 6f, 0, 4);
        a.runner.BeforeFrame = _ => TestArena.Place(killer, at);
        a.Step();
        Assert.True(cam.viewOffset.Length() > 20f, $"the view is held by {cam.viewOffset}");

        a.user.CheckTerritoryAndDeath(killer, false);
        Assert.True(a.user.Dead);
        var last = cam.eyePosition;
        float biggest = 0f;
        bool flew = false;
        a.runner.StepUntil(() =>
        {
            biggest = MathF.Max(biggest, Vector3.Distance(cam.eyePosition, last));
            last = cam.eyePosition;
            flew |= director.CameraIsFlying;
            return !a.user.Dead;
        }, 60 * 6, "the user comes back");
        Assert.True(flew);
        Assert.True(biggest < 4f, $"the view jumped {biggest} in one frame");
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(-50f)]
    [InlineData(0f)]
    public void A_view_wider_than_the_arena_centres_it(float snakeX)
    {
        using var f = TestArena.Cameras();
        TestRun.Screen(2560, 600);
        f.rig.Damping = 0f;
        f.rig.MaxAcross = CameraScript.MaxAcross;
        f.main.maxHorizontalFieldOfView = CameraScript.MaxAcross;
        // 120 across: narrower than the 160-odd the wide view shows at the snake's row, deeper than its footprint.
        f.rig.ArenaMin = new Vector2(-60, -60);
        f.rig.ArenaMax = new Vector2(60, 60);
        f.director.CinematicRatio = 1f;
        f.snake.position = new Vector3(snakeX, 0, 10);
        f.runner.Step(3);

        var row = f.main.WorldToScreenPoint(f.snake.position).Y;
        var l = Floor(f.main, 0, row);
        var r = Floor(f.main, Screen.width, row);
        Assert.True(r.X - l.X > 120f + 2 * f.rig.WallMargin, $"the view spans {l.X}..{r.X}");
        Assert.Equal(0f, (l.X + r.X) * 0.5f, 1);
        // In depth it fits, and follows the snake.
        Assert.Equal(10f, f.main.eyePosition.Z + f.rig.CameraDistance, 1);
    }
}

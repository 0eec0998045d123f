/*
 * Holds the renderer's matrices to the camera's own idea of the screen, then fixes the axes, the
 * depth range and the choice of main camera. MakeCamera poses a camera inside a World;
 * RenderMatrices.ViewProjection turns it into a matrix, and ToScreen maps a point through that to
 * pixels, or to null behind the camera. The screen size is set through TestRun before the camera
 * is asked, and the same size has to go to ToScreen.
 */
using Wriggle.Desktop.Rendering;
using Wriggle.Tests.Game;

namespace Wriggle.Tests.Desktop.Rendering;

public class RenderMatricesTests
{
    /// <summary>
    /// Upright, wide and square screens are mixed, so an error in the aspect ratio cannot hide.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, int, int> Poses => new()
    {
        // camera position, Euler angles, field of view, screen size
        { new Vector3(0, 9, -13), new Vector3(35, 0, 0), 55f, 540, 960 },
        { new Vector3(10, 45, -25), new Vector3(60, 20, 0), 73f, 1080, 1920 },
        { new Vector3(-4, 3, 6), new Vector3(10, 200, 15), 40f, 1280, 720 },
        { Vector3.Zero, Vector3.Zero, 90f, 800, 800 },
    };

    static Camera MakeCamera(World world, Vector3 position, Vector3 euler, float fov)
    {
        Camera cam = null!;
        // The object is created inside Build so that it belongs to this world.
        world.Build(() => cam = new GameObject("Camera").AddComponent<Camera>());
        cam.transform.position = position;
        cam.transform.eulerAngles = euler;
        cam.fieldOfView = fov;
        return cam;
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_renderer_draws_a_point_where_the_camera_says_it_is(Vector3 position, Vector3 euler, float fov, int w, int h)
    {
        TestRun.Screen(w, h);
        var world = new World();
        var cam = MakeCamera(world, position, euler, fov);
        var vp = RenderMatrices.ViewProjection(cam);
        for (int i = 0; i < 200; i++)
        {
            // Points spread in front of the camera, at varied depth.
            float fx = (i % 7 - 3) * 0.3f, fy = (i / 7 % 5 - 2) * 0.3f, d = 1 + i * 0.7f;
            // The sideways offsets grow with depth, so the points stay within a fixed cone: up to
            // 0.9 across and 0.6 up or down per unit of depth, from 1 to 140.3 units away.
            var world3 = cam.transform.position + cam.transform.TransformDirection(new Vector3(fx * d, fy * d, d));
            var expected = cam.WorldToScreenPoint(world3);
            var drawn = RenderMatrices.ToScreen(vp, world3, w, h);
            Assert.NotNull(drawn);
            Assert.Equal(expected.X, drawn.Value.X, 0.01f);
            Assert.Equal(expected.Y, drawn.Value.Y, 0.01f);
        }
    }

    [Fact]
    public void Looking_along_z_world_x_is_on_the_right_and_y_is_up()
    {
        var cam = MakeCamera(new World(), new Vector3(0, 0, -10), Vector3.Zero, 60f);
        var vp = RenderMatrices.ViewProjection(cam);
        var centre = RenderMatrices.ToScreen(vp, Vector3.Zero, 540, 960)!.Value;
        var right = RenderMatrices.ToScreen(vp, Vector3.UnitX, 540, 960)!.Value;
        var up = RenderMatrices.ToScreen(vp, Vector3.UnitY, 540, 960)!.Value;
        // The camera looks straight at the origin, which therefore lands at half of 540 by 960.
        Assert.Equal(new Vector2(270, 480), centre);
        Assert.True(right.X > centre.X + 10 && MathF.Abs(right.Y - centre.Y) < 1e-3f);
        Assert.True(up.Y > centre.Y + 10 && MathF.Abs(up.X - centre.X) < 1e-3f);
        Assert.Null(RenderMatrices.ToScreen(vp, new Vector3(0, 0, -20), 540, 960)); // behind the camera
    }

    [Theory]
    [InlineData(0.3f, 1000f)]
    [InlineData(1f, 50f)]
    public void Depth_runs_from_the_near_plane_to_the_far_plane(float near, float far)
    {
        var p = Camera.Perspective(60f, 0.5625f, near, far);
        float Depth(float z)
        {
            var c = Vector4.Transform(new Vector4(0, 0, z, 1), p);
            // The divide by W gives the depth after projection, which runs from -1 to 1 here and
            // not from 0 to 1.
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Depth(near), 4);
        Assert.Equal(1f, Depth(far), 4);
        Assert.True(Depth((near + far) / 2) > Depth(near + 0.1f)); // nearer is smaller, as the depth test expects
    }

    [Fact]
    public void The_main_camera_is_the_first_live_one_flagged_main_even_as_they_change_within_a_frame()
    {
        var world = new World();
        Camera a = null!, b = null!, plain = null!;
        world.Build(() =>
        {
            plain = new GameObject("Plain").AddComponent<Camera>();
            a = new GameObject("A").AddComponent<Camera>();
            b = new GameObject("B").AddComponent<Camera>();
        });
        // The camera named plain comes first in the hierarchy but is left unflagged, so order
        // alone cannot make it the main one.
        a.isMain = b.isMain = true;
        world.Tick(1f / 60f);

        Assert.Same(a, Camera.main);
        a.gameObject.SetActive(false);
        // No Tick lies between these changes and the reads, so an answer stored once a frame would
        // be stale here.
        Assert.Same(b, Camera.main);
        b.isMain = false;
        Assert.Null(Camera.main);
        plain.isMain = true;
        Assert.Same(plain, Camera.main);
        a.gameObject.SetActive(true);
        world.Tick(1f / 60f);
        // Both plain and a are flagged and active again; plain wins by its place, although it was
        // flagged last.
        Assert.Same(plain, Camera.main); // first in the hierarchy
    }
}

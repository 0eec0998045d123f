/*
 * Puts a chest at chosen pixels of a 540 by 960 view and checks when the camera director shows the
 * edge pointer, where it stands and how it is turned. Each test builds a Scene, places the chest
 * along a screen ray, calls StartChestFollow and steps the runner, because the placing and hiding
 * happen in the frame and not in the call. Pixel y grows upwards, so the bottom band is the low
 * values.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Presentation;

public class ChestPointerTests
{
    sealed class Scene : IDisposable
    {
        public readonly TestArena f = TestArena.Cameras(withRig: false);
        public RectTransform pointer = null!;
        public Transform icon = null!, chest = null!;

        public Scene()
        {
            // The main camera stays where it is: it looks along +z from the origin.
            f.world.Build(() =>
            {
                var canvas = GameObject.CreateUI("Canvas");
                canvas.AddComponent<Canvas>();
                ((RectTransform)canvas.transform).Stretch();
                var p = GameObject.CreateUI("Pointer", canvas.transform);
                pointer = (RectTransform)p.transform;
                icon = GameObject.CreateUI("Icon", p.transform).transform;
                chest = new GameObject("Chest").transform;
            });
            f.director.chestDirection_RT = pointer;
            f.director.chestImage_Tr = icon;
            // The pointer starts switched off, so finding it active straight after
            // StartChestFollow proves that the call itself turned it on.
            pointer.gameObject.SetActive(false);
        }

        /// <summary>Puts the chest 40 units out along the ray through a pixel (or behind the camera).</summary>
        public void ChestAtPixel(float x, float y, bool behind = false)
        {
            // A negative distance along the same ray puts the chest on the opposite side of the
            // camera: for a pixel up and left of the centre it ends up behind, down and right.
            var (origin, dir) = f.main.ScreenPointToRay(new Vector2(x, y));
            chest.position = origin + dir * (behind ? -40f : 40f);
        }

        public void Dispose() => f.Dispose();
    }

    [Theory]
    [InlineData(270f, 480f)]
    [InlineData(270f, 201f)]
    [InlineData(1f, 500f)]
    [InlineData(539f, 959f)]
    public void Chest_on_screen_above_the_bottom_band_hides_the_pointer(float x, float y)
    {
        using var s = new Scene();
        s.ChestAtPixel(x, y);
        s.f.director.StartChestFollow(s.chest);
        Assert.True(s.pointer.gameObject.activeSelf);

        s.f.runner.Step();

        Assert.False(s.pointer.gameObject.activeSelf);
    }

    /// <summary>
    /// The cases fit a band 200 pixels high, with the pointer kept 30 pixels inside the sides and
    /// top and at least 230 above the bottom. The chest at (600, 215) is above the band but past
    /// the right edge, so both its coordinates are clamped, to (510, 230).
    /// </summary>
    [Theory]
    [InlineData(270f, 199f, 270f, 230f)]
    [InlineData(270f, 100f, 270f, 230f)]
    [InlineData(-100f, 500f, 30f, 500f)]
    [InlineData(700f, 1200f, 510f, 930f)]
    [InlineData(600f, 215f, 510f, 230f)]
    public void Chest_off_screen_or_in_the_bottom_band_shows_the_pointer_at_the_clamped_edge(float x, float y, float px, float py)
    {
        using var s = new Scene();
        s.ChestAtPixel(x, y);
        s.f.director.StartChestFollow(s.chest);

        s.f.runner.Step();

        Assert.True(s.pointer.gameObject.activeSelf);
        var at = s.pointer.ScreenRect().center;
        Assert.Equal(px, at.X, 1);
        Assert.Equal(py, at.Y, 1);
        // Its up axis points from the screen centre to where it stands; the icon inside stays upright.
        var up = Vector3.Transform(Vector3.UnitY, s.pointer.localRotation);
        // For the pointer at (30, 500) the offset from the centre is (-240, 20), which normalises
        // to about (-0.997, 0.083).
        var expected = Vector2.Normalize(new Vector2(px, py) - new Vector2(270, 480));
        Assert.Equal(expected.X, up.X, 3);
        Assert.Equal(expected.Y, up.Y, 3);
        Assert.True(Maths.Angle(Quaternion.Identity, s.icon.rotation) < 0.01f);
    }

    [Fact]
    public void Chest_behind_the_camera_points_back_towards_it()
    {
        using var s = new Scene();
        // Behind the camera and to its right, below: the mirrored projection lands up-left on screen.
        s.ChestAtPixel(200f, 700f, behind: true);
        s.f.director.StartChestFollow(s.chest);

        s.f.runner.Step();

        Assert.True(s.pointer.gameObject.activeSelf);
        var at = s.pointer.ScreenRect().center;
        Assert.True(at.X > 270f && at.Y < 480f, $"pointer at {at}");
    }

    [Fact]
    public void Stopping_the_follow_hides_the_pointer_for_good()
    {
        using var s = new Scene();
        s.ChestAtPixel(-100f, 500f);
        s.f.director.StartChestFollow(s.chest);
        s.f.runner.Step();
        Assert.True(s.pointer.gameObject.activeSelf);

        s.f.director.StopChestFollow();
        // The chest is still off screen to the left, so a follow that was still running would show
        // the pointer again within these frames.
        s.f.runner.Step(3);

        Assert.False(s.pointer.gameObject.activeSelf);
        Assert.False(s.f.director.followChestB);
    }
}

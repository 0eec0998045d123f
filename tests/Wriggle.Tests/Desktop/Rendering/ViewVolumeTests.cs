using Wriggle.Desktop.Rendering;

namespace Wriggle.Tests.Desktop.Rendering;

public class ViewVolumeTests
{
    // Looking down +z from the origin, near plane at 0.3.
    static readonly ViewVolume Volume = new(Matrix4x4.Identity, 60f, 16f / 9f, 0.3f, 500f, 720);

    [Theory]
    [InlineData(10f, 1f, true)]
    [InlineData(1.31f, 1f, true)]    // just clear of the near plane
    [InlineData(1.3f, 1f, false)]    // touching it: a ball's front would be clipped
    [InlineData(0.8f, 1f, false)]    // cut by it
    [InlineData(0.2f, 1f, false)]    // the eye inside the ball
    [InlineData(-5f, 1f, false)]     // behind the eye
    public void A_ball_is_ahead_only_when_all_of_it_lies_beyond_the_near_plane(float depth, float radius, bool ahead)
    {
        Assert.Equal(ahead, Volume.Ahead(new Vector3(0.5f, -0.2f, depth), radius));
    }
}

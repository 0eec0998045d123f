using Wriggle.Game;

namespace Wriggle.Tests.Game;

// The arena's camera set on its own.
sealed partial class TestArena
{
    /// <summary>
    /// The arena's camera set, built by its own builder around a snake that stands still: the main camera
    /// with its director and, with <paramref name="withRig"/>, the rig (cinematic camera, its driver, the
    /// virtual camera following the snake). Without the rig the cinematic camera stays where a test puts it.
    /// </summary>
    public static TestArena Cameras(bool withRig = true)
    {
        var a = Build(new Options());
        var snake = a.NewSnake(0, false, Vector3.Zero, Quaternion.Identity);
        a.snake = snake.transform;
        a.world.Build(() =>
        {
            a.director = CameraDirectorBuilder.Build(snake);
            // The flights under test are the director's own, not the snake's opening one.
            a.director.mainPlayer = null;
            if (!withRig)
            {
                GameObject.Destroy(a.director.rigBrain!);
                GameObject.Destroy(a.director.rigVirtualCamera!.gameObject);
                a.director.rigBrain = null;
                a.director.rigVirtualCamera = null;
            }
        });
        a.director.Initialize();
        return a;
    }

    public CameraScript director = null!;
    public Camera main => director.MainCamera!;
    public Camera cinematic => director.CinematicCamera!;
    public VirtualCamera rig => director.rigVirtualCamera!;
    public CameraRigBrain brain => director.rigBrain!;
    /// <summary>What the rig follows.</summary>
    public Transform snake = null!;
    public CameraPoint target => director.targetStart_CP!;

    public CameraPoint Point(Vector3 position, Quaternion rotation, float fov, float time)
    {
        CameraPoint cp = null!;
        world.Build(() => cp = new GameObject("Point").AddComponent<CameraPoint>());
        cp.transform.SetPositionAndRotation(position, rotation);
        cp.FieldOfView = fov;
        cp.TransitionTime = time;
        return cp;
    }
}

using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>A small lit scene with a label and a button, to check the window and the renderer.</summary>
public static class TestScene
{
    public static void Build(World world)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.isMain = true;
        cam.transform.position = new Vector3(0, 8, -12);
        cam.transform.LookAt(Vector3.Zero);
    }
}

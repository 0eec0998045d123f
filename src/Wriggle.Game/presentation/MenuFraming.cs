using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>
/// Frames the user's snake and base in the main menu's free band, between the name box and the start
/// control, whatever the window's shape: the view keeps the start point's angle and is moved so the
/// middle of snake and base sits in the band, far enough back for both to fit in it. The round's opening
/// flight starts from this view.
/// </summary>
public class MenuFraming : Behaviour
{
    public RectTransform? nameBox_RT;
    public RectTransform? tapToStart_RT;
    /// <summary>Room round the base's centre that must show (units), and round the snake.</summary>
    public float baseRadius = 6f, snakeRadius = 3f;
    /// <summary>Share of the band the pair may fill.</summary>
    public float fill = 0.8f;
    public float minDistance = 28f, maxDistance = 80f;

    public override void LateUpdate()
    {
        var g = Gameplay.instance;
        var user = Player.MainPlayer;
        var director = CameraScript.Camera_Script;
        var cam = director?.MainCamera;
        if (g == null || user == null || cam == null || director == null || g.isGameLive || g.GameFinished || director.CameraIsFlying) return;
        if (g.mainMenuScreen == null || !g.mainMenuScreen.activeInHierarchy || nameBox_RT == null || tapToStart_RT == null) return;
        var cp = user.Start_CP;
        var home = user.ProgressionBase;
        if (cp == null || home == null) return;

        float top = nameBox_RT.ScreenRect().y, bottom = tapToStart_RT.ScreenRect().yMax;
        float band = top - bottom;
        if (band <= 1f || Screen.viewHeight <= 0) return;

        var snake = user.transform.position;
        var pad = home.transform.position;
        var middle = (snake + pad) * 0.5f;
        float extent = Vector3.Distance(new Vector3(snake.X, 0, snake.Z), new Vector3(pad.X, 0, pad.Z)) + baseRadius + snakeRadius;
        cam.fieldOfView = cp.FieldOfView;
        float tan = MathF.Tan(cp.FieldOfView * Maths.Deg2Rad * 0.5f);
        float distance = Maths.Clamp(extent * (Screen.viewHeight * 0.5f) / (fill * band * tan), minDistance, maxDistance);

        // The ray through the band's middle, at the start point's angle, passes through the pair's middle.
        cam.transform.rotation = cp.transform.rotation;
        var (_, through) = cam.ScreenPointToRay(new Vector2(Screen.width * 0.5f, (top + bottom) * 0.5f));
        var position = middle - through * distance;
        cam.transform.position = position;
        cp.transform.SetPositionAndRotation(position, cp.transform.rotation);
    }
}

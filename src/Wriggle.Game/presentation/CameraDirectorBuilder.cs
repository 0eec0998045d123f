namespace Wriggle.Game;

/// <summary>
/// Builds the camera set of the game scene: the main camera with its director, the rig (cinematic camera,
/// its driver and the virtual camera that follows the user's snake), the camera points the flights use,
/// the ground-effect follower and the chest pointer. Call it inside the scene build.
/// </summary>
public static class CameraDirectorBuilder
{
    /// <summary>Where the user's opening camera point sits relative to the snake: high and far behind, for the swoop in.</summary>
    public static readonly Vector3 StartPointOffset = new(0f, 95f, -75f);

    public static CameraScript Build(ArenaContext ctx, Player mainPlayer) => Build(mainPlayer, ctx.gameScreen, ctx.gameplay);

    public static CameraScript Build(Player mainPlayer, RectTransform? pointerParent = null, Gameplay? gameplay = null)
    {
        var mainGo = new GameObject("Main Camera");
        var main = mainGo.AddComponent<Camera>();
        main.isMain = true;
        main.fieldOfView = 60f;
        // Wider than about 2:1 the view narrows top to bottom: the arena, not the land beside it.
        main.maxHorizontalFieldOfView = CameraScript.MaxAcross;
        main.farClipPlane = 2000f;
        var director = mainGo.AddComponent<CameraScript>();

        var cinematicGo = new GameObject("Cinematic Camera");
        var cinematic = cinematicGo.AddComponent<Camera>();
        cinematic.isMain = false;
        cinematic.farClipPlane = 2000f;
        var brain = cinematicGo.AddComponent<CameraRigBrain>();

        var vc = new GameObject("Follow Camera").AddComponent<VirtualCamera>();
        vc.Follow = mainPlayer.transform;
        vc.MaxAcross = CameraScript.MaxAcross;
        if (float.IsFinite(ArenaField.halfSize))
        {
            // The view stays inside the walls, reaching over them far enough to show them.
            float h = ArenaField.halfSize;
            vc.ArenaMin = new Vector2(-h, -h);
            vc.ArenaMax = new Vector2(h, h);
            vc.WallMargin = GameData.Current.arena.wallThickness + 3f;
        }
        brain.outputCamera = cinematic;
        brain.liveCamera = vc;
        mainPlayer.virtualCam = vc;

        var target = new GameObject("Start Target Point").AddComponent<CameraPoint>();
        target.TransitionTime = 1.5f;

        if (mainPlayer.Start_CP == null)
        {
            var start = new GameObject("Start Camera Point").AddComponent<CameraPoint>();
            start.transform.SetParent(mainPlayer.transform, false);
            start.transform.localPosition = StartPointOffset;
            start.transform.localRotation = Maths.LookRotation(-StartPointOffset, Vector3.UnitY);
            start.FieldOfView = 60f;
            mainPlayer.Start_CP = start;
        }

        director.MainCamera = main;
        director.CinematicCamera = cinematic;
        director.mainPlayer = mainPlayer;
        director.targetStart_CP = target;
        director.rigBrain = brain;
        director.rigVirtualCamera = vc;

        var follower = new GameObject("Ground Follower").AddComponent<Follower>();
        follower.followTo = mainPlayer.transform;

        if (pointerParent != null)
        {
            // The screen-edge pointers share one holder, which hides under full-screen panels.
            var pointers = (RectTransform)GameObject.CreateUI(PointersName, pointerParent).transform;
            pointers.Stretch();
            BuildChestPointer(director, pointers);
        }

        if (gameplay != null)
        {
            gameplay.cameraScript = director;
            if (gameplay.lose_CP == null)
            {
                var lose = new GameObject("Lose Camera Point").AddComponent<CameraPoint>();
                lose.FieldOfView = 60f;
                gameplay.lose_CP = lose;
            }
        }
        return director;
    }

    /// <summary>The holder of the screen-edge pointers (the chest's, the way home).</summary>
    public const string PointersName = "Edge Pointers";

    static void BuildChestPointer(CameraScript director, RectTransform parent)
    {
        var pointerGo = GameObject.CreateUI("Chest Pointer", parent);
        var rt = (RectTransform)pointerGo.transform;
        rt.Anchor(0f, 0f, 90f, 90f);
        var arrow = pointerGo.AddComponent<Image>();
        arrow.shape = ImageShape.Arrow;
        var ui = GameData.Current.palettes.ui;
        arrow.color = GameData.ColorOf(ui.chestPointer);
        arrow.outlineColor = GameData.ColorOf(ui.chestPointerEdge);
        arrow.outlineWidth = 4f;
        arrow.raycastTarget = false;

        var iconGo = GameObject.CreateUI("Chest Icon", pointerGo.transform);
        ((RectTransform)iconGo.transform).Anchor(0.5f, 0.5f, 44f, 44f);
        var icon = iconGo.AddComponent<Image>();
        icon.shape = ImageShape.Star;
        icon.color = Color.white;
        icon.raycastTarget = false;

        director.chestDirection_RT = rt;
        director.chestImage_Tr = iconGo.transform;
        pointerGo.SetActive(false);
    }
}

using System.Collections;

namespace Wriggle.Game;

/// <summary>
/// The camera director, on the main camera's node. After all frame updates the main camera is blended
/// towards the rig's cinematic camera by <see cref="CinematicRatio"/>; timed flights move the main camera
/// between camera points on their own; the rig zooms out as the user's snake scores
/// (<see cref="Player.SetCamera"/>); an on-screen pointer leads to the bonus chest. Beside the arena's walls
/// the rig holds its view inside them (<see cref="VirtualCamera.stateHold"/>); that hold travels with the
/// pose through the blend and the flights as the main camera's <see cref="Camera.viewOffset"/>, so only the
/// view moves and the camera's node keeps the pose the round's flight times are measured from.
/// Lifecycle: <see cref="Initialize"/> when the match controller is created → opening flight
/// (<see cref="SetFlightCamera"/>) → hand-over to the rig when the round goes live → later flights.
/// </summary>
public partial class CameraScript : Behaviour
{
    /// <summary>The main camera's widest view across, in degrees: a 60° view on a screen of about 2:1.</summary>
    public const float MaxAcross = 115f;

    public static CameraScript? Camera_Script;

    /// <summary>Weight of the cinematic camera in the main camera's pose: 0 keeps the main pose, 1 copies the cinematic one.</summary>
    public float CinematicRatio;
    public Camera? MainCamera, CinematicCamera;
    public Player? mainPlayer;
    public CameraPoint? targetStart_CP;
    public CameraRigBrain? rigBrain;
    public VirtualCamera? rigVirtualCamera;
    public bool CameraIsFlying;

    public bool followChestB;
    public RectTransform? chestDirection_RT;
    public Transform? chest_Tr;
    public Transform? chestImage_Tr;
    public Vector2 screenSize;
    public Vector2 screenCenter;

    /// <summary>Pixels at the bottom of the screen that count as off-screen for the chest (the bottom UI sits there).</summary>
    public const float ChestBottomBand = 200f;
    /// <summary>Margin of the pointer from the screen edges, in pixels.</summary>
    public const float ChestPointerMargin = 30f;

    [NonSerialized] Coroutine? startFlightRoutine;
    [NonSerialized] Coroutine? flightRoutine;

    public void Initialize()
    {
        Camera_Script = this;
        screenSize = new Vector2(Screen.width, Screen.height);
        screenCenter = screenSize * 0.5f;
    }

    public override void LateUpdate()
    {
        rigBrain?.Drive();
        Blend();
        if (followChestB) FollowChest();
    }

    void Blend()
    {
        if (MainCamera == null || CinematicCamera == null) return;
        float r = Maths.Clamp01(CinematicRatio);
        var main = MainCamera.transform;
        var cinematic = CinematicCamera.transform;
        main.position += (cinematic.position - main.position) * r;
        main.rotation = Maths.Slerp(main.rotation, cinematic.rotation, r);
        MainCamera.fieldOfView += (CinematicCamera.fieldOfView - MainCamera.fieldOfView) * r;
        MainCamera.viewOffset += (CinematicCamera.viewOffset - MainCamera.viewOffset) * r;
    }

    // ------------------------------------------------------------------ flights

    /// <summary>
    /// Flies the main camera to the rig and hands over to it. At the start of a scene the camera first
    /// jumps to the user's opening camera point and the flight waits until the round is live.
    /// </summary>
    public void SetFlightCamera(bool isStart)
    {
        // A new flight replaces one that is still chasing the rig; two would fight over the pose.
        StopCoroutine(startFlightRoutine);
        startFlightRoutine = StartCoroutine(StartFlightCoroutine(isStart));
    }

    IEnumerator StartFlightCoroutine(bool isStart)
    {
        CinematicRatio = 0f;
        if (isStart && mainPlayer != null)
        {
            mainPlayer.SetCamera();
            if (mainPlayer.Start_CP != null) SetCameraImmediately(mainPlayer.Start_CP);
        }
        if (rigVirtualCamera != null) rigVirtualCamera.AmplitudeGain = 0f;
        yield return new WaitUntil(static () => Gameplay.instance != null && Gameplay.instance.isGameLive);

        if (targetStart_CP != null)
        {
            CopyCinematicTo(targetStart_CP);
            SetCamera_ByTime(targetStart_CP);
            while (CameraIsFlying)
            {
                // The rig keeps moving with the snake: the flight chases it.
                CopyCinematicTo(targetStart_CP);
                yield return null;
            }
        }

        CinematicRatio = 1f;
        float timer = 0f;
        while (timer < 1f)
        {
            timer = Math.Min(timer + Time.deltaTime, 1f);
            if (rigVirtualCamera != null) rigVirtualCamera.AmplitudeGain = timer;
            yield return null;
        }
    }

    void CopyCinematicTo(CameraPoint cp)
    {
        if (CinematicCamera == null) return;
        cp.transform.SetPositionAndRotation(CinematicCamera.transform.position, CinematicCamera.transform.rotation);
        cp.FieldOfView = CinematicCamera.fieldOfView;
        cp.viewHold = CinematicCamera.viewOffset;
    }

    /// <summary>Flies the main camera to <paramref name="cp"/> in its <see cref="CameraPoint.TransitionTime"/>, eased by its curve; a moving point is followed.</summary>
    public void SetCamera_ByTime(CameraPoint cp)
    {
        StopCoroutine(flightRoutine);
        flightRoutine = StartCoroutine(SetCamera_ByTimeCoroutine(cp));
    }

    IEnumerator SetCamera_ByTimeCoroutine(CameraPoint cp)
    {
        CameraIsFlying = true;
        float T = cp.TransitionTime;
        float timer = 0f;
        var main = MainCamera != null ? MainCamera.transform : transform;
        var startPos = main.position;
        var startRot = main.rotation;
        float startFov = MainCamera != null ? MainCamera.fieldOfView : cp.FieldOfView;
        var startHold = MainCamera != null ? MainCamera.viewOffset : cp.viewHold;

        while (true)
        {
            if (timer > T)
            {
                CameraIsFlying = false;
                yield break;
            }
            timer += Time.deltaTime;
            // A zero flight time lands in one step.
            float r = cp.TimeTransitionCurve.Evaluate(T > 0f ? Maths.Clamp01(timer / T) : 1f);
            yield return WaitForEndOfFrame.Instance;
            if (!cp.exists) { CameraIsFlying = false; yield break; }
            float k = Maths.Clamp01(r);
            main.position = startPos + (cp.transform.position - startPos) * k;
            main.rotation = Maths.Slerp(startRot, cp.transform.rotation, k);
            if (MainCamera != null)
            {
                MainCamera.fieldOfView = startFov + (cp.FieldOfView - startFov) * k;
                MainCamera.viewOffset = startHold + (cp.viewHold - startHold) * k;
            }
            yield return null;
        }
    }

    public void SetCameraImmediately(CameraPoint cp)
    {
        var main = MainCamera != null ? MainCamera.transform : transform;
        main.SetPositionAndRotation(cp.transform.position, cp.transform.rotation);
        if (MainCamera != null)
        {
            MainCamera.fieldOfView = cp.FieldOfView;
            MainCamera.viewOffset = cp.viewHold;
        }
    }

    /// <summary>Sets the flight time to <paramref name="cp"/> (the start target when none) from its distance: 0.015 s per unit, 0.75 to 3 s.</summary>
    public float SetTargetStartTime(CameraPoint? cp = null)
    {
        cp ??= targetStart_CP;
        if (cp == null) return 0f;
        float T = Maths.Clamp(Vector3.Distance(transform.position, cp.transform.position) * 0.015f, 0.75f, 3f);
        cp.TransitionTime = T;
        return T;
    }

    // ------------------------------------------------------------------ chest pointer

    public void StartChestFollow(Transform chest)
    {
        chestDirection_RT?.gameObject.SetActive(true);
        chest_Tr = chest;
        followChestB = true;
    }

    public void StopChestFollow()
    {
        chestDirection_RT?.gameObject.SetActive(false);
        followChestB = false;
    }

    void FollowChest()
    {
        if (chest_Tr == null || !chest_Tr.exists || MainCamera == null || chestDirection_RT == null) return;
        var p3 = MainCamera.WorldToScreenPoint(chest_Tr.position);
        var p = new Vector2(p3.X, p3.Y);
        bool behind = p3.Z <= 0f;
        if (behind)
        {
            // Behind the camera the projection comes out mirrored: point the other way, from the edge.
            var away = Maths.Direction(screenCenter - p);
            if (away == Vector2.Zero) away = -Vector2.UnitY;
            p = screenCenter + away * (screenSize.X + screenSize.Y);
        }
        else if (p.X >= 0f && p.X <= screenSize.X && p.Y >= ChestBottomBand && p.Y <= screenSize.Y)
        {
            chestDirection_RT.gameObject.SetActive(false);
            return;
        }

        chestDirection_RT.gameObject.SetActive(true);
        var clamped = new Vector2(
            Maths.Clamp(p.X, ChestPointerMargin, screenSize.X - ChestPointerMargin),
            Maths.Clamp(p.Y, ChestBottomBand + ChestPointerMargin, screenSize.Y - ChestPointerMargin));
        PlaceAtPixel(chestDirection_RT, clamped);

        var up = Maths.Direction(clamped - screenCenter);
        // Turn about the view axis so the pointer's up runs from the screen centre to it.
        float angle = up == Vector2.Zero ? 0f : MathF.Atan2(-up.X, up.Y);
        chestDirection_RT.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        if (chestImage_Tr != null) chestImage_Tr.rotation = Maths.LookRotation(Vector3.UnitZ, Vector3.UnitY);
    }

    /// <summary>Puts a rectangle's pivot at a screen pixel; its parent is expected to span the screen.</summary>
    public static void PlaceAtPixel(RectTransform rt, Vector2 pixel)
    {
        float k = rt.canvas?.scaleFactor ?? 1f;
        if (k <= 0f) k = 1f;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = pixel / k;
    }
}

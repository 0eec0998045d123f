using System.Globalization;

namespace Wriggle.Game;

/// <summary>
/// A finger picture standing in for the system cursor, for footage that looks like play on a phone: an
/// open finger, and a pressing one while the left button or M is held. It glides after the mouse, follows
/// raw mouse motion with the cursor locked, or sticks to a scene point. The system cursor is hidden only
/// while the finger is on.
/// </summary>
public class FingerMouse : Behaviour
{
    public AnimationPlayer? finger_Move_Animation;
    public static FingerMouse? fingerMouse;
    public Camera? mainCamera;
    public bool followCube;
    public bool onTapActive;
    public RectTransform? parent;
    public GameObject? fingerDown;
    public GameObject? fingerUp;
    public bool connectedToCube;
    public Vector3 cursorToCubeOffset;
    public Transform? connectedCube_Tr;
    /// <summary>Glide speed towards the mouse, in screen pixels per second.</summary>
    public float fingerSpeed = 6000f;
    public float sensitivity = 1f;
    public bool moveWithoutCursor;

    /// <summary>Set by <c>--finger</c>: the finger is on whatever the setting says.</summary>
    [RunState] public static bool ForcedByFlag;

    /// <summary>Whether a live finger is on.</summary>
    public static bool IsOn => fingerMouse != null && fingerMouse.exists && fingerMouse.enabled;

    public override void Awake() => fingerMouse = this;

    public override void OnEnable()
    {
        Cursor.visible = false;
        Cursor.locked = moveWithoutCursor;
        parent?.gameObject.SetActive(true);
        // Start on the mouse, not wherever the picture was left.
        if (parent != null) parent.anchoredPosition = Input.mousePosition + Flat(cursorToCubeOffset);
    }

    public override void OnDisable()
    {
        Cursor.visible = true;
        Cursor.locked = false;
        parent?.gameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (fingerMouse == this) fingerMouse = null;
        Cursor.visible = true;
        Cursor.locked = false;
    }

    public override void Start()
    {
        if (finger_Move_Animation != null)
        {
            var clip = finger_Move_Animation.currentClip ?? finger_Move_Animation.Clips.FirstOrDefault()?.name;
            var state = clip != null ? finger_Move_Animation[clip] : null;
            if (state != null) state.speed = 0f;
        }
    }

    /// <summary>Switches the finger on or off (the setting, the M key's owner, <c>--finger</c>).</summary>
    public void SetOn(bool on) => enabled = on;

    public override void Update()
    {
        if (parent == null) return;
        var cam = mainCamera ?? Camera.main;
        if (connectedToCube && connectedCube_Tr != null && cam != null)
        {
            var s = cam.WorldToScreenPoint(connectedCube_Tr.position);
            parent.anchoredPosition = new Vector2(s.X, s.Y) + Flat(cursorToCubeOffset);
        }
        else if (moveWithoutCursor)
        {
            var d = Input.mouseDelta;
            parent.anchoredPosition += new Vector2(d.X * sensitivity, d.Y * sensitivity);
        }
        else
        {
            var target = Input.mousePosition + Flat(cursorToCubeOffset);
            var from = parent.anchoredPosition;
            var gap = target - from;
            float step = fingerSpeed * Time.unscaledDeltaTime;
            float len = gap.Length();
            parent.anchoredPosition = len <= step ? target : from + gap / len * step;
        }

        bool pressed = onTapActive || Input.GetMouseButton(0) || Input.GetKey(KeyCode.M);
        if (pressed) Show(down: true);
        else if (!connectedToCube) Show(down: false);
    }

    void Show(bool down)
    {
        fingerDown?.SetActive(down);
        fingerUp?.SetActive(!down);
    }

    public void AppearFinger()
    {
        finger_Move_Animation?.Play("Finger_Appear_Animation");
    }

    public void DissapearFinger() => finger_Move_Animation?.Play("Finger_Disappear_Animation");

    public void UpdateFingerAnimation(float ratio)
    {
        if (finger_Move_Animation == null) return;
        var clip = finger_Move_Animation.currentClip ?? finger_Move_Animation.Clips.FirstOrDefault()?.name;
        if (clip == null) return;
        finger_Move_Animation.Play(clip);
        var state = finger_Move_Animation[clip]!;
        state.time = ratio;
        state.clip.sample(finger_Move_Animation.gameObject, ratio);
    }

    /// <summary>Sticks the finger to a scene point where it is now on screen.</summary>
    public void ConnectToCube(Transform cubeTr)
    {
        var cam = mainCamera ?? Camera.main;
        if (!followCube || cam == null || parent == null) return;
        connectedToCube = true;
        var s = cam.WorldToScreenPoint(cubeTr.position);
        Log.Info(VectorText(s));
        var at = new Vector3(parent.anchoredPosition.X, parent.anchoredPosition.Y, 0);
        Log.Info(VectorText(at));
        connectedCube_Tr = cubeTr;
        cursorToCubeOffset = at - s;
    }

    /// <summary>Lets go of the point; the finger keeps its distance from the mouse.</summary>
    public void DisconnectFromCube()
    {
        if (!followCube || parent == null) return;
        connectedToCube = false;
        var m = Input.mousePosition;
        cursorToCubeOffset = new Vector3(parent.anchoredPosition.X - m.X, parent.anchoredPosition.Y - m.Y, 0);
        Show(down: false);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    static string VectorText(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");
}

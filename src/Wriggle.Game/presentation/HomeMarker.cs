using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>
/// A pointer at the screen's edge towards the user's base, while the base is off screen and the snake has
/// something to bring home, or while a rival pumps the base. The heading arrow of the first level points
/// the way only there; from the second level on a snake far from home had nothing to find it by.
/// </summary>
public class HomeMarker : Behaviour
{
    /// <summary>The marker, placed at the edge; its arrow turns, its caption stays upright.</summary>
    public RectTransform? marker_RT;
    public RectTransform? arrow_RT;
    public Text? caption_Text;
    public Image? arrow_Image;
    public Color homeColor = Color.white;
    public Color pumpedColor = Color.red;
    public string homeCaption = "HOME";
    public string pumpedCaption = "BASE PUMPED!";
    /// <summary>Keep-clear bands, in canvas units: the hint strip below, the clock above, the sides.</summary>
    public float bottomBand = 320f, topBand = 200f, sideMargin = 70f;
    /// <summary>Canvas units from the arrow towards the screen's centre where the caption stands.</summary>
    public float captionOffset = 95f;

    /// <summary>Whether the marker shows, and where (screen pixels) it points from.</summary>
    [NonSerialized] public bool showing;
    [NonSerialized] public Vector2 pixel;

    public override void LateUpdate()
    {
        showing = Place();
        if (marker_RT != null && marker_RT.gameObject.activeSelf != showing) marker_RT.gameObject.SetActive(showing);
    }

    bool Place()
    {
        var g = Gameplay.instance;
        var user = Player.MainPlayer;
        var cam = Camera.main;
        if (g == null || !g.isGameLive || user == null || !user.exists || user.Dead || cam == null || marker_RT == null) return false;
        var home = user.ProgressionBase;
        if (home == null) return false;
        bool pumped = home.BeingPumped;
        if (user.blobs.Count <= 1 && !pumped) return false;

        float k = marker_RT.canvas?.scaleFactor ?? 1f;
        if (k <= 0f) k = 1f;
        var size = new Vector2(Screen.width, Screen.height);
        var centre = size * 0.5f;
        var p3 = cam.WorldToScreenPoint(home.transform.position);
        var p = new Vector2(p3.X, p3.Y);
        if (p3.Z <= 0f)
        {
            // Behind the camera the projection comes out mirrored: point the other way, from the edge.
            var away = Maths.Direction(centre - p);
            if (away == Vector2.Zero) away = -Vector2.UnitY;
            p = centre + away * (size.X + size.Y);
        }
        else if (p.X >= 0f && p.X <= size.X && p.Y >= 0f && p.Y <= size.Y) return false;

        // Along the line from the centre to the base, stopped at the keep-clear frame.
        float x0 = sideMargin * k, x1 = size.X - sideMargin * k, y0 = bottomBand * k, y1 = size.Y - topBand * k;
        if (x1 <= x0 || y1 <= y0) return false;
        var d = p - centre;
        float t = 1f;
        if (d.X > 0) t = MathF.Min(t, (x1 - centre.X) / d.X);
        if (d.X < 0) t = MathF.Min(t, (x0 - centre.X) / d.X);
        if (d.Y > 0) t = MathF.Min(t, (y1 - centre.Y) / d.Y);
        if (d.Y < 0) t = MathF.Min(t, (y0 - centre.Y) / d.Y);
        pixel = centre + d * MathF.Max(0f, t);
        CameraScript.PlaceAtPixel(marker_RT, pixel);

        var up = Maths.Direction(d);
        if (arrow_RT != null) arrow_RT.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, up == Vector2.Zero ? 0f : MathF.Atan2(-up.X, up.Y));
        if (caption_Text != null)
        {
            ((RectTransform)caption_Text.transform).anchoredPosition = -up * captionOffset;
            var caption = pumped ? pumpedCaption : homeCaption;
            if (!ReferenceEquals(caption_Text.text, caption)) caption_Text.text = caption;
            caption_Text.color = pumped ? pumpedColor : homeColor;
        }
        if (arrow_Image != null) arrow_Image.color = pumped ? pumpedColor : homeColor;
        return true;
    }
}

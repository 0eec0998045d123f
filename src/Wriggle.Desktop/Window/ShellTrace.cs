using System.Globalization;
using System.Numerics;
using Wriggle.Engine;
using Wriggle.Game;

namespace Wriggle.Desktop.Window;

/// <summary>
/// <c>--trace-window</c>: the log says what a scripted check of the window cannot see from outside: the keys
/// each frame saw, pause going on and off, the window's size and full-screen state, the
/// user's heading when it turns, and after each size change and each start and end of a round, where every caption on screen was drawn.
/// </summary>
internal static class ShellTrace
{
    public static bool On;

    /// <summary>The smallest letters a caption may have in a window of 1280 × 720 or more, in pixels.</summary>
    public const float ReadableCaption = 14f;

    static bool paused, full, live;
    static Gameplay? lastGameplay;
    static int width, height, settledFrames = -1;
    static Vector3 heading;
    static readonly List<(string name, string text, float x0, float y0, float x1, float y1, float px)> captions = new(64);
    static bool collect;

    static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>Before a frame: what changed since the last one.</summary>
    public static void BeforeFrame(IEnumerable<KeyCode> pressed)
    {
        if (!On) return;
        foreach (var k in pressed) Log.Info($"trace: key {k} pressed");
        bool p = PauseMenu.Pause_Menu?.isPaused == true;
        if (p != paused) Log.Info(p ? "trace: paused" : "trace: resumed");
        paused = p;
        if (Screen.fullScreen != full) Log.Info($"trace: full screen {(Screen.fullScreen ? "on" : "off")}");
        full = Screen.fullScreen;
        if (Screen.width != width || Screen.height != height)
        {
            width = Screen.width;
            height = Screen.height;
            Log.Info($"trace: window {width}x{height}");
            // The layout settles over a few frames (canvas scalers, layout groups, the camera's framing).
            settledFrames = 10;
        }
        // And again once a round starts or ends: other screens, other captions.
        var gp = Gameplay.instance;
        bool isLive = gp != null && gp.exists && gp.isGameLive;
        if (gp != lastGameplay && gp != null && gp.exists)
        {
            // A scene loaded (the menu at start, after a round).
            lastGameplay = gp;
            settledFrames = 30;
        }
        if (isLive != live)
        {
            live = isLive;
            Log.Info(live ? "trace: round started" : "trace: round over");
            settledFrames = 30;
        }
        var player = Player.MainPlayer;
        if (player != null && player.exists)
        {
            var v = player.lastVelocityTo;
            if (v.LengthSquared() > 1e-6f)
            {
                var u = Vector3.Normalize(v);
                if (heading == Vector3.Zero || Vector3.Dot(u, heading) < 0.995f)
                {
                    heading = u;
                    // Screen x right, y up: the way a drag would point.
                    Log.Info($"trace: heading {u.X.ToString("0.00", CultureInfo.InvariantCulture)},{u.Z.ToString("0.00", CultureInfo.InvariantCulture)}");
                }
            }
        }
        collect = settledFrames == 0;
        if (settledFrames >= 0) settledFrames--;
        captions.Clear();
    }

    /// <summary>True in the frame whose captions are to be reported.</summary>
    public static bool Collecting => On && collect;

    /// <summary>A caption as drawn: its box in window pixels (y up) and the height of its letters in pixels.</summary>
    public static void Caption(string name, string text, Vector2 min, Vector2 max, float px)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        captions.Add((name, text, min.X, min.Y, max.X, max.Y, px));
    }

    /// <summary>After the drawing: the report of the captions, once after each size change.</summary>
    public static void AfterDraw()
    {
        if (!Collecting) return;
        collect = false;
        int cut = 0, off = 0, shown = 0;
        float smallest = float.MaxValue;
        string smallestName = "";
        foreach (var c in captions)
        {
            // Wholly outside is a caption slid away on purpose (the top bar during a round); one across the edge is cut.
            if (c.x1 <= 0 || c.y1 <= 0 || c.x0 >= width || c.y0 >= height) { off++; continue; }
            shown++;
            bool inside = c.x0 >= -0.5f && c.y0 >= -0.5f && c.x1 <= width + 0.5f && c.y1 <= height + 0.5f;
            if (!inside)
            {
                cut++;
                Log.Info($"trace: caption cut by the window's edge {c.name} \"{c.text}\" {F(c.x0)},{F(c.y0)} to {F(c.x1)},{F(c.y1)}");
            }
            if (c.px < smallest) { smallest = c.px; smallestName = c.name; }
            if (c.px < ReadableCaption) Log.Info($"trace: caption under {F(ReadableCaption)} px {c.name} \"{c.text}\" {F(c.px)} px");
        }
        if (shown == 0) smallest = 0;
        Log.Info($"trace: captions at {width}x{height}: {shown} shown, {cut} cut by the edge, {off} off screen, smallest {F(smallest)} px ({smallestName})");
    }
}

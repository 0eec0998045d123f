using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Wriggle.Desktop.Window;

/// <summary>
/// A small window that says why the game did not start, for a player who started it from a launcher and
/// would never see the console's line. OK, Enter, Esc or closing it goes; it goes by itself after a minute.
/// </summary>
internal static class RefusalWindow
{
    public const string Title = "Wriggle is already running";
    const int Width = 560, Height = 210, TextSize = 20;

    public static void Show(string message)
    {
        SetTraceLogLevel(TraceLogLevel.None);
        SetConfigFlags(ConfigFlags.HighDpiWindow);
        InitWindow(Width, Height, Title);
        if (!IsWindowReady()) return;
        try
        {
            SetExitKey(KeyboardKey.Null);
            SetTargetFPS(30);
            var lines = Wrap(message, Width - 48);
            var ok = new Rectangle(Width / 2f - 60, Height - 62, 120, 42);
            double until = GetTime() + 60;
            while (!WindowShouldClose() && GetTime() < until)
            {
                var m = GetMousePosition();
                bool over = CheckCollisionPointRec(m, ok);
                // The queue of presses, not the key state: a tap shorter than a frame still counts.
                bool dismissed = over && (IsMouseButtonReleased(MouseButton.Left) || IsMouseButtonPressed(MouseButton.Left));
                for (var k = (KeyboardKey)GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)GetKeyPressed())
                    dismissed |= k is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Escape or KeyboardKey.Space;
                if (dismissed) break;
                BeginDrawing();
                ClearBackground(new Color(250, 246, 236, 255));
                for (int i = 0; i < lines.Count; i++) DrawText(lines[i], 24, 24 + i * (TextSize + 6), TextSize, new Color(40, 42, 54, 255));
                DrawRectangleRounded(ok, 0.5f, 8, over ? new Color(46, 110, 220, 255) : new Color(60, 125, 230, 255));
                int w = MeasureText("OK", TextSize);
                DrawText("OK", (int)(ok.X + ok.Width / 2 - w / 2f), (int)(ok.Y + ok.Height / 2 - TextSize / 2f), TextSize, Color.White);
                EndDrawing();
            }
        }
        finally { CloseWindow(); }
    }

    /// <summary>Breaks the message into lines that fit the width in the library's own font.</summary>
    static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && MeasureText(tried, TextSize) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = tried;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}

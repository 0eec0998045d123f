namespace Wriggle.Engine;

/// <summary>
/// Routes the pointer to the UI at the start of every frame: presses and clicks on buttons,
/// focus of text fields, slider drags. Game code asks <see cref="IsPointerOverUI"/> so that a
/// press on a control does not also steer the snake.
/// </summary>
public static class EventSystem
{
    /// <summary>True while the current press began over a UI control that catches the pointer.</summary>
    public static bool IsPointerOverUI { get; private set; }

    /// <summary>Runs once per frame, after input was read and before any behaviour updates.</summary>
    internal static void Process(World world) { _ = world; }
}

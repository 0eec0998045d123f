namespace Wriggle.Engine.Hosting;

using Wriggle.Engine.Input;
using Wriggle.Engine.Presentation;

/// <summary>A step's input taken from, and handed to, the engine: the input state, the screen's shape and the focus.</summary>
public static class StepInputs
{
    /// <summary>What the engine's input and screen hold for the coming step.</summary>
    public static void Capture(this StepInput s)
    {
        Input.CaptureStep(s);
        s.screenWidth = Screen.width;
        s.screenHeight = Screen.height;
        s.dpi = Screen.dpi;
        s.fullScreen = Screen.fullScreen;
        s.focused = Application.isFocused;
    }

    /// <summary>Hands <paramref name="s"/> to the coming step: input, screen shape and focus.</summary>
    public static void Apply(this StepInput s)
    {
        Input.ApplyStep(s);
        Screen.width = s.screenWidth;
        Screen.height = s.screenHeight;
        Screen.dpi = s.dpi;
        Screen.fullScreen = s.fullScreen;
        Application.isFocused = s.focused;
    }
}

namespace Wriggle.Engine.Core;

/// <summary>Wait until everything of this frame has been updated and drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

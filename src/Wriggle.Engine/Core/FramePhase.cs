namespace Wriggle.Engine.Core;

/// <summary>
/// One named step of a frame. A <see cref="World"/> runs its phases in order every frame; the world's own
/// are named by the constants below, and other layers add theirs in between (the UI its pointer pass,
/// before <see cref="Starts"/>).
/// </summary>
public sealed class FramePhase(string name, Action<World> run)
{
    public const string Starts = "starts";
    public const string FixedSteps = "fixed steps";
    public const string Update = "update";
    public const string Routines = "routines";
    public const string LateUpdate = "late update";
    public const string Draw = "draw";
    public const string EndOfFrame = "end of frame";
    public const string Destruction = "destruction";
    public const string SceneLoad = "scene load";

    public readonly string name = name;
    internal readonly Action<World> run = run;

    public override string ToString() => name;
}

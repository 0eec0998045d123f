namespace Wriggle.Game;

/// <summary>
/// The game's static state, reset by <see cref="RunState"/>: managers publish themselves in a public static
/// field or property when they wake and are found there by their type, so a new manager needs no line of
/// its own; every other static a run changes is marked <see cref="RunStateAttribute"/> where it is declared.
/// </summary>
public static class GameStatics
{
    /// <summary>Every manager the game publishes in a static field or property.</summary>
    public static IEnumerable<RunState.Member> Managers => RunState.Members.Where(m => m.manager);

    /// <summary>
    /// Forgets the managers, so that until a new scene's managers wake nothing reaches the last scene's.
    /// A scene load keeps those marked <see cref="KeptAcrossScenesAttribute"/>; <paramref name="newRun"/>
    /// (a test starting from nothing) puts back every static of the run, as a fresh process has it.
    /// </summary>
    public static void Reset(bool newRun = false)
    {
        if (newRun) RunState.NewRun();
        else RunState.NewScene();
    }
}

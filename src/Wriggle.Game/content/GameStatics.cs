using System.Collections;
using System.Reflection;

namespace Wriggle.Game;

/// <summary>Marks a manager whose object outlives scene loads (the boot scene's): a new scene keeps it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptAcrossScenesAttribute : Attribute { }

/// <summary>
/// The game's static state in one place. Managers publish themselves in a public static field when
/// they wake; every such field (one holding a component of the game, or a static list of them) is found
/// here by itself, so a new manager needs no line of its own.
/// </summary>
public static class GameStatics
{
    static FieldInfo[]? managers;

    /// <summary>Every public static field of the game that holds a component or a list of components.</summary>
    public static IReadOnlyList<FieldInfo> Managers => managers ??= Find();

    static FieldInfo[] Find() =>
        typeof(GameStatics).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && (IsComponent(f.FieldType) || (f.IsInitOnly && IsComponentList(f.FieldType))))
            .OrderBy(f => f.DeclaringType!.FullName, StringComparer.Ordinal).ThenBy(f => f.Name, StringComparer.Ordinal)
            .ToArray();

    static bool IsComponent(Type t) => typeof(Component).IsAssignableFrom(t);

    static bool IsComponentList(Type t) =>
        typeof(IList).IsAssignableFrom(t) && t.IsGenericType && IsComponent(t.GetGenericArguments()[0]);

    /// <summary>
    /// Forgets the managers, so that until a new scene's managers wake nothing reaches the last scene's.
    /// A scene load keeps those marked <see cref="KeptAcrossScenesAttribute"/>; <paramref name="newRun"/>
    /// (a test starting from nothing) forgets them too, with the run's results and settings.
    /// </summary>
    public static void Reset(bool newRun = false)
    {
        foreach (var f in Managers)
        {
            if (!newRun && f.IsDefined(typeof(KeptAcrossScenesAttribute))) continue;
            if (f.IsInitOnly) ((IList)f.GetValue(null)!).Clear();
            else f.SetValue(null, null);
        }
        ArenaField.halfSize = float.PositiveInfinity;
        if (!newRun) return;
        GameEntry.ResetResults();
        GameEntry.Autoplay = false;
        GameEntry.InputFromReplay = GameEntry.ReplaysAtStart = false;
        GameEntry.GiveUpAfter = null;
        CrowdCue.Wanted = null;
        ArenaBuilder.RoundSecondsOverride = null;
        // A run started with --seed draws its rounds' seeds from its own sequence; a new run has none yet.
        Level.RoundSeeds = null;
        AutoPilot.Reset();
        AutoPilot.shops = false;
        // A seeded run keeps its saves in memory; a new run writes them again.
        Prefs.MemoryOnly = false;
    }
}

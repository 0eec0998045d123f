/*
 * Enforces the direction of references between engine, game and desktop code. TypeUses.Read turns
 * an assembly file into a map from each type to the names of the types it uses, and Violations
 * picks out the uses that a rule forbids. A second test checks the assembly references themselves,
 * independently of that reader. The Planted classes at the end test the reader: each uses a UI
 * type in one kind of place, and the reader must report it under that class's own name.
 */
using System.Collections;
using Wriggle.Game;

namespace Wriggle.Tests.Engine;

/// <summary>
/// The layers reference one way: the engine's core, maths and physics know nothing of the UI, drawing or
/// sound; the engine knows nothing of the game; neither knows the desktop project or the window library.
/// Read from the built assemblies' metadata, so a reference hidden in a method body or a closure counts.
/// </summary>
public class LayeringTests
{
    static readonly string Engine = typeof(World).Assembly.Location;
    static readonly string GameAssembly = typeof(GameEntry).Assembly.Location;

    /// <summary>
    /// Each row gives the assembly, the namespaces it covers and the prefixes they may not use.
    /// Forbidden prefixes carry their own closing dot so that they match whole namespace names; the
    /// covered namespaces have none, because Violations adds it.
    /// </summary>
    public static TheoryData<string, string[], string[]> Rules => new()
    {
        { "engine", ["Wriggle.Engine.Core", "Wriggle.Engine.Maths", "Wriggle.Engine.Physics"], ["Wriggle.Engine.UI.", "Wriggle.Engine.Presentation.", "Wriggle.Engine.Audio."] },
        { "engine", ["Wriggle.Engine"], ["Wriggle.Game.", "Wriggle.Desktop.", "Raylib_cs."] },
        { "game", ["Wriggle.Game"], ["Wriggle.Desktop.", "Raylib_cs."] },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void No_type_uses_a_layer_above_its_own(string assembly, string[] from, string[] forbidden)
    {
        // Any label other than "engine" reads the game assembly, so a rule for a third assembly
        // needs a change here as well.
        var uses = TypeUses.Read(assembly == "engine" ? Engine : GameAssembly);
        var wrong = Violations(uses, from, forbidden);
        Assert.True(wrong.Count == 0, "Layer references the wrong way:\n" + string.Join("\n", wrong));
    }

    /// <summary>
    /// Keeps the types below one of the covered namespaces, then lists each forbidden use as "type
    /// uses type". The added dot stops a namespace from matching a longer one that starts alike.
    /// Ordinal sorting keeps the failure text in a stable order.
    /// </summary>
    static List<string> Violations(Dictionary<string, HashSet<string>> uses, string[] from, string[] forbidden) =>
        uses.Where(u => from.Any(ns => u.Key.StartsWith(ns + ".", StringComparison.Ordinal)))
            .SelectMany(u => u.Value.Where(used => forbidden.Any(f => used.StartsWith(f, StringComparison.Ordinal))).Select(used => $"{u.Key} uses {used}"))
            .Order(StringComparer.Ordinal)
            .ToList();

    [Fact]
    public void The_game_and_the_engine_reference_neither_the_desktop_project_nor_the_window_library()
    {
        foreach (var a in new[] { typeof(World).Assembly, typeof(GameEntry).Assembly })
        {
            var names = a.GetReferencedAssemblies().Select(r => r.Name).ToList();
            Assert.DoesNotContain("Wriggle.Desktop", names);
            // The assembly is called Raylib-cs, with a hyphen, while its namespace in the rules
            // above is Raylib_cs.
            Assert.DoesNotContain("Raylib-cs", names);
        }
    }

    // Each fixture below uses a UI type in one place only: the reader must find it there.
    public static TheoryData<string, string> Planted => new()
    {
        { nameof(PlantedField), "Wriggle.Engine.UI.Canvas" },
        { nameof(PlantedSignature), "Wriggle.Engine.UI.Canvas" },
        { nameof(PlantedBase), "Wriggle.Engine.UI.Graphic" },
        { nameof(PlantedTypeTest), "Wriggle.Engine.UI.Canvas" },
        { nameof(PlantedTypeOf), "Wriggle.Engine.UI.Canvas" },
        { nameof(PlantedLambda), "Wriggle.Engine.UI.Canvas" },
        { nameof(PlantedIterator), "Wriggle.Engine.UI.Canvas" },
        { nameof(PlantedGenericCall), "Wriggle.Engine.UI.Canvas" },
        { nameof(PlantedStaticField), "Wriggle.Engine.UI.Navigation" },
    };

    [Theory]
    [MemberData(nameof(Planted))]
    public void A_reference_is_found_wherever_it_is_planted(string fixture, string used)
    {
        // Reads this test assembly itself, where the fixtures live.
        var uses = TypeUses.Read(typeof(LayeringTests).Assembly.Location);
        string name = "Wriggle.Tests.Engine." + fixture;
        Assert.Contains(used, uses[name]);
        // Runs the real filter over the fixture's whole namespace, then keeps the lines for this
        // one fixture; the space after the name shuts out longer names that start the same.
        // Exactly one line must remain, so a fixture may not use a second UI type.
        Assert.Equal([name + " uses " + used], Violations(uses, [name[..name.LastIndexOf('.')]], ["Wriggle.Engine.UI."]).Where(v => v.StartsWith(name + " ", StringComparison.Ordinal)));
    }
}

sealed class PlantedField { public Canvas? canvas = null; }

/// <summary>
/// Canvas appears only as a type argument inside the parameter's type; the body never touches it.
/// </summary>
static class PlantedSignature { public static int Count(List<Canvas> list) => list.Count; }

sealed class PlantedBase : Graphic;

static class PlantedTypeTest { public static bool Is(Component c) => c is Canvas; }

static class PlantedTypeOf { public static Type Kind() => typeof(Canvas); }

/// <summary>
/// The use is inside the lambda's body, yet it must be reported under PlantedLambda.
/// </summary>
static class PlantedLambda { public static Func<Component, bool> Make() => c => c is Canvas; }

static class PlantedIterator
{
    /// <summary>
    /// The body runs only when the result is enumerated, and the signature names no UI type. The
    /// use must still count for PlantedIterator.
    /// </summary>
    public static IEnumerable Walk(Component c)
    {
        if (c is Canvas) yield return 1;
    }
}

/// <summary>
/// Canvas is only the type argument of a call to a method that belongs to GameObject.
/// </summary>
static class PlantedGenericCall { public static bool Has(GameObject g) => g.GetComponent<Canvas>() != null; }

/// <summary>
/// The value read is a plain bool, so the UI type shows only as the owner of the member.
/// </summary>
static class PlantedStaticField { public static bool Read() => Navigation.onlyInPanels; }

using System.Reflection;
using Wriggle.Tests.Game;
using Xunit.Sdk;

// The game keeps its managers in static fields, as the engine keeps the current world per thread: test
// classes of one assembly must not run side by side. The assemblies run side by side, each a process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// Whatever a test changed of the run's statics, the next one starts from a fresh install.
[assembly: Wriggle.Tests.FreshRunAfterEachTest]

namespace Wriggle.Tests
{
    sealed class FreshRunAfterEachTestAttribute : BeforeAfterTestAttribute
    {
        public override void After(MethodInfo methodUnderTest) => TestArena.ResetGlobals();
    }
}

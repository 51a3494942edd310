using System.Runtime.CompilerServices;
using Tuvix.Engine.Scene;
using Xunit;

// Each test runs in a context of its own (its world and host settings), so test classes run side by side.
// Those that change what the whole process shares (the console, the engine's frame systems, the native
// window library) run alone, after the others.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Tuvix.Tests;

internal static class TestWorlds
{
#pragma warning disable CA2255 // the test assembly's own start-up setting
    [ModuleInitializer]
    internal static void PerFlow() => WorldState.ContextPerFlow = true;
#pragma warning restore CA2255
}

/// <summary>Tests that change state the whole process shares; they never run beside another test.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide state";
}

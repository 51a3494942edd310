/*
 * Guards against static fields that hold changing state, by listing them through reflection and
 * comparing the list with two tables of permitted names. MutableStaticFields walks an assembly and
 * builds each entry from Name and the field name, asking IsMutableCollection about the read-only
 * fields. The theory runs it on the game and the engine assembly and demands an exact match with
 * Allowed or EngineAllowed, in both directions. The fact runs it on the test assembly and checks
 * the outcome for the nested class Sample, whose fields cover the kinds the search tells apart.
 */
using System.Collections.Concurrent;
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Tuvix.Config;
using Xunit;

namespace Tuvix.Tests.Composition;

/// <summary>
/// The runtime state of the game and the engine lives in the world's state objects, so a new world
/// starts clean and worlds side by side share nothing. The static fields that can still change are
/// the few below, each for its reason.
/// </summary>
public sealed class StaticStateTests
{
    /// <summary>
    /// Keys must equal Name(type) + "." + the field name to the letter, so renaming a class or
    /// field makes the theory fail until its key follows. A generic type is keyed by its
    /// definition, as in Link`1. The values are reasons for the reader; no test checks them.
    /// </summary>
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["Tuvix.Core.Link`1._provider"] = "wiring of an interface to its implementation, set once by the composition root at load",
        ["Tuvix.UI.UIViewFactory.Registrars"] = "the view registrations other folders add from their module initializers, run again in every world",
        ["Tuvix.Board.LevelRecordFastReader._cached"] = "a per-thread reader whose scratch tables every read starts by clearing",
    };

    /// <summary>
    /// Static fields that can change: any that is not read-only, and read-only ones holding an array
    /// or a collection with add and remove (a list, dictionary, set, queue, string builder and the like).
    /// Compiler-made closure and data classes are left out; property and event backing fields count.
    /// </summary>
    internal static List<string> MutableStaticFields(Assembly assembly)
    {
        var found = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            // The check is on the type, not on the field, so the backing field of an auto property
            // in an ordinary class is still examined.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.StartsWith('<')) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Reflection lists a const as a static field whose IsInitOnly is false, so without
                // this skip the next check would report it.
                if (field.IsLiteral) continue;
                if (!field.IsInitOnly || IsMutableCollection(field.FieldType))
                    found.Add(Name(type) + "." + field.Name);
            }
        }
        return found;
    }

    /// <summary>
    /// Nested types are named through their declaring types: Sample gives
    /// Tuvix.Tests.Composition.StaticStateTests+Sample, the form Type.FullName has as well.
    /// </summary>
    private static string Name(Type type) => (type.IsNested ? Name(type.DeclaringType!) + "+" + type.Name : type.Namespace + "." + type.Name);

    private static bool IsMutableCollection(Type type)
    {
        // A read-only array field fixes the reference, not the elements, which can still be
        // written. StringBuilder is named here because its namespace, System.Text, is not among
        // those compared below.
        if (type.IsArray || type == typeof(StringBuilder)) return true;
        var definition = type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        // The namespaces are compared whole, so ImmutableArray in System.Collections.Immutable
        // falls through to false. The declared type decides, not the object stored: a field typed
        // ICollection counts as mutable and one typed IReadOnlyList does not, though either could
        // hold a List.
        if (definition.Namespace is "System.Collections.Generic" or "System.Collections.Concurrent" or "System.Collections")
            return !definition.Name.StartsWith("IReadOnly", StringComparison.Ordinal) && definition.Name is not ("IEnumerable" or "IEnumerable`1" or "IEnumerator`1" or "IComparer`1" or "IEqualityComparer`1" or "EqualityComparer`1" or "Comparer`1" or "KeyValuePair`2");
        return false;
    }

    /// <summary>The engine's: what all worlds of the process share, and every one of them is safe to share between threads.</summary>
    private static readonly Dictionary<string, string> EngineAllowed = new(StringComparer.Ordinal)
    {
        ["Tuvix.Engine.Timing.EngineLoop.Systems"] = "the frame systems are code, registered once for the process; a change replaces a phase's list under a lock",
        ["Tuvix.Engine.Timing.EngineLoop.WorldReset"] = "hooks of code told of every reset, added at load",
        ["Tuvix.Engine.Scene.WorldState._perFlow"] = "the runner's choice of a context per flow, made once at load",
        ["Tuvix.Engine.Scene.WorldState._isolated"] = "set once the first worker runs in a world of its own, never cleared",
        ["Tuvix.Engine.Scene.WorldState.t_isolated"] = "the isolated world of the work running on this thread, put back when it ends",
        ["Tuvix.Engine.Scene.WorldState.Started"] = "hooks of code that set up every new world, added at load",
        ["Tuvix.Engine.Scene.WorldState._slotCount"] = "one slot number per state type for the process, counted with Interlocked",
        ["Tuvix.Engine.Scene.World._nextId"] = "object ids unique across the worlds of the process, counted with Interlocked",
        ["Tuvix.Engine.Scene.World.Overrides"] = "the frame methods a behaviour class declares: a function of the class, in a concurrent map",
        ["Tuvix.Engine.Core.ObjectIds._issued"] = "ids unique across the process, counted with Interlocked",
        ["Tuvix.Engine.Picking.LayerMask.Names"] = "the names code gives the layers, for the process, under a lock",
        ["Tuvix.Engine.Assets.AssetCatalog.Decoders"] = "decoders are code, registered for the process in a concurrent map",
        ["Tuvix.Engine.Rendering.ProceduralTextures.ByKey"] = "textures drawn from code, registered for the process in a concurrent map",
        ["Tuvix.Engine.UI.Templates.TemplateComponents.Kinds"] = "template component kinds are code, registered for the process in a concurrent map",
        ["Tuvix.Engine.UI.Templates.TemplateContext.<Default>k__BackingField"] = "the templates' text look-up, set once by the game's registration",
    };

    public static TheoryData<string> Assemblies => new() { "game", "engine" };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void No_changing_static_field_is_left_besides_the_allowed_ones(string which)
    {
        var (assembly, allowed) = which == "game" ? (typeof(GlobalConfig).Assembly, Allowed) : (typeof(Tuvix.Engine.Scene.WorldState).Assembly, EngineAllowed);
        var found = MutableStaticFields(assembly);
        // A new changeable field fails here under its full name. Either make it read-only with an
        // immutable type, or add its key and the reason to the matching table.
        Assert.Empty(found.Except(allowed.Keys));
        // An entry whose field went is struck off too.
        Assert.Empty(allowed.Keys.Except(found));
    }

#pragma warning disable CS0067, CS0169, CS0649, IDE0044, IDE0051, CA1823 // the fields exist only to be found
    private static class Sample
    {
        public const int Constant = 1;
        public static readonly string Text = "fixed";
        public static readonly ImmutableArray<int> Table = [1, 2];
        public static readonly IReadOnlyList<int> View = [1];
        public static readonly object Lock = new();
        public static int Counter;
        public static readonly int[] Numbers = [1];
        public static readonly List<int> List = new();
        public static readonly ConcurrentDictionary<int, int> Map = new();
        public static readonly ICollection<int> Bag = new List<int>();
        public static readonly StringBuilder Buffer = new();
        public static string Property { get; set; } = "";
        public static event Action? Changed;
        [ThreadStatic] public static int PerThread;
    }
#pragma warning restore CS0067, CS0169, CS0649, IDE0044, IDE0051, CA1823

    [Fact]
    public void The_search_finds_fields_that_change_and_passes_constants_and_immutable_tables()
    {
        var prefix = typeof(StaticStateTests).FullName + "+Sample.";
        // The whole test assembly is searched, including Allowed, itself a read-only Dictionary;
        // the prefix keeps Sample's fields alone and is then cut off.
        var found = MutableStaticFields(typeof(StaticStateTests).Assembly).Where(f => f.StartsWith(prefix, StringComparison.Ordinal)).Select(f => f[prefix.Length..]);
        // Nine of Sample's fourteen members are expected. Ordinal order puts '<' (0x3C) before the
        // capital letters. The event shows up under its own name, the auto property under that of
        // its backing field.
        Assert.Equal(
            ["<Property>k__BackingField", "Bag", "Buffer", "Changed", "Counter", "List", "Map", "Numbers", "PerThread"],
            found.Order(StringComparer.Ordinal));
    }
}

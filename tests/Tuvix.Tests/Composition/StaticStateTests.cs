using System.Collections.Concurrent;
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Tuvix.Config;
using Xunit;

namespace Tuvix.Tests.Composition;

/// <summary>
/// The game's runtime state lives in the world's state objects, so a new world starts clean. The
/// static fields of the game assembly that can still change are the few below, each for its reason.
/// </summary>
public sealed class StaticStateTests
{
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
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.StartsWith('<')) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral) continue;
                if (!field.IsInitOnly || IsMutableCollection(field.FieldType))
                    found.Add(Name(type) + "." + field.Name);
            }
        }
        return found;
    }

    private static string Name(Type type) => (type.IsNested ? Name(type.DeclaringType!) + "+" + type.Name : type.Namespace + "." + type.Name);

    private static bool IsMutableCollection(Type type)
    {
        if (type.IsArray || type == typeof(StringBuilder)) return true;
        var definition = type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        if (definition.Namespace is "System.Collections.Generic" or "System.Collections.Concurrent" or "System.Collections")
            return !definition.Name.StartsWith("IReadOnly", StringComparison.Ordinal) && definition.Name is not ("IEnumerable" or "IEnumerable`1" or "IEnumerator`1" or "IComparer`1" or "IEqualityComparer`1" or "EqualityComparer`1" or "Comparer`1" or "KeyValuePair`2");
        return false;
    }

    [Fact]
    public void The_game_has_no_changing_static_field_besides_the_allowed_ones()
    {
        var found = MutableStaticFields(typeof(GlobalConfig).Assembly);
        Assert.Empty(found.Except(Allowed.Keys));
        // An entry whose field went is struck off too.
        Assert.Empty(Allowed.Keys.Except(found));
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
        var found = MutableStaticFields(typeof(StaticStateTests).Assembly).Where(f => f.StartsWith(prefix, StringComparison.Ordinal)).Select(f => f[prefix.Length..]);
        Assert.Equal(
            ["<Property>k__BackingField", "Bag", "Buffer", "Changed", "Counter", "List", "Map", "Numbers", "PerThread"],
            found.Order(StringComparer.Ordinal));
    }
}

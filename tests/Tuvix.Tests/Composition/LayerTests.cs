using System.Text.RegularExpressions;
using Tuvix.Board;
using Tuvix.Scene;
using Xunit;

namespace Tuvix.Tests.Composition;

/// <summary>
/// The game's folders stand in one order, and a type may name only types of its own folder or of
/// the folders below it: in a signature, a field, a local or any instruction of a method body.
/// The sources are read too, for what the compiled code does not show (constants, folders).
/// </summary>
public sealed partial class LayerTests
{
    /// <summary>
    /// The game's folders (= namespaces) from the bottom up. Names on one row share a rank.
    /// The README's "Where things are" copies this order.
    /// </summary>
    public static readonly string[][] Order =
    [
        ["Tuvix.Board"],
        // The logger keeps the namespace it is known by.
        ["Tuvix.Core", "Nimbra.Utils"],
        ["GameConfig"],
        ["Tuvix.Config"],
        ["Tuvix.Sdk"],
        ["Tuvix.Player"],
        ["Tuvix.UI"],
        ["Tuvix.Scene"],
        ["Tuvix.Traffic"],
        ["Tuvix.Session"],
        ["Tuvix.Authoring"],
        ["Tuvix.Screens"],
        ["Tuvix.Content"],
        ["Tuvix.Composition"],
    ];

    private static readonly Dictionary<string, int> Rank = Order
        .SelectMany((names, rank) => names.Select(n => (n, rank)))
        .ToDictionary(p => p.n, p => p.rank);

    private static IEnumerable<Type> GameTypes() =>
        typeof(LevelData).Assembly.GetTypes().Where(t => t.DeclaringType == null && t.Namespace != null);

    [Fact]
    public void Every_folder_of_the_game_has_its_place_in_the_order()
    {
        var unplaced = GameTypes().Select(t => t.Namespace!).Distinct().Where(ns => !Rank.ContainsKey(ns)).OrderBy(ns => ns, StringComparer.Ordinal).ToList();
        Assert.True(unplaced.Count == 0, "namespaces missing from the layer order: " + string.Join(", ", unplaced));
    }

    [Fact]
    public void No_type_references_a_folder_above_its_own()
    {
        var found = UpwardReferences().ToList();
        Assert.True(found.Count == 0, "references that run up the layer order:\n" + string.Join("\n", found));
    }

    // "Type -> Type" for every reference from a folder to one above it.
    private static IEnumerable<string> UpwardReferences()
    {
        foreach (var type in GameTypes())
        {
            if (!Rank.TryGetValue(type.Namespace!, out int own)) continue;
            var above = TypeReferences.Of(type)
                .Where(r => r.Assembly == type.Assembly && !r.IsConstructedGenericType)
                .Where(r => r.Namespace is { } ns && Rank.TryGetValue(ns, out int rank) && rank > own)
                .Select(r => $"{type.FullName} -> {r.FullName}")
                .Order(StringComparer.Ordinal);
            foreach (var line in above) yield return line;
        }
    }

    // The folder of a namespace: Tuvix.X lives in X/, the tables' namespace in GameConfig/.
    private static string FolderOf(string ns) => ns switch
    {
        "Nimbra.Utils" => "Core",
        "GameConfig" => "GameConfig",
        _ => ns["Tuvix.".Length..],
    };

    private static string GameSources()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tuvix.slnx")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", "Tuvix.Game");
    }

    [Fact]
    public void Each_source_file_sits_in_the_folder_of_its_namespace_and_names_nothing_above_it()
    {
        string root = GameSources();
        var found = new List<string>();
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal));
        foreach (string file in files.Order(StringComparer.Ordinal))
        {
            string text = File.ReadAllText(file);
            string name = Path.GetRelativePath(root, file);
            string ns = NamespaceLine().Match(text).Groups[1].Value;
            if (!Rank.TryGetValue(ns, out int own))
            {
                found.Add($"{name}: namespace '{ns}' has no place in the order");
                continue;
            }
            if (Path.GetDirectoryName(name) != FolderOf(ns))
                found.Add($"{name}: namespace {ns} belongs in {FolderOf(ns)}/");
            // Usings and qualified names catch what the compiled code cannot show, such as constants.
            var named = UsingLine().Matches(text).Select(m => m.Groups[1].Value)
                .Concat(QualifiedName().Matches(text).Select(m => m.Groups[1].Value));
            foreach (string other in named.Distinct().Order(StringComparer.Ordinal))
            {
                if (Rank.TryGetValue(other, out int rank) && rank > own)
                    found.Add($"{name}: names {other}, above {ns}");
            }
        }
        Assert.True(found.Count == 0, "sources out of the layer order:\n" + string.Join("\n", found));
    }

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^using ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"\b(Tuvix\.[A-Z]\w*)\.[A-Z]")]
    private static partial Regex QualifiedName();

    public static TheoryData<Type, Type> KnownReferences => new()
    {
        // Only in method bodies, as a generic argument of a call.
        { typeof(HeadlessBoard), typeof(GridPiece) },
        // A field whose type is a list of the referenced type.
        { typeof(LevelManager), typeof(ManEntity) },
        // A cast inside an accessor of an extension block.
        { typeof(BoardActors), typeof(GridPiece) },
    };

    [Theory]
    [MemberData(nameof(KnownReferences))]
    public void The_scan_sees_references_in_signatures_and_bodies(Type type, Type referenced) =>
        Assert.Contains(referenced, TypeReferences.Of(type));
}

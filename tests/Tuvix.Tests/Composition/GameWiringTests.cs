/*
 * Scans the game's compiled code for each closed Link type it names and checks by reflection that
 * a provider is set, then checks how a link without a provider behaves.
 */
using System.Reflection;
using Tuvix.Board;
using Tuvix.Core;
using Xunit;

namespace Tuvix.Tests.Composition;

/// <summary>Every interface that the game reaches through <see cref="Link{T}"/> is linked once the game has loaded.</summary>
public sealed class GameWiringTests
{
    /// <summary>
    /// Must stay without a provider, because the last test relies on its link being empty.
    /// </summary>
    public interface INeverLinked
    {
    }

    [Fact]
    public void Every_link_the_game_reads_has_a_provider()
    {
        var game = typeof(LevelData).Assembly;
        // The links are made when the game's module loads.
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(game.ManifestModule.ModuleHandle);
        var links = game.GetTypes()
            .SelectMany(TypeReferences.Of)
            .Where(t => t.IsConstructedGenericType && t.GetGenericTypeDefinition() == typeof(Link<>))
            .Distinct()
            .ToList();
        // With no links found, the check below would pass without having looked at anything.
        Assert.NotEmpty(links);
        // Each closed Link type has its own static field, read here by name; renaming _provider
        // breaks this lookup.
        var unlinked = links
            .Where(t => t.GetField("_provider", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null) == null)
            .Select(t => t.GetGenericArguments()[0].FullName)
            .ToList();
        Assert.True(unlinked.Count == 0, "read through Link but never linked: " + string.Join(", ", unlinked));
    }

    [Fact]
    public void An_interface_nothing_provides_is_null_and_required_names_it()
    {
        Assert.Null(Link<INeverLinked>.Current);
        var error = Assert.Throws<InvalidOperationException>(() => Link<INeverLinked>.Required);
        Assert.Contains(nameof(INeverLinked), error.Message, StringComparison.Ordinal);
    }
}

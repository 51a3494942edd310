using Tuvix.Engine.Raylib;
using Xunit;

namespace Tuvix.Tests.EngineRaylib;

/// <summary>The mouse event hook finds the window library's callback setters in the raylib library that ships with the game.</summary>
public sealed class MouseEventHookTests
{
    private static string ShippedRaylib() =>
        Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_shipped_library_names_the_callback_setters_and_its_exported_anchors()
    {
        if (!OperatingSystem.IsLinux()) return;
        var found = ElfSymbols.Functions(ShippedRaylib(), ["glfwSetMouseButtonCallback", "glfwSetScrollCallback", "InitWindow", "PollInputEvents", "NoSuchFunction"]);
        Assert.NotNull(found);
        Assert.Equal(["InitWindow", "PollInputEvents", "glfwSetMouseButtonCallback", "glfwSetScrollCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.True(v > 0));
    }

    [Fact]
    public void The_loaded_library_is_the_file_whose_table_is_read()
    {
        if (!OperatingSystem.IsLinux()) return;
        ulong init = MouseEventHook.Exported("InitWindow")!.Value, poll = MouseEventHook.Exported("PollInputEvents")!.Value;
        var path = MouseEventHook.LoadedFile(init);
        Assert.NotNull(path);
        Assert.EndsWith("libraylib.so", path);
        var found = ElfSymbols.Functions(path, ["InitWindow", "PollInputEvents"])!;
        // One load origin for both anchors: the offsets are those of the loaded file.
        Assert.Equal(init - found["InitWindow"], poll - found["PollInputEvents"]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(63)]
    [InlineData(4096)]
    public void A_file_that_is_no_whole_elf_object_gives_no_table(int keep)
    {
        if (!OperatingSystem.IsLinux()) return;
        var bytes = File.ReadAllBytes(ShippedRaylib());
        // The start of the real file (its section headers are at the end, so none are left), or text.
        var cut = keep == 3 ? "ELF"u8.ToArray() : bytes[..keep];
        Assert.Null(ElfSymbols.Functions(cut, ["InitWindow"]));
    }
}

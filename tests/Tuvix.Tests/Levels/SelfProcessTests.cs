using Tuvix.Levels;
using Xunit;

namespace Tuvix.Tests.Levels;

/// <summary>Starting the game or a tool again (the editor's verify, the tools' jobs): from its executable or from the dotnet host.</summary>
public sealed class SelfProcessTests
{
    public static TheoryData<string, string?, string?, string[]> Cases => new()
    {
        // The executable beside the assembly: its name has a dot and no extension on Linux and macOS.
        { "/games/tuvix/Tuvix.App.dll", "/games/tuvix/Tuvix.App", "/games/tuvix/Tuvix.App", [] },
        { "/games/tuvix/Tuvix.App.dll", "/games/tuvix/Tuvix.App.exe", "/games/tuvix/Tuvix.App.exe", [] },
        { "/repo/src/Tuvix.Tools/bin/Debug/net10.0/Tuvix.Tools.dll", "/repo/src/Tuvix.Tools/bin/Debug/net10.0/Tuvix.Tools", "/repo/src/Tuvix.Tools/bin/Debug/net10.0/Tuvix.Tools", [] },
        // The dotnet host runs the assembly.
        { "/repo/Tuvix.App.dll", "/usr/share/dotnet/dotnet", "/usr/share/dotnet/dotnet", ["/repo/Tuvix.App.dll"] },
        { "/repo/Tuvix.App.dll", "/program files/dotnet/dotnet.exe", "/program files/dotnet/dotnet.exe", ["/repo/Tuvix.App.dll"] },
        // Another program (a test host) or nothing known cannot start it.
        { "/repo/Tuvix.App.dll", "/repo/testhost", null, [] },
        { "/repo/Tuvix.App.dll", "/repo/Tuvix", null, [] },
        { "/repo/Tuvix.App.dll", null, null, [] },
        { "", "/usr/share/dotnet/dotnet", null, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_program_starts_from_its_own_executable_or_the_dotnet_host(string assembly, string? process, string? program, string[] prefix)
    {
        var command = SelfProcess.Command(assembly, process);
        if (program == null)
        {
            Assert.Null(command);
            return;
        }
        Assert.NotNull(command);
        Assert.Equal(program, command.Value.Program);
        Assert.Equal(prefix, command.Value.Prefix);
    }
}

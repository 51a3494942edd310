using Tuvix.ProcessTests.Player;

namespace Tuvix.ProcessTests;

/// <summary>
/// Entry point of the test assembly when it is started as a program (<c>dotnet Tuvix.Tests.dll VERB ...</c>):
/// tests re-launch it as a child process that they can kill.
/// </summary>
public static class TestProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SaveCrashChild.Verb)
            return SaveCrashChild.Run(args[1]);
        if (args.Length == 3 && args[0] == DailyStreakChild.Verb)
            return DailyStreakChild.Run(args[1], args[2]);
        if (args.Length == 2 && args[0] == Engine.DataFolderLockTests.HoldVerb)
            return Engine.DataFolderLockTests.Hold(args[1]);
        Console.Error.WriteLine("This assembly holds tests; run it with 'dotnet test'.");
        return 2;
    }
}

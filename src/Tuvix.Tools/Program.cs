/*
 * Hands the arguments and console streams to ToolDispatcher and returns its exit code.
 */
namespace Tuvix.Tools;

internal static class Program
{
    private static int Main(string[] args) => ToolDispatcher.Run(args, Console.Out, Console.Error);
}

namespace Tuvix.Tools;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Commands that play levels on many threads give each its own world.
        Tuvix.Engine.Scene.WorldState.ContextPerFlow = true;
        return ToolDispatcher.Run(args, Console.Out, Console.Error);
    }
}

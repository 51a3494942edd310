using System.CommandLine;
using System.Text;

namespace Tuvix.Cli;

/// <summary>
/// The help of a command, the same layout for every program: the usage line, the description, then rows of
/// commands, arguments and options in two columns. A line break in a description continues in its column.
/// </summary>
public static class HelpText
{
    private const int Indent = 2;
    private const int MinimumFirstColumn = 19;
    private const int Gap = 2;

    public static string For(Command command)
    {
        var text = new StringBuilder();
        text.Append("usage: ").Append(ParsedCommandLine.PathOf(command));
        if (command.Subcommands.Count > 0) text.Append(" COMMAND");
        text.Append(Synopsis(command)).Append('\n');
        if (!string.IsNullOrEmpty(command.Description)) text.Append('\n').Append(command.Description).Append('\n');

        var program = ProgramOf(command);
        var sections = new List<List<(string First, string Second)>>
        {
            Leaves(command).Select(c => (ParsedCommandLine.PathOf(c)[(program.Name.Length + 1)..] + Synopsis(c), c.Description ?? "")).ToList(),
            command.Arguments.Select(a => (a.Name, a.Description ?? "")).ToList(),
            OptionsOf(command).Select(o => (o.HelpName is { } value ? $"{o.Name} {value}" : o.Name, o.Description ?? "")).ToList(),
        };
        sections.RemoveAll(s => s.Count == 0);
        int width = Math.Max(MinimumFirstColumn, sections.SelectMany(s => s).Max(r => r.First.Length)) + Gap;
        foreach (var rows in sections)
        {
            text.Append('\n');
            foreach (var (first, second) in rows)
            {
                text.Append(' ', Indent).Append(first.PadRight(width));
                var lines = second.Split('\n');
                text.Append(lines[0]).Append('\n');
                foreach (var line in lines.Skip(1))
                    text.Append(' ', Indent + width).Append(line).Append('\n');
            }
        }
        if (command.Subcommands.Count > 0)
            text.Append('\n').Append($"'{program.Name} COMMAND {ParsedCommandLine.HelpName}' prints the options of a command.").Append('\n');
        return text.ToString();
    }

    // " [options] FILE...": options only when the command has its own, beside the help every command has.
    private static string Synopsis(Command command)
    {
        var text = new StringBuilder();
        if (command.Options.Any(o => o.Name != ParsedCommandLine.HelpName)) text.Append(" [options]");
        foreach (var argument in command.Arguments)
            text.Append(' ').Append(argument.Name).Append(argument.Arity.MaximumNumberOfValues > 1 ? "..." : "");
        return text.ToString();
    }

    private static IEnumerable<Command> Leaves(Command command) =>
        command.Subcommands
            .SelectMany(c => c.Subcommands.Count > 0 ? Leaves(c) : [c])
            .OrderBy(ParsedCommandLine.PathOf, StringComparer.Ordinal);

    // The command's own options, then those it takes from the commands above it.
    private static IEnumerable<Option> OptionsOf(Command command)
    {
        var own = command.Options.ToList();
        for (var above = Parent(command); above != null; above = Parent(above))
            own.AddRange(above.Options.Where(o => o.Recursive));
        return own;
    }

    private static Command ProgramOf(Command command)
    {
        while (Parent(command) is { } above) command = above;
        return command;
    }

    private static Command? Parent(Command command) => command.Parents.OfType<Command>().FirstOrDefault();
}

using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Tuvix.Cli;

/// <summary>
/// The options and arguments of our programs. Values are read by our own parsers (no converters found by
/// type), so every refusal is worded here and a missing value is told apart from a bad one.
/// </summary>
public static class Define
{
    /// <summary>A switch: present or not; a value written to it (<c>--gm=1</c>) is refused.</summary>
    public static Option<bool> Flag(string name, string description, params string[] aliases) =>
        // Read by our parser (present means true), so that the library's converters by type are never used.
        new(name, aliases) { Arity = ArgumentArity.Zero, Description = description, CustomParser = static _ => true };

    /// <summary>
    /// An option with one value, in either form (<c>--x v</c> or <c>--x=v</c>). <paramref name="missing"/> is the
    /// refusal when no value follows (or the next word is another option); <paramref name="parse"/> turns the text
    /// into the value or gives the refusal. Given twice, the option is refused.
    /// </summary>
    public static Option<T> Value<T>(string name, string valueName, string description, string missing, Func<string, (T Value, string? Error)> parse) =>
        new ValueOption<T>(name, missing)
        {
            HelpName = valueName,
            Description = description,
            // Zero or more so that a missing value and a repeat reach the parser below instead of the library's own words.
            Arity = ArgumentArity.ZeroOrMore,
            CustomParser = result =>
            {
                if (result.Parent is OptionResult { IdentifierTokenCount: > 1 })
                {
                    result.AddError($"{name} is given more than once.");
                    return default!;
                }
                var text = result.Tokens.Count == 0 ? null : result.Tokens[0].Value;
                if (string.IsNullOrWhiteSpace(text) || text.StartsWith("--", StringComparison.Ordinal))
                {
                    result.AddError(missing);
                    return default!;
                }
                var (value, error) = parse(text);
                if (error != null) result.AddError(error);
                return value;
            },
        };

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> (no sign, no separators).</summary>
    public static Option<int?> Count(string name, string valueName, string description, int min, int max = int.MaxValue)
    {
        var range = max == int.MaxValue ? $"of at least {min}" : $"from {min} to {max}";
        return Value<int?>(name, valueName, description, $"{name} needs a number.", text =>
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
                ? (n, null)
                : (null, $"{name} needs a whole number {range}, not '{text}'."));
    }

    /// <summary>A file or folder path; only its form is checked here.</summary>
    public static Option<string?> Path(string name, string valueName, string description, string missing) =>
        Value<string?>(name, valueName, description, missing, text =>
            text.IndexOfAny(System.IO.Path.GetInvalidPathChars()) >= 0 ? (null, $"{name}: '{text}' is not a valid path.") : (text, null));

    /// <summary>Any text that is not blank, trimmed.</summary>
    public static Option<string?> Text(string name, string valueName, string description, string missing) =>
        Value<string?>(name, valueName, description, missing, text => (text.Trim(), null));

    /// <summary>One required word after the command (a file, for example).</summary>
    public static Argument<string?> Argument(string name, string description) =>
        // The count is checked by ParsedCommandLine, in our words, and not when help is asked for.
        new(name) { Arity = ArgumentArity.ZeroOrOne, Description = description };

    /// <summary>One or more words after the command's options.</summary>
    public static Argument<string[]> Arguments(string name, string description) =>
        new(name) { Arity = ArgumentArity.ZeroOrMore, Description = description };

    /// <summary>The top command of a program, with <c>--help</c> (and <c>-h</c>) for it and every command below it.</summary>
    public static Command Program(string name, string? description = null)
    {
        var root = Unchecked(new Command(name, description));
        var help = Flag(ParsedCommandLine.HelpName, "print these options and exit", "-h");
        help.Recursive = true;
        root.Options.Add(help);
        return root;
    }

    /// <summary>A command under <paramref name="parent"/>.</summary>
    public static Command Command(Command parent, string name, string? description = null)
    {
        var command = Unchecked(new Command(name, description));
        parent.Subcommands.Add(command);
        return command;
    }

    // ParsedCommandLine words the refusals of stray words and of a missing command itself; the empty action only
    // keeps the library from refusing a command that has commands below it.
    private static Command Unchecked(Command command)
    {
        command.TreatUnmatchedTokensAsErrors = false;
        command.SetAction(static _ => 0);
        return command;
    }

    private sealed class ValueOption<T>(string name, string missing) : Option<T>(name), IValueOption
    {
        public string Missing { get; } = missing;
    }
}

/// <summary>An option that takes a value, with its refusal for a missing one.</summary>
internal interface IValueOption
{
    string Missing { get; }
}

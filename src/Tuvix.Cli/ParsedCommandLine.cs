using System.CommandLine;
using System.CommandLine.Parsing;

namespace Tuvix.Cli;

/// <summary>
/// A command line read against a tree made with <see cref="Define"/>: the command it names, its values, and
/// either a request for help or the refusals in our own words (empty when the command can run).
/// </summary>
public sealed class ParsedCommandLine
{
    public const int UsageExitCode = 2;
    public const string HelpName = "--help";

    // Response files (@FILE) and word bundling are not ours: '@shot.png' is a file name like any other.
    private static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    private ParsedCommandLine(ParseResult result, IReadOnlyList<string> errors, bool helpRequested)
    {
        Result = result;
        Errors = errors;
        HelpRequested = helpRequested;
    }

    public ParseResult Result { get; }

    /// <summary>The command the words name (the program itself when they name none).</summary>
    public Command Command => Result.CommandResult.Command;

    public IReadOnlyList<string> Errors { get; }

    /// <summary>Set when <c>--help</c> was given and nothing was refused.</summary>
    public bool HelpRequested { get; }

    public static ParsedCommandLine Parse(Command program, IReadOnlyList<string> args)
    {
        var refused = new List<Refusal>();
        var result = program.Parse(ReadJoinedForms(program, args, refused), Configuration);
        var command = result.CommandResult.Command;
        var errors = new List<string>();
        if (StrayOption(result) is { } stray)
        {
            // A flag of another command, given a value: the word is unknown here, as written.
            int flag = refused.FindIndex(r => r.Given == stray);
            if (flag >= 0)
            {
                stray = refused[flag].Written;
                refused.RemoveAt(flag);
            }
            errors.Add($"Unknown option '{stray}'.");
        }
        else if (result.UnmatchedTokens.Count > 0)
        {
            var word = result.UnmatchedTokens[0];
            errors.Add(command.Subcommands.Count > 0 ? $"Unknown command '{word}'."
                : command.Arguments.Count > 0 ? $"Unexpected argument '{word}'."
                : $"Unknown option '{word}'.");
        }
        for (int i = refused.Count - 1; i >= 0; i--)
            errors.Insert(0, refused[i].Error);
        foreach (var error in result.Errors)
            errors.Add(error.Message);

        bool help = errors.Count == 0 && HelpOf(program) is { } helpOption && result.GetValue(helpOption);
        if (errors.Count == 0 && !help)
        {
            if (command.Subcommands.Count > 0)
            {
                errors.Add($"{PathOf(command)} needs a command: {string.Join(", ", command.Subcommands.Select(c => c.Name).Order(StringComparer.Ordinal))}.");
            }
            else
            {
                foreach (var argument in command.Arguments)
                {
                    if ((result.GetResult(argument)?.Tokens.Count ?? 0) > 0) continue;
                    errors.Add($"{(command == program ? program.Name : PathOf(command)[(program.Name.Length + 1)..])} needs {argument.Name}.");
                    break;
                }
            }
        }
        return new ParsedCommandLine(result, errors, help);
    }

    /// <summary>
    /// The help of the command, or the refusals with its usage: the text for the program to print, with the exit
    /// code (0 or <see cref="UsageExitCode"/>). Null when the command is to run.
    /// </summary>
    public (int Code, string Text)? Answer()
    {
        if (Errors.Count > 0)
            return (UsageExitCode, string.Join('\n', Errors) + "\n\n" + HelpText.For(Command));
        if (HelpRequested)
            return (0, HelpText.For(Command));
        return null;
    }

    /// <summary>A word refused before the library reads the line: as written, as the library is given it (if at all), and why.</summary>
    private sealed record Refusal(string Written, string? Given, string Error);

    /// <summary>
    /// The library reads <c>--flag=v</c> as <c>--flag v</c>, where v would count as a file, and <c>--x=</c> as <c>--x</c>,
    /// which would take the next word as its value: both are refused here, while the form is still known. So are
    /// first words that it would take silently: the program's own name, or a bracketed directive.
    /// </summary>
    private static string[] ReadJoinedForms(Command program, IReadOnlyList<string> args, List<Refusal> refused)
    {
        Dictionary<string, Option>? options = null;
        var words = new List<string>(args.Count);
        bool literal = false;
        foreach (var word in args)
        {
            if (literal)
            {
                words.Add(word);
                continue;
            }
            literal = word == "--";
            if (words.Count == 0 && (word == program.Name || (word.StartsWith('[') && word.EndsWith(']'))))
            {
                refused.Add(new Refusal(word, null, $"Unknown option '{word}'."));
                continue;
            }
            int split = word.StartsWith('-') ? word.IndexOfAny(['=', ':']) : -1;
            if (split > 1)
            {
                options ??= OptionsByName(program);
                var name = word[..split];
                options.TryGetValue(name, out var option);
                if (option is { Arity.MaximumNumberOfValues: 0 })
                {
                    refused.Add(new Refusal(word, name, $"{name} takes no value."));
                    words.Add(name);
                    continue;
                }
                if (option is IValueOption value && split == word.Length - 1)
                {
                    refused.Add(new Refusal(word, null, value.Missing));
                    continue;
                }
            }
            words.Add(word);
        }
        return words.ToArray();
    }

    private static Dictionary<string, Option> OptionsByName(Command command)
    {
        var names = new Dictionary<string, Option>(StringComparer.Ordinal);
        void Visit(Command c)
        {
            foreach (var option in c.Options)
            {
                names.TryAdd(option.Name, option);
                foreach (var alias in option.Aliases) names.TryAdd(alias, option);
            }
            foreach (var sub in c.Subcommands) Visit(sub);
        }
        Visit(command);
        return names;
    }

    /// <summary>
    /// The first word that looks like an option but that the command cannot take: one the library left over, or one
    /// it took as a file (<c>level verify --fast x.bytes</c>). Words after <c>--</c> are files.
    /// </summary>
    private static string? StrayOption(ParseResult result)
    {
        var tokens = result.Tokens;
        int dashes = tokens.Count;
        for (int i = 0; i < tokens.Count; i++)
        {
            if (tokens[i].Type == TokenType.DoubleDash)
            {
                dashes = i;
                break;
            }
        }
        foreach (var argument in result.CommandResult.Command.Arguments)
        {
            if (result.GetResult(argument) is not { } taken) continue;
            foreach (var token in taken.Tokens)
            {
                if (LooksLikeOption(token.Value) && !After(tokens, dashes, token))
                    return token.Value;
            }
        }
        foreach (var word in result.UnmatchedTokens)
        {
            if (LooksLikeOption(word)) return word;
        }
        return null;
    }

    private static bool After(IReadOnlyList<Token> tokens, int index, Token token)
    {
        for (int i = index + 1; i < tokens.Count; i++)
        {
            if (ReferenceEquals(tokens[i], token)) return true;
        }
        return false;
    }

    private static bool LooksLikeOption(string word) => word.Length > 1 && word.StartsWith('-');

    private static Option<bool>? HelpOf(Command program)
    {
        foreach (var option in program.Options)
        {
            if (option.Name == HelpName) return option as Option<bool>;
        }
        return null;
    }

    /// <summary>The program and command names, for example "Tuvix.Tools level verify".</summary>
    public static string PathOf(Command command)
    {
        var names = new List<string>();
        for (Symbol? s = command; s != null; s = s.Parents.FirstOrDefault())
            names.Add(s.Name);
        names.Reverse();
        return string.Join(' ', names);
    }
}

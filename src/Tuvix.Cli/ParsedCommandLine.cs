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
        var (words, early) = ReadJoinedForms(program, args);
        var result = program.Parse(words, Configuration);
        var command = result.CommandResult.Command;
        var errors = new List<string>();
        if (FirstStrayWord(result) is { } stray)
        {
            // A flag from another command, given a value: the word is unknown here, as written.
            if (early.Remove(stray, out var written)) stray = written.Word;
            errors.Add($"Unknown option '{stray}'.");
        }
        else if (FirstStrayWord(result, commandsAndArguments: true) is { } word)
        {
            errors.Add(word);
        }
        errors.InsertRange(0, early.Values.Select(e => e.Error));
        foreach (var error in result.Errors)
            errors.Add(error.Message);
        bool help = errors.Count == 0 && program.Options.FirstOrDefault(o => o.Name == HelpName) is Option<bool> helpOption && result.GetValue(helpOption);
        if (errors.Count == 0 && !help)
        {
            if (command.Subcommands.Count > 0)
                errors.Add($"{PathOf(command)} needs a command: {string.Join(", ", command.Subcommands.Select(c => c.Name).Order(StringComparer.Ordinal))}.");
            else if (command.Arguments.FirstOrDefault(a => (result.GetResult(a)?.Tokens.Count ?? 0) == 0) is { } missing)
                errors.Add($"{(command == program ? program.Name : PathOf(command)[(program.Name.Length + 1)..])} needs {missing.Name}.");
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

    /// <summary>
    /// The library reads <c>--flag=v</c> as <c>--flag v</c>, where v would count as a file, and <c>--x=</c> as <c>--x</c>,
    /// which would take the next word as its value: both are refused here, while the form is still known.
    /// Refusals are keyed by the word the library is given instead, if any.
    /// </summary>
    private static (string[] Words, Dictionary<string, (string Word, string Error)> Refused) ReadJoinedForms(Command program, IReadOnlyList<string> args)
    {
        Dictionary<string, Option>? options = null;
        var refused = new Dictionary<string, (string Word, string Error)>(StringComparer.Ordinal);
        var words = new List<string>(args.Count);
        bool literal = false;
        foreach (var arg in args)
        {
            var word = arg;
            if (words.Count == 0 && !literal && (word == program.Name || (word.StartsWith('[') && word.EndsWith(']'))))
            {
                // The library would take these first words silently, as the program's own name or as a directive.
                refused.TryAdd(word, (word, $"Unknown option '{word}'."));
                continue;
            }
            if (literal)
            {
            }
            else if (word == "--")
            {
                literal = true;
            }
            else if (word.StartsWith('-') && word.IndexOfAny(['=', ':']) is > 1 and var split)
            {
                options ??= OptionsByName(program);
                var name = word[..split];
                if (options.TryGetValue(name, out var option) && option.Arity.MaximumNumberOfValues == 0)
                {
                    refused.TryAdd(name, (word, $"{name} takes no value."));
                    word = name;
                }
                else if (option is IValueOption value && split == word.Length - 1)
                {
                    refused.TryAdd(name, (word, value.Missing));
                    continue;
                }
            }
            words.Add(word);
        }
        return (words.ToArray(), refused);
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
    /// The first word that the command cannot take. With <paramref name="commandsAndArguments"/> unset: a word that
    /// looks like an option, left over by the library or taken as a file (<c>level verify --fast x.bytes</c>; words
    /// after <c>--</c> are files). With it set: the refusal of the first other word left over.
    /// </summary>
    private static string? FirstStrayWord(ParseResult result, bool commandsAndArguments = false)
    {
        var command = result.CommandResult.Command;
        if (commandsAndArguments)
        {
            if (result.UnmatchedTokens.Count == 0) return null;
            var word = result.UnmatchedTokens[0];
            if (command.Subcommands.Count > 0) return $"Unknown command '{word}'.";
            return command.Arguments.Count > 0 ? $"Unexpected argument '{word}'." : $"Unknown option '{word}'.";
        }
        var literal = new HashSet<Token>(ReferenceEqualityComparer.Instance);
        bool afterDashes = false;
        foreach (var token in result.Tokens)
        {
            if (afterDashes) literal.Add(token);
            afterDashes |= token.Type == TokenType.DoubleDash;
        }
        foreach (var argument in command.Arguments)
        {
            if (result.GetResult(argument) is not { } taken) continue;
            foreach (var token in taken.Tokens)
            {
                if (LooksLikeOption(token.Value) && !literal.Contains(token))
                    return token.Value;
            }
        }
        return result.UnmatchedTokens.FirstOrDefault(w => LooksLikeOption(w));
    }

    private static bool LooksLikeOption(string word) => word.Length > 1 && word.StartsWith('-');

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

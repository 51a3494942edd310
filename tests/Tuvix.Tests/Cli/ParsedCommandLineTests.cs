/*
 * Builds one small command tree with the Define helpers and sends command lines through
 * ParsedCommandLine.Parse, checking the values read, the refusals with their exit code, and the
 * help pages. The tree is static and shared, and the tests only parse against it or print it. The
 * option and argument objects it is built from are also the keys for reading values out of a
 * result. Test lines are split at single spaces, so no word in the test data can hold a space
 * itself.
 */
using System.CommandLine;
using Tuvix.Cli;
using Xunit;

namespace Tuvix.Tests.Cli;

public sealed class ParsedCommandLineTests
{
    private static readonly Option<bool> Quiet = Define.Flag("--quiet", "say less");
    /// <summary>
    /// Both limits count as valid: the refusal rows use 0 and 10. The line break in the description
    /// is there for the help test, which expects the second line under the first.
    /// </summary>
    private static readonly Option<int?> Count = Define.Count("--count", "N", "how many\n(at most 9)", 1, 9);
    private static readonly Argument<string[]> Files = Define.Arguments("FILE", "files to read");

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below the
    /// three symbols above; placed before them, MakeProgram would add nulls.
    /// </summary>
    private static readonly Command Program = MakeProgram();

    private static Command MakeProgram()
    {
        var program = Define.Program("prog");
        // Only the root takes --quiet, so it belongs before the command name; 'run --quiet=no' is
        // refused as an unknown option.
        program.Options.Add(Quiet);
        var run = Define.Command(program, "run", "read files");
        run.Options.Add(Count);
        run.Arguments.Add(Files);
        // A command that only holds others: 'group' alone is refused with the list of its
        // commands, and the root help shows 'group one' instead of 'group'.
        var group = Define.Command(program, "group");
        Define.Command(group, "one", "the first");
        return program;
    }

    [Theory]
    [InlineData("run --count 3 a.bytes", "run --count=3 a.bytes")]
    [InlineData("--quiet run a.bytes b.bytes", "--quiet run a.bytes b.bytes")]
    [InlineData("run a.bytes --count 3", "run --count=3 a.bytes")]
    public void Both_forms_of_a_value_read_the_same(string spaced, string joined)
    {
        var a = ParsedCommandLine.Parse(Program, spaced.Split(' '));
        var b = ParsedCommandLine.Parse(Program, joined.Split(' '));
        // Both lines must parse cleanly first, since two refused lines could also give equal
        // values.
        Assert.Empty(a.Errors);
        Assert.Empty(b.Errors);
        Assert.Equal(a.Result.GetValue(Count), b.Result.GetValue(Count));
        Assert.Equal(a.Result.GetValue(Quiet), b.Result.GetValue(Quiet));
        Assert.Equal(a.Result.GetValue(Files), b.Result.GetValue(Files));
    }

    [Theory]
    [InlineData("run -- -odd.bytes", "-odd.bytes")]
    [InlineData("run @list.txt", "@list.txt")]
    [InlineData("run a:b.bytes", "a:b.bytes")]
    public void Words_after_the_double_dash_and_at_signs_are_plain_files(string line, string file)
    {
        var parsed = ParsedCommandLine.Parse(Program, line.Split(' '));
        Assert.Empty(parsed.Errors);
        Assert.Equal([file], parsed.Result.GetValue(Files)!);
    }

    [Theory]
    [InlineData("run --count --quiet a.bytes", "--count needs a number.")]
    [InlineData("run --count= a.bytes", "--count needs a number.")]
    [InlineData("run --count 10 a.bytes", "--count needs a whole number from 1 to 9, not '10'.")]
    [InlineData("run --count +3 a.bytes", "--count needs a whole number from 1 to 9, not '+3'.")]
    [InlineData("run --count 1 --count 2 a.bytes", "--count is given more than once.")]
    [InlineData("--quiet=yes run a.bytes", "--quiet takes no value.")]
    [InlineData("--quiet:1 run a.bytes", "--quiet takes no value.")]
    [InlineData("run --quiet=no a.bytes", "Unknown option '--quiet=no'.")]
    [InlineData("run --loud a.bytes", "Unknown option '--loud'.")]
    [InlineData("run -x a.bytes", "Unknown option '-x'.")]
    [InlineData("run", "run needs FILE.")]
    [InlineData("group", "prog group needs a command: one.")]
    [InlineData("walk a.bytes", "Unknown command 'walk'.")]
    [InlineData("group one extra", "Unknown option 'extra'.")]
    [InlineData("run --count 0 --help", "--count needs a whole number from 1 to 9, not '0'.")]
    [InlineData("--help=1", "--help takes no value.")]
    [InlineData("prog run a.bytes", "Unknown option 'prog'.")]
    [InlineData("[diagram] run a.bytes", "Unknown option '[diagram]'.")]
    public void Refusals_name_the_word_and_the_reason(string line, string error)
    {
        var parsed = ParsedCommandLine.Parse(Program, line.Split(' '));
        // A bad value wins over a help request: 'run --count 0 --help' reports the 0 and leaves
        // HelpRequested false.
        Assert.False(parsed.HelpRequested);
        Assert.Equal(error, Assert.Single(parsed.Errors));
        var (code, text) = parsed.Answer()!.Value;
        Assert.Equal(ParsedCommandLine.UsageExitCode, code);
        // The refusal comes first, then a blank line and the usage; the prefix stops at 'prog' so
        // that it fits the usage of the root and of a command alike.
        Assert.StartsWith(error + "\n\nusage: prog", text);
    }

    [Theory]
    [InlineData("--help", "usage: prog COMMAND [options]")]
    [InlineData("run --help", "usage: prog run [options] FILE...")]
    [InlineData("run -h", "usage: prog run [options] FILE...")]
    [InlineData("group --help", "usage: prog group COMMAND")]
    public void Help_needs_no_arguments_and_exits_0(string line, string usage)
    {
        var parsed = ParsedCommandLine.Parse(Program, line.Split(' '));
        Assert.True(parsed.HelpRequested);
        var (code, text) = parsed.Answer()!.Value;
        Assert.Equal(0, code);
        // The added line break makes the whole usage line count, so extra words at its end would
        // fail the test.
        Assert.StartsWith(usage + "\n", text);
    }

    [Fact]
    public void Help_lists_commands_arguments_and_options_in_one_column()
    {
        // The widest entry, 'run [options] FILE...', has 21 characters, so with a gap of two every
        // description starts 23 after the indent. The empty last line of the raw string is the
        // line break that ends the page.
        Assert.Equal("""
            usage: prog COMMAND [options]

              group one              the first
              run [options] FILE...  read files

              --help                 print these options and exit
              --quiet                say less

            'prog COMMAND --help' prints the options of a command.

            """,
            HelpText.For(Program));
        Assert.Equal("""
            usage: prog run [options] FILE...

            read files

              FILE                 files to read

              --count N            how many
                                   (at most 9)
              --help               print these options and exit

            """, HelpText.For(Program.Subcommands.Single(c => c.Name == "run")));
    }
}

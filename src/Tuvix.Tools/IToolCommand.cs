using System.CommandLine;

namespace Tuvix.Tools;

/// <summary>One verb of the tools executable; <see cref="ToolDispatcher.Commands"/> lists them.</summary>
internal interface IToolCommand
{
    /// <summary>The words that select the command, for example "level info".</summary>
    string Verb { get; }

    string Summary { get; }

    /// <summary>Adds the options and arguments after the verb, and any check across them, to the command.</summary>
    void Declare(Command command);

    /// <summary>Runs with the values read after the verb; returns the exit code.</summary>
    int Run(ParseResult args, TextWriter output, TextWriter error);
}

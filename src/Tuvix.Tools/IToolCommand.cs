namespace Tuvix.Tools;

/// <summary>
/// One verb of the tools executable. Implementations are found by the dispatcher: a new verb is a
/// new file with a class that implements this interface and has a parameterless constructor.
/// </summary>
internal interface IToolCommand
{
    /// <summary>The words that select the command, for example "level info".</summary>
    string Verb { get; }

    /// <summary>The arguments after the verb, for the usage text, for example "FILE".</summary>
    string Arguments { get; }

    string Summary { get; }

    /// <summary>Runs with the arguments after the verb; returns the exit code.</summary>
    int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error);
}

namespace Tuvix.Fuzz;

/// <summary>A fault a target found by checking, not by an exception of the code under test: <see cref="Key"/> names its kind.</summary>
internal sealed class FindingException(string key, string text) : Exception(text)
{
    public string Key { get; } = key;
}

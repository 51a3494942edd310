/*
 * Checks that CallSubManager runs functions by name, keeps the first one registered and logs
 * duplicate or unknown names.
 */
using Tuvix.Core;
using Xunit;

namespace Tuvix.Tests.Core;

public sealed class CallSubManagerTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly CallSubManager _calls = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void Calls_by_name_keep_the_first_function_and_report_unknown_names()
    {
        _calls.Register("twice", x => (int)x! * 2);
        _calls.Register("twice", x => -1);
        Assert.Equal(["相同Call=====twice"], _log.Errors);
        // The answer 4 * 2 = 8 comes from the first function; the rejected one would give -1.
        Assert.Equal(8, _calls.Call("twice", 4));

        _log.Clear();
        _calls.UnRigster("twice");
        _calls.UnRigster("never");
        Assert.Null(_calls.Call("twice", 4));
        // Removing an unknown name logs nothing, so the failed call is the one error.
        Assert.Equal(["不存在Call=====twice"], _log.Errors);
    }
}

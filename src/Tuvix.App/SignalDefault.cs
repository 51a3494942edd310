using System.Runtime.InteropServices;

namespace Tuvix.App;

/// <summary>Ends the process by a signal's default action: no exit handlers, no native clean-up on the way.</summary>
internal static class SignalDefault
{
    private const int SigInt = 2, SigTerm = 15;

    /// <summary>Does not return on Unix; elsewhere the runtime's own action is left to end the process.</summary>
    public static void Raise(PosixSignalContext context)
    {
        if (OperatingSystem.IsWindows()) return;
        context.Cancel = true;
        int number = context.Signal == PosixSignal.SIGINT ? SigInt : SigTerm;
        // The kernel ends every thread at once; the parent sees the signal (exit status 128 + number).
        _ = Signal(number, IntPtr.Zero);
        _ = Kill(Environment.ProcessId, number);
        Thread.Sleep(Timeout.Infinite);
    }

    [DllImport("libc", EntryPoint = "signal")]
    private static extern IntPtr Signal(int signum, IntPtr handler);

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signum);
}

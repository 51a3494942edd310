/*
 * Runs one fuzz target in a single process until its time is up. Run replays the seeds and the
 * saved corpus, then loops: mutate an entry, Execute it, and keep it if the coverage map reports
 * something fresh. Execute turns exceptions and exceeded bounds into calls to Finding, which
 * stores one input per key. A watchdog thread observes the running case through _current and
 * _caseStarted and ends the process when a case hangs.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;

namespace Tuvix.Fuzz;

/// <summary>
/// The loop: run every seed, then mutate corpus entries and keep those that reach a new edge or hit
/// bucket. Any exception other than the reader's own refusal, a case over the time or allocation
/// bound, or a hang is a finding, written to the output folder with its stack.
/// </summary>
internal sealed class Campaign(Target target, TimeSpan duration, string output, ulong seed)
{
    /// <summary>
    /// Checked only after a case returns: one that ends after 5 s is reported as slow, while one
    /// still running after 30 s is left to the watchdog.
    /// </summary>
    private static readonly TimeSpan MaxTimePerCase = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(30);

    private readonly List<byte[]> _corpus = [];
    /// <summary>
    /// Keys already reported, shared by the fuzzing thread and the watchdog; Finding locks on it.
    /// </summary>
    private readonly HashSet<string> _findingKeys = [];
    private readonly Mutator _mutator = new(seed, target.Tokens, target.MaxLength);
    private long _executions;
    private long _refused;
    private byte[] _current = [];
    /// <summary>
    /// Stopwatch ticks at which the running case began, or 0 between cases, which tells the
    /// watchdog to stay quiet.
    /// </summary>
    private long _caseStarted;

    public int Run()
    {
        Directory.CreateDirectory(Path.Combine(output, "corpus"));
        Directory.CreateDirectory(Path.Combine(output, "findings"));
        // The map must exist before the target first runs, because instrumented code writes its
        // hits into the memory the map owns.
        using var map = new CoverageMap();
        Tuvix.Engine.Core.Debug.Enabled = false;
        var clock = Stopwatch.StartNew();
        StartWatchdog(clock);

        // Corpus files from earlier runs in the same output folder join the seeds, in ordinal name
        // order so the sequence does not depend on the file system.
        foreach (var s in target.Seeds.Concat(Directory.GetFiles(Path.Combine(output, "corpus")).Order(StringComparer.Ordinal).Select(File.ReadAllBytes)))
        {
            Execute(map, s, clock);
            map.Merge();
            // Seeds are kept even when they add no coverage; only mutated inputs have to earn
            // their place.
            _corpus.Add(s);
        }
        Console.WriteLine($"{target.Name}: {_corpus.Count} seeds, {map.Edges} edges");

        var report = clock.Elapsed;
        // The clock also covers the seed runs, so seeds that use up the whole duration leave no
        // time for mutation.
        while (clock.Elapsed < duration)
        {
            var parent = _corpus[_mutator.Next(_corpus.Count)];
            var input = _mutator.Mutate(parent, () => _corpus[_mutator.Next(_corpus.Count)]);
            Execute(map, input, clock);
            if (map.Merge())
            {
                _corpus.Add(input);
                File.WriteAllBytes(Path.Combine(output, "corpus", Name(input)), input);
            }
            if (clock.Elapsed - report > TimeSpan.FromSeconds(30))
            {
                report = clock.Elapsed;
                Console.WriteLine(Status(map, clock));
            }
        }
        string summary = Status(map, clock);
        Console.WriteLine("done " + summary);
        File.WriteAllText(Path.Combine(output, "summary.json"), JsonSerializer.Serialize(new
        {
            form = target.Name,
            seconds = Math.Round(clock.Elapsed.TotalSeconds),
            executions = _executions,
            refused = _refused,
            corpus = _corpus.Count,
            edges = map.Edges,
            findings = _findingKeys.Count,
        }));
        return 0;
    }

    private string Status(CoverageMap map, Stopwatch clock) =>
        $"{target.Name}: {clock.Elapsed.TotalSeconds:F0} s, {_executions} executions ({_executions / Math.Max(1, clock.Elapsed.TotalSeconds):F0}/s), " +
        $"{_refused} refused, corpus {_corpus.Count}, edges {map.Edges}, findings {_findingKeys.Count}";

    private void Execute(CoverageMap map, byte[] input, Stopwatch clock)
    {
        map.Clear();
        // The input is stored before the volatile write of the start time, so a watchdog that sees
        // the new time also sees the matching input.
        _current = input;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Volatile.Write(ref _caseStarted, clock.ElapsedTicks);
        var started = clock.Elapsed;
        try
        {
            target.Run(input);
        }
        catch (FindingException e)
        {
            // Caught ahead of the refusal test, so a target with a broad IsRefusal cannot swallow
            // a fault it reported itself.
            Finding(input, e.Key, e.Message);
        }
        catch (Exception e) when (target.IsRefusal(e))
        {
            _refused++;
        }
        catch (Exception e)
        {
            // Type plus top frame forms the key, so the same exception from the same method counts
            // once whatever its message says.
            Finding(input, e.GetType().Name + " " + TopFrame(e), e.ToString());
        }
        var took = clock.Elapsed - started;
        Volatile.Write(ref _caseStarted, 0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Both bounds apply to refused inputs too: a refusal that is slow or allocates heavily is
        // still a finding. Only allocations of this thread are counted.
        if (allocated > target.MaxBytesPerCase)
            Finding(input, "allocation", $"allocated {allocated} bytes");
        if (took > MaxTimePerCase)
            Finding(input, "slow", $"took {took.TotalMilliseconds:F0} ms");
        _executions++;
    }

    private void Finding(byte[] input, string key, string text)
    {
        lock (_findingKeys)
        {
            if (!_findingKeys.Add(key))
                return;
            string name = Name(input);
            File.WriteAllBytes(Path.Combine(output, "findings", name), input);
            File.WriteAllText(Path.Combine(output, "findings", name + ".txt"), key + "\n" + text + "\n");
            Console.WriteLine($"finding {name}: {key}");
        }
    }

    private static string TopFrame(Exception e)
    {
        var frames = new StackTrace(e, false).GetFrames();
        // Prefers the first frame in the program's own namespaces, so a failure inside a library
        // call is keyed by the method that led to it.
        var own = frames.FirstOrDefault(f => f.GetMethod()?.DeclaringType?.Namespace?.StartsWith("Tuvix", StringComparison.Ordinal) == true
            || f.GetMethod()?.DeclaringType?.Namespace == "GameConfig");
        var m = (own ?? frames.FirstOrDefault())?.GetMethod();
        return m == null ? "?" : m.DeclaringType?.Name + "." + m.Name;
    }

    /// <summary>
    /// Sixteen hex digits, the first 8 bytes of the hash, so equal inputs share a file name.
    /// </summary>
    private static string Name(byte[] input) => Convert.ToHexString(SHA256.HashData(input))[..16].ToLowerInvariant();

    // A case that never returns cannot be stopped in-process: save it and end the run.
    private void StartWatchdog(Stopwatch clock)
    {
        var thread = new Thread(() =>
        {
            while (true)
            {
                Thread.Sleep(1000);
                long started = Volatile.Read(ref _caseStarted);
                // ElapsedTicks counts in units of Stopwatch.Frequency: at 10,000,000 per second
                // the limit is 300,000,000 ticks. The check runs about once a second, so a hang is
                // noticed shortly after 30 s.
                if (started != 0 && clock.ElapsedTicks - started > HangAfter.TotalSeconds * Stopwatch.Frequency)
                {
                    Finding(_current, "hang", $"no answer after {HangAfter.TotalSeconds} s");
                    Console.Out.Flush();
                    // Ends the process from this thread with code 3, so Run never reaches its
                    // summary.
                    Environment.Exit(3);
                }
            }
        })
        { IsBackground = true };
        thread.Start();
    }
}

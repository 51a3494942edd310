using System.Security.Cryptography;

namespace Tuvix.Fuzz;

/// <summary>Rewrites assemblies of the build output with SharpFuzz's edge counters, once per build.</summary>
internal static class Instrumentation
{
    public static void Ensure(string folder, params string[] assemblies)
    {
        // Campaigns started side by side share the build output; one rewrites, the others wait.
        using var guard = Lock(Path.Combine(folder, "instrument.lock"));
        foreach (string name in assemblies)
        {
            string path = Path.Combine(folder, name);
            string marker = path + ".instrumented";
            if (File.Exists(marker) && File.ReadAllText(marker) == Hash(path))
                continue;
            var types = SharpFuzz.Fuzzer.Instrument(path, _ => true, SharpFuzz.Options.Value).Count();
            File.WriteAllText(marker, Hash(path));
            Console.WriteLine($"instrumented {name}: {types} types");
        }
    }

    private static FileStream Lock(string path)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (attempt < 600)
            {
                Thread.Sleep(100);
            }
        }
    }

    private static string Hash(string path) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));
}

using System.Collections;
using System.Globalization;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.App;

/// <summary>
/// A fault on purpose, for checking the crash reports: <c>TUVIX_FAULT=KIND[@FRAME]</c> with KIND
/// <c>start</c> (before the window opens), <c>routine</c> (a routine step throws), <c>worker</c> (a
/// worker throws) or <c>thread</c> (a thread of its own dies), at the given frame (default 60).
/// </summary>
internal static class ScriptedFault
{
    public const string Variable = "TUVIX_FAULT";
    public const int DefaultFrame = 60;

    /// <summary>The kind and frame asked for, or null; an unknown kind is null too (and said in the log).</summary>
    public static (string Kind, int Frame)? Read(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var parts = value.Split('@', 2);
        int frame = DefaultFrame;
        if (parts.Length == 2 && (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out frame) || frame < 1))
        {
            Debug.LogWarning($"{Variable}: '{value}' has no frame number after '@'; nothing is faulted.");
            return null;
        }
        if (parts[0] is not ("start" or "routine" or "worker" or "thread"))
        {
            Debug.LogWarning($"{Variable}: '{parts[0]}' is not start, routine, worker or thread; nothing is faulted.");
            return null;
        }
        return (parts[0], frame);
    }

    /// <summary>Throws at once for <c>start</c>; else leaves an object that faults at its frame.</summary>
    public static void Arm((string Kind, int Frame)? fault)
    {
        if (fault is not { } f) return;
        if (f.Kind == "start") throw new InvalidOperationException("A fault on purpose at the start (" + Variable + ").");
        var go = new GameObject("ScriptedFault");
        GameObject.DontDestroyOnLoad(go);
        var trigger = go.AddComponent<Trigger>();
        trigger.Kind = f.Kind;
        trigger.Frame = f.Frame;
    }

    private sealed class Trigger : Behaviour
    {
        public string Kind = "";
        public int Frame;
        private bool _done;

        protected override void Update()
        {
            if (_done || Time.FrameCount < Frame) return;
            _done = true;
            switch (Kind)
            {
                case "routine":
                    StartCoroutine(Throwing());
                    break;
                case "worker":
                    _ = Faults.Run("scripted", () => throw new InvalidOperationException("A fault on purpose in a worker (" + Variable + ")."));
                    break;
                case "thread":
                    new Thread(() => throw new InvalidOperationException("A fault on purpose in a thread (" + Variable + ").")) { Name = "scripted fault" }.Start();
                    break;
            }
        }

        private static IEnumerator Throwing()
        {
            yield return null;
            throw new InvalidOperationException("A fault on purpose in a routine (" + Variable + ").");
        }
    }
}

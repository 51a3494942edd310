using System.Globalization;

namespace Tuvix.Engine.Raylib;

/// <summary>The frame-time figures of a run: time per stage, the frame-time distribution and the average rate.</summary>
internal sealed class FrameStatistics
{
    private readonly List<float> _frameMs = new(8192);
    private readonly List<float> _tickMs = new(8192);
    private long _tickBytes;
    private TimeSpan _tick, _draw, _present;
    private TimeSpan _start;
    private int _frames;
    private int _undrawn;

    public int Frames => _frames;

    /// <summary>Starts the figures afresh at <paramref name="now"/>.</summary>
    public void Restart(TimeSpan now)
    {
        _tick = _draw = _present = default;
        _start = now;
        _frames = 0;
        _undrawn = 0;
        _frameMs.Clear();
        _tickMs.Clear();
        _tickBytes = 0;
    }

    /// <summary>Bytes the engine tick allocated on the main thread in one frame.</summary>
    public void AddTickAllocation(long bytes) => _tickBytes += bytes;

    /// <summary>One frame: its engine tick, drawing and present, given by their four time marks.</summary>
    public void Add(TimeSpan t0, TimeSpan t1, TimeSpan t2, TimeSpan t3)
    {
        _tick += t1 - t0;
        _draw += t2 - t1;
        _present += t3 - t2;
        _frames++;
        _frameMs.Add((float)(t3 - t0).TotalMilliseconds);
        _tickMs.Add((float)(t1 - t0).TotalMilliseconds);
    }

    /// <summary>A frame that ticked but kept the last picture (nothing on screen changed).</summary>
    public void AddUndrawn(TimeSpan t0, TimeSpan t1)
    {
        _tick += t1 - t0;
        _frames++;
        _undrawn++;
        _tickMs.Add((float)(t1 - t0).TotalMilliseconds);
    }

    /// <summary>Frames per second from the last restart to <paramref name="now"/>.</summary>
    public double Rate(TimeSpan now)
    {
        var seconds = (now - _start).TotalSeconds;
        return seconds > 0 ? _frames / seconds : 0;
    }

    public string Describe(TimeSpan now, SceneRenderer scene)
    {
        var seconds = (now - _start).TotalSeconds;
        var n = Math.Max(1, _frames);
        _frameMs.Sort();
        var median = _frameMs.Count > 0 ? _frameMs[_frameMs.Count / 2] : 0f;
        var p95 = _frameMs.Count > 0 ? _frameMs[Math.Min(_frameMs.Count - 1, (int)(_frameMs.Count * 0.95))] : 0f;
        var (pieces, vertices) = scene.LastBatched;
        _tickMs.Sort();
        var tickMedian = _tickMs.Count > 0 ? _tickMs[_tickMs.Count / 2] : 0f;
        return string.Create(CultureInfo.InvariantCulture,
            $"{_frames} frames in {seconds:0.00} s ({_frames - _undrawn} drawn; {Rate(now):0.0} fps; frame median {median:0.00} ms, 95% {p95:0.00} ms); per frame: engine {_tick.TotalMilliseconds / n:0.000} ms (median {tickMedian:0.000} ms, {_tickBytes / n} bytes allocated), drawing {_draw.TotalMilliseconds / n:0.00} ms, present {_present.TotalMilliseconds / n:0.00} ms; {scene.LastDrawCalls} mesh draws, {scene.LastTriangles} triangles, {pieces} pieces ({vertices} vertices) merged, {scene.LastWritten} written again, {scene.LastPictures} figures as pictures ({scene.PicturesRendered} looks rendered); drawing split: {scene.Split.Describe(n)}.");
    }
}

/*
 * Collects per-frame timings and formats them as the one-line smoke report. Add drops the warm-up
 * frames, uses the next one to fix the starting point for the allocation figure, and records the
 * rest; Report then runs each list through Summarise. The three lists grow together, so one index
 * is one frame.
 */
using System.Globalization;

namespace Korvane.Desktop.Hosting;

/// <summary>Frame intervals and the time spent on each frame's work, for the smoke report.</summary>
public sealed class FrameStatistics
{
    private readonly List<double> _intervals;
    private readonly List<double> _work;
    private readonly List<double> _update;

    /// <summary>Sized up front so that recording frames does not itself allocate.</summary>
    public FrameStatistics(int expectedFrames = 4096)
    {
        _intervals = new List<double>(expectedFrames);
        _work = new List<double>(expectedFrames);
        _update = new List<double>(expectedFrames);
    }

    /// <summary>Frames at the start (shader compiles, first texture uploads) left out of the figures.</summary>
    public int WarmUpFrames { get; init; } = 10;

    private int _seen;
    /// <summary>
    /// -1 marks that no starting point has been taken yet.
    /// </summary>
    private long _allocatedAtStart = -1;
    private long _allocatedNow;

    public void Add(double intervalMs, double workMs, double updateMs)
    {
        // With the default of 10, 30 calls give 10 dropped frames, 1 that sets the allocation
        // start and 19 recorded ones.
        if (_seen++ < WarmUpFrames)
        {
            return;
        }
        // Counts the calling thread's allocations, so Add has to be called from the thread that
        // runs the frame loop.
        _allocatedNow = GC.GetAllocatedBytesForCurrentThread();
        if (_allocatedAtStart < 0)
        {
            _allocatedAtStart = _allocatedNow;
            return;
        }
        _intervals.Add(intervalMs);
        _work.Add(workMs);
        _update.Add(updateMs);
    }

    public int Count => _intervals.Count;

    public static (double Mean, double P99, double Max) Summarise(List<double> values)
    {
        if (values.Count == 0)
        {
            return (0, 0, 0);
        }
        // Sorts a copy, which leaves the recorded lists in frame order.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var mean = 0.0;
        foreach (var v in sorted)
        {
            mean += v;
        }
        mean /= sorted.Length;
        // Nearest-rank percentile: 100 values give index 98, the second largest, while 19 values
        // give index 18, the maximum.
        var idx = Math.Clamp((int)Math.Ceiling(sorted.Length * 0.99) - 1, 0, sorted.Length - 1);
        return (mean, sorted[idx], sorted[^1]);
    }

    public string Report()
    {
        var (mi, pi, xi) = Summarise(_intervals);
        var (mw, pw, xw) = Summarise(_work);
        var (mu, pu, _) = Summarise(_update);
        // Summarise returns zeros for an empty list, so a run too short to record anything reports
        // 0 fps instead of dividing by zero.
        var fps = mi > 0 ? 1000.0 / mi : 0;
        var perFrame = Count > 1 ? (double)(_allocatedNow - _allocatedAtStart) / (Count - 1) : 0;
        return string.Format(CultureInfo.InvariantCulture,
            "smoke: frames={0} (after {1} warm-up) frame interval mean={2:0.00} ms p99={3:0.00} ms max={4:0.00} ms ({5:0.0} fps); frame work mean={6:0.00} ms p99={7:0.00} ms max={8:0.00} ms (of which engine step mean={9:0.00} ms p99={10:0.00} ms); {11:0} bytes allocated per frame",
            Count, WarmUpFrames, mi, pi, xi, fps, mw, pw, xw, mu, pu, perFrame);
    }
}

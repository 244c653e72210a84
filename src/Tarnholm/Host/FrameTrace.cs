using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tarnholm.Host;

/// <summary>
/// One record per frame of where the window's time went (stepping the world, the 3D scene, the interface,
/// presenting), with the collections and the bytes the game thread allocated in it, to find what a long frame
/// was. Records are kept in a buffer made up front and written out when the run ends, so tracing adds no work
/// or allocation to the frames it measures. Each frame also carries the processor time the game thread itself used
/// in it: on a busy machine a frame can be long because the thread waited for a core, and only this tells that
/// frame from one that had more work to do.
/// </summary>
internal sealed partial class FrameTrace
{
    public enum Phase { Input, Step, Scene, Interface, Present }

    // Enough for a quarter of an hour at 60 frames a second; frames beyond it are counted but not kept.
    private const int Capacity = 60 * 60 * 15;

    private readonly Record[] records;
    private int count;
    private int dropped;
    private long phaseStart;
    private long phaseAllocated;
    private Record current;

    public FrameTrace(int capacity = Capacity) => records = new Record[Math.Max(1, capacity)];

    public int Count => count;

    /// <summary>Starts a frame: the clock of its first phase and the collectors' counts so far.</summary>
    public void BeginFrame()
    {
        current = default;
        current.Gen0 = GC.CollectionCount(0);
        current.Gen1 = GC.CollectionCount(1);
        current.Gen2 = GC.CollectionCount(2);
        current.Allocated = GC.GetAllocatedBytesForCurrentThread();
        phaseAllocated = current.Allocated;
        current.PauseTicks = GC.GetTotalPauseDuration().Ticks;
        current.ThreadCpu = ThreadCpuMs();
        phaseStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the phase under way: the time since the last mark is put on <paramref name="phase"/>.</summary>
    public void Mark(Phase phase)
    {
        var now = Stopwatch.GetTimestamp();
        var ms = Stopwatch.GetElapsedTime(phaseStart, now).TotalMilliseconds;
        switch (phase)
        {
            case Phase.Input: current.Input += ms; break;
            case Phase.Step:
                current.Step += ms;
                current.StepAllocated += GC.GetAllocatedBytesForCurrentThread() - phaseAllocated;
                break;
            case Phase.Scene: current.Scene += ms; break;
            case Phase.Interface: current.Interface += ms; break;
            default: current.Present += ms; break;
        }
        phaseStart = now;
        phaseAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends the frame with its whole time and what was on the board.</summary>
    public void EndFrame(double totalMs, int pieces, bool measured)
    {
        current.Total = totalMs;
        current.Pieces = pieces;
        current.Measured = measured;
        current.Gen0 = GC.CollectionCount(0) - current.Gen0;
        current.Gen1 = GC.CollectionCount(1) - current.Gen1;
        current.Gen2 = GC.CollectionCount(2) - current.Gen2;
        current.Allocated = GC.GetAllocatedBytesForCurrentThread() - current.Allocated;
        current.PauseTicks = GC.GetTotalPauseDuration().Ticks - current.PauseTicks;
        current.ThreadCpu = ThreadCpuMs() - current.ThreadCpu;
        if (count < records.Length) records[count++] = current;
        else dropped++;
    }

    /// <summary>The records as text: a header, then one line per frame.</summary>
    public void WriteTo(TextWriter output)
    {
        output.WriteLine("frame total_ms input_ms step_ms scene_ms ui_ms present_ms thread_cpu_ms gc0 gc1 gc2 gc_pause_ms alloc_bytes step_alloc_bytes pieces measured");
        for (var i = 0; i < count; i++)
        {
            ref readonly var r = ref records[i];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{i} {r.Total:0.000} {r.Input:0.000} {r.Step:0.000} {r.Scene:0.000} {r.Interface:0.000} {r.Present:0.000} {r.ThreadCpu:0.000} {r.Gen0} {r.Gen1} {r.Gen2} {TimeSpan.FromTicks(r.PauseTicks).TotalMilliseconds:0.000} {r.Allocated} {r.StepAllocated} {r.Pieces} {(r.Measured ? 1 : 0)}"));
        }
        if (dropped > 0) output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# {dropped} later frames not kept"));
    }

    // The calling thread's processor time in milliseconds (Linux; elsewhere 0, and the column reads 0).
    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        return clock_gettime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
    }

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    private struct Record
    {
        public double Input, Step, Scene, Interface, Present, Total, ThreadCpu;
        public int Gen0, Gen1, Gen2, Pieces;
        public long Allocated, StepAllocated, PauseTicks;
        public bool Measured;
    }
}

/*
 * Checks that a frame trace charges the bytes allocated between two marks to the phase of the
 * later mark, while the frame's total takes in every phase.
 */
using Tarnholm.Host;

namespace Tarnholm.Tests.Host;

public class FrameTraceTests
{
    [Fact]
    public void A_frame_puts_the_bytes_allocated_while_stepping_in_their_own_column_and_all_of_them_in_the_total()
    {
        var trace = new FrameTrace(4);
        trace.BeginFrame();
        trace.Mark(FrameTrace.Phase.Input);
        var stepped = new byte[10_000];
        trace.Mark(FrameTrace.Phase.Step);
        var drawn = new byte[50_000];
        trace.Mark(FrameTrace.Phase.Scene);
        trace.EndFrame(16.7, 3, measured: true);
        // Both arrays stay reachable to the end of the frame, so neither allocation can be dropped
        // as unused.
        GC.KeepAlive(stepped);
        GC.KeepAlive(drawn);

        var output = new StringWriter();
        trace.WriteTo(output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var header = lines[0].Split(' ');
        var row = lines[1].Split(' ');
        long Column(string name) => long.Parse(row[Array.IndexOf(header, name)], System.Globalization.CultureInfo.InvariantCulture);
        // The 10,000-byte array was made between the Input and Step marks; the upper bound leaves
        // room for its header and small extras.
        Assert.InRange(Column("step_alloc_bytes"), 10_000, 20_000);
        Assert.InRange(Column("alloc_bytes"), 60_000, 80_000);
        Assert.Equal(3, Column("pieces"));
    }
}

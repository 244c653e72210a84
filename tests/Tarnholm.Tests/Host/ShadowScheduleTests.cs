/*
 * Pins down when a ShadowSchedule asks for its two shadow passes. Each Next call stands for one
 * frame and answers with a Static and a Moving flag, so both tests feed it a run of frames and
 * compare the flags.
 */
using System.Numerics;
using Tarnholm.Host.Shaders;

namespace Tarnholm.Tests.Host;

public class ShadowScheduleTests
{
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-1, -2, -1));

    [Fact]
    public void The_boards_map_is_drawn_once_and_the_pieces_map_every_third_frame()
    {
        var schedule = new ShadowSchedule(3);
        var passes = Enumerable.Range(0, 10).Select(_ => schedule.Next(Light, Vector3.Zero, 5f)).ToArray();

        // With an interval of 3 and unchanged input, Moving is due on calls 0, 3, 6 and 9, while
        // Static is due on call 0 alone.
        Assert.Equal([true, false, false, false, false, false, false, false, false, false], passes.Select(p => p.Static));
        Assert.Equal([true, false, false, true, false, false, true, false, false, true], passes.Select(p => p.Moving));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, 2f)]
    public void A_new_light_or_board_redraws_both_maps_at_once_and_the_cadence_starts_again(float turn, float shift, float grow)
    {
        // Two calls use up frames 0 and 1, so the call under test is frame 2, when nothing is due
        // unless an input changed.
        var schedule = new ShadowSchedule(3);
        schedule.Next(Light, Vector3.Zero, 5f);
        schedule.Next(Light, Vector3.Zero, 5f);

        var light = turn == 0f ? Light : Vector3.Normalize(Light + new Vector3(turn, 0, 0));
        var changed = turn != 0f || shift != 0f || grow != 0f;
        var now = schedule.Next(light, new Vector3(shift, 0, 0), 5f + grow);
        var after = schedule.Next(light, new Vector3(shift, 0, 0), 5f + grow);

        Assert.Equal(changed, now.Static);
        Assert.Equal(changed, now.Moving);
        Assert.False(after.Static);
        // Unchanged, the next frame is the pieces' third and their turn; changed, the count starts from the redraw.
        Assert.Equal(!changed, after.Moving);
    }
}

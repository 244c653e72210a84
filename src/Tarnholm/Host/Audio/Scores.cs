/*
 * Holds the two pieces of music as plain data: tempo, chords, melody, bass and drum patterns, and
 * mix levels, with one lookup from track to piece. Each piece has eight bars of four beats, so its
 * melody spans beats 0 to 32, and every melody note starts where the one before it ends. Melody
 * times count from the start of the piece, while bass and drum times stay below 4 because they
 * count within a single bar. Changing the number of bars or the beats per bar therefore means
 * refitting the melody to the new length, or tune and chords no longer end together.
 */
using Tarnholm.Platform.Audio;
using Tarnholm.Game;

namespace Tarnholm.Host.Audio;

/// <summary>The game's two pieces. Both end on the dominant so the loop falls back into its first bar.</summary>
internal static class Scores
{
    /// <summary>
    /// Hands out the shared static instance for the track, so repeated calls build nothing new. The
    /// discard arm lets the switch compile whatever members the enum has, so a track added without
    /// an arm here shows up only at run time, as an ArgumentOutOfRangeException carrying the
    /// offending value. The tempo sets how long a piece lasts: Menu runs 32 beats at 76 a minute,
    /// 32 * 60 / 76, or about 25.3 seconds, and Battle runs 32 beats at 104, about 18.5 seconds. In
    /// both, the last melody note ends exactly on beat 32 (31 + 1 in Menu, 31.5 + 0.5 in Battle),
    /// leaving no gap before the repeat.
    /// </summary>
    public static MusicScore For(MusicTrack track) => track switch
    {
        MusicTrack.Menu => Menu,
        MusicTrack.Battle => Battle,
        _ => throw new ArgumentOutOfRangeException(nameof(track), track, "no score for this track"),
    };

    /// <summary>A minor, unhurried: harp over warm pads, a heartbeat kick and a shaker.</summary>
    public static readonly MusicScore Menu = new(
        Bpm: 76,
        BeatsPerBar: 4,
        Bars:
        [
            new(45, [57, 60, 64]), // Am
            new(41, [57, 60, 65]), // F
            new(48, [55, 60, 64]), // C
            new(43, [55, 59, 62]), // G
            new(45, [57, 60, 64]), // Am
            new(41, [57, 60, 65]), // F
            new(38, [57, 62, 65]), // Dm
            new(40, [56, 59, 64]), // E
        ],
        Melody:
        [
            new(0, 76, 1.5), new(1.5, 74, 0.5), new(2, 72, 1), new(3, 69, 1),
            new(4, 69, 1), new(5, 72, 1), new(6, 77, 1.5), new(7.5, 76, 0.5),
            new(8, 76, 1.5), new(9.5, 74, 0.5), new(10, 72, 1), new(11, 67, 1),
            new(12, 71, 1), new(13, 74, 1), new(14, 74, 2),
            new(16, 76, 1), new(17, 81, 1), new(18, 79, 1), new(19, 76, 1),
            new(20, 77, 1.5), new(21.5, 76, 0.5), new(22, 72, 1), new(23, 69, 1),
            new(24, 74, 1), new(25, 77, 1), new(26, 76, 1), new(27, 74, 1),
            new(28, 71, 1.5), new(29.5, 72, 0.5), new(30, 71, 1), new(31, 68, 1),
        ],
        BassPattern: [new(0, 0, 1.8), new(2, 0, 1.3), new(3.5, 1, 0.45, 0.6f)],
        DrumPattern:
        [
            new(0, Drum.Kick, 0.8f), new(2, Drum.Kick, 0.5f), new(3, Drum.Rim, 0.35f),
            new(0.5, Drum.Shaker, 0.35f), new(1, Drum.Shaker, 0.2f), new(1.5, Drum.Shaker, 0.35f),
            new(2.5, Drum.Shaker, 0.35f), new(3, Drum.Shaker, 0.2f), new(3.5, Drum.Shaker, 0.35f),
        ],
        PadLevel: 0.16f,
        MelodyLevel: 0.42f,
        BassLevel: 0.42f,
        DrumLevel: 0.6f,
        MelodyDecay: 1.1,
        MelodyBrightness: 0.5,
        EchoLevel: 0.28f,
        ReverbLevel: 0.22f,
        PeakDb: -6);

    /// <summary>D minor with a pulse: driving eighth-note bass, toms and a brighter lead.</summary>
    public static readonly MusicScore Battle = new(
        Bpm: 104,
        BeatsPerBar: 4,
        Bars:
        [
            new(38, [57, 62, 65]), // Dm
            new(34, [58, 62, 65]), // Bb
            new(36, [55, 60, 64]), // C
            new(33, [57, 61, 64]), // A
            new(38, [57, 62, 65]), // Dm
            new(34, [58, 62, 65]), // Bb
            new(31, [55, 58, 62]), // Gm
            new(33, [57, 61, 64]), // A
        ],
        Melody:
        [
            new(0, 74, 0.5), new(0.5, 74, 0.5), new(1, 69, 0.5), new(1.5, 74, 0.5), new(2, 77, 1), new(3, 76, 1),
            new(4, 74, 1.5), new(5.5, 72, 0.5), new(6, 70, 1), new(7, 65, 1),
            new(8, 67, 0.5), new(8.5, 72, 0.5), new(9, 76, 1), new(10, 79, 1), new(11, 76, 1),
            new(12, 73, 1.5), new(13.5, 76, 0.5), new(14, 69, 2),
            new(16, 74, 0.5), new(16.5, 77, 0.5), new(17, 81, 1), new(18, 79, 0.5), new(18.5, 77, 0.5), new(19, 76, 1),
            new(20, 77, 1), new(21, 74, 1), new(22, 70, 1), new(23, 74, 1),
            new(24, 79, 1), new(25, 77, 0.5), new(25.5, 74, 0.5), new(26, 70, 1), new(27, 67, 1),
            new(28, 69, 1), new(29, 73, 1), new(30, 76, 1.5), new(31.5, 73, 0.5),
        ],
        BassPattern:
        [
            new(0, 0, 0.4), new(0.5, 0, 0.3, 0.6f), new(1, 1, 0.4, 0.8f), new(1.5, 0, 0.3, 0.6f),
            new(2, 0, 0.4), new(2.5, 0, 0.3, 0.6f), new(3, 1, 0.4, 0.8f), new(3.5, 0, 0.3, 0.6f),
        ],
        DrumPattern:
        [
            new(0, Drum.Tom, 0.9f), new(1.5, Drum.Tom, 0.5f), new(2, Drum.Tom, 0.8f), new(3.5, Drum.Tom, 0.4f),
            new(1, Drum.Rim, 0.4f), new(3, Drum.Rim, 0.45f),
            new(0.5, Drum.Shaker, 0.3f), new(1.5, Drum.Shaker, 0.3f), new(2.5, Drum.Shaker, 0.3f),
            new(3.5, Drum.Shaker, 0.3f), new(3.75, Drum.Shaker, 0.18f),
        ],
        PadLevel: 0.12f,
        MelodyLevel: 0.38f,
        BassLevel: 0.45f,
        DrumLevel: 0.7f,
        MelodyDecay: 0.7,
        MelodyBrightness: 0.62,
        EchoLevel: 0.22f,
        ReverbLevel: 0.18f,
        PeakDb: -6);
}

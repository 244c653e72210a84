/*
 * Holds the music as data: two base scores, chords, one-bar melodic cells and rhythm patterns,
 * from which the menu's five and the battle's eight sections are built once, when the type
 * initialises. Each further section is a copy of a base score with some parts replaced, its tune
 * usually generated by laying cells over the chords. MusicMixer uses BattleSection and
 * VariantsPerLevel to turn an intensity into an array index and back, so the order of the section
 * arrays is part of the contract. Static fields initialise from top to bottom, so everything the
 * builders read has to stand above the two section arrays.
 */
using Tarnholm.Platform.Audio.Synthesis;

namespace Tarnholm.Game.Audio;

/// <summary>
/// The game's two pieces, each made of sections that are seamless loops of their own. Every section ends on the
/// dominant, so it falls back into its own first bar or on into the next section. The menu piece plays its
/// sections in turn; the battle piece has two sections per intensity level over one shared ground, so the player
/// can cross from any level to any other at a bar line.
/// </summary>
public static class Scores
{
    /// <summary>Battle sections per intensity level.</summary>
    public const int VariantsPerLevel = 2;

    /// <summary>The battle's intensity levels: calm, driven, charging, a King in danger.</summary>
    public const int BattleLevels = 4;

    /// <summary>A track's opening section.</summary>
    public static MusicScore For(MusicTrack track) => Sections(track)[0];

    /// <summary>Every section of a track, in playing order (battle: level by level, two variants each).</summary>
    public static MusicScore[] Sections(MusicTrack track) => track switch
    {
        MusicTrack.Menu => MenuSections,
        MusicTrack.Battle => BattleSections,
        _ => throw new ArgumentOutOfRangeException(nameof(track), track, "no score for this track"),
    };

    /// <summary>The section a battle plays at <paramref name="level"/>, in its <paramref name="variant"/>.</summary>
    public static int BattleSection(int level, int variant) =>
        Math.Clamp(level, 0, BattleLevels - 1) * VariantsPerLevel + Math.Abs(variant) % VariantsPerLevel;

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

    // ---- sections --------------------------------------------------------------------------------

    private static readonly Chord Am = new(45, [57, 60, 64]);
    /// <summary>
    /// The voicing is an inversion, so tone 0 is its lowest note and not the root: here A (57),
    /// with the root F on top. From Am only the top note moves, 64 to 65.
    /// </summary>
    private static readonly Chord F = new(41, [57, 60, 65]);
    private static readonly Chord C = new(48, [55, 60, 64]);
    private static readonly Chord G = new(43, [55, 59, 62]);
    private static readonly Chord Dm = new(38, [57, 62, 65]);
    /// <summary>
    /// The major third, G sharp (56), makes this the dominant of A minor, the chord that leads back
    /// to Am at the end of a section.
    /// </summary>
    private static readonly Chord E = new(40, [56, 59, 64]);

    /// <summary>A melodic cell over one bar: beat, chord tone (0–2 the voicing, 3–5 an octave up), length, weight.</summary>
    private readonly record struct Step(double Beat, int Tone, double Beats, float Velocity = 1f);

    /// <summary>
    /// The lengths of a cell add up to the four beats of a bar (1.5 + 0.5 + 2), so neighbouring
    /// bars join without gap or overlap. Over Am this one falls 76, 72, 69.
    /// </summary>
    private static readonly Step[] Sway = [new(0, 2, 1.5), new(1.5, 1, 0.5, 0.8f), new(2, 0, 2)];
    /// <summary>
    /// Tone 3 is the lowest chord tone an octave higher, so over Am the line climbs 69, 72, 76, 81.
    /// </summary>
    private static readonly Step[] Lift = [new(0, 0, 1), new(1, 1, 1, 0.85f), new(2, 2, 1), new(3, 3, 1, 0.9f)];
    private static readonly Step[] Fall = [new(0, 3, 1.5), new(1.5, 2, 0.5, 0.8f), new(2, 1, 1), new(3, 0, 1, 0.85f)];
    private static readonly Step[] Hold = [new(0, 1, 3), new(3, 2, 1, 0.7f)];
    private static readonly Step[] Call = [new(0, 2, 0.5), new(0.5, 2, 0.5, 0.7f), new(1, 1, 0.5), new(1.5, 2, 0.5, 0.8f), new(2, 3, 1), new(3, 2, 1, 0.85f)];
    private static readonly Step[] Answer = [new(0, 3, 1), new(1, 2, 0.5, 0.8f), new(1.5, 1, 0.5, 0.8f), new(2, 0, 1.5), new(3.5, 1, 0.5, 0.7f)];
    /// <summary>
    /// Rises to tone 4 and turns back to tone 1, one step above where it starts, so a repeat runs
    /// on smoothly.
    /// </summary>
    private static readonly Step[] Arpeggio =
        [new(0, 0, 0.5), new(0.5, 1, 0.5, 0.75f), new(1, 2, 0.5), new(1.5, 3, 0.5, 0.75f), new(2, 4, 0.5), new(2.5, 3, 0.5, 0.75f), new(3, 2, 0.5), new(3.5, 1, 0.5, 0.75f)];
    /// <summary>
    /// Tone 5 is the highest a three-note voicing gives within the cells' range; over Dm it sounds
    /// as 65 + 24 = 89.
    /// </summary>
    private static readonly Step[] Climb =
        [new(0, 1, 0.5), new(0.5, 2, 0.5, 0.75f), new(1, 3, 0.5), new(1.5, 4, 0.5, 0.8f), new(2, 5, 1), new(3, 4, 0.5, 0.8f), new(3.5, 3, 0.5, 0.7f)];
    /// <summary>
    /// Sixteen tones fill one bar exactly; a cell of another length would leave a rest or run into
    /// the next bar.
    /// </summary>
    private static readonly Step[] Alarm = Sixteenths([3, 2, 1, 2, 3, 4, 3, 2, 4, 3, 2, 1, 2, 3, 4, 5]);
    private static readonly Step[] Rush = Sixteenths([0, 1, 2, 3, 2, 1, 2, 3, 4, 3, 2, 3, 4, 5, 4, 3]);

    /// <summary>
    /// Spaces the tones a quarter of a beat apart and accents the first of each four. Index 5, for
    /// example, lands on beat 1.25 with weight 0.7, and index 8 on beat 2 with full weight.
    /// </summary>
    private static Step[] Sixteenths(int[] tones)
    {
        var steps = new Step[tones.Length];
        for (var i = 0; i < tones.Length; i++) steps[i] = new Step(i * 0.25, tones[i], 0.25, i % 4 == 0 ? 1f : 0.7f);
        return steps;
    }

    /// <summary>A melody made of chord tones, one cell per bar in turn, so it never clashes with the harmony.</summary>
    private static Note[] Melody(Chord[] bars, int beatsPerBar, params Step[][] cells)
    {
        var notes = new List<Note>();
        // The bars passed here must be the ones the score plays, because the notes are taken from
        // these chords.
        for (var b = 0; b < bars.Length; b++)
        {
            var voicing = bars[b].Voicing;
            // The cells repeat when there are fewer of them than bars: with two cells, bar 5 takes
            // cells[1]. At least one cell is needed, since the remainder by zero throws.
            foreach (var step in cells[b % cells.Length])
            {
                // The remainder picks the chord tone and the quotient the octave, with one octave
                // added throughout to lift the tune above the pads. For Am, tone 1 gives 60 + 12 =
                // 72 and tone 4 gives 60 + 24 = 84.
                var midi = voicing[step.Tone % voicing.Length] + 12 * (1 + step.Tone / voicing.Length);
                // The cell's beat counts from its bar and the note's from the start of the
                // section: beat 1.5 of bar 5 becomes 5 * 4 + 1.5 = 21.5.
                notes.Add(new Note(b * beatsPerBar + step.Beat, midi, step.Beats, step.Velocity));
            }
        }

        return notes.ToArray();
    }

    /// <summary>
    /// Compared with the pattern in Menu, this adds a kick on 1.5 and a shaker on 3.75, for a
    /// busier bar.
    /// </summary>
    private static readonly DrumHit[] MenuShakerPattern =
    [
        new(0, Drum.Kick, 0.7f), new(1.5, Drum.Kick, 0.35f), new(2, Drum.Kick, 0.55f), new(3, Drum.Rim, 0.3f),
        new(0.5, Drum.Shaker, 0.3f), new(1, Drum.Shaker, 0.22f), new(1.5, Drum.Shaker, 0.3f), new(2.5, Drum.Shaker, 0.3f),
        new(3, Drum.Shaker, 0.22f), new(3.5, Drum.Shaker, 0.3f), new(3.75, Drum.Shaker, 0.18f),
    ];

    /// <summary>
    /// Each with-expression copies Menu and keeps what it does not name, so a change to Menu's
    /// tempo, bass or echo reaches all five sections.
    /// </summary>
    private static MusicScore[] BuildMenuSections()
    {
        // Eight bars like Menu, closing on E so that both a repeat and the next section follow
        // from the dominant.
        Chord[] second = [F, C, G, Am, F, C, Dm, E];
        Chord[] third = [Dm, Am, F, G, Dm, Am, F, E];
        // A four-bar descent played twice, its bass stepping down 45, 43, 41, 40.
        Chord[] fifth = [Am, G, F, E, Am, G, F, E];
        // The mixer starts at index 0 and moves on by one, wrapping at the end, so this is the
        // playing order. Where Bars is replaced, Melody is built from the same chords; the fourth
        // section keeps Menu's bars and therefore uses Menu.Bars.
        return
        [
            Menu,
            Menu with { Bars = second, Melody = Melody(second, 4, Sway, Lift, Hold, Fall), PeakDb = -7 },
            Menu with { Bars = third, Melody = Melody(third, 4, Lift, Fall, Sway, Hold), DrumPattern = MenuShakerPattern, PeakDb = -6.5 },
            Menu with { Melody = Melody(Menu.Bars, 4, Hold, Sway, Fall, Lift), PadLevel = 0.2f, DrumLevel = 0.45f, PeakDb = -7.5 },
            Menu with { Bars = fifth, Melody = Melody(fifth, 4, Fall, Hold, Lift, Sway), DrumPattern = MenuShakerPattern, PeakDb = -6.5 },
        ];
    }

    private static MusicScore[] BuildBattleSections()
    {
        // All battle sections keep Battle's tempo, metre and chords. The mixer carries its
        // position over when the intensity changes, so a section with other bars would enter on
        // the wrong harmony or at another place in the bar.
        var bars = Battle.Bars;
        // Rim and shaker only; leaving out toms and kick keeps the lowest level light.
        DrumHit[] light =
        [
            new(1, Drum.Rim, 0.35f), new(3, Drum.Rim, 0.4f),
            new(0.5, Drum.Shaker, 0.25f), new(1.5, Drum.Shaker, 0.25f), new(2.5, Drum.Shaker, 0.25f), new(3.5, Drum.Shaker, 0.25f),
        ];
        BassStep[] pulse = [new(0, 0, 1.8), new(2, 0, 1.3), new(3.5, 1, 0.4, 0.6f)];
        var drive = Battle.DrumPattern;
        // Builds on the driven pattern, which has no kick, by putting one on each beat. The spread
        // copies the hits, so Battle's own pattern stays unchanged.
        DrumHit[] charge =
        [
            .. drive,
            new(0, Drum.Kick, 0.8f), new(1, Drum.Kick, 0.6f), new(2, Drum.Kick, 0.75f), new(3, Drum.Kick, 0.6f),
            new(0.25, Drum.Shaker, 0.15f), new(1.25, Drum.Shaker, 0.15f), new(2.25, Drum.Shaker, 0.15f), new(3.25, Drum.Shaker, 0.15f),
        ];
        // Contains charge and so drive as well; a change to either is heard here too. The added
        // toms fill the gaps until one falls on every half beat, and the shakers complete the
        // sixteenths between beats, 3.75 being there already from drive.
        DrumHit[] peril =
        [
            .. charge,
            new(0.5, Drum.Tom, 0.5f), new(1, Drum.Tom, 0.55f), new(2.5, Drum.Tom, 0.5f), new(3, Drum.Tom, 0.55f), new(3.75, Drum.Tom, 0.45f),
            new(0.75, Drum.Shaker, 0.15f), new(1.75, Drum.Shaker, 0.15f), new(2.75, Drum.Shaker, 0.15f),
        ];
        // Keeps the eighth-note bass and adds a short, softer note a quarter beat after each beat,
        // making twelve notes a bar.
        BassStep[] gallop =
        [
            .. Battle.BassPattern,
            new(0.25, 0, 0.2, 0.5f), new(1.25, 1, 0.2, 0.5f), new(2.25, 0, 0.2, 0.5f), new(3.25, 1, 0.2, 0.5f),
        ];
        // PeakDb rises with the level, from -11 here through -8.5 and -6.5 to -4.5, so a higher
        // intensity is also louder.
        var calm = Battle with { DrumPattern = light, BassPattern = pulse, DrumLevel = 0.55f, MelodyLevel = 0.34f, PeakDb = -11 };
        var driven = Battle with { PeakDb = -8.5 };
        var charging = Battle with { DrumPattern = charge, MelodyBrightness = 0.7, PadLevel = 0.14f, PeakDb = -6.5 };
        var danger = Battle with { DrumPattern = peril, BassPattern = gallop, MelodyBrightness = 0.78, MelodyDecay = 0.45, PadLevel = 0.15f, PeakDb = -4.5 };
        // The order must match BattleSection, level * 2 + variant: level 2, variant 1 is index 5,
        // the second charging entry. A new level or variant needs its entries here and the
        // matching constant changed together. Battle's written tune is heard in the first calm and
        // first driven sections; the others use generated ones.
        return
        [
            calm,
            calm with { Melody = Melody(bars, 4, Hold, Sway, Hold, Fall) },
            driven,
            driven with { Melody = Melody(bars, 4, Call, Answer) },
            charging with { Melody = Melody(bars, 4, Arpeggio, Climb) },
            charging with { Melody = Melody(bars, 4, Call, Arpeggio, Answer, Climb) },
            danger with { Melody = Melody(bars, 4, Alarm, Rush) },
            danger with { Melody = Melody(bars, 4, Rush, Climb, Alarm, Arpeggio) },
        ];
    }

    /// <summary>
    /// Has to stay below the chords, cells and patterns: placed above them, the builder would run
    /// while the cells are still null and the type would fail to initialise.
    /// </summary>
    private static readonly MusicScore[] MenuSections = BuildMenuSections();
    /// <summary>
    /// Sections hands out this very array, not a copy, so callers must treat it as read-only.
    /// </summary>
    private static readonly MusicScore[] BattleSections = BuildBattleSections();
}

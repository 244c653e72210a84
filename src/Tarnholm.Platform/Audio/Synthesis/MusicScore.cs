namespace Tarnholm.Platform.Audio.Synthesis;

/// <summary>One bar's harmony: the bass root and the pad's voicing, as MIDI note numbers.</summary>
public sealed record Chord(int Root, int[] Voicing);

/// <summary>A note at a beat position (from the start of the loop) lasting a number of beats.</summary>
public readonly record struct Note(double Beat, int Midi, double Beats, float Velocity = 1f);

public enum Drum
{
    Kick,
    Shaker,
    Rim,
    Tom,
}

/// <summary>A drum stroke at a beat position within a bar.</summary>
public readonly record struct DrumHit(double Beat, Drum Kind, float Velocity);

/// <summary>A bass note relative to a bar's root: beat within the bar, octave shift, length.</summary>
public readonly record struct BassStep(double Beat, int Octave, double Beats, float Velocity = 1f);

/// <summary>
/// A looping piece as data: one chord per bar, a melody across the loop, and bass and drum
/// patterns repeated every bar. The renderer turns it into a seamless loop.
/// </summary>
public sealed record MusicScore(
    double Bpm,
    int BeatsPerBar,
    Chord[] Bars,
    Note[] Melody,
    BassStep[] BassPattern,
    DrumHit[] DrumPattern,
    float PadLevel,
    float MelodyLevel,
    float BassLevel,
    float DrumLevel,
    double MelodyDecay,
    double MelodyBrightness,
    float EchoLevel,
    float ReverbLevel,
    double PeakDb)
{
    public double SecondsPerBeat => 60 / Bpm;

    public int TotalBeats => Bars.Length * BeatsPerBar;

    public int LoopSamples => (int)Math.Round(TotalBeats * SecondsPerBeat * AudioFormat.SampleRate);
}

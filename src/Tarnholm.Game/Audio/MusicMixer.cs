using Tarnholm.Platform.Audio.Synthesis;

namespace Tarnholm.Game.Audio;

/// <summary>
/// Mixes the music: each track's sections in their order, with the track's fade in and out, and a crossing-over
/// of equal power whenever a track moves to another section (the next one of the menu piece, or the battle's
/// section for a new intensity, taken at the next bar line at the same place in the bar). Every gain changes
/// sample by sample, so nothing steps or clicks. Pure and allocation-free once loaded; the host feeds its
/// blocks to the sound device.
/// </summary>
public sealed class MusicMixer
{
    /// <summary>Fade applied when music starts, stops or changes, so it never starts or stops on a step.</summary>
    public const float FadeSeconds = 0.35f;

    /// <summary>How long a change of section takes to cross over.</summary>
    public const float CrossfadeSeconds = 1.2f;

    private readonly TrackState[] tracks;

    public MusicMixer(int trackCount)
    {
        tracks = new TrackState[trackCount];
        for (var t = 0; t < trackCount; t++)
            tracks[t] = new TrackState();
    }

    /// <summary>The battle track's number, whose sections follow the intensity.</summary>
    public int BattleTrack { get; init; } = -1;

    /// <summary>The battle intensity the music moves to at its next bar line.</summary>
    public int Intensity { get; set; }

    public bool IsLoaded(int track) => tracks[track].Loaded;

    public bool IsPlaying(int track) => tracks[track].Playing;

    public int CurrentSection(int track) => tracks[track].Current;

    /// <summary>
    /// Hands a track its sections (each a seamless loop; an entry still null is being rendered and is skipped until
    /// it arrives) and the length of a bar in frames. The first section must be there.
    /// </summary>
    public void Load(int track, short[]?[] sections, double barFrames)
    {
        var state = tracks[track];
        state.Sections = sections;
        state.BarFrames = barFrames;
        state.Loaded = true;
        if (state.Wanted)
        {
            StartIfReady(state);
            FadeOthers(track);
        }
    }

    /// <summary>
    /// Fades <paramref name="track"/> in (at <paramref name="volume"/>) and every other track out. While the asked-for
    /// track is still being rendered the one playing carries on, and the two cross over once it is there.
    /// </summary>
    public void Play(int track, float volume)
    {
        for (var t = 0; t < tracks.Length; t++)
        {
            if (t != track) tracks[t].Wanted = false;
        }

        var state = tracks[track];
        state.Volume = volume;
        state.Target = 1f;
        state.Wanted = true;
        StartIfReady(state);
        if (state.Loaded) FadeOthers(track);
    }

    /// <summary>Fades every track out.</summary>
    public void Stop()
    {
        foreach (var state in tracks)
        {
            state.Target = 0f;
            state.Wanted = false;
        }
    }

    private void FadeOthers(int track)
    {
        for (var t = 0; t < tracks.Length; t++)
        {
            if (t != track) tracks[t].Target = 0f;
        }
    }

    /// <summary>Mixes the next block of every sounding track, with its fade, its sections and their cross-overs.</summary>
    public void MixBlock(short[] mixBlock)
    {
        var fadeStep = 1f / (FadeSeconds * AudioFormat.SampleRate);
        for (var i = 0; i < mixBlock.Length; i++)
        {
            var sum = 0f;
            for (var t = 0; t < tracks.Length; t++)
            {
                var state = tracks[t];
                if (!state.Playing)
                    continue;
                state.Gain = state.Gain < state.Target
                    ? MathF.Min(state.Target, state.Gain + fadeStep)
                    : MathF.Max(state.Target, state.Gain - fadeStep);
                if (state.Gain <= 0f && state.Target <= 0f)
                {
                    state.Playing = false;
                    continue;
                }
                sum += NextSample(state, t == BattleTrack) * state.Gain * state.Gain * state.Volume;
            }
            mixBlock[i] = (short)Math.Clamp(MathF.Round(sum), -32767f, 32767f);
        }
    }

    /// <summary>The track's next sample: its section, crossed over from the one before while a change is under way.</summary>
    private float NextSample(TrackState state, bool battle)
    {
        var sections = state.Sections;
        var current = Volatile.Read(ref sections[state.Current])!;

        // At each bar line a battle may move to another intensity, at the same place in the bar.
        var bar = (int)(state.Position / state.BarFrames);
        if (bar != state.Bar)
        {
            state.Bar = bar;
            if (battle && state.Previous < 0 && state.Current / Scores.VariantsPerLevel != Intensity)
                Cross(state, Scores.BattleSection(Intensity, state.Current), state.Position);
        }

        current = Volatile.Read(ref sections[state.Current])!;
        float value = current[state.Position];
        if (state.Previous >= 0)
        {
            var before = Volatile.Read(ref sections[state.Previous])!;
            var k = state.CrossFrame / (float)state.CrossFrames;
            value = value * MathF.Sin(k * MathF.PI * 0.5f) + before[state.PreviousPosition] * MathF.Cos(k * MathF.PI * 0.5f);
            state.PreviousPosition = (state.PreviousPosition + 1) % before.Length;
            if (++state.CrossFrame >= state.CrossFrames)
                state.Previous = -1;
        }

        state.Position++;
        if (state.Position >= current.Length)
        {
            // A section loops seamlessly; at its end the piece moves on (the menu to its next section, a battle to the
            // other section of its level), crossing over while the finished one carries on from its start.
            state.Position = 0;
            state.Bar = 0;
            if (state.Previous < 0)
            {
                var next = battle
                    ? Scores.BattleSection(Intensity, state.Current + 1)
                    : (state.Current + 1) % sections.Length;
                Cross(state, next, 0);
            }
        }

        return value;
    }

    private static void Cross(TrackState state, int section, int position)
    {
        // A section still being rendered is not there yet: the one playing goes on looping.
        if (section == state.Current || Volatile.Read(ref state.Sections[section]) is null)
            return;
        state.Previous = state.Current;
        state.PreviousPosition = state.Position % state.Sections[state.Previous]!.Length;
        state.Current = section;
        state.Position = position % state.Sections[section]!.Length;
        state.CrossFrame = 0;
    }

    private static void StartIfReady(TrackState state)
    {
        if (!state.Loaded)
            return;
        if (!state.Playing)
        {
            // A track that had fallen silent starts again from its opening section.
            state.Gain = 0f;
            state.Current = 0;
            state.Position = 0;
            state.Bar = 0;
            state.Previous = -1;
            state.Playing = true;
        }
    }

    /// <summary>One track: its sections, where it is in them, a cross-over under way, and its fade.</summary>
    private sealed class TrackState
    {
        public short[]?[] Sections = [];
        public double BarFrames = 1;
        public bool Loaded;
        public bool Wanted;
        public bool Playing;
        public float Volume = 1f;
        public float Gain;
        public float Target;
        public int Current;
        public int Position;
        public int Bar;
        public int Previous = -1;
        public int PreviousPosition;
        public int CrossFrame;
        public int CrossFrames = (int)(CrossfadeSeconds * AudioFormat.SampleRate);
    }
}

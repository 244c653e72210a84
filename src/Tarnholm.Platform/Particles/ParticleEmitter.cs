/*
 * Simulates short-lived particles in a fixed array whose first LiveCount entries are the live
 * ones. Enabling the component registers it with the world and may start Play, which emits the
 * burst; each Simulate call then emits at the steady rate, ages and moves the particles, and
 * closes the gaps left by expired ones. Emit appends at LiveCount, so emptying the emitter only
 * means setting that count to zero. Nothing allocates the array until Emit or Reserve needs it.
 */
using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.Particles;

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
    public float Size;
}

/// <summary>
/// A particle system as state: emission settings and a fixed pool of live particles simulated each frame.
/// It draws from its own random source so visual effects never disturb the game's seeded one.
/// </summary>
public sealed class ParticleEmitter : Component
{
    // The pool is made at the first emission, at the size the emitter was finally given: most emitters of a
    // battle are set up and many never fire.
    private Particle[]? particles;
    private int maxParticles = 64;
    private Random? random;
    /// <summary>
    /// Fraction of a particle still owed between steps. With Rate 20 and steps of 0.03125 s it goes
    /// 0.625, then 1.25: one particle is emitted and 0.25 stays.
    /// </summary>
    private float emitCarry;
    private float playTime;

    /// <summary>
    /// Setting this, even to the same value, drops the pool and all live particles; the next
    /// emission allocates at the new size. Values below 1 become 1.
    /// </summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Max(1, value);
            particles = null;
            LiveCount = 0;
        }
    }
    public float Rate { get; set; } = 20f;
    public int Burst { get; set; }
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    public float Lifetime { get; set; } = 0.6f;
    public float Speed { get; set; } = 2f;
    public float Spread { get; set; } = 1f;
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    public float StartSize { get; set; } = 0.25f;
    public float EndSize { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public Vector3 Gravity { get; set; }
    public bool Additive { get; set; } = true;
    public float ShapeRadius { get; set; } = 0.1f;

    public bool IsPlaying { get; private set; }
    public int LiveCount { get; private set; }
    /// <summary>
    /// A view into the pool, not a copy: a later Emit or Simulate changes what it shows.
    /// </summary>
    public ReadOnlySpan<Particle> Live => particles is null ? default : particles.AsSpan(0, LiveCount);

    /// <summary>
    /// Seeded from the object's id, so the same id repeats the same sequence. Emit has the same
    /// fallback for a call that comes before Awake.
    /// </summary>
    protected override void Awake() => random ??= new Random((int)GameObject.Id);

    protected override void OnEnable()
    {
        World.AddEmitter(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        World.RemoveEmitter(this);
        IsPlaying = false;
        LiveCount = 0;
    }

    /// <summary>
    /// Restarts the clock and the carry but keeps particles that are still live; the burst is added
    /// to them.
    /// </summary>
    public void Play()
    {
        IsPlaying = true;
        playTime = 0;
        emitCarry = 0;
        Emit(Burst);
    }

    /// <summary>
    /// Ends only the steady emission; Simulate goes on ageing the live particles until they expire.
    /// </summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Makes the particle pool now rather than at the first emission (an emitter that will fire, made ahead).</summary>
    public void Reserve() => particles ??= new Particle[maxParticles];

    public void Clear() => LiveCount = 0;

    public void Emit(int count)
    {
        if (count <= 0) return;
        var particles = this.particles ??= new Particle[maxParticles];
        var random = this.random ??= new Random((int)GameObject.Id);
        var origin = Transform.Position;
        // Normalizing after the transform removes the object's scale from the direction. A zero
        // Direction falls back to world up, since normalizing it would give NaN.
        var dir = Direction.LengthSquared() > 0 ? Vector3.Normalize(Vector3.TransformNormal(Direction, Transform.LocalToWorld)) : Vector3.UnitY;
        // A full pool silently drops the rest of the count; live particles are not replaced.
        for (var i = 0; i < count && LiveCount < particles.Length; i++)
        {
            var jitter = RandomInSphere() * Spread;
            ref var p = ref particles[LiveCount++];
            p.Position = origin + RandomInSphere() * ShapeRadius;
            // The tiny offset keeps the sum from being zero when the jitter exactly cancels dir.
            // Speed varies from 60% to 100%, so 2 gives 1.2 to 2.
            p.Velocity = Vector3.Normalize(dir + jitter + new Vector3(1e-4f)) * Speed * (0.6f + 0.4f * (float)random.NextDouble());
            p.Age = 0;
            p.Life = Lifetime * (0.7f + 0.3f * (float)random.NextDouble());
            p.Size = StartSize;
        }
    }

    internal void Simulate(float dt)
    {
        if (IsPlaying)
        {
            playTime += dt;
            emitCarry += Rate * dt;
            var n = (int)emitCarry;
            emitCarry -= n;
            if (n > 0) Emit(n);
            // Checked after emitting, so the step that reaches Duration still emits its share.
            if (!Looping && playTime >= Duration) IsPlaying = false;
        }
        if (LiveCount == 0) return;
        // A non-zero LiveCount implies the pool exists, because only Emit raises the count and it
        // allocates first.
        var particles = this.particles!;
        // Compacts in place and keeps the order: w never passes i, so no unread particle is
        // overwritten. If the second of three expires, the third moves to index 1 and LiveCount
        // becomes 2.
        var w = 0;
        for (var i = 0; i < LiveCount; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            var k = p.Age / p.Life;
            p.Size = StartSize + (EndSize - StartSize) * k;
            particles[w++] = p;
        }
        LiveCount = w;
    }

    /// <summary>
    /// A particle with no lifetime counts as finished and gets EndColor, which avoids dividing by
    /// zero.
    /// </summary>
    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life > 0 ? p.Age / p.Life : 1f);

    private Vector3 RandomInSphere()
    {
        var random = this.random!;
        while (true)
        {
            // Draws points in the cube from -1 to 1 and rejects those outside the unit sphere,
            // which keeps the spread uniform. About 52% pass, so two tries are typical.
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

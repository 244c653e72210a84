using System.Numerics;
using Tarnholm.Platform.Particles;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The beam of the ranged kinds, from the beam object to <see cref="pos"/>. While off it collapses onto its own
/// position, so nothing is drawn even if the line were on. While on, its main and noise textures scroll along
/// the beam at their own speeds, so the energy seems to flow toward the target.
/// </summary>
public sealed class EGA_Laser : Component, IUpdatable
{
    public GameObject? HitEffect;
    public LineRenderer? Laser;
    public float MainTextureLength = 1f;
    public float NoiseTextureLength = 1f;
    public Vector4 Length = new(1f, 1f, 1f, 1f);
    public bool LaserSaver;
    public bool UpdateSaver;
    public ParticleEmitter[] Effects = [];
    public ParticleEmitter[] Hit = [];
    public Vector3 pos;

    /// <summary>Texture repeats per second that the main and noise textures scroll by.</summary>
    public Vector2 MainTextureSpeed = Tuning.Effects.BeamMainScroll;
    public Vector2 NoiseTextureSpeed = Tuning.Effects.BeamNoiseScroll;

    // What this frame's Update found, for a beam that went out before it but is told so only after it.
    private long laidOutAt = -1;
    private Vector2 mainBefore;
    private Vector2 noiseBefore;
    private Vector4 lengthBefore;

    protected override void Start()
    {
        Laser = GetComponent<LineRenderer>();
        Effects = Collect(GameObject);
        Hit = HitEffect is null ? [] : Collect(HitEffect);
        // A beam fires sooner or later: its particles are made now rather than at its first strike.
        for (var i = 0; i < Effects.Length; i++) Effects[i].Reserve();
        DisablePrepare();
    }

    /// <summary>Off, and standing as a new beam would (for a piece object shown again).</summary>
    public void ResetBeam()
    {
        DisablePrepare();
        LaserSaver = false;
        laidOutAt = -1;
        Length = new Vector4(1f, 1f, 1f, 1f);
        if (Laser is null) return;
        Laser.TextureOffset = Vector2.Zero;
        Laser.NoiseOffset = Vector2.Zero;
        for (var i = 0; i < Effects.Length; i++) Effects[i].Clear();
    }

    private static ParticleEmitter[] Collect(GameObject root)
    {
        var found = new List<ParticleEmitter>();
        root.GetComponentsInChildren(found, includeInactive: true);
        return found.ToArray();
    }

    public void EnablePrepare()
    {
        if (Laser is not null) Laser.Enabled = true;
        UpdateSaver = false;
        for (var i = 0; i < Effects.Length; i++)
        {
            if (!Effects[i].IsPlaying) Effects[i].Play();
        }
    }

    public void DisablePrepare()
    {
        if (Laser is not null) Laser.Enabled = false;
        UpdateSaver = true;
        for (var i = 0; i < Effects.Length; i++)
        {
            if (Effects[i].IsPlaying) Effects[i].Stop();
        }
    }

    /// <summary>
    /// Goes out as of before this frame's Update (the battle ended the beam then, and says so after it): the
    /// step that Update gave it is taken back, so its textures stand where the last frame left them.
    /// </summary>
    public void DisableBeforeThisFrame()
    {
        DisablePrepare();
        if (laidOutAt != World.FrameCount || Laser is null) return;
        Laser.TextureOffset = mainBefore;
        Laser.NoiseOffset = noiseBefore;
        Length = lengthBefore;
        Laser.StartPoint = Transform.Position;
        Laser.EndPoint = Transform.Position;
    }

    public void Update()
    {
        var own = Transform.Position;
        if (UpdateSaver && Laser is not null)
        {
            Laser.StartPoint = own;
            Laser.EndPoint = own;
        }
        if (Laser is null) return;
        Laser.TextureScale = new Vector2(Length.X, Length.Y);
        Laser.NoiseScale = new Vector2(Length.Z, Length.W);
        if (UpdateSaver) return;
        laidOutAt = World.FrameCount;
        mainBefore = Laser.TextureOffset;
        noiseBefore = Laser.NoiseOffset;
        lengthBefore = Length;
        var dt = World.DeltaTime;
        Laser.TextureOffset = Wrap(Laser.TextureOffset + MainTextureSpeed * dt);
        Laser.NoiseOffset = Wrap(Laser.NoiseOffset + NoiseTextureSpeed * dt);
        Laser.StartPoint = own;
        Laser.EndPoint = pos;
        if (HitEffect is not null)
        {
            HitEffect.Transform.Position = pos;
            HitEffect.Transform.Rotation = Quaternion.Identity;
        }
        StartIdle(Effects);
        StartIdle(Hit);
        var distance = Vector3.Distance(own, pos);
        Length.X = MainTextureLength * distance;
        Length.Z = NoiseTextureLength * distance;
        if (!Laser.Enabled && !LaserSaver)
        {
            LaserSaver = true;
            Laser.Enabled = true;
        }
    }

    // Offsets only matter modulo one repeat; keeping them small keeps the texture lookups precise in long battles.
    private static Vector2 Wrap(Vector2 v) => new(v.X - MathF.Floor(v.X), v.Y - MathF.Floor(v.Y));

    private static void StartIdle(ParticleEmitter[] systems)
    {
        for (var i = 0; i < systems.Length; i++)
        {
            if (!systems[i].IsPlaying) systems[i].Play();
        }
    }
}

using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Animation;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>
/// One chess-piece unit on a board cell, as the battle shows it: the battle simulation decides everything about
/// it (<see cref="State"/>); this object stands where that piece stands, on its cell, and plays what happens to it
/// (the attack and the fall, the strike's beam, flash or blast, its sounds, its health bar). A piece in the
/// inventory's showcase has no battle and only stands there.
/// </summary>
public abstract class Piece : Component
{
    public const string AttackTrigger = "attack";
    public const string DieTrigger = "die";

    // Template data.
    public int id;
    public float health;
    public float damage;
    public int price;
    public float cooldown;
    public HealthBar? healthBar;
    public GameObject? attackParticle;
    public PieceColor pieceColor;

    public Animator? anim;
    public EGA_Laser? laser;

    /// <summary>The battle's piece this object shows; null in the showcase.</summary>
    public PieceState? State { get; internal set; }

    /// <summary>Dying: it has begun to fall.</summary>
    public bool die => State?.Dying ?? false;

    /// <summary>Stepping onto a captured cell.</summary>
    public bool move => State?.Moving ?? false;

    public float currentHealth => State?.Health ?? health;

    public float CurrentHeaalth => currentHealth;

    /// <summary>The piece it means to strike, if any.</summary>
    public Piece? targetPiece => View(State?.Target);

    /// <summary>The enemies it finds now, in its search's order.</summary>
    public IReadOnlyList<Piece> targetPieces => Views(State?.Targets);

    /// <summary>The enemies that have struck it and still mean to, in the order they first struck.</summary>
    public IReadOnlyList<Piece> enemies => Views(State?.Attackers);

    public King? myKing => State is null ? null : pieceColor == PieceColor.white ? Manager.whiteKing : Manager.blackKing;

    public King? enemyKing => State is null ? null : pieceColor == PieceColor.white ? Manager.blackKing : Manager.whiteKing;

    /// <summary>
    /// A piece counts as existing until its object is destroyed or put back in the battle's pool (a dying piece
    /// still exists).
    /// </summary>
    public static bool Exists(Piece? piece) => piece is not null && piece.IsAlive && !piece.Pooled;

    /// <summary>Kept aside in the battle's pool, showing no piece, until it shows another.</summary>
    public bool Pooled { get; internal set; }

    private GameManager Manager => Require<GameManager>();

    private Piece? View(PieceState? state) => state is null ? null : Manager.ViewOf(state);

    private Piece[] Views(IReadOnlyList<PieceState>? states)
    {
        if (states is null || states.Count == 0) return [];
        var views = new List<Piece>(states.Count);
        for (var i = 0; i < states.Count; i++)
        {
            if (View(states[i]) is { } v) views.Add(v);
        }
        return [.. views];
    }

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        laser = attackParticle?.GetComponent<EGA_Laser>();
    }

    // ---- what the battle's events show ---------------------------------------------------------------

    /// <summary>The attack begins: it turns to its target and plays the attack.</summary>
    internal void ShowAttack(Vector3 target)
    {
        Face(target);
        anim?.SetTrigger(AttackTrigger);
    }

    /// <summary>A strike's moment: the beam to the target, the sword's flash or the blast, with its sound (unless <paramref name="silent"/>).</summary>
    internal void ShowStrike(StrikeKind strike, PieceState? target, bool silent = false)
    {
        switch (strike)
        {
            case StrikeKind.Laser:
                if (!silent) PlaySound(AudioCallers.laser);
                if (laser is not null && target is not null)
                {
                    laser.pos = target.Position + Vector3.UnitY * Tuning.Strike.BeamEndHeight;
                    laser.EnablePrepare();
                }
                break;
            case StrikeKind.Melee:
                if (!silent) PlaySound(AudioCallers.sword);
                attackParticle?.SetActive(true);
                break;
            case StrikeKind.Blast:
                if (!silent) PlaySound(AudioCallers.explose);
                attackParticle?.SetActive(true);
                break;
        }
    }

    /// <summary>The strike's effect ends; <paramref name="before"/> when it ended before this frame's Update.</summary>
    internal void EndStrike(StrikeKind strike, bool before = false)
    {
        if (strike == StrikeKind.Laser)
        {
            if (before) laser?.DisableBeforeThisFrame();
            else laser?.DisablePrepare();
        }
        else if (attackParticle is not null && attackParticle.IsAlive) attackParticle.SetActive(false);
    }

    /// <summary>A hit landed on it: the health bar eases to what is left.</summary>
    internal void ShowHit() => healthBar?.FillTo(currentHealth / health, Tuning.Strike.HealthBarSeconds);

    /// <summary>It begins to die: the sound (and a short vibration for all but a King), the beam goes out, it falls.</summary>
    internal void ShowDeath()
    {
        PlaySound(AudioCallers.pieceDestroy);
        if (this is not King && AudioManager.instance.GetPreference(AudioManager.VibrationKey) == 1)
            VibrationController.Vibrate(Tuning.Strike.DeathVibrationMs);
        laser?.DisablePrepare();
        anim?.SetTrigger(DieTrigger);
    }

    /// <summary>
    /// Shows the piece as the battle has it after a stretch fought with nothing shown (a replay's seek): its
    /// health bar at once, facing the piece it strikes, its attack where the battle has it, its fall
    /// <paramref name="fallSeconds"/> on.
    /// </summary>
    internal void ShowState(float fallSeconds)
    {
        if (State is not { } p) return;
        healthBar?.FillNow(currentHealth / health);
        if (p.Target is { } target) Face(target.Position);
        if (anim is null) return;
        if (p.Dying)
        {
            anim.SetTrigger(DieTrigger);
            anim.Advance(fallSeconds);
        }
        else if (p.Clip == PieceClip.Attack)
        {
            anim.SetTrigger(AttackTrigger);
            anim.Advance(p.ClipSeconds);
        }
    }

    /// <summary>
    /// Made ready to show another battle piece, as a new object of its kind would stand: idle, a full health bar,
    /// no beam, flash or blast.
    /// </summary>
    internal void ResetForReuse()
    {
        anim?.Rebind();
        healthBar?.FillNow(1f);
        if (laser is not null) laser.ResetBeam();
        else attackParticle?.SetActive(false);
    }

    /// <summary>Turns about the vertical axis only, so the capsule stays upright.</summary>
    internal void Face(Vector3 point)
    {
        var p = Transform.Position;
        Transform.LookAt(new Vector3(point.X, p.Y, point.Z));
    }

    protected static void PlaySound(AudioCallers sound) => AudioManager.instance.PlayAudio(sound);
}

using System.Collections;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The attack loop and the strikes as routine bodies a piece keeps and starts again, so a battle's strikes
/// allocate nothing. Each steps exactly as the plain iterator it stands for would: the code before a wait runs
/// on one step, the wait is yielded, and the next step carries on after it.
/// </summary>
public abstract partial class Piece
{
    private enum StrikeKind { Laser, Melee, Blast }

    /// <summary>Polls every cooldown until a usable target is in reach, then triggers the attack animation and ends.</summary>
    private sealed class AttackSteps(Piece piece) : IReusableRoutineBody
    {
        private bool done;

        public bool InUse { get; private set; }
        public object? Current { get; private set; }

        public AttackSteps Begin()
        {
            InUse = true;
            done = false;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (done) return false;
            var p = piece;
            if (p.targetPieces.Count > 0)
            {
                if (Exists(p.targetPiece) && !p.targetPiece!.die && !p.move && p.targetPieces.Contains(p.targetPiece))
                {
                    p.Face(p.targetPiece.Transform.Position);
                    p.anim?.SetTrigger(AttackTrigger);
                    done = true;
                    Current = null;
                    return false;
                }
                if (Exists(p.targetPiece)) p.targetPiece!.enemies.Remove(p);
                p.targetPiece = p.ChooseTarget();
            }
            Current = p.cooldownSec;
            return true;
        }

        public void RoutineEnded() => InUse = false;

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// One strike and its cooldown, then the attack loop again. Laser: hit, beam for a moment. Melee: hit, flash
    /// for a moment. Blast: lead time, flash, the hit on whatever target there is then, the flash's tail.
    /// </summary>
    private sealed class StrikeSteps(Piece piece) : IReusableRoutineBody
    {
        private StrikeKind kind;
        private int step;

        public bool InUse { get; private set; }
        public object? Current { get; private set; }

        public StrikeSteps Begin(StrikeKind strike)
        {
            InUse = true;
            kind = strike;
            step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var p = piece;
            switch (kind, step)
            {
                case (_, 0) when !p.IsTargetValid():
                    return Cooldown();
                case (StrikeKind.Laser, 0):
                {
                    PlaySound(AudioCallers.laser);
                    var target = p.targetPiece!;
                    p.Hit();
                    if (p.laser is not null)
                    {
                        p.laser.pos = target.Transform.Position + System.Numerics.Vector3.UnitY * Tuning.Strike.BeamEndHeight;
                        p.laser.EnablePrepare();
                    }
                    return Wait(LaserBeamWait, 1);
                }
                case (StrikeKind.Laser, 1):
                    p.laser?.DisablePrepare();
                    return Cooldown();
                case (StrikeKind.Melee, 0):
                    PlaySound(AudioCallers.sword);
                    p.Hit();
                    p.attackParticle?.SetActive(true);
                    return Wait(MeleeFlashWait, 1);
                case (StrikeKind.Melee, 1):
                    p.attackParticle?.SetActive(false);
                    return Cooldown();
                case (StrikeKind.Blast, 0):
                    return Wait(KnightLeadWait, 1);
                case (StrikeKind.Blast, 1):
                    PlaySound(AudioCallers.explose);
                    p.attackParticle?.SetActive(true);
                    return Wait(KnightBlastWait, 2);
                case (StrikeKind.Blast, 2):
                    if (Exists(p.targetPiece)) p.Hit();
                    return Wait(KnightAfterHitWait, 3);
                case (StrikeKind.Blast, 3):
                    if (p.attackParticle is not null && p.attackParticle.IsAlive) p.attackParticle.SetActive(false);
                    return Cooldown();
                case (_, CooldownStep):
                    step = DoneStep;
                    Current = null;
                    p.Restart();
                    return false;
                default:
                    return false;
            }
        }

        private const int CooldownStep = 100;
        private const int DoneStep = 101;

        private bool Wait(WaitForSeconds wait, int next)
        {
            Current = wait;
            step = next;
            return true;
        }

        private bool Cooldown() => Wait(piece.cooldownSec, CooldownStep);

        public void RoutineEnded() => InUse = false;

        public void Reset() => throw new NotSupportedException();
    }
}

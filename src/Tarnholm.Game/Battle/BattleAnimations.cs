using Tarnholm.Platform.Animation;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The pieces' animation data: an idle loop, the attack whose strike moment calls <see cref="Piece.AttackParticle"/>, and the
/// fall that stays on its last frame. Shared by every piece (the clips are never changed after they are made).
/// </summary>
public static class BattleAnimations
{
    public const string IdleClip = "idle";
    public const string AttackClip = "attack";
    public const string DieClip = "die";

    public static readonly AnimatorController PieceController = Make();

    private static AnimatorController Make()
    {
        var idle = new AnimationClip(IdleClip, Tuning.Animation.IdleLength, loop: true);
        var attack = new AnimationClip(AttackClip, Tuning.Animation.AttackLength)
            .AddEvent(Tuning.Animation.AttackStrikeMoment, StrikeMoment);
        var die = new AnimationClip(DieClip, Tuning.Animation.DieLength, holdLastFrame: true);
        return new AnimatorController(idle)
            .OnTrigger(Piece.AttackTrigger, attack)
            .OnTrigger(Piece.DieTrigger, die);
    }

    private static void StrikeMoment(Animator animator)
    {
        if (animator.GetComponent<Piece>() is { IsAlive: true } piece) piece.AttackParticle();
    }
}

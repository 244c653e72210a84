using Tarnholm.Platform.Animation;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The pieces' animation data: an idle loop, the attack, and the fall that stays on its last frame. They only show
/// what the battle does (its strike moments are the battle's own). Shared by every piece (the clips are never
/// changed after they are made).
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
        var attack = new AnimationClip(AttackClip, Tuning.Animation.AttackLength);
        var die = new AnimationClip(DieClip, Tuning.Animation.DieLength, holdLastFrame: true);
        return new AnimatorController(idle)
            .OnTrigger(Piece.AttackTrigger, attack)
            .OnTrigger(Piece.DieTrigger, die);
    }
}

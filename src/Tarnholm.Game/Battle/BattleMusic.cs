using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>
/// Tells the music how the battle stands: one level higher each time the income multiplier doubles (up to the
/// charging level), and the highest level while either King is below half its health.
/// </summary>
public sealed class BattleMusic : Component, IUpdatable
{
    private int sent = -1;

    /// <summary>The level the music was last given.</summary>
    public int Level => sent;

    /// <summary>The music level for a multiplier of <paramref name="multiplier"/> and the Kings' health shares.</summary>
    public static int LevelFor(int multiplier, float whiteHealthShare, float blackHealthShare)
    {
        if (whiteHealthShare < Tuning.Music.KingDangerShare || blackHealthShare < Tuning.Music.KingDangerShare) return Tuning.Music.Levels - 1;
        var doublings = 0;
        for (var m = Math.Max(1, multiplier); m > 1 && doublings < Tuning.Music.Levels - 2; m /= 2) doublings++;
        return doublings;
    }

    public void Update()
    {
        // As the battle scene is left its GameManager goes first, while the music still has a frame to play.
        if (World.TryGet<GameManager>() is not { } gm) return;
        var level = LevelFor(gm.x, Share(gm.whiteKing), Share(gm.blackKing));
        if (level == sent) return;
        sent = level;
        GameServices.Of(World).Audio.SetMusicIntensity(level);
    }

    protected override void OnDestroy()
    {
        // The next battle starts calm.
        Require<GameServices>().Audio.SetMusicIntensity(0);
    }

    private static float Share(King? king) => king is null || king.health <= 0f ? 1f : Math.Max(0f, king.currentHealth) / king.health;
}

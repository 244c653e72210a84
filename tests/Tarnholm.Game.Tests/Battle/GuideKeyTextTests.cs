/*
 * Checks that the guide's first step fills in the key bound to picking a pawn, and that the other
 * steps come out unchanged.
 */
using Tarnholm.Game.Battle;
using Tarnholm.Game.Services;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>The practice guide names the key the player really picks a pawn up with, not the first one.</summary>
public class GuideKeyTextTests
{
    [Theory]
    [InlineData(Key.None, "(or key 1)")]
    [InlineData(Key.Q, "(or key Q)")]
    [InlineData(Key.PageDown, "(or key Page Down)")]
    public void The_first_step_names_the_pawn_key_as_it_is_bound(Key bound, string expected)
    {
        var keys = new KeyBindings(new MemoryPreferences());
        // `Key.None` stands for no rebinding, so that row tests the default key.
        if (bound != Key.None) Assert.Equal(BindRefusal.None, keys.TryBind(BattleAction.PickPawn, bound, out _));
        var text = PracticeGuide.BodyOf(0, keys);
        Assert.Contains(expected, text, StringComparison.Ordinal);
        // A brace left in the text would mean that a placeholder was not filled in.
        Assert.DoesNotContain("{", text, StringComparison.Ordinal);
        for (var step = 1; step < PracticeGuide.Steps.Length; step++) Assert.Equal(PracticeGuide.Steps[step].Body, PracticeGuide.BodyOf(step, keys));
    }
}

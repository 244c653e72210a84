/*
 * Checks how battle actions get their keys: which requests TryBind grants, how choices are kept in
 * the preferences, and that a running battle obeys them. The first three tests use KeyBindings
 * alone over in-memory preferences, where a second instance over the same preferences plays the
 * part of a restart. The last changes the bindings of a battle world, then taps keys one frame at
 * a time and watches which piece is held.
 */
using System.Numerics;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Services;
using Tarnholm.Game.Tests.Battle;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Game.Tests.Services;

public class KeyBindingsTests
{
    /// <summary>
    /// Asking for the key an action already has is granted, as with the pawn and Digit1. A holder
    /// is reported only for InUse; Escape and the reserved keys are refused without one.
    /// </summary>
    [Theory]
    [InlineData(BattleAction.PickPawn, Key.Q, BindRefusal.None, null)]
    [InlineData(BattleAction.PickPawn, Key.Digit1, BindRefusal.None, null)]
    [InlineData(BattleAction.PickPawn, Key.Digit2, BindRefusal.InUse, BattleAction.PickKnight)]
    [InlineData(BattleAction.TopView, Key.Escape, BindRefusal.EscapeKept, null)]
    [InlineData(BattleAction.Pause, Key.V, BindRefusal.InUse, BattleAction.TopView)]
    [InlineData(BattleAction.Pause, Key.P, BindRefusal.None, null)]
    [InlineData(BattleAction.ZoomIn, Key.Tab, BindRefusal.Reserved, null)]
    [InlineData(BattleAction.ZoomIn, Key.F11, BindRefusal.Reserved, null)]
    [InlineData(BattleAction.ZoomOut, Key.None, BindRefusal.Reserved, null)]
    public void A_key_is_given_unless_another_action_has_it_or_it_is_reserved(BattleAction action, Key key, BindRefusal refusal, BattleAction? holder)
    {
        var keys = new KeyBindings(new MemoryPreferences());
        var before = keys[action];
        Assert.Equal(refusal, keys.TryBind(action, key, out var who));
        Assert.Equal(holder, who);
        // A refusal leaves the action on its earlier key: the pawn asking for Digit2 stays on
        // Digit1.
        Assert.Equal(refusal == BindRefusal.None ? key : before, keys[action]);
    }

    [Fact]
    public void Bindings_are_kept_in_the_preferences_and_a_reset_brings_the_defaults_back()
    {
        var preferences = new MemoryPreferences();
        var keys = new KeyBindings(preferences);
        Assert.Equal(BindRefusal.None, keys.TryBind(BattleAction.PickRook, Key.R, out _));
        Assert.Equal(BindRefusal.None, keys.TryBind(BattleAction.Pause, Key.P, out _));

        var again = new KeyBindings(preferences);
        Assert.Equal(Key.R, again[BattleAction.PickRook]);
        Assert.Equal(Key.P, again[BattleAction.Pause]);
        Assert.False(again.AreDefaults);

        again.ResetToDefaults();
        Assert.True(again.AreDefaults);
        // A fresh instance shows that the reset reached the preferences and not just the object in
        // memory: the rook goes from R back to Digit4.
        Assert.Equal(Key.Digit4, new KeyBindings(preferences)[BattleAction.PickRook]);
    }

    /// <summary>
    /// Only the pawn's key is stored. An unknown name, Escape or Tab falls back to Digit1. Digit2
    /// is a valid choice, so the pawn keeps it and the knight, whose default it is, ends with no
    /// key.
    /// </summary>
    [Theory]
    [InlineData("Nonsense", Key.Digit1, Key.Digit2)]
    [InlineData("Escape", Key.Digit1, Key.Digit2)]
    [InlineData("Digit2", Key.Digit2, Key.None)]
    [InlineData("Tab", Key.Digit1, Key.Digit2)]
    public void A_damaged_or_clashing_stored_key_never_puts_two_actions_on_one_key(string storedForPawn, Key pawn, Key knight)
    {
        var preferences = new MemoryPreferences();
        preferences.SetString(KeyBindings.PreferencePrefix + BattleAction.PickPawn, storedForPawn);
        var keys = new KeyBindings(preferences);
        Assert.Equal(pawn, keys[BattleAction.PickPawn]);
        Assert.Equal(knight, keys[BattleAction.PickKnight]);
    }

    [Fact]
    public void The_battle_picks_up_pieces_and_pauses_on_the_keys_the_player_chose()
    {
        var h = new BattleHarness(withAi: false);
        // Takes the bindings that the battle itself reads, so the changes below apply without
        // building the world again.
        var keys = KeyBindings.Of(h.World);
        Assert.Equal(BindRefusal.None, keys.TryBind(BattleAction.PickKnight, Key.K, out _));
        Assert.Equal(BindRefusal.None, keys.TryBind(BattleAction.Pause, Key.P, out _));
        h.Frames(1);
        var builder = h.Gm.pieceBuilder!;
        h.World.Input.SetPointer(new Vector2(640, 300));
        h.Frames(1);

        // The knight's former key must now do nothing; clicked[1] is the knight's slot, as the tap
        // on K then shows.
        h.World.Input.TapKey(Key.Digit2);
        h.Frames(1);
        Assert.False(builder.clicked[1]);

        h.World.Input.TapKey(Key.K);
        h.Frames(1);
        Assert.True(builder.clicked[1]);

        // The pause key first lets go of the held piece, then pauses.
        h.World.Input.TapKey(Key.P);
        h.Frames(1);
        Assert.False(builder.clicked[1]);
        h.World.Input.TapKey(Key.P);
        h.Frames(1);
        Assert.True(h.World.FindObjectOfType<PausePanel>()!.IsPaused);
    }
}

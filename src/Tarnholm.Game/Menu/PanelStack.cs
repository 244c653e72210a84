using Tarnholm.Platform.Input;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu;

/// <summary>
/// The open panels of a scene, newest last. Esc closes the topmost one; with none open it runs the scene's own
/// Esc action (the battle's pause, the menu's quit question). An Esc that only let go of a text field does neither.
/// </summary>
public sealed class PanelStack : Component, IUpdatable, ILateUpdatable
{
    private readonly List<MenuPanel> open = new();
    private bool fieldHadKeyboard;

    /// <summary>What Esc does when no panel is open.</summary>
    public Action? EscapeAction { get; set; }

    /// <summary>A remappable key that does what Esc does here as well (the battle's pause key); Esc always works.</summary>
    public Services.BattleAction? AlsoEscape { get; set; }

    public int Count => open.Count;

    public MenuPanel? Top => open.Count > 0 ? open[^1] : null;

    protected override void Awake() => World.Register(this);

    protected override void OnDestroy()
    {
        World.Unregister(this);
    }

    internal void Push(MenuPanel panel)
    {
        open.Remove(panel);
        open.Add(panel);
    }

    internal void Remove(MenuPanel panel) => open.Remove(panel);

    /// <summary>Does what Esc does: closes the topmost panel, or runs the scene's Esc action. False when nothing happened.</summary>
    public bool Escape()
    {
        for (var i = open.Count - 1; i >= 0; i--)
        {
            if (!open[i].IsAlive)
            {
                open.RemoveAt(i);
                continue;
            }

            if (!open[i].Dismissible) return false;
            open[i].Close();
            return true;
        }

        if (EscapeAction is null) return false;
        EscapeAction();
        return true;
    }

    public void Update()
    {
        var input = World.Input;
        var pressed = input.GetKeyDown(Key.Escape)
            || (AlsoEscape is { } action && Services.KeyBindings.Of(World).Pressed(input, action));
        if (!pressed || fieldHadKeyboard) return;
        // A piece held over the board takes Esc for itself: it cancels the drag (only a battle has a manager).
        if (World.TryGet<Battle.GameManager>()?.pieceBuilder is { HeldKind: >= 0 }) return;
        Escape();
    }

    public void LateUpdate() => fieldHadKeyboard = UiSystem.For(World).WantsKeyboard;
}

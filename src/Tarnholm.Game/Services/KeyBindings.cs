using Tarnholm.Platform.Input;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Game.Services;

/// <summary>What a key can be given to in a battle.</summary>
public enum BattleAction
{
    PickPawn,
    PickKnight,
    PickBishop,
    PickRook,
    PickQueen,
    Pause,
    TopView,
    ZoomIn,
    ZoomOut,
}

/// <summary>Why a key was not given to an action.</summary>
public enum BindRefusal
{
    None,

    /// <summary>Another action has the key already.</summary>
    InUse,

    /// <summary>The key belongs to the window or the text fields (Tab, Enter, Shift, Ctrl, F11, F12) or is no key.</summary>
    Reserved,

    /// <summary>Esc always closes panels, so it may only pause.</summary>
    EscapeKept,
}

/// <summary>
/// The battle's keys, one per action, remappable by the player. Each binding is a device-local preference
/// holding the key's name ("key.PickPawn" = "Digit1"), read tolerantly: a missing, unknown or doubly used name
/// falls back to the default, so a damaged file never leaves an action without a key or two actions on one.
/// </summary>
public sealed class KeyBindings
{
    public const string PreferencePrefix = "key.";

    public static readonly BattleAction[] Actions = Enum.GetValues<BattleAction>();

    private static readonly Key[] Defaults =
    [
        Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Escape, Key.V, Key.Equal, Key.Minus,
    ];

    private static readonly Key[] ReservedKeys =
    [
        Key.None, Key.Tab, Key.Enter, Key.LeftShift, Key.RightShift, Key.LeftControl, Key.RightControl, Key.F11, Key.F12, Key.Count,
    ];

    private readonly IPreferences preferences;
    private readonly Key[] keys = new Key[Defaults.Length];

    public KeyBindings(IPreferences preferences)
    {
        this.preferences = preferences;
        Load();
    }

    /// <summary>Raised after any binding changed.</summary>
    public event Action? Changed;

    /// <summary>The world's bindings, read from its preferences the first time they are asked for.</summary>
    public static KeyBindings Of(World world)
    {
        // The key bindings are made on first use.
        if (world.TryGet<KeyBindings>() is { } bindings) return bindings;
        bindings = new KeyBindings(GameServices.Of(world).Preferences);
        world.Register(bindings);
        return bindings;
    }

    public Key this[BattleAction action] => keys[(int)action];

    public static Key DefaultKey(BattleAction action) => Defaults[(int)action];

    /// <summary>The key that picks up piece kind <paramref name="kind"/> (0 pawn … 4 queen).</summary>
    public Key PickKey(int kind) => keys[(int)BattleAction.PickPawn + kind];

    /// <summary>Whether the action's key went down this frame.</summary>
    public bool Pressed(InputState input, BattleAction action) => input.GetKeyDown(keys[(int)action]);

    /// <summary>The action bound to <paramref name="key"/>, if any.</summary>
    public BattleAction? ActionOf(Key key)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i] == key) return (BattleAction)i;
        }

        return null;
    }

    /// <summary>Whether <paramref name="key"/> may be given to <paramref name="action"/> at all, apart from clashes.</summary>
    public static BindRefusal Allowed(BattleAction action, Key key)
    {
        if (Array.IndexOf(ReservedKeys, key) >= 0 || key < Key.None || key > Key.Count) return BindRefusal.Reserved;
        if (key == Key.Escape && action != BattleAction.Pause) return BindRefusal.EscapeKept;
        return BindRefusal.None;
    }

    /// <summary>
    /// Gives <paramref name="key"/> to <paramref name="action"/> and keeps it. A key that another action has is
    /// refused (<paramref name="holder"/> says which), and so is a reserved one; nothing changes then.
    /// </summary>
    public BindRefusal TryBind(BattleAction action, Key key, out BattleAction? holder)
    {
        holder = null;
        var allowed = Allowed(action, key);
        if (allowed != BindRefusal.None) return allowed;
        var current = key == Key.None ? null : ActionOf(key);
        if (current is { } other && other != action)
        {
            holder = other;
            return BindRefusal.InUse;
        }

        if (keys[(int)action] == key) return BindRefusal.None;
        keys[(int)action] = key;
        preferences.SetString(PreferencePrefix + action, key.ToString());
        Changed?.Invoke();
        return BindRefusal.None;
    }

    /// <summary>Every action back on its first key; the stored choices are removed.</summary>
    public void ResetToDefaults()
    {
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = Defaults[i];
            var name = PreferencePrefix + (BattleAction)i;
            if (preferences.HasKey(name)) preferences.DeleteKey(name);
        }

        Changed?.Invoke();
    }

    /// <summary>Whether every action has its first key.</summary>
    public bool AreDefaults
    {
        get
        {
            for (var i = 0; i < keys.Length; i++)
            {
                if (keys[i] != Defaults[i]) return false;
            }

            return true;
        }
    }

    private void Load()
    {
        Array.Copy(Defaults, keys, keys.Length);
        var stored = new Key?[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var text = preferences.GetString(PreferencePrefix + (BattleAction)i);
            if (text.Length > 0 && Enum.TryParse<Key>(text, ignoreCase: false, out var key) && Enum.IsDefined(key)
                && Allowed((BattleAction)i, key) == BindRefusal.None)
            {
                stored[i] = key;
            }
        }

        // Stored keys win over defaults; a key stored for two actions goes to neither.
        for (var i = 0; i < keys.Length; i++)
        {
            if (stored[i] is not { } key) continue;
            var clash = false;
            for (var j = 0; j < keys.Length && !clash; j++) clash = j != i && stored[j] == key;
            if (!clash) keys[i] = key;
        }

        // A stored key can take another action's default; that action is left without a key until the player
        // gives it one (or resets), rather than both answering one key.
        for (var i = 0; i < keys.Length; i++)
        {
            if (stored[i] is not null) continue;
            for (var j = 0; j < keys.Length; j++)
            {
                if (j != i && keys[j] == keys[i] && keys[i] != Key.None) keys[i] = Key.None;
            }
        }
    }

    /// <summary>How a key is written on screen: "1", "Esc", "V", "=", "Page Up".</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit1 and <= Key.Digit9 => ((char)('1' + (key - Key.Digit1))).ToString(),
        Key.Digit0 => "0",
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (key - Key.Keypad0)),
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.Delete => "Delete",
        Key.Space => "Space",
        Key.Left => "Left",
        Key.Right => "Right",
        Key.Up => "Up",
        Key.Down => "Down",
        Key.Home => "Home",
        Key.End => "End",
        Key.Insert => "Insert",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Grave => "`",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.KeypadAdd => "Num +",
        Key.KeypadSubtract => "Num -",
        Key.KeypadMultiply => "Num *",
        Key.KeypadDivide => "Num /",
        Key.KeypadDecimal => "Num .",
        Key.None => "—",
        _ => key.ToString(),
    };

    /// <summary>What an action is called in the controls list.</summary>
    public static string ActionName(BattleAction action) => action switch
    {
        BattleAction.PickPawn => "Pick up a pawn",
        BattleAction.PickKnight => "Pick up a knight",
        BattleAction.PickBishop => "Pick up a bishop",
        BattleAction.PickRook => "Pick up a rook",
        BattleAction.PickQueen => "Pick up a queen",
        BattleAction.Pause => "Pause",
        BattleAction.TopView => "Top view",
        BattleAction.ZoomIn => "Zoom in",
        BattleAction.ZoomOut => "Zoom out",
        _ => action.ToString(),
    };
}

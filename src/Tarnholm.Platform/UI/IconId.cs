using System.Globalization;

namespace Tarnholm.Platform.UI;

/// <summary>
/// Which icon an image shows; the host draws each one in code. <see cref="Variant"/> picks one of a numbered
/// family (the rank emblems); <see cref="Off"/> is the icon dimmed and struck through, a switch's off state.
/// The default value is no icon.
/// </summary>
public readonly record struct IconId(string Name, int Variant = 0, bool Off = false)
{
    public static readonly IconId None;

    /// <summary>The toggle's tick, drawn by the engine's own check boxes.</summary>
    public static readonly IconId Check = new("check");

    public bool IsNone => Name is null;

    /// <summary>This icon in its off state.</summary>
    public IconId Struck => this with { Off = true };

    /// <summary>This icon in its on state.</summary>
    public IconId Unstruck => this with { Off = false };

    public override string ToString() =>
        IsNone ? "(no icon)" : Name + (Variant != 0 ? "." + Variant.ToString(CultureInfo.InvariantCulture) : "") + (Off ? ".off" : "");
}

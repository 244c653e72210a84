/*
 * Gives icons fixed names that screens can refer to, and gathers them into one list for checking
 * against the drawings. The list is built once, during static initialisation, by reflecting over
 * this class's own fields, so a new icon field joins it without further edits. Rank emblems and
 * switch off states have no field here and are added separately.
 */
using System.Reflection;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game;

/// <summary>Every icon the game's screens show; the host has a drawing for each (a test holds it to that).</summary>
public static class UiIcons
{
    public static readonly IconId Energy = new("energy");
    public static readonly IconId Gold = new("gold");
    public static readonly IconId Gem = new("gem");
    public static readonly IconId Star = new("star");
    public static readonly IconId Lock = new("lock");
    public static readonly IconId Gear = new("gear");
    /// <summary>
    /// Taken from IconId's own member instead of being built from a name here.
    /// </summary>
    public static readonly IconId Check = IconId.Check;
    public static readonly IconId Close = new("close");
    public static readonly IconId Power = new("power");
    public static readonly IconId Play = new("play");
    public static readonly IconId Back = new("back");
    public static readonly IconId Forward = new("forward");
    public static readonly IconId Restart = new("restart");
    public static readonly IconId History = new("history");
    public static readonly IconId Pause = new("pause");
    public static readonly IconId Arrow = new("arrow");
    public static readonly IconId Music = new("music");
    public static readonly IconId Sound = new("sound");
    public static readonly IconId Shake = new("shake");
    public static readonly IconId Gift = new("gift");
    public static readonly IconId Cart = new("cart");
    public static readonly IconId Trophy = new("trophy");
    public static readonly IconId User = new("user");
    public static readonly IconId Mail = new("mail");

    // The items' pictures.
    public static readonly IconId Sword = new("sword");
    public static readonly IconId Axe = new("axe");
    public static readonly IconId Glaive = new("glaive");
    public static readonly IconId Bow = new("bow");
    public static readonly IconId Crossbow = new("crossbow");
    public static readonly IconId Staff = new("staff");
    public static readonly IconId Saddle = new("saddle");
    public static readonly IconId Barding = new("barding");

    /// <summary>The emblem of a rank, from the lowest (0) up.</summary>
    public static IconId Rank(int rank) => new("rank", rank);

    /// <summary>Every icon above, each rank's emblem, and the off states the switches show.</summary>
    public static IReadOnlyList<IconId> All { get; } = Collect();

    /// <summary>
    /// Runs from the initialiser of All, and static initialisers run in textual order. An icon
    /// field declared below All would still hold its default value when read here.
    /// </summary>
    private static IconId[] Collect()
    {
        // Only public static fields of type IconId match, which leaves out the private backing
        // field of All.
        var named = typeof(UiIcons).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(IconId))
            .Select(f => (IconId)f.GetValue(null)!);
        // Ranks run from 0 to RankCount - 1; a count of 3 would give 0, 1 and 2.
        var ranks = Enumerable.Range(0, Tuning.Progression.RankCount).Select(Rank);
        // Listed by hand because reflection finds only the plain icons; another switch's struck
        // form must be added here.
        var switches = new[] { Music.Struck, Sound.Struck, Shake.Struck };
        // Both queries are lazy and run here, as the spreads copy them into the array.
        return [.. named, .. ranks, .. switches];
    }
}

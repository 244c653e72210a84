using System.Globalization;

namespace Tarnholm.Game;

/// <summary>
/// The names of the meshes the game asks the renderer for: the one list both sides use. The host builds a mesh
/// for every name in <see cref="All"/> (its tests check that), and logs a name it does not have once.
/// </summary>
public static class MeshNames
{
    /// <summary>How the renderer treats a mesh, by the family its name belongs to.</summary>
    public static MeshKind KindOf(string name) =>
        name.StartsWith(BoardPrefix, StringComparison.Ordinal) ? MeshKind.Board
        : name.StartsWith(EffectPrefix, StringComparison.Ordinal) ? MeshKind.Effect
        : name.StartsWith(PiecePrefix, StringComparison.Ordinal) ? MeshKind.Piece
        : MeshKind.Solid;

    /// <summary>Board meshes are drawn on wood; names starting so are the board's.</summary>
    public const string BoardPrefix = "board.";

    /// <summary>Effect meshes are added onto what is behind them and cast no shadow.</summary>
    public const string EffectPrefix = "fx.";

    /// <summary>Piece models cast the soft shadows.</summary>
    public const string PiecePrefix = "piece.";

    public const string BoardCell = BoardPrefix + "cell";
    public const string BoardFrame = BoardPrefix + "frame";

    public const string Blast = EffectPrefix + "blast";
    public const string Flash = EffectPrefix + "flash";
    public const string Arrow = EffectPrefix + "arrow";
    public const string Quad = EffectPrefix + "quad";
    public const string Shadow = EffectPrefix + "shadow";

    /// <summary>Board marks (drop cells, attack preview, alert rings) and the sides' base rings, drawn as plain surfaces.</summary>
    public const string CellMark = "mark.cell";
    public const string MarkRing = "mark.ring";

    /// <summary>The striped mark on cells the black pieces strike, while a piece is held.</summary>
    public const string DangerMark = "mark.danger";
    public const string SolidBase = "base.solid";
    public const string NotchedBase = "base.notched";

    /// <summary>The second part of a weapon model (gold fittings and gems), after the weapon's own name.</summary>
    public const string TrimSuffix = ".trim";

    /// <summary>The piece models, by piece kind (pawn to king).</summary>
    public static readonly string[] Pieces =
        [PiecePrefix + "pawn", PiecePrefix + "knight", PiecePrefix + "bishop", PiecePrefix + "rook", PiecePrefix + "queen", PiecePrefix + "king"];

    private static readonly string[] WeaponNames = NamesOf(Tuning.Profile.ItemCount, "");
    private static readonly string[] WeaponTrimNames = NamesOf(Tuning.Profile.ItemCount, TrimSuffix);

    /// <summary>The main part of item <paramref name="id"/>'s model ("weapon.N").</summary>
    public static string Weapon(int id) => WeaponNames[id];

    /// <summary>The trim part of item <paramref name="id"/>'s model ("weapon.N.trim").</summary>
    public static string WeaponTrim(int id) => WeaponTrimNames[id];

    /// <summary>Every name the game can ask for.</summary>
    public static IEnumerable<string> All =>
        [BoardCell, BoardFrame, Blast, Flash, Arrow, Quad, Shadow, CellMark, DangerMark, MarkRing, SolidBase, NotchedBase, .. Pieces, .. WeaponNames, .. WeaponTrimNames];

    private static string[] NamesOf(int count, string suffix)
    {
        var names = new string[count];
        for (var id = 0; id < count; id++)
        {
            names[id] = "weapon." + id.ToString(CultureInfo.InvariantCulture) + suffix;
        }

        return names;
    }
}

/// <summary>How the renderer treats a mesh.</summary>
public enum MeshKind
{
    /// <summary>Lit and opaque (or blended when tinted translucent): marks, bases, weapons.</summary>
    Solid,

    /// <summary>Drawn on wood, merged where it can be, and the static shadow casters.</summary>
    Board,

    /// <summary>Added onto what is behind it; casts no shadow.</summary>
    Effect,

    /// <summary>A piece model: casts the soft shadows.</summary>
    Piece,
}

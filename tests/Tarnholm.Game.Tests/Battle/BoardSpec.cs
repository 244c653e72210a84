using Tarnholm.Game.Battle;
using System.Globalization;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>Small board layouts written as text: "Rw 1,3; Pb 4,3" is a white rook on column 1, row 3 and a black pawn on 4,3.</summary>
internal static class BoardSpec
{
    public static Piece PlaceOne(BattleHarness h, string spec)
    {
        var s = spec.Trim();
        var kind = "PNBRQK".IndexOf(s[0], StringComparison.Ordinal);
        var color = s[1] == 'w' ? PieceColor.white : PieceColor.black;
        var xy = s[2..].Trim().Split(',');
        var cell = BattleHarness.Sq(int.Parse(xy[0], CultureInfo.InvariantCulture), int.Parse(xy[1], CultureInfo.InvariantCulture));
        return h.Put((PieceKind)kind, color, cell);
    }

    public static List<Piece> Place(BattleHarness h, string specs)
    {
        var list = new List<Piece>();
        if (specs.Length == 0) return list;
        foreach (var s in specs.Split(';')) list.Add(PlaceOne(h, s));
        return list;
    }

    public static int[] Indices(string csv) => csv.Length == 0 ? [] : Array.ConvertAll(csv.Split(','), int.Parse);
}

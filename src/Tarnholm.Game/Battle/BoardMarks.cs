using System.Numerics;
using Tarnholm.Game.Scenes;
using Tarnholm.Platform;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The marks drawn on the board for the player's eye alone: while a piece is held, the cells it may be dropped
/// on, and from the cell under the pointer the lines and jumps it would attack with the enemies it would reach at
/// once; a red ring under whatever strikes the white King; a ring where a King stepped by capturing; and for a
/// moment the reason a cell refused a drop. They live apart from the cells, whose children are pieces only.
/// </summary>
public sealed class BoardMarks : Component, ILateUpdatable
{
    public const string CellMesh = MeshNames.CellMark;
    public const string RingMesh = MeshNames.MarkRing;

    private readonly MeshRenderer[] cells = new MeshRenderer[Tuning.Board.CellCount];
    private readonly CellShade[] shades = new CellShade[Tuning.Board.CellCount];
    private readonly MeshRenderer[] reachRings = new MeshRenderer[8];
    private readonly MeshRenderer[] dangerMarks = new MeshRenderer[Tuning.Board.CellCount];
    private readonly CellThreats threats = new();
    private ulong dangerShown;
    private BattleStats? stats;
    private WorldText dangerTip = null!;
    private int shadedCells;
    private bool ringsShown;

    // What the last shading pass was made from (see UpdateHeld).
    private int lastKind = -1;
    private Transform? lastHovered;
    private ulong lastTaken;
    private long lastEpoch = -1;
    private readonly List<Piece> reached = new(8);
    private readonly List<PieceState> reachedStates = new(8);
    private readonly List<int> covered = new(32);
    private GameManager gm = null!;
    private PieceBuilder builder = null!;

    private MeshRenderer guideMark = null!;
    private MeshRenderer guideArrow = null!;

    /// <summary>A cell the practice guide points at (a pulsing gold mark and an arrow), or −1.</summary>
    public int GuideCell { get; set; } = -1;

    public bool GuideMarkShown => guideMark.GameObject.ActiveSelf;

    private MeshRenderer attackerRing = null!;
    private Piece? attacker;
    private double attackerUntil;
    private MeshRenderer moveRing = null!;
    private double moveUntil;
    private WorldText refusal = null!;
    private double refusalUntil;

    /// <summary>Where the black pieces strike, read as their own search sees the board (a simulation may stand in).</summary>
    public IBoardThreats Threats { get; set; } = null!;

    /// <summary>The preference that switches the danger shading off (on unless set to 0).</summary>
    public const string DangerShadingKey = "dangerShading";

    /// <summary>The cells shaded as struck by the black pieces, one bit each.</summary>
    public ulong DangerCells => dangerShown;

    /// <summary>The hovered cell's danger line ("attacked by the black King"), "" when it is safe or nothing is held.</summary>
    public string DangerTip => dangerTip.GameObject.ActiveSelf ? dangerTip.Text : "";

    /// <summary>What each cell shows now.</summary>
    public CellShade ShadeOf(int cell) => shades[cell];

    /// <summary>The enemies the held piece would reach at once from the hovered cell.</summary>
    public IReadOnlyList<Piece> Reached => reached;

    /// <summary>The cells the held piece's lines and jumps cover from the hovered cell.</summary>
    public IReadOnlyList<int> Covered => covered;

    /// <summary>The piece marked as striking the white King, while its mark shows.</summary>
    public Piece? MarkedAttacker => attackerRing.GameObject.ActiveSelf ? attacker : null;

    /// <summary>Where a King's capture took it, while the mark shows.</summary>
    public bool MoveMarkShown => moveRing.GameObject.ActiveSelf;

    /// <summary>The refusal text shown over a cell, "" when none.</summary>
    public string RefusalText => refusal.GameObject.ActiveSelf ? refusal.Text : "";

    public static BoardMarks Build(World world, GameManager gm)
    {
        var root = world.CreateObject("BoardMarks");
        var marks = root.AddComponent<BoardMarks>();
        marks.gm = gm;
        marks.builder = gm.pieceBuilder ?? throw new InvalidOperationException("the battle has no piece builder");
        for (var i = 0; i < Tuning.Board.CellCount; i++)
        {
            var obj = new GameObject(world, "mark " + i, root.Transform);
            obj.Transform.LocalPosition = GameSceneBuilder.CellCentre(i) + Vector3.UnitY * Tuning.Guide.MarkHeight;
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = CellMesh;
            r.Material = new Material(Color.White, specular: 0f);
            r.CastsShadow = false;
            obj.SetActive(false);
            marks.cells[i] = r;
        }
        marks.Threats = new SimulationBoardThreats(gm.Battle);
        for (var i = 0; i < Tuning.Board.CellCount; i++)
        {
            var obj = new GameObject(world, "danger " + i, root.Transform);
            obj.Transform.LocalPosition = GameSceneBuilder.CellCentre(i) + Vector3.UnitY * (Tuning.Guide.MarkHeight + 0.002f);
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = MeshNames.DangerMark;
            r.Material = new Material(Tuning.Guide.DangerColor, specular: 0f);
            r.Tint = new Color(1f, 1f, 1f, Tuning.Guide.DangerColor.A);
            r.CastsShadow = false;
            obj.SetActive(false);
            marks.dangerMarks[i] = r;
        }
        var tip = new GameObject(world, "danger tip", root.Transform);
        marks.dangerTip = tip.AddComponent<WorldText>();
        marks.dangerTip.Size = Tuning.Guide.DangerTipSize;
        marks.dangerTip.Color = Tuning.Guide.DangerTipColor;
        tip.SetActive(false);
        for (var i = 0; i < marks.reachRings.Length; i++) marks.reachRings[i] = marks.Ring(root.Transform, "reach " + i, Tuning.Guide.ReachColor);
        marks.attackerRing = marks.Ring(root.Transform, "attacker", Tuning.Guide.AttackerColor);
        marks.moveRing = marks.Ring(root.Transform, "king move", Tuning.Guide.KingMoveColor);
        var guide = new GameObject(world, "guide cell", root.Transform);
        marks.guideMark = guide.AddComponent<MeshRenderer>();
        marks.guideMark.Mesh = CellMesh;
        marks.guideMark.Material = new Material(Tuning.Guide.GuideCellColor, specular: 0f);
        marks.guideMark.CastsShadow = false;
        guide.SetActive(false);
        var arrow = new GameObject(world, "guide arrow", root.Transform);
        marks.guideArrow = arrow.AddComponent<MeshRenderer>();
        marks.guideArrow.Mesh = MeshNames.Arrow;
        marks.guideArrow.Material = new Material(Tuning.Guide.GuideCellColor, specular: 0f);
        marks.guideArrow.CastsShadow = false;
        arrow.SetActive(false);

        var text = new GameObject(world, "refusal", root.Transform);
        marks.refusal = text.AddComponent<WorldText>();
        marks.refusal.Size = Tuning.Guide.RefusalTextSize;
        marks.refusal.Color = Tuning.Guide.RefusalColor;
        text.SetActive(false);

        marks.builder.DropRefused += marks.OnDropRefused;
        marks.stats = world.Require<BattleStats>(marks);
        marks.stats.KingStruck += marks.OnKingStruck;
        marks.stats.Captured += marks.OnCaptured;
        return marks;
    }

    private MeshRenderer Ring(Transform parent, string name, Color color)
    {
        var obj = new GameObject(World, name, parent);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = RingMesh;
        r.Material = new Material(color, specular: 0f);
        r.Tint = new Color(1f, 1f, 1f, 0.9f);
        r.CastsShadow = false;
        obj.SetActive(false);
        return r;
    }

    private void OnDropRefused(int kind, Transform cell, DropRefusal why)
    {
        refusal.Text = why == DropRefusal.Occupied ? "occupied" : "pawns can't stand there";
        refusal.Transform.Position = cell.Position + Vector3.UnitY * Tuning.Guide.RefusalTextHeight;
        refusal.GameObject.SetActive(true);
        refusalUntil = World.Time + Tuning.Guide.RefusalSeconds;
    }

    private void OnKingStruck(King king, Piece striker)
    {
        if (king.pieceColor != PieceColor.white) return;
        attacker = striker;
        attackerUntil = World.Time + Tuning.Guide.AttackerMarkSeconds;
    }

    private void OnCaptured(Piece striker, Piece victim)
    {
        if (striker is not King) return;
        moveRing.Transform.Position = victim.Transform.Position + Vector3.UnitY * Tuning.Guide.RingHeight;
        moveRing.Transform.LocalScale = new Vector3(Tuning.Guide.RingScale);
        moveRing.GameObject.SetActive(true);
        moveUntil = World.Time + Tuning.Guide.KingMoveMarkSeconds;
    }

    public void LateUpdate()
    {
        var now = World.Time;
        UpdateHeld();

        var showAttacker = Piece.Exists(attacker) && !attacker!.die && now < attackerUntil;
        if (showAttacker) PlaceRing(attackerRing, attacker!.Transform.Position, Pulse(now));
        else if (attackerRing.GameObject.ActiveSelf) attackerRing.GameObject.SetActive(false);

        if (moveRing.GameObject.ActiveSelf)
        {
            if (now >= moveUntil) moveRing.GameObject.SetActive(false);
            else moveRing.Tint = new Color(1f, 1f, 1f, 0.4f + 0.5f * (float)((moveUntil - now) / Tuning.Guide.KingMoveMarkSeconds));
        }
        if (refusal.GameObject.ActiveSelf && now >= refusalUntil) refusal.GameObject.SetActive(false);
        ShowGuide(now);
    }

    private void ShowGuide(double now)
    {
        var board = gm.placeHolders;
        var show = GuideCell >= 0 && board is not null && board.GetChild(GuideCell).ChildCount == 0;
        if (guideMark.GameObject.ActiveSelf != show) guideMark.GameObject.SetActive(show);
        if (guideArrow.GameObject.ActiveSelf != show) guideArrow.GameObject.SetActive(show);
        if (!show) return;
        var centre = GameSceneBuilder.CellCentre(GuideCell);
        var pulse = 0.5f + 0.5f * MathF.Sin((float)now * 5f);
        guideMark.Transform.Position = centre + Vector3.UnitY * (Tuning.Guide.MarkHeight + 0.004f);
        guideMark.Tint = new Color(1f, 1f, 1f, 0.35f + 0.4f * pulse);
        // The arrow stands over the cell pointing down at it and bobs.
        guideArrow.Transform.Position = centre + Vector3.UnitY * (2.2f + 0.35f * pulse);
        guideArrow.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        guideArrow.Transform.LocalScale = new Vector3(1.6f);
    }

    private static float Pulse(double now) => 0.65f + 0.3f * MathF.Sin((float)now * 8f);

    private static void PlaceRing(MeshRenderer ring, Vector3 at, float alpha)
    {
        ring.Transform.Position = new Vector3(at.X, Tuning.Guide.RingHeight, at.Z);
        ring.Transform.LocalScale = new Vector3(Tuning.Guide.RingScale);
        ring.Tint = new Color(1f, 1f, 1f, alpha);
        if (!ring.GameObject.ActiveSelf) ring.GameObject.SetActive(true);
    }

    private void UpdateHeld()
    {
        var kind = gm.gameActive ? builder.HeldKind : -1;
        var hovered = kind >= 0 && builder.placeMesh is { Enabled: true } target ? target.Transform : null;
        // Nothing held and nothing left showing from the last hold: the board stays as it is.
        if (kind < 0 && shadedCells == 0 && !ringsShown && dangerShown == 0 && !dangerTip.GameObject.ActiveSelf) return;

        var board = gm.placeHolders;
        var taken = TakenCells(board);
        var epoch = (long)gm.Battle.Frame;
        // The shading and the attack preview follow from the held kind, the cell under the pointer, which cells are
        // taken and the battle's step; while none of those changed, the last pass still holds.
        if (kind == lastKind && hovered == lastHovered && taken == lastTaken && epoch == lastEpoch && kind >= 0)
        {
            PlaceReachRings();
            return;
        }
        lastKind = kind;
        lastHovered = hovered;
        lastTaken = taken;
        lastEpoch = epoch;

        reached.Clear();
        covered.Clear();
        if (hovered is not null)
        {
            var bits = gm.Battle.CellsReachedFrom((PieceKind)kind, PieceColor.white, hovered.GetSiblingIndex(), reachedStates);
            for (; bits != 0; bits &= bits - 1) covered.Add(System.Numerics.BitOperations.TrailingZeroCount(bits));
            for (var r = 0; r < reachedStates.Count; r++)
            {
                if (gm.ViewOf(reachedStates[r]) is { } v) reached.Add(v);
            }
        }

        for (var i = 0; i < Tuning.Board.CellCount; i++)
        {
            var shade = CellShade.None;
            if (kind >= 0 && board is not null)
            {
                var cell = board.GetChild(i);
                if (hovered == cell) shade = CellShade.Target;
                else if (PieceBuilder.DropState(kind, cell, i) == DropRefusal.None) shade = CellShade.Droppable;
            }
            Apply(i, shade);
        }
        for (var c = 0; c < covered.Count; c++)
        {
            var i = covered[c];
            if (shades[i] != CellShade.Target) Apply(i, CellShade.Attacked);
        }
        ShowDanger(kind >= 0 && DangerShadingOn(), hovered is null ? -1 : hovered.GetSiblingIndex());
        PlaceReachRings();
    }

    private bool DangerShadingOn() => Require<GameServices>().Preferences.GetInt(DangerShadingKey, 1) != 0;

    /// <summary>Stripes every cell the black pieces strike, and over the hovered one says by what.</summary>
    private void ShowDanger(bool on, int hovered)
    {
        if (on) Threats.Find(PieceColor.black, threats);
        else threats.Clear();
        var cells = threats.Cells;
        if (cells != dangerShown)
        {
            for (var i = 0; i < Tuning.Board.CellCount; i++)
            {
                var struck = (cells & (1UL << i)) != 0;
                if (dangerMarks[i].GameObject.ActiveSelf != struck) dangerMarks[i].GameObject.SetActive(struck);
            }
            dangerShown = cells;
        }
        if (hovered < 0 || !threats.IsStruck(hovered))
        {
            if (dangerTip.GameObject.ActiveSelf) dangerTip.GameObject.SetActive(false);
            return;
        }
        // The line is written again only when the hovered cell or its strikers change.
        var signature = Signature(threats, hovered);
        if (signature != tipSignature)
        {
            tipSignature = signature;
            var counts = signature & CountsMask;
            if (!tipLines.TryGetValue(counts, out var line)) tipLines[counts] = line = Line(counts);
            dangerTip.Text = line;
        }
        dangerTip.Transform.Position = GameSceneBuilder.CellCentre(hovered) + Vector3.UnitY * Tuning.Guide.DangerTipHeight;
        if (!dangerTip.GameObject.ActiveSelf) dangerTip.GameObject.SetActive(true);
    }

    private ulong tipSignature;

    // The tip's line for each mix of strikers (a count per kind, as in the signature) is written once; the mixes of
    // at most one of each kind, nearly all there are, when the board is built.
    private const ulong CountsMask = (1UL << 48) - 1;
    private readonly Dictionary<ulong, string> tipLines = MakeTipLines();

    private static Dictionary<ulong, string> MakeTipLines()
    {
        var lines = new Dictionary<ulong, string>(128);
        for (var mix = 1; mix < 1 << TipOrder.Length; mix++)
        {
            var counts = 0UL;
            for (var k = 0; k <= (int)PieceKind.King; k++) counts = counts << 8 | (uint)(mix >> k & 1);
            lines[counts] = Line(counts);
        }
        return lines;
    }

    // The count of a kind in a signature's low 48 bits: the Pawn's highest, the King's lowest.
    private static int CountIn(ulong counts, PieceKind kind) => (int)(counts >> (8 * ((int)PieceKind.King - (int)kind)) & 0xFF);

    private static ulong Signature(CellThreats threats, int cell)
    {
        var signature = (ulong)(cell + 1);
        for (var k = 0; k <= (int)PieceKind.King; k++) signature = signature << 8 | (byte)threats.Count(cell, (PieceKind)k);
        return signature;
    }

    // Kings first: the black King's reach is what newcomers walk into.
    private static readonly PieceKind[] TipOrder = [PieceKind.King, PieceKind.Queen, PieceKind.Rook, PieceKind.Bishop, PieceKind.Knight, PieceKind.Pawn];

    /// <summary>"attacked by the black King", "attacked by a black Rook and 2 black Pawns": the strikers of a cell.</summary>
    public static string DangerLine(CellThreats threats, int cell)
    {
        ArgumentNullException.ThrowIfNull(threats);
        return Line(Signature(threats, cell) & CountsMask);
    }

    private static string Line(ulong counts)
    {
        var parts = 0;
        foreach (var kind in TipOrder)
        {
            if (CountIn(counts, kind) > 0) parts++;
        }
        if (parts == 0) return "";
        var line = new System.Text.StringBuilder("attacked by ");
        var written = 0;
        foreach (var kind in TipOrder)
        {
            var n = CountIn(counts, kind);
            if (n == 0) continue;
            if (written > 0) line.Append(written == parts - 1 ? " and " : ", ");
            var name = Tuning.Pieces.Name[(int)kind];
            if (kind == PieceKind.King) line.Append("the black King");
            else if (n == 1) line.Append("a black ").Append(name);
            else line.Append(n.ToString(System.Globalization.CultureInfo.CurrentCulture)).Append(" black ").Append(name).Append('s');
            written++;
        }
        return line.ToString();
    }

    private void PlaceReachRings()
    {
        for (var r = 0; r < reachRings.Length; r++)
        {
            if (r < reached.Count) PlaceRing(reachRings[r], reached[r].Transform.Position, 0.85f);
            else if (reachRings[r].GameObject.ActiveSelf) reachRings[r].GameObject.SetActive(false);
        }
        ringsShown = reached.Count > 0;
    }

    /// <summary>One bit per board cell that holds anything.</summary>
    private static ulong TakenCells(Transform? board)
    {
        var taken = 0UL;
        if (board is null) return taken;
        for (var i = 0; i < board.ChildCount && i < 64; i++)
        {
            if (board.GetChild(i).ChildCount != 0) taken |= 1UL << i;
        }
        return taken;
    }

    private void Apply(int i, CellShade shade)
    {
        if (shades[i] == shade) return;
        if (shades[i] == CellShade.None) shadedCells++;
        else if (shade == CellShade.None) shadedCells--;
        shades[i] = shade;
        var r = cells[i];
        if (shade == CellShade.None)
        {
            r.GameObject.SetActive(false);
            return;
        }
        var color = shade switch
        {
            CellShade.Droppable => Tuning.Guide.DroppableColor,
            CellShade.Attacked => Tuning.Guide.AttackedColor,
            _ => Tuning.Guide.TargetColor,
        };
        r.Material = new Material(color, specular: 0f);
        r.Tint = new Color(1f, 1f, 1f, color.A);
        r.GameObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        builder.DropRefused -= OnDropRefused;
        // The marks let go of the stats they listened to, whether or not the world still holds them.
        if (stats is not null)
        {
            stats.KingStruck -= OnKingStruck;
            stats.Captured -= OnCaptured;
        }
    }
}

/// <summary>What a board cell shows while a piece is held.</summary>
public enum CellShade
{
    None,
    Droppable,
    Attacked,
    Target,
}

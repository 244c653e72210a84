using System.Numerics;

namespace Tarnholm.Simulation;

/// <summary>The animation a piece is playing, as far as it decides anything: the attack's strike moment and the fall.</summary>
public enum PieceClip
{
    Idle,
    Attack,
    Die,
}

/// <summary>
/// One piece of a battle and everything the battle keeps about it. A piece that has left the board
/// (<see cref="OnBoard"/> false) stays that piece for whoever still holds it.
/// </summary>
public sealed class PieceState
{
    internal PieceState(int serial) => Serial = serial;

    /// <summary>Counts the pieces of a battle in the order they were made.</summary>
    public int Serial { get; }

    public PieceKind Kind { get; internal set; }
    public PieceColor Color { get; internal set; }
    public PieceRules Rules { get; internal set; } = null!;

    public float MaxHealth => Rules.Health;
    public float Health { get; internal set; }

    /// <summary>Dying: it has begun to fall and is neither found nor blocks a line.</summary>
    public bool Dying { get; internal set; }

    /// <summary>Stepping onto a captured cell: neither found nor blocks a line until it has arrived.</summary>
    public bool Moving { get; internal set; }

    /// <summary>Whether the piece is still on the board (a dying piece is, until it is removed a second later).</summary>
    public bool OnBoard { get; internal set; }

    /// <summary>The cell the piece belongs to (after a capture, the captured one at once, before it has glided there).</summary>
    public int Cell { get; internal set; }

    /// <summary>Where the piece stands in the world.</summary>
    public Vector3 Position { get; internal set; }

    public PieceClip Clip { get; internal set; }

    /// <summary>Seconds into the attack it plays (the battle times only the attack: 0 in the idle or the fall).</summary>
    public float ClipSeconds => Clip == PieceClip.Attack ? ClipTime : 0f;

    /// <summary>The free queen built where a pawn of its side promoted.</summary>
    public bool FromPromotion { get; internal set; }

    /// <summary>The piece it means to strike, if any.</summary>
    public PieceState? Target { get; internal set; }

    /// <summary>The enemies it finds, refreshed every search.</summary>
    public IReadOnlyList<PieceState> Targets => targets;

    /// <summary>The enemies that have struck it and still mean to (in the order they first struck).</summary>
    public IReadOnlyList<PieceState> Attackers => enemies;

    internal readonly List<PieceState> targets = new(4);
    internal readonly List<PieceState> enemies = new(4);

    internal Vector3 Local;
    internal Vector3 CapsuleA;
    internal Vector3 CapsuleB;
    internal Vector3 BoundsMin;
    internal Vector3 BoundsMax;
    internal bool ColliderOn;
    internal bool SeenOffCentre;
    internal bool Started;
    internal float ClipTime;
    internal float FiredUpTo = -1f;
    internal PieceState? MyKing;
    internal PieceState? EnemyKing;
    internal TimedCall? Search;
    internal double RemoveAt = double.NaN;


    public override string ToString() => $"{Color} {Kind} on {Cell}";
}

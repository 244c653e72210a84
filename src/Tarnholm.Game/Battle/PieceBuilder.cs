using System.Collections;
using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Platform;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;
using Tarnholm.Platform.Tweens;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The player's builder: a press on a piece button, a drag over the board and a release over a free cell puts
/// a white piece there for its price and starts the kind's cooldown. While a button is held its hint arrow
/// bounces, a translucent preview floats over the cell under the pointer and that cell lights up.
/// </summary>
public sealed class PieceBuilder : Component
{
    private static readonly Color HeldTint = new(0f, 0f, 0f, 1f);
    private static readonly Color IdleTint = new(1f, 1f, 1f, 1f);

    public MeshRenderer? placeMesh;
    public int[] price = Tuning.Placement.Price.ToArray();
    public float[] time = Tuning.Placement.Time.ToArray();
    public RectTransform?[] arrows = new RectTransform?[5];
    public Transform?[] pieceTransforms = new Transform?[5];
    public Template?[] pieces = new Template?[5];
    public Image?[] bars = new Image?[5];
    public Image?[] buttonImages = new Image?[5];
    public GameObject?[] locks = new GameObject?[5];
    public bool[] clicked = new bool[5];
    public Tween? tween;
    // Each arrow's bob, made with the builder and paused between presses, so a press makes nothing.
    private readonly Tween?[] arrowBobs = new Tween?[5];
    public int height;

    private static GameManager Manager => GameManager.instance;

    /// <summary>Whether each kind may be placed again (its cooldown has run out).</summary>
    public ReadOnlySpan<bool> pieceActive => Manager.Battle.PlayerBuild.ReadyKinds;

    /// <summary>White pieces put on the board, per kind (free queens included).</summary>
    public int[] built => Manager.Battle.PlayerBuild.Built;

    /// <summary>The kind whose button is held, or −1.</summary>
    public int HeldKind
    {
        get
        {
            for (var i = 0; i < clicked.Length; i++)
            {
                if (clicked[i]) return i;
            }
            return -1;
        }
    }

    protected override void Start()
    {
        height = (int)World.Input.ScreenSize.Y;
        for (var i = 0; i < arrows.Length; i++) Bob(i);
        ScheduleRepeating(LockUpdate, 0f, Tuning.Placement.LockPeriod);
    }

    /// <summary>The cooldown bars drain as the battle's locks run out, fast at first and slowing toward empty.</summary>
    internal void ShowLocks(BuildState build)
    {
        for (var i = 0; i < bars.Length; i++)
        {
            if (bars[i] is not { } bar) continue;
            var left = Math.Clamp(build.LockLeft(i) / MathF.Max(time[i], 1e-3f), 0f, 1f);
            var fill = left * left;
            if (bar.FillAmount != fill) bar.FillAmount = fill;
        }
    }

    /// <summary>A press the builder refused, with the reason, so the screen can say why.</summary>
    public event Action<int, PressRefusal>? PressRefused;

    /// <summary>A release over a cell that does not take the held kind; nothing was placed or paid.</summary>
    public event Action<int, Transform, DropRefusal>? DropRefused;

    /// <summary>Why a press of kind <paramref name="i"/> would be refused now, or <see cref="PressRefusal.None"/>.</summary>
    public PressRefusal PressState(int i)
    {
        var gm = Manager;
        if (!gm.gameActive) return PressRefusal.BattleOver;
        if (gm.Battle.Forbidden(i)) return PressRefusal.Forbidden;
        if (!gm.Battle.PlayerBuild.Ready(i)) return PressRefusal.CoolingDown;
        if (gm.Money < price[i]) return PressRefusal.TooPoor;
        return PressRefusal.None;
    }

    /// <summary>Whether the battle's modifier keeps the player from building kind <paramref name="i"/>.</summary>
    public static bool Forbidden(int i) => Manager.Battle.Forbidden(i);

    /// <summary>Seconds until kind <paramref name="i"/> may be placed again (0 when ready).</summary>
    public float CooldownLeft(int i) => Manager.Battle.PlayerBuild.LockLeft(i);

    /// <summary>Why a drop of kind <paramref name="i"/> on <paramref name="cell"/> would be refused, or <see cref="DropRefusal.None"/>.</summary>
    public static DropRefusal DropState(int i, Transform cell)
    {
        if (cell.ChildCount != 0) return DropRefusal.Occupied;
        if (i == (int)PieceKind.Pawn && cell.GetSiblingIndex() < Tuning.Placement.PawnForbiddenCells) return DropRefusal.PawnRow;
        return DropRefusal.None;
    }

    /// <summary>As <see cref="DropState(int, Transform)"/> for a caller that knows the cell's index on the board.</summary>
    public static DropRefusal DropState(int i, Transform cell, int cellIndex)
    {
        if (cell.ChildCount != 0) return DropRefusal.Occupied;
        if (i == (int)PieceKind.Pawn && cellIndex < Tuning.Placement.PawnForbiddenCells) return DropRefusal.PawnRow;
        return DropRefusal.None;
    }

    /// <summary>Accepts a press when the kind is ready, affordable, no other button is held and the battle runs.</summary>
    public void ButtonDown(int i)
    {
        if (clicked[i]) return;
        var refusal = PressState(i);
        if (refusal != PressRefusal.None)
        {
            PressRefused?.Invoke(i, refusal);
            return;
        }
        // One pointer drags one piece: a second press (a key while the mouse drags) waits for the first to end.
        if (HeldKind >= 0) return;
        if (buttonImages[i] is { } image) image.Color = HeldTint;
        var arrow = arrows[i];
        if (arrow is not null)
        {
            arrow.GameObject.SetActive(true);
            tween?.Pause();
            tween = Bob(i);
            tween?.Goto(0f);
            tween?.Play();
        }
        clicked[i] = true;
    }

    // The arrow's bob, paused; made once.
    private Tween? Bob(int i)
    {
        if (arrowBobs[i] is { IsActive: true } || arrows[i] is not { } arrow) return arrowBobs[i];
        var bob = arrow.DOAnchorPos(new Vector2(0f, height / Tuning.Placement.ArrowHeightDivisor), Tuning.Placement.ArrowSeconds)
            .SetLoops(-1, LoopType.Yoyo);
        bob.Pause();
        return arrowBobs[i] = bob;
    }

    /// <summary>Follows the pointer for kinds 1 to 4: any free cell under it is the drop target.</summary>
    public void ButtonDrag(int i)
    {
        if (!clicked[i]) return;
        Track(i, pawnRule: false);
    }

    /// <summary>Follows the pointer for the pawn, which may not go on the far row.</summary>
    public void PawnButtonDrag()
    {
        if (!clicked[0]) return;
        Track(0, pawnRule: true);
    }

    /// <summary>The drag handler a button of kind <paramref name="i"/> is bound to.</summary>
    public void Drag(int i)
    {
        if (i == (int)PieceKind.Pawn) PawnButtonDrag();
        else ButtonDrag(i);
    }

    private void Track(int i, bool pawnRule)
    {
        if (placeMesh is not null) placeMesh.Enabled = false;
        var cell = CellUnderPointer();
        var preview = pieceTransforms[i];
        if (cell is not null && Accepts(cell, pawnRule))
        {
            if (preview is not null)
            {
                preview.Position = cell.Position + Vector3.UnitY * Tuning.Placement.PreviewHeight;
                var enemyKing = GameManager.instance.blackKing;
                if (enemyKing is not null && enemyKing.IsAlive) PiecePlacement.FaceFlat(preview, enemyKing.Transform.Position);
                preview.GameObject.SetActive(true);
            }
            placeMesh = cell.GameObject.GetComponent<MeshRenderer>();
            if (placeMesh is not null) placeMesh.Enabled = true;
            return;
        }
        preview?.GameObject.SetActive(false);
    }

    private static bool Accepts(Transform cell, bool pawnRule) => DropState(pawnRule ? (int)PieceKind.Pawn : (int)PieceKind.Knight, cell) == DropRefusal.None;

    /// <summary>The board cell under the pointer (camera ray through it, cell layer only), if any.</summary>
    public Transform? CellUnderPointer()
    {
        var cam = GameManager.instance.cam;
        if (cam is null) return null;
        var ray = cam.ScreenPointToRay(World.Input.PointerPosition, World.Input.ScreenSize);
        return World.Physics.Raycast(ray, Tuning.Placement.PointerRayLength, Tuning.Board.CellMask, out var hit) ? hit.Transform : null;
    }

    /// <summary>
    /// Ends a drag: places the held kind on the highlighted cell and pays for it. The cell is tested again here,
    /// since the AI may have filled it since the last drag event; an occupied cell places nothing and costs nothing.
    /// </summary>
    public void ButtonUp(int i)
    {
        if (!clicked[i]) return;
        ResetButton(i);
        var target = placeMesh is { Enabled: true } ? placeMesh : null;
        if (target is not null)
        {
            target.Enabled = false;
            Put(i, target.Transform);
        }
        else if (GameManager.instance.gameActive && CellUnderPointer() is { } refused && DropState(i, refused) is var why and not DropRefusal.None)
        {
            DropRefused?.Invoke(i, refused, why);
        }
        pieceTransforms[i]?.GameObject.SetActive(false);
        clicked[i] = false;
    }

    // The rule part of a drop goes to the battle, which takes it at this moment of its step: the piece, its price
    // and its cooldown. The sound and the money counter follow from what the battle did.
    private static bool Put(int i, Transform cell) => Manager.PlaceWhite(i, cell.GetSiblingIndex());

    /// <summary>Drops the held piece without placing or paying (Esc or the right button).</summary>
    public void CancelDrag()
    {
        var i = HeldKind;
        if (i < 0) return;
        ResetButton(i);
        if (placeMesh is not null) placeMesh.Enabled = false;
        pieceTransforms[i]?.GameObject.SetActive(false);
        clicked[i] = false;
    }

    private void ResetButton(int i)
    {
        if (buttonImages[i] is { } image) image.Color = IdleTint;
        tween?.Pause();
        tween = null;
        var arrow = arrows[i];
        if (arrow is not null)
        {
            arrow.AnchoredPosition = Vector2.Zero;
            arrow.GameObject.SetActive(false);
        }
    }

    /// <summary>Shows the lock of every kind the battle money cannot reach yet.</summary>
    public void LockUpdate()
    {
        var money = GameManager.instance.Money;
        var thresholds = Tuning.Placement.LockThreshold;
        for (var i = 0; i < locks.Length; i++)
        {
            var shown = money < thresholds[i];
            var lockObject = locks[i];
            if (lockObject is not null && lockObject.ActiveSelf != shown) lockObject.SetActive(shown);
        }
    }
}

/// <summary>Why a piece button did not pick up its kind.</summary>
public enum PressRefusal
{
    None,
    CoolingDown,
    TooPoor,
    BattleOver,

    /// <summary>The battle's modifier forbids the kind (a daily challenge without queens).</summary>
    Forbidden,
}

/// <summary>Why a cell did not take the held piece.</summary>
public enum DropRefusal
{
    None,
    Occupied,
    PawnRow,
}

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
/// bounces, a translucent preview floats over the cell under the pointer and that cell lights up. It also
/// builds the free queen of a promoted white pawn.
/// </summary>
public sealed class PieceBuilder : Component
{
    private static readonly WaitForSeconds QueenWait = new(Tuning.Strike.QueenBuildDelay);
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
    public bool[] pieceActive = [true, true, true, true, true];
    public bool[] clicked = new bool[5];
    public Tween? tween;
    public int height;

    /// <summary>White pieces this builder has put on the board, per kind (free queens included).</summary>
    public readonly int[] built = new int[5];

    private readonly float[] fill = new float[5];
    private readonly Func<float>[] fillGetters = new Func<float>[5];
    private readonly Action<float>[] fillSetters = new Action<float>[5];
    private readonly Action[] cooldownEnds = new Action[5];
    private readonly Tween?[] cooldowns = new Tween?[5];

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

    protected override void Awake()
    {
        for (var k = 0; k < 5; k++)
        {
            var i = k;
            fillGetters[i] = () => fill[i];
            fillSetters[i] = v =>
            {
                fill[i] = v;
                var bar = bars[i];
                if (bar is not null) bar.FillAmount = v;
            };
            cooldownEnds[i] = () =>
            {
                pieceActive[i] = true;
                cooldowns[i] = null;
            };
        }
    }

    protected override void Start()
    {
        height = (int)World.Input.ScreenSize.Y;
        ScheduleRepeating(LockUpdate, 0f, Tuning.Placement.LockPeriod);
    }

    /// <summary>A press the builder refused, with the reason, so the screen can say why.</summary>
    public event Action<int, PressRefusal>? PressRefused;

    /// <summary>A release over a cell that does not take the held kind; nothing was placed or paid.</summary>
    public event Action<int, Transform, DropRefusal>? DropRefused;

    /// <summary>Why a press of kind <paramref name="i"/> would be refused now, or <see cref="PressRefusal.None"/>.</summary>
    public PressRefusal PressState(int i)
    {
        var gm = GameManager.instance;
        if (!gm.gameActive) return PressRefusal.BattleOver;
        if (Forbidden(i)) return PressRefusal.Forbidden;
        if (!pieceActive[i]) return PressRefusal.CoolingDown;
        if (gm.Money < price[i]) return PressRefusal.TooPoor;
        return PressRefusal.None;
    }

    /// <summary>Whether the battle's modifier keeps the player from building kind <paramref name="i"/>.</summary>
    public bool Forbidden(int i) => World.TryGet<Replay.BattleSession>() is { } session && BattleModifiers.Forbids(session.Modifier, i);

    /// <summary>Seconds until kind <paramref name="i"/> may be placed again (0 when ready).</summary>
    public float CooldownLeft(int i) => pieceActive[i] ? 0f : Math.Max(0f, SecondsLeft(i));

    private float SecondsLeft(int i) => cooldowns[i] is { } t ? t.Duration - t.Elapsed : fill[i] * time[i];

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
            tween?.Kill();
            tween = arrow.DOAnchorPos(new Vector2(0f, height / Tuning.Placement.ArrowHeightDivisor), Tuning.Placement.ArrowSeconds)
                .SetLoops(-1, LoopType.Yoyo);
        }
        clicked[i] = true;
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

    /// <summary>
    /// Places a recorded placement again: kind <paramref name="i"/> on cell <paramref name="cellIndex"/>, under the
    /// same conditions a press and release must meet. False when the battle would not take it (a replay gone astray).
    /// </summary>
    public bool PlaceAgain(int i, int cellIndex)
    {
        var gm = GameManager.instance;
        if ((uint)i >= (uint)pieces.Length || gm.placeHolders is null || (uint)cellIndex >= (uint)gm.placeHolders.ChildCount) return false;
        if (!pieceActive[i] || !gm.gameActive || gm.Money < price[i] || Forbidden(i)) return false;
        return Put(i, gm.placeHolders.GetChild(cellIndex));
    }

    // The rule part of a drop, shared by the player's release and a replay: the piece, its price and its cooldown.
    private bool Put(int i, Transform cell)
    {
        var gm = GameManager.instance;
        var template = pieces[i];
        if (!gm.gameActive || template is null || !Accepts(cell, pawnRule: i == (int)PieceKind.Pawn)) return false;
        PiecePlacement.Place(World, template, cell, gm.blackKing);
        built[i]++;
        AudioManager.instance.PlayAudio(AudioCallers.put);
        gm.Money -= price[i];
        Require<BattleStats>().Spent(PieceColor.white, price[i]);
        StartCooldown(i);
        World.Require<Replay.ReplayRecorder>(this).Placed(i, cell.GetSiblingIndex());
        return true;
    }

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
        tween?.Kill();
        tween = null;
        var arrow = arrows[i];
        if (arrow is not null)
        {
            arrow.AnchoredPosition = Vector2.Zero;
            arrow.GameObject.SetActive(false);
        }
    }

    private void StartCooldown(int i)
    {
        pieceActive[i] = false;
        cooldowns[i]?.Kill();
        fillSetters[i](1f);
        cooldowns[i] = World.Tweens.Add(Tween.To(fillGetters[i], fillSetters[i], 0f, time[i]).SetTarget(this).OnComplete(cooldownEnds[i]));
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

    public IEnumerator QueenBuild(Transform parent)
    {
        yield return QueenWait;
        var queen = pieces[(int)PieceKind.Queen];
        if (queen is null) yield break;
        PiecePlacement.Place(World, queen, parent, GameManager.instance.blackKing);
        built[(int)PieceKind.Queen]++;
        AudioManager.instance.PlayAudio(AudioCallers.put);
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

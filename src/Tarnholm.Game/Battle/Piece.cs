using System.Collections;
using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Animation;
using Tarnholm.Platform.Physics;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Game.Battle;

/// <summary>
/// One chess-piece unit on a board cell. It runs by itself: its kind's search refills <see cref="targetPieces"/>
/// every 0.1 s, the attack loop picks a target and triggers the attack animation, whose strike moment calls
/// <see cref="AttackParticle"/>; kills move it onto the captured cell; it dies when its health runs out.
/// </summary>
public abstract partial class Piece : Component
{
    private static readonly WaitForSeconds LaserBeamWait = new(Tuning.Strike.LaserBeamSeconds);
    private static readonly WaitForSeconds MeleeFlashWait = new(Tuning.Strike.MeleeFlashSeconds);
    private static readonly WaitForSeconds KnightLeadWait = new(Tuning.Strike.KnightLead);
    private static readonly WaitForSeconds KnightBlastWait = new(Tuning.Strike.KnightBlastToHit);
    private static readonly WaitForSeconds KnightAfterHitWait = new(Tuning.Strike.KnightAfterHit);
    protected static readonly WaitForSeconds MovePause = new(Tuning.Strike.MovePause);

    public const string AttackTrigger = "attack";
    public const string DieTrigger = "die";

    // Template data.
    public int id;
    public float health;
    public float damage;
    public int price;
    public float cooldown;
    public HealthBar? healthBar;
    public GameObject? attackParticle;

    // Run-time state.
    public bool die;
    public bool move;
    public float currentHealth;
    public Animator? anim;
    public CapsuleCollider? col;
    public King? myKing;
    public King? enemyKing;
    public readonly List<Piece> targetPieces = new(8);
    public readonly List<Piece> enemies = new(8);
    public Piece? targetPiece;
    public PieceColor pieceColor;
    private WaitForSeconds cooldownSec = null!;
    public EGA_Laser? laser;

    private Glide? glide;
    private AttackSteps? attackSteps;
    private StrikeSteps? strikeSteps;

    public float CurrentHeaalth => currentHealth;

    /// <summary>A piece counts as existing until its object is destroyed (a dying piece still exists).</summary>
    public static bool Exists(Piece? piece) => piece is not null && piece.IsAlive;

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        col = GetComponent<CapsuleCollider>();
        currentHealth = health;
        cooldownSec = new WaitForSeconds(cooldown);
        glide = GetComponent<Glide>();
        // Pieces also stand in the inventory's showcase, outside any battle, where there is nothing to count.
        Stats?.PieceCreated(this);
        StartCoroutine(Starting());
        laser = attackParticle?.GetComponent<EGA_Laser>();
    }

    protected override void Start()
    {
        // A piece that died before its first frame (placed as the battle ended) never starts searching.
        if (!die) ScheduleRepeating(TargetFind, Tuning.Search.FirstRun, Tuning.Search.Period);
    }

    private IEnumerator Starting()
    {
        yield return null;
        var gm = GameManager.instance;
        if (pieceColor == PieceColor.white)
        {
            myKing = gm.whiteKing;
            enemyKing = gm.blackKing;
        }
        else
        {
            myKing = gm.blackKing;
            enemyKing = gm.whiteKing;
        }
        StartCoroutine(Attack());
    }

    /// <summary>Polls every cooldown until a usable target is in reach, then starts the attack animation and ends.</summary>
    private AttackSteps Attack()
    {
        var body = attackSteps is null || attackSteps.InUse ? new AttackSteps(this) : attackSteps;
        attackSteps ??= body;
        return body.Begin();
    }

    /// <summary>Called by the attack animation at its strike moment.</summary>
    public virtual void AttackParticle() => StartCoroutine(AttackParticlee());

    /// <summary>The strike: the ranged kinds' laser; King, Pawn and Knight override it.</summary>
    protected virtual IEnumerator AttackParticlee() => Strike(StrikeKind.Laser);

    /// <summary>The King's and the Pawn's strike; the kill's move is the kind's own <see cref="Move"/>.</summary>
    protected IEnumerator MeleeStrike() => Strike(StrikeKind.Melee);

    /// <summary>The Knight's blast: damage lands 0.9 s after the strike moment, on whatever target it then has.</summary>
    protected IEnumerator DelayedBlast() => Strike(StrikeKind.Blast);

    private StrikeSteps Strike(StrikeKind kind)
    {
        var body = strikeSteps is null || strikeSteps.InUse ? new StrikeSteps(this) : strikeSteps;
        strikeSteps ??= body;
        return body.Begin(kind);
    }

    private bool IsTargetValid() => Exists(targetPiece) && !targetPiece!.die && !move;

    private void Hit()
    {
        var target = targetPiece!;
        if (!target.enemies.Contains(this)) target.enemies.Add(this);
        var before = target.currentHealth;
        var killed = target.TakeDamage(damage);
        var stats = Stats;
        if (target.currentHealth < before) stats?.Struck(this, target, before - target.currentHealth);
        if (target is King king && target.currentHealth < before) stats?.StruckKing(king, this);
        if (!killed) return;
        stats?.Capture(this, target);
        StartCoroutine(Move(target.Transform));
    }

    private void Restart()
    {
        if (!die) StartCoroutine(Attack());
    }

    /// <summary>Applies one hit; true exactly when this hit started the piece's death.</summary>
    public virtual bool TakeDamage(float damage)
    {
        if (currentHealth <= 0f) return false;
        return ApplyDamage(damage);
    }

    protected bool ApplyDamage(float damage)
    {
        currentHealth -= damage;
        healthBar?.FillTo(currentHealth / health, Tuning.Strike.HealthBarSeconds);
        var killed = currentHealth <= 0f;
        Stats?.Damaged(this, damage, killed);
        if (!killed) return false;
        StartCoroutine(Death());
        return true;
    }

    /// <summary>Dies: pays the kill reward, falls, releases its attackers a frame later and is removed 1 s after that.</summary>
    public virtual IEnumerator Death()
    {
        PlaySound(AudioCallers.pieceDestroy);
        if (AudioManager.instance.GetPreference(AudioManager.VibrationKey) == 1)
            VibrationController.Vibrate(Tuning.Strike.DeathVibrationMs);
        PayReward();
        laser?.DisablePrepare();
        BeginDying();
        yield return null;
        EndOfLife();
    }

    private void PayReward()
    {
        var reward = price / 2;
        var gm = GameManager.instance;
        if (pieceColor == PieceColor.white)
        {
            if (gm.aI is null) return;
            gm.aI.money = Saturating.Add(gm.aI.money, reward);
            Stats?.Earned(PieceColor.black, reward);
        }
        else
        {
            gm.Money = Saturating.Add(gm.Money, reward);
            Stats?.Earned(PieceColor.white, reward);
            gm.EarningTextsPool(Transform.Position, reward);
        }
    }

    protected void BeginDying()
    {
        if (!die) Stats?.PieceDied(this);
        die = true;
        if (col is not null) col.Enabled = false;
        anim?.SetTrigger(DieTrigger);
    }

    protected void EndOfLife()
    {
        EnemiesNotice();
        CancelScheduled();
        StopAllCoroutines();
        if (Exists(targetPiece)) targetPiece!.enemies.Remove(this);
        Destroy(GameObject, Tuning.Strike.RemoveAfterDeath);
    }

    /// <summary>Steps onto the cell of the piece just killed: re-parented at once, glides there after 0.2 s.</summary>
    protected internal virtual IEnumerator Move(Transform targetTransform)
    {
        if (die) yield break;
        var remembered = BeginMove(targetTransform);
        yield return MovePause;
        StartGlide(targetTransform, remembered);
        EnemiesNotice();
    }

    protected Vector3 BeginMove(Transform targetTransform)
    {
        move = true;
        if (col is not null) col.Enabled = false;
        targetPieces.Clear();
        Transform.SetParent(targetTransform.Parent, worldPositionStays: true);
        return targetTransform.Position;
    }

    protected void StartGlide(Transform targetTransform, Vector3 remembered)
    {
        var destination = targetTransform.GameObject.IsAlive ? targetTransform.Position : remembered;
        var seconds = Vector3.Distance(Transform.Position, remembered) / Tuning.Strike.MoveSpeed;
        if (glide is not null) glide.Begin(destination, seconds);
        else
        {
            Transform.Position = destination;
            OnMoveComplete();
        }
    }

    /// <summary>The glide's completion: the piece can be seen and strike again.</summary>
    internal void OnMoveComplete()
    {
        // A piece that died on its way (a promoting pawn, a late hit) keeps its collider off.
        if (die) return;
        if (col is not null) col.Enabled = true;
        move = false;
        EnemiesNotice();
    }

    /// <summary>Makes every attacker choose again.</summary>
    public void EnemiesNotice()
    {
        for (var i = 0; i < enemies.Count; i++) enemies[i].targetPiece = null;
        enemies.Clear();
    }

    /// <summary>Turns about the vertical axis only, so the capsule stays upright.</summary>
    protected void Face(Vector3 point)
    {
        var p = Transform.Position;
        Transform.LookAt(new Vector3(point.X, p.Y, point.Z));
    }

    // Pieces in the inventory showcase have no battle around them, so nothing counts what they do.
    private protected BattleStats? Stats => World.TryGet<BattleStats>();

    protected static void PlaySound(AudioCallers sound) => AudioManager.instance.PlayAudio(sound);

    // ---- target search ----------------------------------------------------------------------------

    private bool searched;
    private long searchEpoch;
    private int searchVersion;
    private int searchCount;

    /// <summary>
    /// The search, every 0.1 s: refills <see cref="targetPieces"/> by the kind's rays. Rays see nothing but
    /// colliders, so when no collider has appeared, gone or moved since the last search, this piece has not moved
    /// and nobody has touched the list, a new search would find exactly the same pieces in the same order and the
    /// list is left as it is.
    /// </summary>
    public void TargetFind()
    {
        var epoch = World.Physics.Epoch;
        var version = Transform.Version;
        if (searched && epoch == searchEpoch && version == searchVersion && targetPieces.Count == searchCount) return;
        targetPieces.Clear();
        FindTargets();
        searched = true;
        searchEpoch = World.Physics.Epoch;
        searchVersion = Transform.Version;
        searchCount = targetPieces.Count;
    }

    /// <summary>The kind's own rays, appending every enemy they hit first.</summary>
    protected abstract void FindTargets();

    // ---- target search helpers shared by the kinds ------------------------------------------------

    /// <summary>One horizontal ray from 1 unit above the pivot; an enemy hit first is appended.</summary>
    protected void CastLine(Vector3 origin, Vector3 direction, float reach)
    {
        if (World.Physics.Raycast(origin, direction, reach, Tuning.Board.PieceMask, out var hit)) AddIfEnemy(hit.Collider);
    }

    /// <summary>One knight ray straight down over a landing cell.</summary>
    protected void CastKnight(Vector3 pivot, Vector3 longLeg, Vector3 shortLeg)
    {
        var origin = pivot + longLeg * Tuning.Search.KnightLongLeg + shortLeg * Tuning.Search.KnightShortLeg +
                     Vector3.UnitY * Tuning.Search.KnightRayHeight;
        if (World.Physics.Raycast(origin, -Vector3.UnitY, Tuning.Search.KnightRayReach, Tuning.Board.PieceMask, out var hit))
            AddIfEnemy(hit.Collider);
    }

    protected Vector3 RayOrigin => Transform.Position + Vector3.UnitY * Tuning.Search.RayHeight;

    private void AddIfEnemy(Collider collider)
    {
        var other = collider.GameObject.GetComponent<Piece>();
        if (other is not null && other.pieceColor != pieceColor) targetPieces.Add(other);
    }

    protected static readonly Vector3 F = Vector3.UnitZ;
    protected static readonly Vector3 B = -Vector3.UnitZ;
    protected static readonly Vector3 R = Vector3.UnitX;
    protected static readonly Vector3 L = -Vector3.UnitX;
}

/*
 * Carries out what takes time in a battle, as small step machines in one list that wait for a tick
 * or a game time. A piece's attack goes in a circle: Attack finds a target and starts the clip,
 * StepAnimations reaches the strike moment and starts a Strike, and the Strike's cooldown ends in
 * a new Attack. A killing hit starts the victim's Death and the striker's Move, whose glide
 * StepGlides carries to the new cell. Ended processes and glides return to pools and are used
 * again, so a reference to one must not be kept.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Tarnholm.Simulation;

/// <summary>The battle's processes: start-up, the attack loop, strikes, deaths, captures, and the AI's cycles.</summary>
public sealed partial class BattleSim
{
    /// <summary>
    /// Far above the strikes' own steps 0 to 3, so one cooldown arm in StrikeStep can serve all the
    /// strike kinds.
    /// </summary>
    private const int CooldownStep = 100;
    private const int DoneStep = 101;

    /// <summary>
    /// The process joins the list before its first step, so a stop during that step finds it. The
    /// step runs inside this call: its effects are in place on return, and the process returned may
    /// already have ended. A pooled object keeps its old resume time and remembered place, which
    /// are written again before they are read.
    /// </summary>
    private Process StartProcess(ProcessKind kind, PieceState? owner, bool ai = false, int arg = 0, bool flag = false, PieceState? other = null, StrikeKind strike = StrikeKind.Laser)
    {
        var p = processPool.Count > 0 ? processPool.Pop() : new Process();
        p.Kind = kind;
        p.Owner = owner;
        p.OwnedByAi = ai;
        p.Running = true;
        p.Step = 0;
        p.Arg = arg;
        p.Flag = flag;
        p.Other = other;
        p.Strike = strike;
        p.Wait = Wait.End;
        processes.Add(p);
        Advance(p);
        return p;
    }

    // No running process is due before this time unless one waits for the next tick; a tick before then skips the
    // list. Every wait set is folded in as it is set; a pass through the list works both out afresh.
    private double earliestResume = double.NegativeInfinity;
    /// <summary>
    /// Starts true, with the time above at minus infinity, so the first pass is not skipped.
    /// </summary>
    private bool anyNextTick = true;

    /// <summary>
    /// Only clears the flag; the entries stay until RunProcesses next compacts the list, so a step
    /// may call this while the list is being walked. Processes without an owner, such as the AI's
    /// cycles or a promotion's queen, are not touched.
    /// </summary>
    private void StopProcesses(PieceState owner)
    {
        for (var i = 0; i < processes.Count; i++)
        {
            if (processes[i].Owner == owner) processes[i].Running = false;
        }
    }

    /// <summary>
    /// Resumes due processes in the order they were started. That order matters to the outcome,
    /// since steps share money, random draws and targets.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunProcesses()
    {
        // The slack must match the one in IsDue, or a process that is due would be passed over
        // here.
        if (!anyNextTick && Time + 1e-6 < earliestResume) return;
        // Processes started meanwhile have had their first step already; they wait for the next tick.
        var count = processes.Count;
        for (var i = 0; i < count; i++)
        {
            var p = processes[i];
            if (!p.Running) continue;
            if (IsDue(p)) Advance(p);
        }
        // Survivors slide down in their old order. This walk goes to the current end, so processes
        // started during the pass are kept too; the pooled ones let go of their pieces.
        var w = 0;
        for (var i = 0; i < processes.Count; i++)
        {
            var p = processes[i];
            if (p.Running) processes[w++] = p;
            else
            {
                p.Owner = null;
                p.Other = null;
                processPool.Push(p);
            }
        }
        processes.RemoveRange(w, processes.Count - w);
        // Worked out after the steps, from the survivors alone. With an empty list the time is
        // plus infinity, and passes are skipped until a new wait is set.
        anyNextTick = false;
        earliestResume = double.PositiveInfinity;
        for (var i = 0; i < processes.Count; i++)
        {
            var p = processes[i];
            if (p.Wait == Wait.NextTick) anyNextTick = true;
            else if (p.Wait == Wait.Seconds && p.ResumeTime < earliestResume) earliestResume = p.ResumeTime;
        }
    }

    /// <summary>
    /// A timed wait needs a later frame as well as its time, so a wait of zero seconds still costs
    /// a tick. The slack of a millionth of a second keeps rounding in the clock from delaying a
    /// step by a tick.
    /// </summary>
    private bool IsDue(Process p) => p.Wait switch
    {
        Wait.NextTick => Frame >= p.ResumeFrame,
        Wait.Seconds => Frame > p.ResumeFrame && Time + 1e-6 >= p.ResumeTime,
        _ => true,
    };

    /// <summary>
    /// Runs one step and turns its answer into a resume condition counted from now: a wait of 0.5
    /// seconds set at time 10 is due at 10.5, even if the step itself ran late.
    /// </summary>
    private void Advance(Process p)
    {
        var wait = Run(p, out var seconds);
        // A process stopped during its own step (a death ending its piece's life) ends there.
        if (!p.Running) return;
        switch (wait)
        {
            case Wait.NextTick:
                p.Wait = Wait.NextTick;
                p.ResumeFrame = Frame + 1;
                anyNextTick = true;
                break;
            case Wait.Seconds:
                p.Wait = Wait.Seconds;
                p.ResumeFrame = Frame;
                p.ResumeTime = Time + seconds;
                if (p.ResumeTime < earliestResume) earliestResume = p.ResumeTime;
                break;
            default:
                p.Running = false;
                break;
        }
    }

    /// <summary>
    /// One step of a process, picked by its kind and Step; seconds counts only when the answer is
    /// Wait.Seconds. Where a case tests Step++, the first visit sees 0 and the next goes on to the
    /// second half.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Wait Run(Process p, out float seconds)
    {
        seconds = 0f;
        var me = p.Owner;
        switch (p.Kind)
        {
            case ProcessKind.Starting:
                if (p.Step++ == 0) return Wait.NextTick;
                // The kings must be linked before the attack loop starts, because its first step
                // runs within StartProcess.
                me!.MyKing = me.Color == PieceColor.white ? WhiteKing : BlackKing;
                me.EnemyKing = me.Color == PieceColor.white ? BlackKing : WhiteKing;
                StartProcess(ProcessKind.Attack, me);
                return Wait.End;

            case ProcessKind.Attack:
                return AttackStep(me!, out seconds);

            case ProcessKind.Strike:
                return StrikeStep(p, me!, out seconds);

            case ProcessKind.Death:
                if (p.Step++ == 0)
                {
                    if (me!.Kind != PieceKind.King) PayReward(me);
                    BeginDying(me);
                    return Wait.NextTick;
                }
                // This stops all the piece's processes, the present one included, but the step
                // still runs to its end, so a King's fall reaches GameOver.
                EndOfLife(me!);
                if (me!.Kind == PieceKind.King) GameOver(me.Color);
                return Wait.End;

            case ProcessKind.Move:
                return MoveStep(p, me!, out seconds);

            case ProcessKind.AiStart:
                // Step stays 1 while the release is awaited, so the delay is served once and the
                // release is then checked each tick.
                if (p.Step == 0)
                {
                    p.Step = 1;
                    seconds = Rules.Ai.BuildStartDelay;
                    return Wait.Seconds;
                }
                if (!AiReleased) return Wait.NextTick;
                StartProcess(ProcessKind.AiBuild, null, ai: true);
                return Wait.End;

            case ProcessKind.AiBuild:
                return AiBuildStep(p, out seconds);

            case ProcessKind.AiDefense:
                if (p.Step++ == 0)
                {
                    seconds = Rules.Ai.DefenseDelay;
                    return Wait.Seconds;
                }
                // Attackers, money and the free cell are judged now, after the delay, so the
                // answer may turn out to be no purchase.
                Defend(p.Arg, p.Flag);
                return Wait.End;

            case ProcessKind.AiCooldown:
                if (p.Step++ == 0)
                {
                    // Runs within StartProcess, so the kind is locked before the purchase that
                    // started this process returns.
                    AiBuild.SetReady(p.Arg, false);
                    seconds = Rules.Ai.Build.CooldownSeconds(p.Arg);
                    return Wait.Seconds;
                }
                AiBuild.SetReady(p.Arg, true);
                return Wait.End;

            case ProcessKind.AiQueen:
            case ProcessKind.PlayerQueen:
                if (p.Step++ == 0)
                {
                    seconds = Rules.Timing.QueenBuildDelay;
                    return Wait.Seconds;
                }
                // Neither queen process has an owner, so the pawn's end of life does not stop it.
                // The queen counts as built, but no money is taken here.
                var white = p.Kind == ProcessKind.PlayerQueen;
                Place(PieceKind.Queen, white ? PieceColor.white : PieceColor.black, p.Arg, fromPromotion: true);
                (white ? PlayerBuild : AiBuild).Built[(int)PieceKind.Queen]++;
                return Wait.End;
        }
        return Wait.End;
    }

    // ---- attack loop and strikes ----------------------------------------------------------------

    private static bool Exists(PieceState? p) => p is { OnBoard: true };

    /// <summary>Polls every cooldown until a usable target is in reach, then starts the attack animation and ends.</summary>
    private Wait AttackStep(PieceState me, out float seconds)
    {
        seconds = 0f;
        if (me.targets.Count > 0)
        {
            var t = me.Target;
            if (Exists(t) && !t!.Dying && !me.Moving && me.targets.Contains(t))
            {
                SetClip(me, PieceClip.Attack);
                Happened?.Invoke(new BattleEvent(BattleEventKind.AttackStarted, Frame, Phase, me, t, (int)me.Kind, me.Cell, 0f));
                return Wait.End;
            }
            // The old target forgets this piece; left in the black King's list, it would keep the
            // AI holding back. The new target is not attacked yet: it is tested on the next visit,
            // one cooldown later.
            if (Exists(t)) t!.enemies.Remove(me);
            me.Target = ChooseTarget(me);
        }
        seconds = me.Rules.Cooldown;
        return Wait.Seconds;
    }

    /// <summary>
    /// Looser than the test in AttackStep: a target that has left the search's list since the clip
    /// began is still struck.
    /// </summary>
    private static bool IsTargetValid(PieceState me) => Exists(me.Target) && !me.Target!.Dying && !me.Moving;

    /// <summary>
    /// A laser or a sword hits in step 0 and ends in step 1. A blast waits in step 0, goes off in
    /// step 1, hits in step 2 and ends in step 3. Both then pass through CooldownStep, which starts
    /// the next Attack.
    /// </summary>
    private Wait StrikeStep(Process p, PieceState me, out float seconds)
    {
        seconds = 0f;
        var timing = Rules.Timing;
        switch (p.Strike, p.Step)
        {
            // Must stay the first arm, since it catches step 0 of all kinds: a strike whose target
            // is gone hits nothing but still costs the cooldown.
            case (_, 0) when !IsTargetValid(me):
                return Cooldown(p, me, out seconds);
            case (StrikeKind.Laser, 0):
            case (StrikeKind.Melee, 0):
                Happened?.Invoke(new BattleEvent(BattleEventKind.Struck, Frame, Phase, me, me.Target, (int)p.Strike, me.Cell, 0f));
                Hit(me);
                p.Step = 1;
                seconds = p.Strike == StrikeKind.Laser ? timing.LaserBeamSeconds : timing.MeleeFlashSeconds;
                return Wait.Seconds;
            case (StrikeKind.Laser, 1):
            case (StrikeKind.Melee, 1):
                Happened?.Invoke(new BattleEvent(BattleEventKind.StrikeEnded, Frame, Phase, me, null, (int)p.Strike, me.Cell, 0f));
                return Cooldown(p, me, out seconds);
            case (StrikeKind.Blast, 0):
                p.Step = 1;
                seconds = timing.KnightLead;
                return Wait.Seconds;
            case (StrikeKind.Blast, 1):
                Happened?.Invoke(new BattleEvent(BattleEventKind.Struck, Frame, Phase, me, me.Target, (int)p.Strike, me.Cell, 0f));
                p.Step = 2;
                seconds = timing.KnightBlastToHit;
                return Wait.Seconds;
            case (StrikeKind.Blast, 2):
                // The target may have changed or been cleared since the blast began, so it is
                // looked up again; without one the remaining steps run just the same.
                if (Exists(me.Target)) Hit(me);
                p.Step = 3;
                seconds = timing.KnightAfterHit;
                return Wait.Seconds;
            case (StrikeKind.Blast, 3):
                Happened?.Invoke(new BattleEvent(BattleEventKind.StrikeEnded, Frame, Phase, me, null, (int)p.Strike, me.Cell, 0f));
                return Cooldown(p, me, out seconds);
            case (_, CooldownStep):
                p.Step = DoneStep;
                // Between the start of a death and EndOfLife, a tick later, the piece's processes
                // still run, so a dying piece must be kept from attacking again here.
                if (!me.Dying) StartProcess(ProcessKind.Attack, me);
                return Wait.End;
            default:
                return Wait.End;
        }
    }

    private static Wait Cooldown(Process p, PieceState me, out float seconds)
    {
        p.Step = CooldownStep;
        seconds = me.Rules.Cooldown;
        return Wait.Seconds;
    }

    /// <summary>
    /// Needs a target that is not null; both callers check that first.
    /// </summary>
    private void Hit(PieceState me)
    {
        var target = me.Target!;
        // Entered before the damage, because TakeDamage reads the first attacker to choose the
        // King's defence.
        if (!target.enemies.Contains(me)) target.enemies.Add(me);
        var before = target.Health;
        var killed = TakeDamage(target, me.Rules.Damage);
        // A death's first step runs inside TakeDamage, so for a fatal hit listeners hear Died
        // first, then Hit, then Captured. A hit that takes no health is not reported.
        if (target.Health < before)
        {
            Happened?.Invoke(new BattleEvent(BattleEventKind.Hit, Frame, Phase, me, target, (int)me.Kind, target.Cell, before - target.Health));
            if (target.Kind == PieceKind.King) Stats.StruckKing(target, me);
        }
        if (!killed) return;
        Happened?.Invoke(new BattleEvent(BattleEventKind.Captured, Frame, Phase, me, target, (int)me.Kind, target.Cell, 0f));
        // The first step of the move runs at once, so the striker already belongs to the victim's
        // cell when its StrikeEnded is reported.
        StartProcess(ProcessKind.Move, me, other: target);
    }

    /// <summary>
    /// One hit of <paramref name="damage"/> on <paramref name="victim"/> from no piece in particular (a test's), shown
    /// like a strike's; true exactly when it started the piece's death.
    /// </summary>
    internal bool Wound(PieceState victim, float damage)
    {
        var before = victim.Health;
        var killed = TakeDamage(victim, damage);
        if (victim.Health < before) Happened?.Invoke(new BattleEvent(BattleEventKind.Hit, Frame, Phase, null, victim, -1, victim.Cell, damage));
        return killed;
    }

    /// <summary>Applies one hit; true exactly when this hit started the piece's death.</summary>
    internal bool TakeDamage(PieceState victim, float damage)
    {
        // A piece without health cannot be killed again, which keeps a late hit from starting a
        // second death or a second capture.
        if (victim.Health <= 0f) return false;
        // A hit on the black King calls for a defender before the health drops, the fatal hit
        // included. The first attacker decides: a bishop against a knight, else a pawn.
        if (victim.Kind == PieceKind.King && victim.Color == PieceColor.black && aiAlive)
        {
            var knight = victim.enemies.Count > 0 && victim.enemies[0].Kind == PieceKind.Knight;
            StartProcess(ProcessKind.AiDefense, null, ai: true, arg: (int)(knight ? PieceKind.Bishop : PieceKind.Pawn), flag: knight);
        }
        // Health may go below zero: a piece at 10 hit for 25 ends at -15, and the Hit event
        // carries the full 25.
        victim.Health -= damage;
        var killed = victim.Health <= 0f;
        Stats.Damaged(victim, damage, killed);
        if (!killed) return false;
        StartProcess(ProcessKind.Death, victim);
        return true;
    }

    /// <summary>
    /// The piece stays on its cell but can no longer be seen or chosen as a target. The test keeps
    /// Died from being reported twice if a second death process starts.
    /// </summary>
    private void BeginDying(PieceState me)
    {
        if (!me.Dying) Happened?.Invoke(new BattleEvent(BattleEventKind.Died, Frame, Phase, me, null, (int)me.Kind, me.Cell, 0f));
        me.Dying = true;
        SetCollider(me, false);
        SetClip(me, PieceClip.Die);
    }

    /// <summary>
    /// Cuts the ties in both directions: its attackers lose their target, and its own target
    /// forgets it. The piece is then queued for removal, which comes only after a further delay.
    /// </summary>
    private void EndOfLife(PieceState me)
    {
        EnemiesNotice(me);
        TimedCalls.Cancel(me.Search);
        me.Search = null;
        StopProcesses(me);
        if (Exists(me.Target)) me.Target!.enemies.Remove(me);
        removing.Add(me);
        me.RemoveAt = Time + Rules.Timing.RemoveAfterDeath;
    }

    /// <summary>
    /// Attackers left without a target choose anew on their next attack step. Movers use this too,
    /// since their attackers' choice was made for the old place.
    /// </summary>
    private static void EnemiesNotice(PieceState me)
    {
        for (var i = 0; i < me.enemies.Count; i++) me.enemies[i].Target = null;
        me.enemies.Clear();
    }

    private void SetCollider(PieceState p, bool on)
    {
        // Without this test a repeated call would enter the piece twice in the colliders and upset
        // the off-centre count.
        if (p.ColliderOn == on) return;
        p.ColliderOn = on;
        if (on) colliders.Add(p);
        else colliders.Remove(p);
        See(p, on);
    }

    /// <summary>
    /// Keeps the cells' record of the piece that can be seen on each. A piece can be seen off its cell's centre (it
    /// glided after a victim that was itself gliding): while one is, the cells cannot say what a ray meets.
    /// </summary>
    private void See(PieceState p, bool on)
    {
        if (!on)
        {
            // Relies on the piece still having the cell it was seen on, so the collider must go
            // off before the cell changes, as BeginMove does.
            if (seenOn[p.Cell] == p) seenOn[p.Cell] = null;
            if (p.SeenOffCentre) seenOffCentre--;
            p.SeenOffCentre = false;
            return;
        }
        // Only the horizontal distance counts. A second piece seen on an occupied cell is also
        // counted as off centre, since the record holds one piece per cell.
        var centre = Geometry.WorldOf(p.Cell, Geometry.PieceLocal);
        if (MathF.Abs(p.Position.X - centre.X) > 1e-3f || MathF.Abs(p.Position.Z - centre.Z) > 1e-3f || seenOn[p.Cell] is not null)
        {
            p.SeenOffCentre = true;
            seenOffCentre++;
            return;
        }
        seenOn[p.Cell] = p;
    }

    // ---- captures --------------------------------------------------------------------------------

    private Wait MoveStep(Process p, PieceState me, out float seconds)
    {
        seconds = 0f;
        var target = p.Other!;
        if (p.Step == 0)
        {
            if (me.Dying) return Wait.End;
            p.Remembered = BeginMove(me, target);
            p.Step = 1;
            seconds = Rules.Timing.MovePause;
            return Wait.Seconds;
        }
        // The victim may have left the board during the pause, hence the place remembered in the
        // first step.
        StartGlide(me, target, p.Remembered);
        EnemiesNotice(me);
        if (me.Kind != PieceKind.Pawn) return Wait.End;
        var index = me.Cell;
        // The cell has been the victim's since the first step, so promotion is decided as the
        // glide starts, not on arrival. White promotes on cells 0 to 7, black on the last eight:
        // 56 to 63 on a board of 64.
        if (me.Color == PieceColor.white && index <= 7)
        {
            Promote(me);
            StartProcess(ProcessKind.PlayerQueen, null, arg: index);
        }
        else if (me.Color == PieceColor.black && index >= Rules.Board.CellCount - 8)
        {
            Promote(me);
            if (aiAlive) StartProcess(ProcessKind.AiQueen, null, ai: true, arg: index);
        }
        return Wait.End;
    }

    /// <summary>
    /// The pawn leaves by the ordinary Death process although its health may be above zero; Dying
    /// then keeps its arrival from making it visible again.
    /// </summary>
    private void Promote(PieceState me)
    {
        Stats.Promotions++;
        Happened?.Invoke(new BattleEvent(BattleEventKind.Promoted, Frame, Phase, me, null, (int)me.Kind, me.Cell, 0f));
        StartProcess(ProcessKind.Death, me);
    }

    /// <summary>Re-parents the striker onto the victim's cell at once, keeping where it stands; the glide comes later.</summary>
    private Vector3 BeginMove(PieceState me, PieceState target)
    {
        // Moving and the emptied target list hold back the attack loop until arrival. The collider
        // goes off first, while the piece still has its old cell.
        me.Moving = true;
        SetCollider(me, false);
        me.targets.Clear();
        if (target.Cell != me.Cell)
        {
            cells[me.Cell].Remove(me);
            MoveTo(me, target.Cell, Geometry.LocalOf(target.Cell, me.Position));
            cells[me.Cell].Add(me);
        }
        return target.Position;
    }

    private void StartGlide(PieceState me, PieceState target, Vector3 remembered)
    {
        // The end follows the victim if it is still on the board, but the duration is measured to
        // the remembered place: 3 units at speed 6 take half a second.
        var destination = target.OnBoard ? target.Position : remembered;
        var seconds = Vector3.Distance(me.Position, remembered) / Rules.Timing.MoveSpeed;
        // A piece follows one glide at a time, so older ones are switched off in both lists;
        // StepGlides recycles them.
        for (var i = 0; i < glides.Count; i++)
        {
            if (glides[i].Piece == me) glides[i].Active = false;
        }
        for (var i = 0; i < glideAdded.Count; i++)
        {
            if (glideAdded[i].Piece == me) glideAdded[i].Active = false;
        }
        var g = glidePool.Count > 0 ? glidePool.Pop() : new Glide();
        g.Piece = me;
        g.Lock = -1;
        g.End = destination;
        g.Duration = seconds;
        g.Position = 0;
        g.Started = false;
        g.Active = true;
        (steppingTweens ? glideAdded : glides).Add(g);
        Happened?.Invoke(new BattleEvent(BattleEventKind.Moved, Frame, Phase, me, target, (int)me.Kind, me.Cell, seconds));
    }

    /// <summary>The glide's arrival: the piece can be seen and strike again.</summary>
    private void OnMoveComplete(PieceState me)
    {
        // A piece that died on its way (a promoting pawn, a late hit) keeps its collider off.
        if (me.Dying) return;
        SetCollider(me, true);
        me.Moving = false;
        EnemiesNotice(me);
        Happened?.Invoke(new BattleEvent(BattleEventKind.Arrived, Frame, Phase, me, null, (int)me.Kind, me.Cell, 0f));
    }

    // ---- animations and glides -----------------------------------------------------------------

    // Pieces whose attack plays; while none does, the animations have nothing to step.
    private int attacking;

    private void SetClip(PieceState p, PieceClip clip)
    {
        // Die is final. For the other clips the count of attacking pieces is kept in step, and
        // resetting FiredUpTo lets the strike moment fire again.
        if (p.Clip == PieceClip.Die) return;
        if (p.Clip == PieceClip.Attack) attacking--;
        if (clip == PieceClip.Attack) attacking++;
        p.Clip = clip;
        p.ClipTime = 0f;
        p.FiredUpTo = -1f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StepAnimations()
    {
        if (attacking == 0) return;
        var n = animators.Count;
        var timing = Rules.Timing;
        // A strike can change the list, so the index is checked against both the old and the
        // current length.
        for (var i = 0; i < n && i < animators.Count; i++)
        {
            var p = animators[i];
            if (p.Clip != PieceClip.Attack)
            {
                continue;
            }
            var prev = p.ClipTime;
            p.ClipTime += DeltaTime * 1f;
            var at = timing.AttackStrikeMoment;
            // Fires once, in the tick whose span reaches the moment. With the moment at 0.5, a
            // tick from 0.48 to 0.5 fires; the next starts at exactly 0.5, and only FiredUpTo
            // stops a second strike.
            if (!(at <= p.FiredUpTo || at > p.ClipTime || at < prev && prev >= 0))
            {
                p.FiredUpTo = at;
                StrikeMoment(p);
                // The strike runs its first step at once and may have changed this piece's clip;
                // SetClip has then already corrected the count.
                if (p.Clip != PieceClip.Attack || !p.OnBoard) continue;
            }
            if (p.ClipTime >= timing.AttackLength)
            {
                p.Clip = PieceClip.Idle;
                attacking--;
                p.ClipTime = 0f;
                p.FiredUpTo = -1f;
            }
        }
    }

    private void StrikeMoment(PieceState p) =>
        StartProcess(ProcessKind.Strike, p, strike: p.Rules.Strike);

    /// <summary>
    /// An older lock of the same kind is switched off, or its end would make the kind ready too
    /// early.
    /// </summary>
    internal void AddLock(int kind)
    {
        for (var i = 0; i < glides.Count; i++)
        {
            if (glides[i].Lock == kind) glides[i].Active = false;
        }
        var g = glidePool.Count > 0 ? glidePool.Pop() : new Glide();
        g.Piece = null;
        g.Lock = kind;
        g.Duration = PlayerBuild.LockLength[kind];
        g.Position = 0;
        g.Started = true;
        g.Active = true;
        (steppingTweens ? glideAdded : glides).Add(g);
    }

    /// <summary>
    /// While the list is walked and compacted, new glides go to glideAdded; they join at the end
    /// and take their first step in the next call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StepGlides()
    {
        steppingTweens = true;
        var dt = (double)DeltaTime;
        var w = 0;
        for (var i = 0; i < glides.Count; i++)
        {
            var g = glides[i];
            if (g.Active && g.Piece is { OnBoard: false }) g.Active = false;
            if (g.Active) AdvanceGlide(g, g.Position + dt);
            if (g.Active) glides[w++] = g;
            else
            {
                g.Piece = null;
                glidePool.Push(g);
            }
        }
        glides.RemoveRange(w, glides.Count - w);
        steppingTweens = false;
        for (var i = 0; i < glideAdded.Count; i++)
        {
            if (glideAdded[i].Active) glides.Add(glideAdded[i]);
            else glidePool.Push(glideAdded[i]);
        }
        glideAdded.Clear();
    }

    private const double TweenEpsilon = 1e-6;

    /// <summary>
    /// Target is the elapsed time after this tick. A duration of zero ends on the first step, and
    /// so does a remainder below a millionth of a second.
    /// </summary>
    private void AdvanceGlide(Glide g, double target)
    {
        if (g.Lock >= 0)
        {
            PlayerBuild.LockElapsed[g.Lock] = target;
            if (g.Duration > 0 && target + TweenEpsilon < g.Duration)
            {
                g.Position = target;
                return;
            }
            g.Position = g.Duration;
            g.Active = false;
            PlayerBuild.SetReady(g.Lock, true);
            return;
        }
        var p = g.Piece!;
        if (!g.Started)
        {
            // The start is read at the first step, so the glide sets out from where the piece
            // stands then, not from where it stood when the glide was made.
            g.Started = true;
            g.Start = p.Position;
        }
        if (g.Duration > 0 && target + TweenEpsilon < g.Duration)
        {
            g.Position = target;
            SetPosition(p, Lerp(g.Start, g.End, Math.Clamp(target / g.Duration, 0, 1)));
            return;
        }
        g.Position = g.Duration;
        SetPosition(p, Lerp(g.Start, g.End, 1));
        g.Active = false;
        OnMoveComplete(p);
    }

    /// <summary>
    /// Progress t becomes t × (2 − t): at half the time the piece has covered 0.5 × 1.5 = 0.75 of
    /// the way. At 1 the result is the end point itself.
    /// </summary>
    private static Vector3 Lerp(Vector3 a, Vector3 b, double progress)
    {
        var t = (float)progress;
        // The glide eases out: fast from the start, slowing into the cell.
        var eased = t <= 0f ? 0f : t >= 1f ? 1f : t * (2f - t);
        return a * (1f - eased) + b * eased;
    }

    /// <summary>
    /// Moves the piece within its present cell's frame; a glide does not change the cell, which
    /// BeginMove has already done.
    /// </summary>
    private void SetPosition(PieceState p, Vector3 world) => MoveTo(p, p.Cell, Geometry.LocalOf(p.Cell, world));

    /// <summary>Starts the build of the free queen of a pawn of <paramref name="side"/> that promoted on <paramref name="cell"/>.</summary>
    internal void PromotionQueen(PieceColor side, int cell) =>
        StartProcess(side == PieceColor.white ? ProcessKind.PlayerQueen : ProcessKind.AiQueen, null, ai: side == PieceColor.black, arg: cell);

    /// <summary>Starts <paramref name="me"/>'s step onto the cell of <paramref name="victim"/>, as a kill does.</summary>
    internal void CaptureMove(PieceState me, PieceState victim) => StartProcess(ProcessKind.Move, me, other: victim);

    /// <summary>Stands a piece somewhere else on its cell, off the grid (tests of distances).</summary>
    internal void Relocate(PieceState p, Vector3 world)
    {
        // A visible piece is hidden and shown again around the move, so that See judges afresh
        // whether it stands off centre.
        var seen = p.ColliderOn;
        if (seen) SetCollider(p, false);
        SetPosition(p, world);
        if (seen) SetCollider(p, true);
    }
}

/// <summary>A running glide of a piece onto its new cell, or the lock of one of the player's kinds.</summary>
internal sealed class Glide
{
    public PieceState? Piece;
    /// <summary>
    /// The kind being locked, or -1 for a piece's glide; AdvanceGlide chooses its branch by this.
    /// </summary>
    public int Lock = -1;
    /// <summary>
    /// Holds a usable value only once Started is true.
    /// </summary>
    public Vector3 Start;
    public Vector3 End;
    /// <summary>
    /// Seconds elapsed, not a place on the board.
    /// </summary>
    public double Position;
    public double Duration;
    public bool Started;
    /// <summary>
    /// Clearing this is how a glide is cancelled; the next StepGlides takes it out and recycles it.
    /// </summary>
    public bool Active;
}

using System.Numerics;
using Tarnholm.Platform.Animation;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.Particles;
using Tarnholm.Platform.Physics;
using Tarnholm.Platform.Scenes;
using Tarnholm.Platform.Timing;
using Tarnholm.Platform.Tweens;

namespace Tarnholm.Platform.Scene;

/// <summary>
/// One game world: its objects, clocks, scheduler, routines, tweens, physics, input, scenes, services and random source.
/// Worlds share nothing, so tests and simulated battles run side by side, each with its own.
/// </summary>
public sealed class World
{
    /// <summary>The length of one fixed step of game time.</summary>
    public const float FixedStep = 1f / 60f;

    [ThreadStatic] private static World? current;

    private readonly List<GameObject> roots = new(64);
    private readonly List<Component> startQueue = new(32);
    private readonly List<Component> startBatch = new(32);
    private readonly List<Component> startNowBatch = new(32);
    // Each entry keeps the component beside its interface, so the frame loop checks it without a cast.
    private readonly List<Slot<IUpdatable>> updates = new(128);
    private readonly List<Slot<ILateUpdatable>> lateUpdates = new(32);
    private readonly List<Animator?> animators = new(64);
    private readonly List<ParticleEmitter?> emitters = new(32);
    private readonly List<IInputSystem> inputSystems = new(2);
    private readonly List<GameObject> destroyNow = new(16);
    private readonly List<(GameObject Obj, double Due)> destroyLater = new(32);
    private readonly List<Component> destroyComponents = new(4);
    private readonly Dictionary<Type, object> services = new();
    private int holesInUpdates;
    private long nextObjectId;

    public World(int seed = 0)
    {
        Random = new GameRandom(seed);
        Scheduler = new Scheduler(() => Time);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld();
        Scenes = new SceneManager(this);
        current = this;
    }

    /// <summary>
    /// The world being stepped or built on this thread. Singletons of the game resolve through it, so each
    /// world sees only its own managers.
    /// </summary>
    public static World Current => current ?? throw new InvalidOperationException("no world is current on this thread");

    public static World? CurrentOrNull => current;

    /// <summary>Makes this world current on the calling thread (constructing or stepping a world does it too).</summary>
    public void MakeCurrent() => current = this;

    public long FrameCount { get; private set; }

    /// <summary>Game time in seconds (stops while <see cref="TimeScale"/> is 0).</summary>
    public double Time { get; private set; }

    /// <summary>Time that goes on while the game is paused (UI animations, real-time waits).</summary>
    public double UnscaledTime { get; private set; }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Which phase of <see cref="Step"/> is running; <see cref="FramePhase.None"/> between steps.</summary>
    public FramePhase Phase { get; private set; }

    /// <summary>1 for normal play, 0 while paused.</summary>
    public float TimeScale { get; set; } = 1f;

    public GameRandom Random { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; } = new();
    public PhysicsWorld Physics { get; }
    public InputState Input { get; } = new();
    public SceneManager Scenes { get; }
    public MainThreadContext MainThread { get; } = new();

    public int RootCount => roots.Count;
    public GameObject GetRoot(int index) => roots[index];

    internal long NextObjectId() => ++nextObjectId;

    /// <summary>
    /// Bumped by every change that can move what the pointer is over: an object switched on or off, re-parented,
    /// re-ordered, destroyed, a component added, removed or switched, a widget's layout or hit flags changed.
    /// The UI keeps its last hit test while neither this nor the pointer has moved.
    /// </summary>
    internal long UiVersion { get; private set; }

    internal void TouchUi() => UiVersion++;

    // ---- services and singletons ---------------------------------------------------------------

    public T Register<T>(T service) where T : class
    {
        services[typeof(T)] = service;
        return service;
    }

    public void Unregister<T>(T service) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s) && ReferenceEquals(s, service)) services.Remove(typeof(T));
    }

    public T Get<T>() where T : class =>
        services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"no {typeof(T).Name} in this world");

    public T? TryGet<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// A service <paramref name="requester"/> cannot work without. A missing one is a wiring fault, so it throws at
    /// once, naming the service and who asked, instead of leaving the caller to do nothing quietly.
    /// </summary>
    public T Require<T>(object requester) where T : class =>
        services.TryGetValue(typeof(T), out var s) ? (T)s : throw new MissingServiceException(typeof(T), Describe(requester));

    private static string Describe(object requester) => requester switch
    {
        Component { IsAlive: true } component => $"{component.GetType().Name} on '{component.GameObject.Name}'",
        Component component => component.GetType().Name,
        Type type => type.Name,
        string name => name,
        _ => requester.GetType().Name,
    };

    public void AddInputSystem(IInputSystem system) => inputSystems.Add(system);
    public void RemoveInputSystem(IInputSystem system) => inputSystems.Remove(system);

    // ---- objects ---------------------------------------------------------------------------------

    internal void AddRoot(GameObject obj) => roots.Add(obj);
    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);
    internal int RootIndex(GameObject obj) => roots.IndexOf(obj);

    public GameObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        MakeCurrent();
        var obj = new GameObject(this, template.Name, parent);
        obj.SetActive(false);
        template.Build(obj);
        if (template.StartsActive) obj.SetActive(true);
        return obj;
    }

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        MakeCurrent();
        var obj = new GameObject(this, template.Name, parent);
        obj.SetActive(false);
        template.Build(obj);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        if (template.StartsActive) obj.SetActive(true);
        return obj;
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null) root = root.Parent;
        root.GameObject.Persistent = true;
    }

    public void Destroy(GameObject obj, float delaySeconds = 0f)
    {
        if (obj.IsDestroyed) return;
        if (delaySeconds <= 0f)
        {
            if (obj.DestroyQueued) return;
            obj.DestroyQueued = true;
            destroyNow.Add(obj);
        }
        else
        {
            destroyLater.Add((obj, Time + delaySeconds));
        }
    }

    /// <summary>
    /// Runs now the Start of every active component under <paramref name="obj"/> that still waits for it, rather than
    /// before its first Update: for objects made ahead and kept aside (a pool), so their first use costs nothing.
    /// </summary>
    public void StartNow(GameObject obj)
    {
        MakeCurrent();
        startNowBatch.Clear();
        obj.GetComponentsInChildren(startNowBatch);
        for (var i = 0; i < startNowBatch.Count; i++)
        {
            var c = startNowBatch[i];
            if (!c.Started && c.IsActiveAndEnabled) c.RunStart();
        }
        startNowBatch.Clear();
    }

    /// <summary>Destroys at once, outside the end-of-frame pass (scene unloading and shutdown).</summary>
    public void DestroyImmediate(GameObject obj) => obj.DestroyNow();

    internal void DestroyComponent(Component c)
    {
        if (!destroyComponents.Contains(c)) destroyComponents.Add(c);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(results, includeInactive);
    }

    public GameObject? Find(string name)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var f = FindIn(roots[i], name);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject obj, string name)
    {
        if (obj.Name == name && obj.ActiveInHierarchy) return obj;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var f = FindIn(obj.Transform.GetChild(i).GameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    // ---- component registration ------------------------------------------------------------------

    internal void RegisterComponent(Component c)
    {
        if (c is IUpdatable u)
        {
            c.UpdateSlot = updates.Count;
            updates.Add(new Slot<IUpdatable>(c, u));
        }
        if (c is ILateUpdatable l)
        {
            c.LateUpdateSlot = lateUpdates.Count;
            lateUpdates.Add(new Slot<ILateUpdatable>(c, l));
        }
    }

    internal void UnregisterComponent(Component c)
    {
        if (c.UpdateSlot >= 0)
        {
            updates[c.UpdateSlot] = default;
            c.UpdateSlot = -1;
            holesInUpdates++;
        }
        if (c.LateUpdateSlot >= 0)
        {
            lateUpdates[c.LateUpdateSlot] = default;
            c.LateUpdateSlot = -1;
            holesInUpdates++;
        }
        startQueue.Remove(c);
    }

    internal void QueueStart(Component c)
    {
        c.StartQueued = true;
        startQueue.Add(c);
    }

    internal void AddAnimator(Animator a) => animators.Add(a);
    internal void RemoveAnimator(Animator a) { var i = animators.IndexOf(a); if (i >= 0) animators[i] = null; holesInUpdates++; }
    internal void AddEmitter(ParticleEmitter e) => emitters.Add(e);
    internal void RemoveEmitter(ParticleEmitter e) { var i = emitters.IndexOf(e); if (i >= 0) emitters[i] = null; holesInUpdates++; }

    // ---- the frame -------------------------------------------------------------------------------

    /// <summary>
    /// Advances the world by one fixed step. The order inside a frame is fixed:
    /// 1. clocks advance; 2. input (and the UI's pointer and key events); 3. queued async continuations;
    /// 4. timed invocations that are due; 5. routines that are due; 6. Start of new components, the timed calls
    /// their starts made due at once, then Update;
    /// 7. animators (their timed events); 8. LateUpdate; 9. tweens; 10. particles;
    /// 11. end of frame: destructions that fall due, then a finished scene load is switched in.
    /// </summary>
    public void Step()
    {
        if (IsShutDown) return;
        var previousContext = SynchronizationContext.Current;
        MakeCurrent();
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            FrameCount++;
            DeltaTime = FixedStep * TimeScale;
            UnscaledDeltaTime = FixedStep;
            Time += DeltaTime;
            UnscaledTime += FixedStep;

            Phase = FramePhase.Input;
            Input.BeginFrame();
            for (var i = 0; i < inputSystems.Count; i++) inputSystems[i].ProcessInput(this);

            Phase = FramePhase.Timed;
            MainThread.Drain();
            Scheduler.RunDue();
            Routines.RunDue();

            Phase = FramePhase.Update;
            RunStarts();
            // What the starts scheduled with no delay is due now: it runs in this frame, not one frame late.
            Scheduler.RunDue();
            var n = updates.Count;
            for (var i = 0; i < n; i++)
            {
                var u = updates[i];
                if (u.Owner is { Started: true, IsActiveAndEnabled: true }) u.Call!.Update();
            }

            Phase = FramePhase.Late;
            n = animators.Count;
            for (var i = 0; i < n; i++)
            {
                var a = animators[i];
                if (a is not null && a.IsActiveAndEnabled) a.StepAnimation(DeltaTime);
            }

            n = lateUpdates.Count;
            for (var i = 0; i < n; i++)
            {
                var l = lateUpdates[i];
                if (l.Owner is { Started: true, IsActiveAndEnabled: true }) l.Call!.LateUpdate();
            }

            Tweens.Step(DeltaTime, UnscaledDeltaTime);

            n = emitters.Count;
            for (var i = 0; i < n; i++)
            {
                var e = emitters[i];
                if (e is not null && e.IsAlive) e.Simulate(DeltaTime);
            }

            EndOfFrame();
            Input.EndFrame();
            Scenes.FinishPendingLoad();
            CompactLists();
        }
        finally
        {
            Phase = FramePhase.None;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>
    /// Lets one fixed step pass on the world's clocks exactly as <see cref="Step"/> would, running nothing: for a
    /// stretch fought outside the world (a replay's seek), after which the clocks read what played steps would have
    /// left. What the stretch's step destroyed goes at <see cref="EndPassedStep"/>, as at a played step's end.
    /// </summary>
    public void PassStep()
    {
        if (IsShutDown) return;
        FrameCount++;
        DeltaTime = FixedStep * TimeScale;
        UnscaledDeltaTime = FixedStep;
        Time += DeltaTime;
        UnscaledTime += FixedStep;
        MakeCurrent();
    }

    /// <summary>The end of a step let pass by <see cref="PassStep"/>: the destructions that fell due in it.</summary>
    public void EndPassedStep()
    {
        if (!IsShutDown) EndOfFrame();
    }

    /// <summary>Steps the world for a stretch of game time (rounded to whole steps).</summary>
    public void StepSeconds(double seconds)
    {
        var steps = (long)Math.Round(seconds / FixedStep);
        for (long i = 0; i < steps; i++) Step();
    }

    private void RunStarts()
    {
        // Starts may create components that need their own Start before the first Update of this frame.
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            for (var i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                c.StartQueued = false;
                if (c.Started || !c.IsAlive) continue;
                if (!c.IsActiveAndEnabled) continue; // queued again by the next OnEnable
                c.RunStart();
            }
        }
        startBatch.Clear();
    }

    private void EndOfFrame()
    {
        for (var i = 0; i < destroyLater.Count; i++)
        {
            var (obj, due) = destroyLater[i];
            if (obj.IsDestroyed)
            {
                destroyLater.RemoveAt(i--);
            }
            else if (due <= Time + 1e-6)
            {
                destroyLater.RemoveAt(i--);
                if (!obj.DestroyQueued)
                {
                    obj.DestroyQueued = true;
                    destroyNow.Add(obj);
                }
            }
        }
        // Destruction can queue more destruction (OnDestroy handlers); run until the frame is settled.
        for (var i = 0; i < destroyNow.Count; i++) destroyNow[i].DestroyNow();
        destroyNow.Clear();
        for (var i = 0; i < destroyComponents.Count; i++) destroyComponents[i].DestroyComponentNow();
        destroyComponents.Clear();
    }

    private void CompactLists()
    {
        if (holesInUpdates < 64) return;
        holesInUpdates = 0;
        Compact(updates, static (c, i) => c.UpdateSlot = i);
        Compact(lateUpdates, static (c, i) => c.LateUpdateSlot = i);
        animators.RemoveAll(static a => a is null);
        emitters.RemoveAll(static e => e is null);
    }

    private static void Compact<T>(List<Slot<T>> list, Action<Component, int> setSlot) where T : class
    {
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var item = list[r];
            if (item.Owner is null) continue;
            setSlot(item.Owner, w);
            list[w++] = item;
        }
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>A registered component and the same object seen as the interface the frame calls.</summary>
    private readonly record struct Slot<T>(Component? Owner, T? Call) where T : class;

    /// <summary>Destroys every object that does not survive scene loads, at once.</summary>
    /// <summary>Whether <see cref="Shutdown"/> has run: the world steps no more.</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>
    /// Ends the world as the end of the application does: every object is disabled and destroyed through the
    /// normal life cycle (OnDisable, then OnDestroy), the scene's objects first and the persistent ones last,
    /// so what they do when they go (a battle left while running, a last write of the record) happens as on any
    /// other way out. Continuations those calls queue to the game thread run before it returns.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }

        IsShutDown = true;
        var previousContext = SynchronizationContext.Current;
        MakeCurrent();
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            UnloadSceneObjects();
            for (var i = roots.Count - 1; i >= 0; i--)
            {
                if (i < roots.Count) roots[i].DestroyNow();
            }

            destroyNow.Clear();
            destroyLater.Clear();
            MainThread.Drain();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    internal void UnloadSceneObjects()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (i >= roots.Count) continue;
            var r = roots[i];
            if (!r.Persistent) r.DestroyNow();
        }
        destroyLater.RemoveAll(static d => d.Obj.IsDestroyed);
    }
}

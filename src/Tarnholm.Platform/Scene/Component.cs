using System.Numerics;
using Tarnholm.Platform.Timing;
using Tarnholm.Platform.Tweens;

namespace Tarnholm.Platform.Scene;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Life cycle: Awake (when the object is first active) →
/// OnEnable → Start (before its first Update) → Update / LateUpdate every frame → OnDisable → OnDestroy.
/// </summary>
public abstract class Component : ITweenTarget
{
    private GameObject? gameObject;
    private bool enabled = true;
    private bool awakened;
    private bool enabledCalled;
    internal bool Started;
    internal bool StartQueued;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    // Made with the component's first routine; most components never start one.
    internal List<Routine>? Routines;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not attached");

    /// <summary>Tells the UI that something its hit test reads has changed (widgets call it from their setters).</summary>
    private protected void TouchUi() => gameObject?.World.TouchUi();
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;

    public bool IsDestroyed { get; private set; }
    public bool IsAlive => !IsDestroyed && gameObject is not null && !gameObject.IsDestroyed;

    /// <summary>Whether Update runs; switching it calls OnEnable / OnDisable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject is { InUiTree: true }) gameObject.World.TouchUi();
            if (gameObject is null || IsDestroyed || !GameObject.ActiveInHierarchy || !awakened) return;
            if (value) CallEnable();
            else CallDisable();
        }
    }

    public bool IsActiveAndEnabled => enabled && IsAlive && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void Attach(GameObject owner) => gameObject = owner;

    internal void HandleHierarchyActivated()
    {
        if (IsDestroyed) return;
        if (!awakened)
        {
            awakened = true;
            Awake();
            if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        }
        if (enabled) CallEnable();
    }

    internal void HandleHierarchyDeactivated()
    {
        if (IsDestroyed || !awakened) return;
        if (enabled) CallDisable();
        // Deactivating an object stops its routines; timed invocations keep running.
        StopAllCoroutines();
    }

    internal void HandleDestroy(bool wasActive)
    {
        if (IsDestroyed) return;
        if (wasActive && enabledCalled) CallDisable();
        StopAllCoroutines();
        if (awakened) OnDestroy();
        IsDestroyed = true;
    }

    private void CallEnable()
    {
        if (enabledCalled) return;
        enabledCalled = true;
        OnEnable();
        if (!Started && !StartQueued && !IsDestroyed) World.QueueStart(this);
    }

    private void CallDisable()
    {
        if (!enabledCalled) return;
        enabledCalled = false;
        OnDisable();
    }

    internal void RunStart()
    {
        Started = true;
        Start();
    }

    // ---- destruction and instantiation helpers -------------------------------------------------

    /// <summary>Destroys an object at the end of the frame in which <paramref name="delaySeconds"/> have passed.</summary>
    public static void Destroy(GameObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.World.Destroy(obj, delaySeconds);
    }

    /// <summary>Removes a single component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        component.World.DestroyComponent(component);
    }

    internal void DestroyComponentNow()
    {
        if (IsDestroyed) return;
        HandleDestroy(GameObject.ActiveInHierarchy);
        World.Scheduler.Cancel(this);
        World.UnregisterComponent(this);
        GameObject.RemoveComponent(this);
    }

    public GameObject Instantiate(Template template, Transform? parent = null) => World.Instantiate(template, parent);

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(template, position, rotation, parent);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    // ---- timed calls ---------------------------------------------------------------------------

    /// <summary>Calls <paramref name="call"/> once, after <paramref name="delaySeconds"/>, for as long as this component lives.</summary>
    public TimedCall Schedule(Action call, float delaySeconds) => World.Scheduler.Schedule(this, call, delaySeconds, -1f);

    /// <summary>Calls <paramref name="call"/> first after <paramref name="delaySeconds"/>, then every <paramref name="periodSeconds"/>.</summary>
    public TimedCall ScheduleRepeating(Action call, float delaySeconds, float periodSeconds)
    {
        if (periodSeconds <= 0f) throw new ArgumentOutOfRangeException(nameof(periodSeconds), "a repeating call needs a positive period");
        return World.Scheduler.Schedule(this, call, delaySeconds, periodSeconds);
    }

    /// <summary>Cancels every timed call this component has scheduled.</summary>
    public void CancelScheduled() => World.Scheduler.Cancel(this);

    /// <summary>Whether any timed call of this component is still to run.</summary>
    public bool HasScheduled => World.Scheduler.HasPending(this);

    // ---- resumable routines --------------------------------------------------------------------

    /// <summary>
    /// Starts a routine owned by this component. Its first step runs at once, before this call returns;
    /// later steps resume after the waits it yields (null = next frame, <see cref="WaitForSeconds"/>, ...).
    /// </summary>
    public RoutineHandle StartCoroutine(IEnumerator<object?> routine) => World.Routines.Start(this, routine);

    public RoutineHandle StartCoroutine(System.Collections.IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Stops the run the handle names; a handle to a run that has already ended does nothing.</summary>
    public void StopCoroutine(RoutineHandle routine) => routine.Stop();

    // ---- services ------------------------------------------------------------------------------

    /// <summary>A service this component cannot work without; throws, naming both, when the world has none.</summary>
    protected T Require<T>() where T : class => World.Require<T>(this);

    // ---- one of a kind -------------------------------------------------------------------------

    /// <summary>
    /// Makes this the world's one <typeparamref name="T"/>, for an Awake that keeps a single manager alive: when
    /// another live one is registered, this one's object is destroyed and false is returned; otherwise this one is
    /// registered in the world and true is returned.
    /// </summary>
    protected bool ClaimSingle<T>() where T : Component
    {
        if (this is not T self)
        {
            throw new InvalidOperationException($"{GetType().Name} cannot be the world's {typeof(T).Name}.");
        }

        var other = World.TryGet<T>();
        if (other is not null && other != self && other.IsAlive)
        {
            Destroy(GameObject);
            return false;
        }

        World.Register(self);
        return true;
    }

    public void StopAllCoroutines()
    {
        if (Routines is null) return;
        for (var i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
        Routines.Clear();
    }
}

/// <summary>A component that may take part in the per-frame Update.</summary>
public interface IUpdatable
{
    void Update();
}

/// <summary>A component that runs after every Update of the frame.</summary>
public interface ILateUpdatable
{
    void LateUpdate();
}

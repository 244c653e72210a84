using Tarnholm.Platform.Tweens;

namespace Tarnholm.Platform.Scene;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag and an ordered set of components.
/// Every object belongs to exactly one <see cref="World"/>.
/// </summary>
public sealed class GameObject : ITweenTarget
{
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;

    // Whether this object and every ancestor are active; kept current on every change of an active flag or a
    // parent, because components ask for it many times a frame.
    private bool hierarchyActive = true;

    public GameObject(World world, string name, Transform? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        Id = world.NextObjectId();
        if (parent is not null)
            Transform.SetParent(parent, worldPositionStays: false);
        else
            world.AddRoot(this);
    }

    /// <summary>Creates an object in the world that is current on this thread.</summary>
    public GameObject(string name, Transform? parent = null) : this(World.Current, name, parent) { }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public long Id { get; }
    public Transform Transform { get; }

    /// <summary>Physics layer, 0..31; a ray mask selects layers by bit.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            World.Physics.Touch();
        }
    }

    private int layer;

    public bool IsDestroyed { get; private set; }
    public bool IsAlive => !IsDestroyed;
    internal bool DestroyQueued { get; set; }

    /// <summary>Set on root objects that survive scene loads.</summary>
    public bool Persistent { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => hierarchyActive && !IsDestroyed;

    /// <summary>Recomputes the cached activity of this object and its descendants from their parents.</summary>
    internal void RefreshHierarchyActive()
    {
        var parent = Transform.Parent;
        var now = activeSelf && (parent is null || parent.GameObject.hierarchyActive);
        if (now == hierarchyActive) return;
        hierarchyActive = now;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshHierarchyActive();
    }

    public int ComponentCount => components.Count;

    // The first layout rectangle and canvas group, kept at hand: the UI looks them up for every node every frame.
    internal UI.RectTransform? Rect { get; private set; }
    internal UI.CanvasGroup? Group { get; private set; }
    private bool hasCanvas;

    private void RefreshSlots()
    {
        Rect = GetComponent<UI.RectTransform>();
        Group = GetComponent<UI.CanvasGroup>();
        hasCanvas = GetComponent<UI.Canvas>() is not null;
    }

    /// <summary>
    /// Whether the UI's hit test can read this object: a layout node, a canvas, or anything under one. A board
    /// piece switching on or off leaves the hit test as it was, so only these tell the UI to look again. (A canvas
    /// under a scene object that goes dark tells the UI itself, from its OnDisable.)
    /// </summary>
    internal bool InUiTree
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var o = t.GameObject;
                if (o.Rect is not null || o.hasCanvas) return true;
            }
            return false;
        }
    }
    public Component GetComponentAt(int index) => components[index];

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        if (InUiTree) World.TouchUi();
        RefreshHierarchyActive();
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive)
            PropagateActivation(nowActive);
    }

    internal void PropagateActivation(bool nowActive)
    {
        // Children first on deactivation mirrors the order engines commonly use; parents first on activation.
        if (nowActive)
        {
            for (var i = 0; i < components.Count; i++) components[i].HandleHierarchyActivated();
            for (var i = 0; i < Transform.ChildCount; i++)
            {
                var child = Transform.GetChild(i).GameObject;
                if (child.activeSelf) child.PropagateActivation(true);
            }
        }
        else
        {
            for (var i = 0; i < components.Count; i++) components[i].HandleHierarchyDeactivated();
            for (var i = 0; i < Transform.ChildCount; i++)
            {
                var child = Transform.GetChild(i).GameObject;
                if (child.activeSelf) child.PropagateActivation(false);
            }
        }
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made elsewhere (templates use this to pass constructor data).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        component.Attach(this);
        components.Add(component);
        if (component is UI.RectTransform or UI.CanvasGroup or UI.Canvas) RefreshSlots();
        World.RegisterComponent(component);
        // What a ray hit is looked up by component, so a new component can change what a search finds.
        World.Physics.Touch();
        if (InUiTree) World.TouchUi();
        if (ActiveInHierarchy) component.HandleHierarchyActivated();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t) return t;
        }
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    /// <summary>Depth-first search of this object and its descendants (inactive ones included when asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t) results.Add(t);
        }
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Runs destruction now: components get OnDisable and OnDestroy, children go first.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
            Transform.GetChild(i).GameObject.DestroyNow();
        var wasActive = ActiveInHierarchy;
        var ui = InUiTree;
        for (var i = 0; i < components.Count; i++)
            components[i].HandleDestroy(wasActive);
        IsDestroyed = true;
        if (ui) World.TouchUi();
        World.Scheduler.CancelAll(this);
        if (Transform.Parent is not null)
            Transform.DetachFromParent();
        else
            World.RemoveRoot(this);
        for (var i = 0; i < components.Count; i++)
            World.UnregisterComponent(components[i]);
    }

    internal void RemoveComponent(Component component)
    {
        var ui = InUiTree;
        components.Remove(component);
        if (component is UI.RectTransform or UI.CanvasGroup or UI.Canvas) RefreshSlots();
        World.Physics.Touch();
        if (ui) World.TouchUi();
    }

    public override string ToString() => Name;
}

/*
 * Turns a world's pointer and key state into widget events, and its canvas trees into a flat draw
 * list. ProcessInput hit-tests the pointer, updates hover, runs the press, drag and release
 * sequence, then passes keys to the focused widget. Hit testing and drawing walk the trees in the
 * same order with the same UiSpace layout, so of two overlapping widgets the one drawn later takes
 * the pointer. The press fields are filled in Press, used while the button is held and cleared at
 * the end of Release. A single PointerEventData instance carries the state to the handlers.
 */
using System.Numerics;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.UI;

/// <summary>
/// The UI of one world: its canvases, hit testing, pointer and key dispatch, keyboard focus, and the ordered
/// list of things the host draws. Canvases stack by sort order (higher on top, ties by creation); within a
/// canvas later siblings lie over earlier ones.
/// </summary>
public sealed class UiSystem : IInputSystem
{
    private readonly World world;
    private readonly List<Canvas> canvases = new(8);
    /// <summary>
    /// Scratch list refilled by CollectNavigable; its contents hold only until the next call.
    /// </summary>
    private readonly List<Selectable> navigation = new(32);
    /// <summary>
    /// Reused and changed in place for all events, so a handler that needs a value later must copy
    /// it out instead of keeping the reference.
    /// </summary>
    private readonly PointerEventData pointer = new();
    private GameObject? hovered;
    /// <summary>
    /// The object hit when the button went down, null if that was off the UI. Begin-drag and
    /// end-drag handlers are looked up from here, wherever the pointer has moved since.
    /// </summary>
    private GameObject? pressHit;
    /// <summary>
    /// Owner of the pointer-down handler or, failing that, of the click handler; the search for the
    /// pointer-up handler starts here.
    /// </summary>
    private GameObject? pressObject;
    private Canvas? pressCanvas;
    private IPointerClickHandler? pressClick;
    private IDragHandler? pressDrag;
    /// <summary>
    /// True for a press that missed the UI as well, which is why IsPressOverUi also checks
    /// pressHit.
    /// </summary>
    private bool pressing;
    private bool dragging;
    private Vector2 lastPointer;

    // The last hit test and what it depended on: the same pointer over an unchanged UI hits the same widget.
    private GameObject? cachedHit;
    private Canvas? cachedCanvas;
    private Vector2 cachedPoint;
    private Vector2 cachedScreen;
    /// <summary>
    /// With a world version that counts from zero, -1 matches nothing, so the first lookup does a
    /// real raycast.
    /// </summary>
    private long cachedVersion = -1;

    private UiSystem(World world) => this.world = world;

    /// <summary>The world's UI, made and hooked into its input step on first use.</summary>
    public static UiSystem For(World world)
    {
        // Made on first use.
        var existing = world.TryGet<UiSystem>();
        // Returning early keeps the registration and the input hook to the call that creates the
        // system.
        if (existing is not null) return existing;
        var system = world.Register(new UiSystem(world));
        world.AddInputSystem(system);
        return system;
    }

    /// <summary>Whether the pointer was over a raycast target when this frame's input was processed.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>Whether the button held now was pressed over the UI (board input ignores such presses).</summary>
    public bool IsPressOverUi => pressing && pressHit is not null;

    /// <summary>The topmost raycast target under the pointer.</summary>
    public GameObject? Hovered => hovered;

    /// <summary>
    /// Written by SetFocus alone, which keeps it in step with the widgets' own IsFocused flags.
    /// </summary>
    public Selectable? Focused { get; private set; }

    /// <summary>A text field has the keyboard, so game shortcuts should stay quiet.</summary>
    public bool WantsKeyboard => Focused is InputField;

    public int CanvasCount => canvases.Count;

    /// <summary>Canvases in drawing order.</summary>
    public Canvas GetCanvas(int index)
    {
        // Sorted on reading because SortOrder can be set after a canvas was added, as Ui.Canvas
        // does. An index may therefore mean another canvas once an order changes.
        SortCanvases();
        return canvases[index];
    }

    internal void AddCanvas(Canvas canvas)
    {
        // A canvas listed twice would be walked twice and put its nodes into the draw list twice.
        if (canvases.Contains(canvas)) return;
        canvases.Add(canvas);
        world.TouchUi();
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        canvases.Remove(canvas);
        world.TouchUi();
    }

    // ---- focus -----------------------------------------------------------------------------------

    public void SetFocus(Selectable? target, bool byKeyboard = false)
    {
        // Asking for a widget that can't interact clears the focus; it doesn't leave the old
        // widget focused.
        if (target is not null && !target.IsInteractable()) target = null;
        if (Focused == target) return;
        var old = Focused;
        // Set before the callbacks run, so Blurred already sees the new focus and may call
        // SetFocus itself.
        Focused = target;
        if (old is not null)
        {
            old.IsFocused = false;
            old.Blurred();
        }
        // Blurred may have moved the focus on. If focus goes from A to B and A.Blurred() focuses
        // C, the nested call has already finished with C, so B must not be marked as focused here.
        if (target is not null && Focused == target)
        {
            target.IsFocused = true;
            target.Focused(byKeyboard);
        }
    }

    // ---- hit testing -----------------------------------------------------------------------------

    /// <summary>The topmost active raycast target at a window point, and its canvas.</summary>
    public GameObject? Raycast(Vector2 screenPoint, out Canvas? canvas)
    {
        SortCanvases();
        var screenHeight = world.Input.ScreenSize.Y;
        // Runs from the top canvas down and stops at the first one with a hit, so lower canvases
        // can't take a pointer that an upper one caught.
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            // A nested canvas is reached through the walk of its root's tree. Its own SortOrder
            // doesn't lift it out of that tree.
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            GameObject? hit = null;
            HitWalk(c.GameObject, UiSpace.Root(c.CanvasSize), c.ScaleFactor, screenHeight, screenPoint, ref hit);
            if (hit is not null)
            {
                canvas = c;
                return hit;
            }
        }
        canvas = null;
        return null;
    }

    public GameObject? Raycast(Vector2 screenPoint) => Raycast(screenPoint, out _);

    private GameObject? CachedRaycast(Vector2 point, out Canvas? canvas)
    {
        var screen = world.Input.ScreenSize;
        // Anything that moves, hides or adds a widget has to change world.UiVersion, or a resting
        // pointer keeps getting the old hit.
        if (cachedVersion != world.UiVersion || point != cachedPoint || screen != cachedScreen)
        {
            cachedHit = Raycast(point, out cachedCanvas);
            cachedPoint = point;
            cachedScreen = screen;
            cachedVersion = world.UiVersion;
        }
        canvas = cachedCanvas;
        return cachedHit;
    }

    /// <summary>
    /// Visits children even when the point lies outside their parent, since a child's rectangle may
    /// stick out of it. The walk doesn't stop at a hit; deeper and later nodes overwrite it.
    /// </summary>
    private static void HitWalk(GameObject node, in UiSpace space, float scaleFactor, float screenHeight, Vector2 point, ref GameObject? hit)
    {
        if (!node.ActiveSelf) return;
        var group = node.Group;
        // Drops the node and its whole subtree from hit testing; drawing doesn't look at this
        // flag.
        if (group is not null && !group.BlocksRaycasts) return;
        for (var i = 0; i < node.ComponentCount; i++)
        {
            // One matching graphic settles the node, because the rectangle tested belongs to the
            // node and would be the same for a second graphic.
            if (node.GetComponentAt(i) is Graphic { RaycastTarget: true, Enabled: true })
            {
                // Later nodes in the walk lie on top, so the last one containing the point wins.
                if (space.ToScreen(scaleFactor, screenHeight).Contains(point)) hit = node;
                break;
            }
        }
        var transform = node.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            // A switched-off panel is skipped before its layout is worked out.
            if (!child.ActiveSelf) continue;
            HitWalk(child, space.Child(child.Rect), scaleFactor, screenHeight, point, ref hit);
        }
    }

    // ---- dispatch --------------------------------------------------------------------------------

    public void ProcessInput(World world)
    {
        var input = world.Input;
        var position = input.PointerPosition;
        var delta = position - lastPointer;
        lastPointer = position;

        // Hover, press and release in this step share this one hit, taken before any handler runs.
        // A handler that changes the tree affects hit testing from the next step on.
        var hit = CachedRaycast(position, out var hitCanvas);
        IsPointerOverUi = hit is not null;
        pointer.Position = position;
        pointer.Delta = delta;
        pointer.HoverTarget = hit;
        pointer.Button = PointerButton.Left;
        // Comes before the press, so a pointer that lands on a widget and presses in the same step
        // sends enter before down.
        UpdateHover(hit, hitCanvas);

        var pressedNow = input.GetButtonDown(PointerButton.Left);
        // Movement in the press step is not a drag. If the button goes down and up within one
        // step, Press runs here and Release below, so a quick click isn't lost.
        if (pressedNow) Press(hit, hitCanvas, position);
        else if (pressing && delta != Vector2.Zero && input.GetButton(PointerButton.Left)) DragTo();
        // A release can go unseen when the window loses focus; a press without its button held has ended.
        if (pressing && (input.GetButtonUp(PointerButton.Left) || !input.GetButton(PointerButton.Left))) Release(hit);

        // Keys come last, so they reach a field that was focused by a press in this same step.
        HandleKeys(input);
    }

    private void UpdateHover(GameObject? hit, Canvas? canvas)
    {
        if (hit == hovered) return;
        var old = hovered;
        hovered = hit;
        if (canvas is not null) pointer.ReferencePosition = canvas.ScreenToReference(pointer.Position);
        // Exits climb from the old hit and stop at the first ancestor shared with the new one;
        // enters below do the same from the new hit. Moving from a toggle's box to its caption
        // exits the box and enters the caption, while the row around both gets neither event.
        for (var t = old?.Transform; t is not null; t = t.Parent)
        {
            if (hit is not null && hit.Transform.IsChildOf(t)) break;
            SendExit(t.GameObject);
        }
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (old is not null && old.Transform.IsChildOf(t)) break;
            SendEnter(t.GameObject);
        }
    }

    private void SendEnter(GameObject node)
    {
        for (var i = 0; i < node.ComponentCount; i++)
        {
            // Unlike presses, which go to the first handler found, hover goes to all active enter
            // handlers on the node.
            if (node.GetComponentAt(i) is IPointerEnterHandler h and Scene.Component { IsActiveAndEnabled: true }) h.OnPointerEnter(pointer);
        }
    }

    // Exits go to inactive handlers too, so nothing stays highlighted after its panel was switched off.
    private void SendExit(GameObject node)
    {
        for (var i = 0; i < node.ComponentCount; i++)
        {
            if (node.GetComponentAt(i) is IPointerExitHandler h and Scene.Component { IsAlive: true }) h.OnPointerExit(pointer);
        }
    }

    private void Press(GameObject? hit, Canvas? canvas, Vector2 position)
    {
        pressing = true;
        dragging = false;
        pressHit = hit;
        pressCanvas = canvas;
        pointer.PressPosition = position;
        pointer.Dragging = false;
        SetReference();

        var selectable = FindHandler<Selectable>(hit, out _);
        // Only an input field takes focus from the pointer. Pressing a button or empty space
        // clears it, which also ends WantsKeyboard.
        SetFocus(selectable is InputField field && field.IsInteractable() ? field : null);

        var down = FindHandler<IPointerDownHandler>(hit, out var downObject);
        // Click and drag handlers are settled before OnPointerDown runs, so changes it makes to
        // the tree don't alter who receives the rest of this press.
        pressClick = FindHandler<IPointerClickHandler>(hit, out var clickObject);
        pressDrag = FindHandler<IDragHandler>(hit, out _);
        pressObject = downObject ?? clickObject;
        pointer.PressTarget = pressObject;
        down?.OnPointerDown(pointer);
    }

    private void DragTo()
    {
        SetReference();
        // Any movement with the button held starts a drag; there is no minimum distance. Begin is
        // sent once per press.
        if (!dragging)
        {
            dragging = true;
            pointer.Dragging = true;
            var begin = FindHandler<IBeginDragHandler>(pressHit, out _);
            begin?.OnBeginDrag(pointer);
        }
        // Chosen at press time, so it is checked again in case it was switched off during the
        // drag.
        if (pressDrag is Scene.Component { IsActiveAndEnabled: true }) pressDrag.OnDrag(pointer);
    }

    private void Release(GameObject? hit)
    {
        SetReference();
        // Searched from the pressed object and not from the current hit, so a widget gets its
        // pointer-up even when the pointer has left it.
        var up = FindHandler<IPointerUpHandler>(pressObject, out _);
        up?.OnPointerUp(pointer);
        // Both ends of the press must lead to the same handler. Pressing a button's caption and
        // releasing on its background clicks, as both bubble up to the button; releasing on
        // another button doesn't. A drag in between doesn't cancel the click, and pointer.Dragging
        // is still true during it.
        if (pressClick is not null && FindHandler<IPointerClickHandler>(hit, out _) == pressClick)
            pressClick.OnPointerClick(pointer);
        if (dragging)
        {
            var end = FindHandler<IEndDragHandler>(pressHit, out _);
            end?.OnEndDrag(pointer);
        }
        // Cleared after the handlers, so IsPressOverUi and PressTarget still describe the press
        // while they run.
        pressing = false;
        dragging = false;
        pointer.Dragging = false;
        pressHit = null;
        pressObject = null;
        pressClick = null;
        pressDrag = null;
        pressCanvas = null;
        pointer.PressTarget = null;
    }

    private void SetReference()
    {
        // Uses the canvas where the press began, so a drag crossing another canvas keeps one
        // scale. Without a living canvas, window pixels are used as they are.
        var canvas = pressCanvas is { IsAlive: true } ? pressCanvas : null;
        pointer.ReferencePosition = canvas?.ScreenToReference(pointer.Position) ?? pointer.Position;
    }

    /// <summary>The first active component of type T on the object or its ancestors: events bubble up to it.</summary>
    private static T? FindHandler<T>(GameObject? from, out GameObject? owner) where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var node = t.GameObject;
            for (var i = 0; i < node.ComponentCount; i++)
            {
                var c = node.GetComponentAt(i);
                // An inactive match is passed over and the search goes on upward. Interactability
                // isn't tested here; callers that care check it themselves.
                if (c is T handler && c.IsActiveAndEnabled)
                {
                    owner = node;
                    return handler;
                }
            }
        }
        owner = null;
        return null;
    }

    // ---- keys ------------------------------------------------------------------------------------

    private void HandleKeys(InputState input)
    {
        // The focused widget may have been disabled since the last step, so focus is dropped
        // before it can receive keys.
        if (Focused is not null && !Focused.IsInteractable()) SetFocus(null);
        if (input.GetKeyDown(Key.Tab))
        {
            // Tab, like Escape below, is used up here and isn't passed to the focused widget.
            Navigate(input.Shift ? -1 : 1);
            return;
        }
        var focused = Focused;
        if (focused is null) return;
        if (input.GetKeyDown(Key.Escape))
        {
            SetFocus(null);
            return;
        }
        focused.HandleKeys(input);
    }

    /// <summary>Moves the keyboard to the next (or previous) selectable of the focused canvas in tree order.</summary>
    public void Navigate(int direction)
    {
        var canvas = Focused is not null ? Canvas.RootOf(Focused.GameObject) : null;
        if (canvas is null)
        {
            SortCanvases();
            // With nothing focused, picks the topmost root canvas that has something to navigate
            // to.
            for (var i = canvases.Count - 1; i >= 0 && canvas is null; i--)
            {
                if (!canvases[i].IsActiveAndEnabled || !canvases[i].IsRoot) continue;
                if (CollectNavigable(canvases[i]) > 0) canvas = canvases[i];
            }
            if (canvas is null) return;
        }
        var count = CollectNavigable(canvas);
        if (count == 0) return;
        var index = Focused is null ? -1 : navigation.IndexOf(Focused);
        // The remainder keeps its sign in C#, hence the added count: with 4 entries, index 0 and
        // direction -1, -1 % 4 is -1, plus 4 is 3, the last entry. A focus missing from the list
        // starts at the first entry going forward or the last going back.
        var next = index < 0
            ? (direction > 0 ? 0 : count - 1)
            : ((index + direction) % count + count) % count;
        SetFocus(navigation[next], byKeyboard: true);
    }

    private int CollectNavigable(Canvas canvas)
    {
        navigation.Clear();
        canvas.GameObject.GetComponentsInChildren(navigation);
        navigation.RemoveAll(static s => !s.Navigable || !s.IsInteractable());
        return navigation.Count;
    }

    // ---- drawing ---------------------------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="items"/> (cleared first) with what to draw, back to front: canvases by sort order,
    /// each walked depth-first, a node before its children, children in sibling order.
    /// </summary>
    public void CollectDrawList(List<UiDrawItem> items)
    {
        items.Clear();
        SortCanvases();
        var screenHeight = world.Input.ScreenSize.Y;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            DrawWalk(c.GameObject, UiSpace.Root(c.CanvasSize), c.ScaleFactor, screenHeight, 1f, items);
        }
    }

    private static void DrawWalk(GameObject node, in UiSpace space, float scaleFactor, float screenHeight, float alpha, List<UiDrawItem> items)
    {
        if (!node.ActiveSelf) return;
        var group = node.GetComponent<CanvasGroup>();
        // Alpha is passed by value, so the factor reaches this subtree but not its siblings. A 0.5
        // group inside another 0.5 group gives 0.25.
        if (group is not null) alpha *= group.Alpha;
        // A fully transparent subtree is left out of the list; hit testing goes by BlocksRaycasts
        // and doesn't look at alpha.
        if (alpha <= 0f) return;

        var image = node.GetComponent<Image>();
        if (image is { Enabled: false }) image = null;
        var text = node.GetComponent<Text>();
        if (text is { Enabled: false }) text = null;
        // A node with neither adds no item, but its children are still walked, so plain containers
        // work.
        if (image is not null || text is not null)
        {
            var rect = space.ToScreen(scaleFactor, screenHeight);
            // Takes the vertical scale: at a canvas factor of 1.5 and a scale of 2, a 20-unit font
            // comes to 60 pixels, while stretching a node only sideways leaves its font size
            // alone.
            var pixelScale = scaleFactor * space.Scale.Y;
            var pivot = space.CanvasPivot;
            var owner = text?.OwnerField;
            var field = owner is { IsFocused: true } ? owner : null;
            var caretRect = default(UiRect);
            var selectionRect = default(UiRect);
            // A focused field works out its caret and selection from this frame's rectangle; an
            // unfocused one only updates its scroll. Both come before Overflows and TextStartX are
            // read below.
            if (field is not null) field.GetCaretGeometry(rect, pixelScale, out caretRect, out selectionRect);
            else owner?.UpdateScroll(rect, pixelScale);
            var clip = owner is { Overflows: true };
            items.Add(new UiDrawItem
            {
                Node = node,
                Rect = rect,
                Alpha = alpha,
                Image = image,
                ImageColor = image?.Resolve(image.Color, alpha) ?? default,
                Text = text,
                TextColor = text?.Resolve(text.Color, alpha) ?? default,
                PixelScale = pixelScale,
                Rotation = node.GetComponent<RectTransform>()?.Rotation ?? 0f,
                PivotPosition = new Vector2(pivot.X * scaleFactor, screenHeight - pivot.Y * scaleFactor),
                Field = field,
                ClipText = clip,
                TextOffsetX = clip ? owner!.TextStartX(rect, pixelScale) - rect.X : 0f,
                ShowCaret = field is not null && field.CaretVisible,
                CaretRect = caretRect,
                ShowSelection = field is not null && field.HasSelection,
                SelectionRect = selectionRect,
            });
        }

        var transform = node.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            // The child's space builds on this node's, so position and scale carry down, and its
            // items land after the parent's and cover them.
            DrawWalk(child, space.Child(child.GetComponent<RectTransform>()), scaleFactor, screenHeight, alpha, items);
        }
    }

    // Insertion sort: stable, allocation-free, and the list is nearly always in order already.
    private void SortCanvases()
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            // Strictly greater, so equal canvases keep their places. For sort orders 0, 5, 2 the 5
            // moves right and the 2 drops in between.
            while (j >= 0 && Compare(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    /// <summary>
    /// CompareTo can't overflow on extreme sort orders, as a subtraction could.
    /// </summary>
    private static int Compare(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Order.CompareTo(b.Order);
}

using System.Numerics;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.UI;

/// <summary>
/// The pointer as a UI event sees it. One instance per <see cref="UiSystem"/> is reused for every event,
/// so handlers copy what they need to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Window pixels, origin top-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>The same point in the reference units of the receiving widget's canvas, y up.</summary>
    public Vector2 ReferencePosition { get; internal set; }

    /// <summary>Movement since the last frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }
    public PointerButton Button { get; internal set; }

    /// <summary>The object that took the press (the first ancestor of the hit that handles presses or clicks).</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>The topmost raycast target under the pointer, if any.</summary>
    public GameObject? HoverTarget { get; internal set; }

    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

using System.Numerics;

namespace NineTrials.Engine.UI;

/// <summary>
/// What a pointer event knows. Positions are screen pixels with the origin at the top left,
/// the same as <see cref="Input.Pointer.Position"/>. One instance is reused for every event,
/// so copy what you keep.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 position;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta;
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition;
    public bool dragging;
    /// <summary>The graphic the pointer went down on, if any.</summary>
    public Graphic? pressedGraphic;
    /// <summary>The graphic under the pointer now, if any.</summary>
    public Graphic? hoveredGraphic;
    /// <summary>For taps on 3D objects: the collider the camera ray hit, and where.</summary>
    public Physics.Collider? collider;
    public System.Numerics.Vector3 worldPosition;
}

// The same handlers on a component of an object with a collider receive taps on that object in
// the 3D scene (through the main camera), when no widget took the press first.
public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
/// <summary>A press and release over the same handler.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData data); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }

/// <summary>A drag handler that wants every movement from the press on, without the few pixels of slack that keep taps from turning into drags.</summary>
public interface IDragFromPress { }

/// <summary>Scroll wheel over a widget; amount positive away from the user.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData data, float amount); }

/// <summary>
/// A touch area: turns pointer events on its graphic into events that scene code binds to,
/// as a lane runner's steering does with drag and click.
/// </summary>
public sealed class PointerEvents : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public event Action<PointerEventData>? onPointerDown;
    public event Action<PointerEventData>? onPointerUp;
    public event Action<PointerEventData>? onClick;
    public event Action<PointerEventData>? onBeginDrag;
    public event Action<PointerEventData>? onDrag;
    public event Action<PointerEventData>? onEndDrag;

    public void OnPointerDown(PointerEventData data) => onPointerDown?.Invoke(data);
    public void OnPointerUp(PointerEventData data) => onPointerUp?.Invoke(data);
    public void OnPointerClick(PointerEventData data) => onClick?.Invoke(data);
    public void OnBeginDrag(PointerEventData data) => onBeginDrag?.Invoke(data);
    public void OnDrag(PointerEventData data) => onDrag?.Invoke(data);
    public void OnEndDrag(PointerEventData data) => onEndDrag?.Invoke(data);
}

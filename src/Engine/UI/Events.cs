using System.Numerics;

namespace Wendhold.Engine.UI;

/// <summary>The state of the pointer handed to UI handlers. One instance is reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in reference pixels.</summary>
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Wheel movement of this frame (positive away from the player).</summary>
    public float scrollDelta { get; internal set; }
    /// <summary>The graphic the press landed on.</summary>
    public GameObject? pressTarget { get; internal set; }
    public bool dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
/// <summary>A tap: press and release on the same element without a drag.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }
public interface IScrollHandler { void OnScroll(PointerEventData data); }

/// <summary>
/// Pointer events of an element as C# events, for code that builds UI without a component of its own.
/// <see cref="onPressAnywhere"/> hears every press that lands on the element or on anything inside it,
/// whichever child takes it; the others follow the usual rule (the nearest handler up from the element hit).
/// </summary>
public sealed class PointerEvents : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public event Action<PointerEventData>? onDown;
    public event Action<PointerEventData>? onUp;
    public event Action<PointerEventData>? onClick;
    public event Action<PointerEventData>? onBeginDrag;
    public event Action<PointerEventData>? onDrag;
    public event Action<PointerEventData>? onEndDrag;
    public event Action<PointerEventData>? onScroll;
    public event Action<PointerEventData>? onPressAnywhere;

    /// <summary>Whether anyone listens to this kind of event; a silent one lets the event go on to handlers above.</summary>
    internal bool Hears(Type handler)
    {
        if (handler == typeof(IPointerDownHandler)) return onDown is not null;
        if (handler == typeof(IPointerUpHandler)) return onUp is not null;
        if (handler == typeof(IPointerClickHandler)) return onClick is not null;
        if (handler == typeof(IBeginDragHandler) || handler == typeof(IDragHandler) || handler == typeof(IEndDragHandler))
            return onBeginDrag is not null || onDrag is not null || onEndDrag is not null;
        if (handler == typeof(IScrollHandler)) return onScroll is not null;
        return false;
    }

    internal void RaisePressAnywhere(PointerEventData d) => onPressAnywhere?.Invoke(d);

    public void OnPointerDown(PointerEventData data) => onDown?.Invoke(data);
    public void OnPointerUp(PointerEventData data) => onUp?.Invoke(data);
    public void OnPointerClick(PointerEventData data) => onClick?.Invoke(data);
    public void OnBeginDrag(PointerEventData data) => onBeginDrag?.Invoke(data);
    public void OnDrag(PointerEventData data) => onDrag?.Invoke(data);
    public void OnEndDrag(PointerEventData data) => onEndDrag?.Invoke(data);
    public void OnScroll(PointerEventData data) => onScroll?.Invoke(data);
}

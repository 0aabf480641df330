using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Which pointer button an event comes from. The mouse's left button is the touch.</summary>
public enum PointerButton
{
    Left,
}

/// <summary>
/// What a pointer handler is told. Positions are in window pixels, origin at the top left, y down.
/// The event system reuses one instance: read it during the call, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer's position now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public PointerButton Button { get; internal set; }

    /// <summary>The window size in pixels, for converting <see cref="Position"/> with <see cref="RectTransform.ScreenToLocal"/>.</summary>
    public Vector2 ScreenSize { get; internal set; }

    /// <summary>True once the press has turned into a drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The object whose image was under the pointer when it went down (null over no UI).</summary>
    public SceneObject? PressObject { get; internal set; }
}

/// <summary>Receives the pointer going down on this object's image or on a child's.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Receives the release of a pointer that went down on this object or a child, wherever it is released.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Receives a release over the same object the pointer went down on.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Told once when a press on this object starts to drag.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Receives every move of a drag that started on this object or a child.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>Told when the pointer of a drag is released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

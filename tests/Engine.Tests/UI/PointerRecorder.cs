using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it gets as "kind@x,y" (drags also "+dx,dy").</summary>
internal sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = new();

    public void OnPointerDown(PointerEventData e) => Events.Add($"down@{P(e.Position)}");

    public void OnPointerUp(PointerEventData e) => Events.Add($"up@{P(e.Position)}");

    public void OnBeginDrag(PointerEventData e) => Events.Add($"begin@{P(e.Position)} from {P(e.PressPosition)}");

    public void OnDrag(PointerEventData e) => Events.Add($"drag@{P(e.Position)}+{P(e.Delta)}");

    public void OnEndDrag(PointerEventData e) => Events.Add($"end@{P(e.Position)}");

    private static string P(Vector2 v) => FormattableString.Invariant($"{v.X},{v.Y}");
}

/// <summary>A drag area that takes drags, end of drag and pointer up, but not pointer down.</summary>
internal sealed class DragOnlyRecorder : Component, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    public List<string> Events { get; } = new();

    public void OnDrag(PointerEventData e) => Events.Add("drag");

    public void OnEndDrag(PointerEventData e) => Events.Add("end");

    public void OnPointerUp(PointerEventData e) => Events.Add("up");
}

using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Battle;

/// <summary>
/// The camera drag area behind the touch controls: a sideways drag turns the battle camera around the
/// hero for as long as it lasts; upward and downward drags (diagonals included) do nothing.
/// </summary>
public sealed class CameraRotationUIManager : Component, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    public enum DraggedDirection
    {
        Up = 0,
        Down = 1,
        Right = 2,
        Left = 3,
    }

    public CameraManager? cameraManager;
    private DraggedDirection draggedDirection;

    /// <summary>The direction of the last classified drag.</summary>
    public DraggedDirection LastDirection => draggedDirection;

    public void OnDrag(PointerEventData eventData)
    {
        // Pointer positions grow downwards; the classification reads "up" as up the screen.
        var moved = eventData.Position - eventData.PressPosition;
        var dragVector = new Vector2(moved.X, -moved.Y);
        if (dragVector != Vector2.Zero)
        {
            dragVector = Vector2.Normalize(dragVector);
        }

        switch (GetDragDirection(dragVector))
        {
            case DraggedDirection.Right:
                cameraManager?.RotateCameraAround(true, 1f);
                break;
            case DraggedDirection.Left:
                cameraManager?.RotateCameraAround(true, -1f);
                break;
        }
    }

    public void OnEndDrag(PointerEventData eventData) => cameraManager?.RotateCameraAround(false, 0f);

    public void OnPointerUp(PointerEventData eventData)
    {
    }

    /// <summary>
    /// The controls were hidden mid-drag (the pause menu): no end of drag will come, so stop turning here.
    /// Only a turn this area started is stopped; the camera's other modes are left alone.
    /// </summary>
    protected override void OnDisabled()
    {
        if (cameraManager != null && cameraManager.IsAlive && cameraManager.rotationActivation)
        {
            cameraManager.RotateCameraAround(false, 0f);
        }
    }

    /// <summary>Sideways when the horizontal part is strictly larger; otherwise (ties included) up or down.</summary>
    public DraggedDirection GetDragDirection(Vector2 dragVector)
    {
        DraggedDirection direction;
        if (MathF.Abs(dragVector.X) > MathF.Abs(dragVector.Y))
        {
            direction = dragVector.X > 0 ? DraggedDirection.Right : DraggedDirection.Left;
        }
        else
        {
            direction = dragVector.Y > 0 ? DraggedDirection.Up : DraggedDirection.Down;
        }

        draggedDirection = direction;
        return direction;
    }
}

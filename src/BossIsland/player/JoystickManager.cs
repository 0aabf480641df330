using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Player;

/// <summary>
/// The on-screen joystick: a container image with the knob as its first child. A press or drag inside
/// the container steers (the rim maps to ±1, further out grows past 1); releasing it, or hiding the
/// controls while it is held, puts everything back to rest.
/// </summary>
public sealed class JoystickManager : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public UIImage? container;
    public UIImage? joystick;
    public Vector3 inputDirection;
    public float x;
    public float y;
    public bool joystickActivation;

    private RectTransform? containerRect;
    private RectTransform? knobRect;

    protected override void OnFirstRun()
    {
        container = null;
        joystick = null;
        TakeParts();
        ResetStick();
    }

    /// <summary>The controls were hidden (pause menu, end of the fight): no release will come, so let go now.</summary>
    protected override void OnDisabled() => ResetStick();

    public void OnPointerDown(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (containerRect == null)
        {
            TakeParts();
        }

        joystickActivation = true;
        if (containerRect == null)
        {
            return;
        }

        var (_, size) = containerRect.LocalRect(eventData.ScreenSize);
        if (size.X <= 0 || size.Y <= 0)
        {
            return;
        }

        var local = containerRect.ScreenToLocal(eventData.Position, eventData.ScreenSize);
        x = 2f * (local.X / size.X);
        y = 2f * (local.Y / size.Y);

        inputDirection = new Vector3(x, y, 0);
        if (inputDirection.Length() > 1f)
        {
            inputDirection = Vector3.Normalize(inputDirection);
        }

        if (knobRect != null)
        {
            knobRect.AnchoredPosition = new Vector2(inputDirection.X * size.X * 0.5f, inputDirection.Y * size.Y * 0.5f);
        }
    }

    public void OnPointerUp(PointerEventData eventData) => ResetStick();

    private void ResetStick()
    {
        inputDirection = Vector3.Zero;
        x = 0;
        y = 0;
        joystickActivation = false;
        if (knobRect != null)
        {
            knobRect.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>The container is this object's image, the knob the image of its first child.</summary>
    private void TakeParts()
    {
        if (container == null)
        {
            container = GetComponent<UIImage>();
        }

        if (joystick == null && SceneObject.Children.Count > 0)
        {
            joystick = SceneObject.Children[0].GetComponent<UIImage>();
        }

        containerRect = container?.GetComponent<RectTransform>();
        knobRect = joystick?.GetComponent<RectTransform>();
    }
}

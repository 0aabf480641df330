using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A button with click listeners. A press released over the same button clicks it while it is
/// <see cref="Interactable"/>; <see cref="Click"/> runs the listeners from code whatever the switch.
/// The button tints its image: dimmed while not interactable, darker while pressed.
/// </summary>
public sealed class UIButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly ListenerList<Action> listeners = new();
    private bool interactable = true;
    private bool held;
    private bool pointerInside;
    private UIImage? targetImage;

    /// <summary>The button's enabled switch: a non-interactable button ignores presses and clicks and is drawn dimmed.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
            {
                return;
            }

            interactable = value;
            if (!value)
            {
                held = false;
            }

            ApplyTint();
        }
    }

    /// <summary>Whether the arrow keys and the pad may move the focus onto this button (off for in-play controls).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Where the focus lands first when its panel opens (the safe answer of a question, say).</summary>
    public bool FocusFirst { get; set; }

    /// <summary>The image the button tints; the image on the button's own object unless set.</summary>
    public UIImage? TargetImage
    {
        get => targetImage != null && targetImage.IsAlive ? targetImage : SceneObject.GetComponent<UIImage>();
        set
        {
            var old = TargetImage;
            if (old != null && old != value)
            {
                old.TintMultiplier = Color.White;
            }

            targetImage = value;
            ApplyTint();
        }
    }

    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while a press that went down on this button is held over it.</summary>
    public bool IsPressed => held && pointerInside;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>
    /// Runs every listener in the order they were added, even while the button is not interactable
    /// (the desktop keys press buttons that are cooling down). A listener that throws is reported and
    /// the others still run.
    /// </summary>
    public void Click()
    {
        var snapshot = listeners.Snapshot();
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i]();
            }
            catch (Exception ex) when (ex is not ComponentFaultException)
            {
                Loop.ReportError(ex, $"button listener of '{SceneObject.Name}'");
            }
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (!interactable)
        {
            return;
        }

        held = true;
        pointerInside = true;
        ApplyTint();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        held = false;
        ApplyTint();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (interactable)
        {
            Click();
        }
    }

    /// <summary>Told by the event system, while a press on this button is held, whether the pointer is over it.</summary>
    internal void TrackPointer(bool inside)
    {
        if (pointerInside != inside)
        {
            pointerInside = inside;
            ApplyTint();
        }
    }

    protected internal override void OnCreated() => ApplyTint();

    protected internal override void OnDisabled()
    {
        held = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (!IsAlive)
        {
            return;
        }

        var image = TargetImage;
        if (image != null)
        {
            image.TintMultiplier = !interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;
        }
    }
}

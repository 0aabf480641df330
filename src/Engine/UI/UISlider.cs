using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A horizontal slider from <see cref="Min"/> (left) to <see cref="Max"/> (right). The value is kept
/// inside the range; the fill rectangle's right anchor and the handle's anchors follow it. Pressing
/// or dragging on the slider sets the value from the pointer while it is <see cref="Interactable"/>.
/// </summary>
public sealed class UISlider : Component, IPointerDownHandler, IDragHandler
{
    private readonly ListenerList<Action<float>> listeners = new();
    private float min;
    private float max = 1f;
    private float current;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    public float Min
    {
        get => min;
        set
        {
            min = float.IsFinite(value) ? value : 0f;
            Set(current, notify: true);
        }
    }

    /// <summary>The top of the range; a maximum below the minimum counts as the minimum.</summary>
    public float Max
    {
        get => max;
        set
        {
            max = float.IsFinite(value) ? value : min;
            Set(current, notify: true);
        }
    }

    /// <summary>The value, clamped to the range; a change tells the listeners. NaN counts as the minimum.</summary>
    public float Value
    {
        get => current;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0 (minimum) to 1 (maximum); 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        get => High > min ? (current - min) / (High - min) : 0f;
        set => Set(min + (High - min) * Clamp01(value), notify: true);
    }

    public bool Interactable { get; set; } = true;

    /// <summary>The fill image's rectangle: its anchors run from 0 to the normalised value.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The handle's rectangle: both its horizontal anchors sit at the normalised value.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The rectangle the pointer is measured against: the handle's parent, else the fill's parent, else the slider's own.</summary>
    public RectTransform? TrackRect =>
        ParentRect(handleRect) ?? ParentRect(fillRect) ?? SceneObject.GetComponent<RectTransform>();

    /// <summary>Adds a listener called with the new value whenever the value changes.</summary>
    public void AddListener(Action<float> onValueChanged)
    {
        ArgumentNullException.ThrowIfNull(onValueChanged);
        listeners.Add(onValueChanged);
    }

    public void RemoveListener(Action<float> onValueChanged) => listeners.Remove(onValueChanged);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Sets the value (clamped) and updates the layout without telling the listeners.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData);

    void IDragHandler.OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    protected internal override void OnCreated() => UpdateVisuals();

    private float High => max > min ? max : min;

    private void SetFromPointer(PointerEventData e)
    {
        if (!Interactable)
        {
            return;
        }

        var track = TrackRect;
        if (track == null || !track.IsAlive)
        {
            return;
        }

        var (localMin, size) = track.LocalRect(e.ScreenSize);
        if (size.X <= 0)
        {
            return;
        }

        var local = track.ScreenToLocal(e.Position, e.ScreenSize);
        NormalizedValue = (local.X - localMin.X) / size.X;
    }

    private void Set(float requested, bool notify)
    {
        float v = float.IsNaN(requested) ? min : requested < min ? min : requested > High ? High : requested;
        bool changed = v != current;
        current = v;
        UpdateVisuals();
        if (changed && notify)
        {
            Notify();
        }
    }

    private void Notify()
    {
        var snapshot = listeners.Snapshot();
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](current);
            }
            catch (Exception ex) when (ex is not ComponentFaultException)
            {
                Loop.ReportError(ex, $"slider listener of '{SceneObject.Name}'");
            }
        }
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (fillRect != null && fillRect.IsAlive)
        {
            fillRect.AnchorMin = new(0f, fillRect.AnchorMin.Y);
            fillRect.AnchorMax = new(n, fillRect.AnchorMax.Y);
        }

        if (handleRect != null && handleRect.IsAlive)
        {
            handleRect.AnchorMin = new(n, handleRect.AnchorMin.Y);
            handleRect.AnchorMax = new(n, handleRect.AnchorMax.Y);
        }
    }

    private static RectTransform? ParentRect(RectTransform? rect) =>
        rect != null && rect.IsAlive ? rect.SceneObject.Parent?.GetComponent<RectTransform>() : null;

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : v < 0 ? 0 : v > 1 ? 1 : v;
}

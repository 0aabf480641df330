using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace BossIsland.Input;

/// <summary>A button's badge that names the key, or the pad button while the player uses a pad.</summary>
public sealed class InputHintLabel : Component
{
    public UIText? label;
    public GameAction action;
    private InputDevice shown = InputDevice.KeyboardAndMouse;

    protected override void OnFirstRun() => Show(Loop.Input.LastDevice);

    protected override void OnFrame()
    {
        var device = Loop.Input.LastDevice;
        if (device != shown)
        {
            Show(device);
        }
    }

    private void Show(InputDevice device)
    {
        shown = device;
        if (label != null)
        {
            string text = GameBindings.Of(Loop).HintFor(action, device);
            label.Text = text;
            label.FontSize = text.Length > 1 ? 13 : 20;
        }
    }
}

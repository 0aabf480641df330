namespace Engine.Input;

/// <summary>What the player touched last: the game shows that device's hints.</summary>
public enum InputDevice
{
    KeyboardAndMouse,
    Gamepad,
}

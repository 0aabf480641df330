namespace Engine.Input;

/// <summary>
/// The buttons of a game controller, by position (the face buttons as a diamond: south, east, west,
/// north), so a layout reads the same on every make of pad.
/// </summary>
public enum PadButton
{
    South,
    East,
    West,
    North,
    Start,
    Select,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,
}

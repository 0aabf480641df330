/*
 * Values index InputState's key arrays and replay bits, so reordering changes what recorded bits
 * mean.
 */
namespace Engine.Input;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    None,
    W,
    A,
    S,
    D,
    Up,
    Down,
    Left,
    Right,
    J,
    K,
    L,
    Q,
    Space,
    Escape,
    Enter,
    F1,
    P,
    F11,
    Alt,
    Tab,
    V,
}

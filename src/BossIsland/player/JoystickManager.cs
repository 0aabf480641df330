using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Player;

/// <summary>The on-screen joystick: a container image with the knob as its first child.</summary>
public sealed class JoystickManager : Component
{
    public UIImage? container;
    public UIImage? joystick;
    public Vector3 inputDirection;
    public float x;
    public float y;
    public bool joystickActivation;
}

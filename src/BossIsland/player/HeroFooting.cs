using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace BossIsland.Player;

/// <summary>
/// Stands in for the friction of the hero's feet: a strong drag while there is ground under the hero,
/// so a roll, a dash or a knock-back slides a few units and stops, and a light one in open air, so a
/// hero who walks off the island drops quickly into the death zone below.
/// </summary>
public sealed class HeroFooting : Component
{
    /// <summary>Drag per second while ground lies within <see cref="groundProbe"/> below the feet.</summary>
    public float groundDrag = 8f;

    /// <summary>Drag per second in free fall.</summary>
    public float airDrag = 0.2f;

    /// <summary>How far below the feet ground still counts (a knock-back hop stays "on the ground").</summary>
    public float groundProbe = 1.5f;

    public PhysicsBody? body;
    public bool grounded = true;

    private const float ProbeStart = 0.5f;

    protected override void OnCreated() => body ??= GetComponent<PhysicsBody>();

    protected override void OnPhysicsStep()
    {
        var world = PhysicsWorld.Of(this);
        if (body == null || world == null)
        {
            return;
        }

        var from = Transform.Position + new Vector3(0, ProbeStart, 0);
        grounded = world.Raycast(from, -Vector3.UnitY, ProbeStart + groundProbe, out _);
        body.Drag = grounded ? groundDrag : airDrag;
    }
}

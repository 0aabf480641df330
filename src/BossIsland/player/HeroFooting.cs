using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace BossIsland.Player;

/// <summary>
/// Stands in for the friction of the hero's feet: a strong drag while there is ground under the hero,
/// so a roll, a dash or a knock-back slides a few units and stops, and a light one in open air, so a
/// hero who walks off the island drops quickly into the death zone below; and little steering in the air,
/// so that hero drops at the rim.
/// </summary>
public sealed class HeroFooting : Component
{
    /// <summary>Drag per second while ground lies within <see cref="groundProbe"/> below the feet.</summary>
    public float groundDrag = 8f;

    /// <summary>Drag per second in free fall.</summary>
    public float airDrag = 0.2f;

    /// <summary>How far below the feet ground still counts (a knock-back hop stays "on the ground").</summary>
    public float groundProbe = 1.5f;

    /// <summary>
    /// The share of the run speed the stick still gives in the air. Past the rim the hero drops where the
    /// ground ends instead of running on over the sky while it starts to fall.
    /// </summary>
    public float airControl = 0.15f;

    /// <summary>What the run speed is multiplied by now: 1 on the ground, <see cref="airControl"/> in the air.</summary>
    public float SteerFactor => grounded ? 1f : airControl;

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

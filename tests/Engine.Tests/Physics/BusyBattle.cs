/*
 * Builds the crowded scene that the allocation test steps and queries. Build lays out the fixed
 * ground first, then the boss with its ring, the moving bodies and the strike volumes. Afterwards
 * the nested components keep it busy from the physics hook: Wanderer pushes bodies through the
 * volumes, Sweeper toggles the ring, and ContactCounter tallies crossings so that a test can prove
 * work was done. Layout and pushes come from loop indices and step counts, not from random
 * numbers.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// A scene the size of the busiest battle: an island with walls, a kinematic boss with a ring volume,
/// about 100 colliders of which 40 ride moving bodies, and volumes that keep being crossed.
/// </summary>
internal static class BusyBattle
{
    public static void Build(Scene scene)
    {
        var island = scene.CreateObject("Island");
        island.Tag = "Island";
        island.Transform.Position = new Vector3(0, -1, 0);
        var floor = island.AddComponent<CylinderCollider>();
        floor.Radius = 20;
        // Two units high and centred at y = −1, so the floor's top is at y = 0.
        floor.Height = 2;
        for (int i = 0; i < 12; i++)
        {
            var wall = scene.CreateObject("Wall");
            // Walls stand 30° apart and turn by the same angle, so their thin side faces the
            // centre. At radius 19 their centres are about 9.8 apart, less than their width of 10,
            // which closes the ring.
            var angle = i * MathF.PI / 6;
            wall.Transform.Position = new Vector3(MathF.Sin(angle) * 19, 1, MathF.Cos(angle) * 19);
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10, 3, 1);
        }

        var deathZone = scene.CreateObject("DeathZone");
        deathZone.Tag = "DeathZone";
        deathZone.Transform.Position = new Vector3(0, -15, 0);
        var zone = deathZone.AddComponent<BoxCollider>();
        zone.Size = new Vector3(100, 2, 100);
        zone.IsTrigger = true;

        var boss = scene.CreateObject("Boss");
        boss.Transform.Position = new Vector3(0, 1.5f, 8);
        boss.AddComponent<PhysicsBody>().IsKinematic = true;
        boss.AddComponent<CapsuleCollider>().Radius = 1.5f;
        var ring = scene.CreateObject("Ring", boss);
        // A child of the boss, so it moves along with it; 1.5 − 1.4 puts it at y = 0.1, just above
        // the floor.
        ring.Transform.LocalPosition = new Vector3(0, -1.4f, 0);
        ring.Transform.LocalScale = new Vector3(10, 0.2f, 10);
        ring.AddComponent<CylinderCollider>().IsTrigger = true;
        ring.AddComponent<Sweeper>();

        for (int i = 0; i < 40; i++)
        {
            // Eight columns by five rows: x runs from −12 to 12.5 and z from −8 to 6. The
            // whole-number division i / 8 picks the row, so it must stay an integer division.
            var x = ((i % 8) * 3.5f) - 12;
            var z = ((i / 8) * 3.5f) - 8;
            var o = scene.CreateObject(i == 0 ? "Hero" : "Drop");
            o.Transform.Position = new Vector3(x, 2 + (i % 3), z);
            if (i % 3 == 0)
            {
                o.AddComponent<CapsuleCollider>();
            }
            else if (i % 3 == 1)
            {
                o.AddComponent<SphereCollider>();
            }
            else
            {
                o.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
            }

            // Added before the Wanderer, which looks this body up in OnCreated.
            var body = o.AddComponent<PhysicsBody>();
            body.FreezeRotation = true;
            body.Drag = 0.5f;
            o.AddComponent<Wanderer>().Seed = i;
            if (i % 2 == 0)
            {
                // Sits on a child object, so the volume rides along with the body; half of the 40
                // bodies get one.
                var volume = scene.CreateObject("Pickup", o);
                volume.AddComponent<SphereCollider>().IsTrigger = true;
                volume.AddComponent<ContactCounter>();
            }
        }

        for (int i = 0; i < 20; i++)
        {
            var strike = scene.CreateObject("FlameStrike");
            // Five columns by four rows, again through integer division: x from −10 to 10, z from
            // −8 to 7.
            strike.Transform.Position = new Vector3(((i % 5) * 5) - 10, 0.5f, ((i / 5) * 5) - 8);
            var c = strike.AddComponent<CylinderCollider>();
            c.Radius = 1.2f;
            c.IsTrigger = true;
            strike.AddComponent<ContactCounter>();
        }
    }

    /// <summary>Counts reports without allocating.</summary>
    internal sealed class ContactCounter : Component
    {
        public int Count { get; private set; }

        protected internal override void OnVolumeEntered(Collider other) => Count++;

        protected internal override void OnVolumeExited(Collider other) => Count++;
    }

    /// <summary>Pushes its body about and now and then dashes, like the hero and the drops in a fight.</summary>
    internal sealed class Wanderer : Component
    {
        private PhysicsBody? body;
        private int tick;

        public int Seed { get; set; }

        protected internal override void OnCreated() => body = GetComponent<PhysicsBody>();

        protected internal override void OnPhysicsStep()
        {
            tick++;
            // The seed shifts each body along the curve so that they do not all push the same way.
            // The factor 1.3 below keeps X and Z out of step, so the push does not simply circle.
            var phase = (tick + (Seed * 7)) * 0.05f;
            body!.AddForce(new Vector3(MathF.Sin(phase) * 20, 0, MathF.Cos(phase * 1.3f) * 20));
            // Adding the seed staggers the dashes: seed 0 dashes first on tick 97, seed 39 on tick
            // 58.
            if ((tick + Seed) % 97 == 0)
            {
                body.AddForce(Transform.Forward * 30, ForceMode.VelocityChange);
            }
        }
    }

    /// <summary>Switches the ring volume on and off, as the boss's attacks do.</summary>
    internal sealed class Sweeper : Component
    {
        private int tick;

        protected internal override void OnPhysicsStep()
        {
            // Flips the ring every 25 steps, half a second at 0.02 s per step, starting by
            // switching it off.
            if (++tick % 25 == 0)
            {
                var c = GetComponent<CylinderCollider>()!;
                c.Enabled = !c.Enabled;
            }
        }
    }
}

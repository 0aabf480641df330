/*
 * Runs the BusyBattle scene until its buffers have grown, then demands that 200 rounds of hooks,
 * steps and queries allocate nothing while contacts still happen.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class AllocationTests
{
    [Fact]
    public void A_warm_busy_world_allocates_nothing_per_step_or_query()
    {
        using var f = new PhysicsFixture(BusyBattle.Build);
        // One floor, 12 walls, the death zone, boss and ring, 40 bodies, 20 pickups and 20 strikes
        // make 96.
        Assert.True(f.World.ColliderCount >= 95);
        f.Run(300);
        // Room for 128 results exceeds the collider count, so the list need not grow while
        // measured.
        var results = new List<Collider>(128);
        var before = BusyBattleContacts(f.Scene);

        var allocated = Allocations.Quietest(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                f.Scene.RunPhysicsHooks();
                f.World.PhysicsStep(PhysicsFixture.Step);
                f.World.Raycast(new Vector3(0, 1, 8), Vector3.UnitZ * -1, 20, out _);
                f.World.OverlapSphere(new Vector3(0, 1, 0), 3, results);
            }
        });
        Assert.Equal(0, allocated);

        // The measured steps did real work: bodies kept crossing volumes.
        Assert.True(BusyBattleContacts(f.Scene) > before);
    }

    private static int BusyBattleContacts(Scene scene)
    {
        int total = 0;
        var components = scene.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is BusyBattle.ContactCounter counter)
            {
                total += counter.Count;
            }
        }

        return total;
    }
}

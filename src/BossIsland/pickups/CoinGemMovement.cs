/*
 * Restarts a drop's cycle each time it is enabled, so a pooled copy can be used again: two timers
 * start together, one setting the homing flag, the other deactivating the object, and the physics
 * step moves it only while that flag is set.
 */
using BossIsland.Player;
using Engine.Core;

namespace BossIsland.Pickups;

/// <summary>A drop rests 4 to 6 s, then flies straight to the hero; it retires itself 15 s after it appeared.</summary>
public sealed class CoinGemMovement : Component
{
    public SceneObject? player;
    public Transform? playerTrans;
    public Transform? target;
    public float followSpeed = 50f;
    public bool activateHoming;

    protected override void OnCreated()
    {
        player = Scene.FindWithTag("Player");
        playerTrans = player?.Transform;
        target = playerTrans;
    }

    protected override void OnEnabled()
    {
        // A reused copy still holds true from its last flight and would skip its rest.
        activateHoming = false;
        StartRoutine(StartHoming(Random.Range(4f, 6f)));
        StartRoutine(Retire(15f));
    }

    private IEnumerator<Wait> StartHoming(float delay)
    {
        yield return Wait.ForSeconds(delay);
        activateHoming = true;
    }

    private IEnumerator<Wait> Retire(float delay)
    {
        yield return Wait.ForSeconds(delay);
        SceneObject.SetActive(false);
    }

    protected override void OnPhysicsStep()
    {
        // A dead hero leaves the drop hanging, but the 15 s timer keeps running.
        if (!activateHoming || !PlayerMovement.alive || target == null)
        {
            return;
        }

        Transform.Position = MathUtil.MoveTowards(Transform.Position, target.Position, followSpeed * Time.FixedDeltaTime);
    }
}

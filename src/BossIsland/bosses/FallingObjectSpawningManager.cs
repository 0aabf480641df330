using System.Numerics;
using BossIsland.Battle;
using BossIsland.Data;
using BossIsland.Effects;
using BossIsland.Pickups;
using BossIsland.Player;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace BossIsland.Bosses;

/// <summary>
/// Throws objects at the hero in rounds, from 10 s into the fight on: one launch point per round,
/// as many objects as the stage number, 2 s apart, each announced by a round warning where the hero
/// stands; later stages throw harder and rest less. A round finds the hero dead or untouchable: it
/// throws nothing but still waits.
/// </summary>
public sealed class FallingObjectSpawningManager : Component
{
    public const float FirstRoundDelay = 10f;
    public const float ObjectInterval = 2f;
    public const float ObjectLifetime = 8f;
    public const int WarningFieldOfView = 25;
    public const float WarningTime = 2.5f;

    public int currentStage;
    public SpawnTemplate? ObjToSpawn;
    public Transform[] spawnPoints = Array.Empty<Transform>();
    public SpawnTemplate? explosionEffect;
    public float spawningInterval;
    public float objectspeed = 300f;
    public SceneObject? player;
    public Transform? playerTrans;
    public SpawnTemplate? targetPrefab;
    public Material? targetMaterial;

    /// <summary>The force each stage throws with (stages outside the five throw as stage 1).</summary>
    public static float SpeedOfStage(int stage) => stage switch
    {
        1 => 300f,
        2 => 350f,
        3 => 400f,
        4 => 450f,
        5 => 450f,
        _ => 400f,
    };

    protected override void OnFirstRun() => StartRoutine(Begin());

    private IEnumerator<Wait> Begin()
    {
        currentStage = StageRules.Effective(SceneServices.Live(SaveManger.instance)?.CurrentStage ?? 1);
        spawningInterval = currentStage;
        objectspeed = SpeedOfStage(currentStage);
        if (player == null || !player.IsAlive)
        {
            player = Scene.FindWithTag("Player");
            playerTrans = player?.Transform;
        }

        yield return Wait.ForSeconds(FirstRoundDelay);
        StartRoutine(Spawning());
    }

    private IEnumerator<Wait> Spawning()
    {
        while (true)
        {
            int index = Random.Range(0, spawnPoints.Length);
            if (GameSceneGM.enemyActivated && PlayerHealth.hitable && PlayerMovement.alive
                && index < spawnPoints.Length && playerTrans != null)
            {
                var launch = spawnPoints[index];
                for (int i = 0; i < currentStage; i++)
                {
                    Launch(launch);
                    yield return Wait.ForSeconds(ObjectInterval);
                }
            }

            yield return Wait.ForSeconds(Random.Range(12, 20) - spawningInterval);
        }
    }

    private void Launch(Transform launch)
    {
        if (playerTrans == null || ObjToSpawn == null)
        {
            return;
        }

        var target = playerTrans.Position;
        var decal = SceneServices.Live(ObjectPoolingManager.instance)?.SpawnProjectorFromPool("RoundProjector", new Vector3(target.X, 0, target.Z), WarningFieldOfView);
        decal?.GetComponent<SetActiveFalseOverTime>()?.SetActiveFalse(WarningTime);

        var thrown = Create(ObjToSpawn, launch.Position, launch.Rotation);
        var direction = MathUtil.NormalizedOrZero(target - thrown.Transform.Position);
        thrown.GetComponent<PhysicsBody>()?.AddForce(direction * objectspeed, ForceMode.Force);
        Destroy(thrown, ObjectLifetime);
    }

    /// <summary>The impact effect where a thrown object met the island, removed 3 s later.</summary>
    public void HitTheGround(Transform hitPosition)
    {
        if (explosionEffect == null)
        {
            return;
        }

        var fx = Create(explosionEffect, hitPosition.Position, hitPosition.Rotation);
        Destroy(fx, 3f);
    }
}

using System.Numerics;
using BossIsland.Effects;
using BossIsland.Pickups;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;

namespace BossIsland.Bosses;

/// <summary>
/// What every boss controller shares: it tags its object "Enemy", finds the hero and its own parts when
/// it is created, counts the attacks it begins, listens to its health for its death (raised once), and
/// has the same tools for its attacks: the forward ray that looks for the hero, ground warnings from the
/// pool and the flat ring volumes that hurt whoever stands in them.
/// </summary>
public abstract class BossController : Component, IObjectWithTag, IAnimationEventReceiver, IBossAttackCounter
{
    public bool gameOverCheck;
    public NavAgent? agent;
    public Animator? animator;
    public SceneObject? player;
    public Transform? playerTrans;

    /// <summary>How many attacks the boss began in this battle (each one behind its warning).</summary>
    public int AttacksBegun { get; protected set; }

    /// <summary>The boss's health; each controller keeps it in a field of its own name.</summary>
    protected abstract EnemyHealth? Health { get; set; }

    public void InitializeTag() => SceneObject.Tag = "Enemy";

    public abstract void OnAnimationEvent(string name);

    protected override void OnCreated()
    {
        player = Scene.FindWithTag("Player");
        playerTrans = player?.Transform;
        agent ??= GetComponent<NavAgent>();
        animator ??= GetComponent<Animator>();
        Health ??= GetComponent<EnemyHealth>();
        if (Health != null)
        {
            Health.Died += OnDied;
        }

        FindParts();
        InitializeTag();
    }

    /// <summary>Looks up the components only this boss has (its spawn managers, its body).</summary>
    protected virtual void FindParts()
    {
    }

    /// <summary>The boss's own death: its fall, its fires put out, its routines ended.</summary>
    protected abstract void Die();

    private void OnDied(EnemyHealth health)
    {
        if (!gameOverCheck)
        {
            Die();
        }
    }

    /// <summary>An attack begins: the agent stops and lets go of the body (the attack moves it, if anything does), and it is counted.</summary>
    protected void BeginAttack()
    {
        agent.HaltAndDisable();
        AttacksBegun++;
    }

    /// <summary>Whether the ray from <paramref name="origin"/> along the boss's forward axis meets the hero within <paramref name="range"/>.</summary>
    protected bool SeesHero(Vector3 origin, float range)
    {
        var world = PhysicsWorld.Of(this);
        return world != null && world.Raycast(origin, Transform.Forward, range, out var hit)
            && hit.Collider != null && hit.Collider.SceneObject.CompareTag("PlayerRayCollider");
    }

    /// <summary>A pooled ground warning of <paramref name="tag"/> at <paramref name="at"/>, retired after <paramref name="life"/> seconds.</summary>
    protected static SceneObject? Warning(string tag, Vector3 at, int fieldOfView, float life)
    {
        var decal = SceneServices.Live(ObjectPoolingManager.instance)?.SpawnProjectorFromPool(tag, at, fieldOfView);
        decal?.GetComponent<SetActiveFalseOverTime>()?.SetActiveFalse(life);
        return decal;
    }

    /// <summary>A pooled warning of <paramref name="tag"/> placed and turned as given, retired after <paramref name="life"/> seconds.</summary>
    protected static SceneObject? Warning(string tag, Vector3 at, Quaternion rotation, float life)
    {
        var decal = SceneServices.Live(ObjectPoolingManager.instance)?.SpawnFromPool(tag, at, rotation, Vector3.One);
        decal?.GetComponent<SetActiveFalseOverTime>()?.SetActiveFalse(life);
        return decal;
    }

    /// <summary>A round warning on the ground under <paramref name="point"/> for 1.5 s; returns the ground point of the ring to come.</summary>
    protected static Vector3 RoundWarning(Vector3 point, int fieldOfView)
    {
        var decal = Warning("RoundProjector", new Vector3(point.X, 0, point.Z), fieldOfView, 1.5f);
        var at = decal?.Transform.Position ?? point;
        return new Vector3(at.X, 0, at.Z);
    }

    /// <summary>A flat ring volume <paramref name="size"/> across at <paramref name="at"/>, unrotated, parented to the boss.</summary>
    protected SceneObject? Ring(SpawnTemplate? template, Vector3 at, float size)
    {
        if (template == null)
        {
            return null;
        }

        var ring = Create(template, at, Quaternion.Identity, SceneObject);
        ring.Transform.Position = at;
        ring.Transform.Rotation = Quaternion.Identity;
        ring.Transform.LocalScale = new Vector3(size, 0.2f, size);
        return ring;
    }

    /// <summary>Creates <paramref name="template"/> and removes it after <paramref name="life"/> seconds; nothing without a template.</summary>
    protected void Flash(SpawnTemplate? template, Vector3 at, Quaternion rotation, float life, SceneObject? parent = null)
    {
        if (template != null)
        {
            Destroy(Create(template, at, rotation, parent), life);
        }
    }
}

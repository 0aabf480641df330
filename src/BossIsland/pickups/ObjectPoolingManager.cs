/*
 * Builds one queue of inactive copies per tag on its first run, then serves spawn requests by tag
 * from those queues. Both spawn methods take the front copy, set it up, activate it and put it at
 * the back. Requests made before the first run find no tags and get null, as do unknown tags and
 * empty pools, so callers must accept null.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Pickups;

/// <summary>
/// The battle scene's pools of reusable objects keyed by tag. Copies are handed out in strict rotation
/// and retired by deactivation; nothing is created or destroyed once the pools are built.
/// </summary>
public sealed class ObjectPoolingManager : Component
{
    public sealed class Pool
    {
        public string tag = string.Empty;
        public SpawnTemplate? prefab;
        public int size;
    }

    public SceneObject? pooledObjects;
    public static ObjectPoolingManager? instance;
    public List<Pool> pools = new();
    public Dictionary<string, Queue<SceneObject>> poolDictionary = new(StringComparer.Ordinal);

    protected override void OnCreated() => ClaimSingleton(ref instance);

    protected override void OnFirstRun()
    {
        poolDictionary = new Dictionary<string, Queue<SceneObject>>(StringComparer.Ordinal);
        foreach (var pool in pools)
        {
            if (poolDictionary.ContainsKey(pool.tag))
            {
                // A second pool under the same tag is a content mistake: later pools stay unbuilt.
                Log.Write($"Object pool: the tag \"{pool.tag}\" is used twice; the pools from there on are not built.");
                break;
            }

            // A negative capacity would throw, so it counts as zero; a pool without a prefab still
            // registers its tag, with an empty queue.
            var queue = new Queue<SceneObject>(Math.Max(0, pool.size));
            for (int i = 0; i < pool.size && pool.prefab != null; i++)
            {
                var copy = Create(pool.prefab);
                copy.SetActive(false);
                queue.Enqueue(copy);
                if (pooledObjects != null)
                {
                    copy.SetParent(pooledObjects);
                }
            }

            poolDictionary.Add(pool.tag, queue);
        }
    }

    public SceneObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue) || queue.Count == 0)
        {
            return null;
        }

        // The copy is not checked for being in use: with a size of 3, the fourth call returns the
        // first copy again, moved even if it is still active.
        var obj = queue.Dequeue();
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        obj.Transform.LocalScale = scale;
        // Activated only after placement, so whatever runs on enabling sees the new position.
        obj.SetActive(true);
        queue.Enqueue(obj);
        return obj;
    }

    public SceneObject? SpawnProjectorFromPool(string tag, Vector3 position, int fieldOfView)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue) || queue.Count == 0)
        {
            return null;
        }

        var obj = queue.Dequeue();
        var projector = obj.GetComponentInChildren<GroundProjector>();
        if (projector != null)
        {
            projector.FieldOfView = fieldOfView;
        }

        // Raised 10 units above the requested point; rotation and scale stay as the copy last had
        // them.
        obj.Transform.Position = position + new Vector3(0, 10, 0);
        obj.SetActive(true);
        queue.Enqueue(obj);
        return obj;
    }
}

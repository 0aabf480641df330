using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Base of every collider shape. A solid collider stops physics bodies; a trigger volume lets them
/// pass and reports enter and exit instead. The shape follows its object's world position, rotation
/// and scale; <see cref="Center"/> is in the object's local space. A collider belongs to the nearest
/// <see cref="PhysicsBody"/> on its own object or a parent (several colliders make one compound body);
/// a collider with no body is static scenery. The collider's layer is its object's <see cref="SceneObject.Layer"/>.
/// </summary>
public abstract class Collider : Component
{
    private static int nextId;
    private Vector3 center;

    /// <summary>The shape as placed at the last physics step or query.</summary>
    internal WorldShape Shape;

    /// <summary>The body this collider moved with at the last physics step or query.</summary>
    internal PhysicsBody? Body;

    internal PhysicsWorld? World;

    /// <summary>In the world's list (possibly waiting to be dropped).</summary>
    internal bool Listed;

    /// <summary>Switched on and active: the world should keep it.</summary>
    internal bool Wanted;

    /// <summary>Counts the times the collider was switched off, so an overlap from before cannot carry over.</summary>
    internal int Generation;

    internal readonly int Id = Interlocked.Increment(ref nextId);

    private protected Collider()
    {
    }

    /// <summary>A trigger volume reports enter and exit instead of stopping bodies.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => center = PhysicsMath.Finite(value);
    }

    /// <summary>The object's physics layer (0 to 31; other values count as 0).</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The nearest physics body on this object or one of its parents, if any.</summary>
    public PhysicsBody? AttachedBody => FindBody();

    /// <summary>Lower corner of the world-aligned bounds as of the last physics step or query.</summary>
    public Vector3 BoundsMin => Shape.Min;

    /// <summary>Upper corner of the world-aligned bounds as of the last physics step or query.</summary>
    public Vector3 BoundsMax => Shape.Max;

    internal abstract ShapeKind Kind { get; }

    /// <summary>Sets the shape's sizes for the given (absolute) world scale.</summary>
    internal abstract void SetSizes(ref WorldShape shape, Vector3 scale);

    internal void UpdateShape()
    {
        var t = Transform;
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        var worldCenter = t.Position + Vector3.Transform(center * scale, rotation);
        SetSizes(ref Shape, Vector3.Abs(scale));
        Shape.Place(Kind, worldCenter, rotation);
    }

    internal PhysicsBody? FindBody()
    {
        for (var o = SceneObject; o != null; o = o.Parent)
        {
            var body = o.GetComponent<PhysicsBody>();
            if (body != null)
            {
                return body;
            }
        }

        return null;
    }

    protected internal sealed override void OnEnabled()
    {
        World = Loop.GetSystem<PhysicsWorld>();
        World?.Add(this);
    }

    protected internal sealed override void OnDisabled()
    {
        Generation++;
        World?.Remove(this);
    }
}

using Engine.Core;

namespace Engine.Physics;

/// <summary>Base of every collider shape. A trigger volume reports contacts instead of stopping bodies.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports enter and exit instead of stopping bodies.</summary>
    public bool IsTrigger { get; set; }
}

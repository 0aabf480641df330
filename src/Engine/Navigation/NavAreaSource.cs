using System.Numerics;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// Content's description of a walkable area, placed with its scene object: shapes in the object's
/// local frame (its position and its turn about the vertical axis; scale is not used). The navigation
/// system bakes it once, when it is first needed while active, and again only if the shapes, the cell
/// size or the object's placement change. Agents walk on the nearest active source.
/// </summary>
public sealed class NavAreaSource : Component
{
    private int bakedVersion = -1;
    private Vector3 bakedPosition;
    private Quaternion bakedRotation;
    private float bakedCellSize;
    private float cellSize = NavArea.DefaultCellSize;

    /// <summary>The shapes, in the object's local frame (a shape's y is its ground height above the object).</summary>
    public NavAreaBuilder Shapes { get; } = new();

    public float CellSize
    {
        get => cellSize;
        set => cellSize = float.IsFinite(value) && value > 0 ? value : NavArea.DefaultCellSize;
    }

    /// <summary>The baked area in world coordinates; null until the first bake (<see cref="Bake"/> bakes at once).</summary>
    public NavArea? Area { get; private set; }

    internal NavigationSystem? RegisteredWith { get; set; }

    internal bool IsStale =>
        Area == null || bakedVersion != Shapes.Version || bakedCellSize != cellSize
        || Transform.Position != bakedPosition || Transform.Rotation != bakedRotation;

    /// <summary>Bakes the shapes where the object stands now; problems with the shapes go to the log, a line each.</summary>
    public NavArea Bake()
    {
        bakedPosition = Transform.Position;
        bakedRotation = Transform.Rotation;
        bakedVersion = Shapes.Version;
        bakedCellSize = cellSize;
        Area = Shapes.Build(bakedPosition, MathUtil.YawOf(Transform.Forward), cellSize);
        var problems = Area.Problems;
        for (int i = 0; i < problems.Count; i++)
        {
            Log.Write($"Walkable area '{SceneObject.Name}': {problems[i]}");
        }

        return Area;
    }

    protected internal override void OnCreated() => Loop.GetSystem<NavigationSystem>()?.Register(this);
}

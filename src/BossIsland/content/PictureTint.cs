using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>
/// Lets a picture made of several shapes be coloured as one: the colour of the image on the picture's
/// root (which draws nothing itself) tints every shape below it. A dark colour shows a silhouette,
/// opaque white the picture's own colours.
/// </summary>
public sealed class PictureTint : Component
{
    private readonly List<UIImage> shapes = new();
    private UIImage? root;
    private Color applied = new(-1, -1, -1, -1);

    protected override void OnFirstRun()
    {
        root = GetComponent<UIImage>();
        Collect(SceneObject);
        Apply();
    }

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        if (root == null || root.Color == applied)
        {
            return;
        }

        applied = root.Color;
        for (int i = 0; i < shapes.Count; i++)
        {
            shapes[i].TintMultiplier = applied;
        }
    }

    private void Collect(SceneObject o)
    {
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<UIImage>() is { } image)
            {
                shapes.Add(image);
            }

            Collect(children[i]);
        }
    }
}

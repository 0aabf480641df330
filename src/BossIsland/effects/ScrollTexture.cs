using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Effects;

/// <summary>Scrolls the surface pattern of its renderer's own material by <see cref="scrollSpeed"/> per second of game time.</summary>
public sealed class ScrollTexture : Component
{
    public float scrollSpeed = 0.5f;
    public MeshRenderer? rend;

    protected override void OnFirstRun()
    {
        rend = GetComponent<MeshRenderer>();
        if (rend != null)
        {
            // The renderer gets a material of its own, so sharing objects do not scroll along.
            rend.Material = rend.Material.Clone();
        }
    }

    protected override void OnFrame()
    {
        if (rend != null)
        {
            rend.Material.TextureOffset = new Vector2(0, Time.Time * scrollSpeed);
        }
    }
}

using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Content;

/// <summary>
/// Hands the kept meshes to the window's renderer once they are made ahead (see
/// <see cref="KeptContent.PrepareAhead"/>), so they go to the GPU a little each frame while the title
/// runs rather than in the first frame of the first battle. One look a frame until then, nothing after.
/// </summary>
public sealed class KeptContentUpload : EngineSystem
{
    private bool done;

    public override void PollInput()
    {
        if (done || !KeptContent.AllMade || !KeptContent.TemplatesMade)
        {
            return;
        }

        done = true;
        if (Loop.GetService<IMeshPreloader>() is { } preloader)
        {
            foreach (var mesh in KeptContent.MadeMeshes())
            {
                preloader.Preload(mesh);
            }
        }
    }
}

using BossIsland.Content;
using Engine.Core;

namespace BossIsland.Player;

/// <summary>Puts the built-in player into every battle scene that loads (the executable's --autoplay).</summary>
public sealed class AutoPilotSystem : EngineSystem
{
    public override void SceneLoaded(Scene scene)
    {
        if (scene.Name == GameScenes.Battle)
        {
            scene.CreateObject("AutoPilot").AddComponent<AutoPilot>();
        }
    }
}

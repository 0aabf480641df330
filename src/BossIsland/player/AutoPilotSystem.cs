using BossIsland.Content;
using Engine.Core;

namespace BossIsland.Player;

/// <summary>
/// Puts the built-in player into every battle scene that loads (the executable's --autoplay), and
/// into the title scene, which makes the run a campaign: from then on each battle's end panel is
/// answered with Home, back to the title and on to the next stage.
/// </summary>
public sealed class AutoPilotSystem : EngineSystem
{
    /// <summary>True once the title scene has been played: battles then return to it.</summary>
    public bool Campaign { get; internal set; }

    public override void SceneLoaded(Scene scene)
    {
        if (scene.Name == GameScenes.Battle)
        {
            var o = scene.CreateObject("AutoPilot");
            o.AddComponent<AutoPilot>();
            if (Campaign)
            {
                o.AddComponent<BattleEndPilot>();
            }
        }
        else if (scene.Name == GameScenes.Title)
        {
            Campaign = true;
            scene.CreateObject("TitleAutoPilot").AddComponent<TitleAutoPilot>();
        }
    }
}

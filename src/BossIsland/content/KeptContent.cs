using System.Numerics;
using System.Reflection;
using BossIsland.Battle;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Content;

/// <summary>
/// The scenes' costly content that reads nothing but fixed seeds (the meshes of the five islands and
/// their props, the hero's parts and weapons, the two ambient drifts, the treasures and the title's
/// island; the hero's animator graph), made once per process and kept, meshes' GPU copies included,
/// across scene loads. <see cref="PrepareAhead"/> makes them on the thread
/// pool while a scene runs, so the frame that loads a battle or the title only takes them; whatever is
/// not ready then is made in place, as before. Every maker here is pure: no loop, no scene, no statics
/// of a scene.
/// </summary>
public static class KeptContent
{
    /// <summary>One island: its floor mesh and its tall decorations (each its own mesh around its base).</summary>
    public sealed record IslandSet(Mesh Floor, IReadOnlyList<IslandModels.Prop> Props);

    /// <summary>The hero's body parts (one mesh per moving part, both arms and both legs their own), weapons and crown.</summary>
    public sealed record HeroSet(Mesh Torso, Mesh Head, Mesh ArmL, Mesh ArmR, Mesh LegL, Mesh LegR, IReadOnlyList<Mesh> Weapons, Mesh Crown);

    public const int WeaponCount = 7;

    private static readonly Prebuilt<IslandSet>[] IslandSets = MakeIslands();

    private static readonly Prebuilt<Mesh>[] AmbientMeshes =
    {
        new(() => AmbientMesh("Sparkles", Palette.Gold.WithAlpha(0.8f), 0).Keep()),
        new(() => AmbientMesh("Snowfall", Color.White.WithAlpha(0.85f), 1).Keep()),
    };

    private static readonly Prebuilt<HeroSet> HeroParts = new(MakeHero);

    private static readonly Prebuilt<Mesh> TitleIslandMesh = new(() => IslandModels.Build(1).Keep());

    private static readonly Prebuilt<Mesh>[] TrophyMeshes = MakeTrophies();

    // Every kept maker (after the fields above, which it lists).
    private static readonly IPrebuilt[] AllMakers = [.. IslandSets, HeroParts, .. AmbientMeshes, TitleIslandMesh, .. TrophyMeshes];

    /// <summary>The island of <paramref name="stage"/> (1 to 5) as the battle shows it.</summary>
    public static IslandSet Island(int stage) => IslandSets[stage - 1].Value;

    public static HeroSet Hero => HeroParts.Value;

    /// <summary>The ambient drift of kind 0 (gold sparkles) or 1 (snowfall).</summary>
    public static Mesh Ambient(int kind) => AmbientMeshes[kind].Value;

    /// <summary>The treasure shown over the island of <paramref name="stage"/> once it is won.</summary>
    public static Mesh Trophy(int stage) => TrophyMeshes[stage - 1].Value;

    /// <summary>The whole stage 1 island in one mesh, props included (behind the title's menus).</summary>
    public static Mesh TitleIsland => TitleIslandMesh.Value;

    /// <summary>
    /// Builds a battle scene that never runs, in a loop of its own, and drops it (see
    /// <see cref="FrameLoop.RehearseScene"/>): the first real battle then finds the types it loads, the
    /// code it calls and the content it makes on first use ready. Touches no live scene and no game
    /// static; a failure is left for the real build to meet. For the thread pool, while the first scene runs.
    /// Its loop points at the game's own data folders (<paramref name="dataPath"/>, <paramref name="persistentPath"/>)
    /// rather than the shared temporary folder, so nothing another user left there is read; it writes nothing.
    /// </summary>
    public static bool RehearseBattle(RuntimePlatform platform, string? dataPath = null, string? persistentPath = null)
    {
        try
        {
            using var stage = new FrameLoop(seed: 0) { Platform = platform };
            if (dataPath != null)
            {
                stage.DataPath = dataPath;
            }

            if (persistentPath != null)
            {
                stage.PersistentDataPath = persistentPath;
            }

            stage.RegisterScene(GameScenes.Battle, GameScenes.BuildBattle);
            stage.RehearseScene(GameScenes.Battle);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Starts making on the thread pool everything kept that is not made yet (cheap once it is).</summary>
    public static void PrepareAhead()
    {
        // The graph is published by whichever thread finishes first (a battle built meanwhile never waits for it).
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            try
            {
                _ = HeroAnimations.Controller;
            }
            catch (Exception)
            {
                // Made again in place by the battle that needs it.
            }

            MakeTemplateContent();
            _ = Component.PrepareTypes(typeof(KeptContent).Assembly);
            _ = Component.PrepareTypes(typeof(Component).Assembly);
        });

        foreach (var maker in AllMakers)
        {
            maker.StartOnPool();
        }
    }

    /// <summary>
    /// Makes the spawn templates' shared meshes and animator graphs (the content classes' static lazy
    /// values: bosses, drops, hazards, effects), so the first boss, pool and effect of a battle find
    /// them made. They are pure as the kept meshes are; one that fails here fails again where it is used.
    /// </summary>
    internal static int MakeTemplateContent()
    {
        var meshes = new List<Mesh>();
        int made = 0;
        foreach (var type in typeof(KeptContent).Assembly.GetTypes())
        {
            if (type.Namespace != typeof(KeptContent).Namespace || type.ContainsGenericParameters)
            {
                continue;
            }

            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                try
                {
                    made += Make(field.FieldType == typeof(Lazy<Mesh>) || field.FieldType == typeof(Lazy<Mesh>[]) || field.FieldType == typeof(Lazy<AnimatorController>)
                        ? field.GetValue(null)
                        : null, meshes);
                }
                catch (Exception)
                {
                    // Left to the scene that uses it, as before.
                }
            }
        }

        templateMeshes = meshes.ToArray();
        return made;
    }

    // The templates' shared meshes once made ahead (they live as long as the process, as kept ones do).
    private static volatile Mesh[]? templateMeshes;

    private static int Make(object? lazy, List<Mesh> meshes)
    {
        switch (lazy)
        {
            case Lazy<Mesh> mesh:
                meshes.Add(mesh.Value.Keep());
                return 1;
            case Lazy<Mesh>[] many:
                foreach (var m in many)
                {
                    meshes.Add(m.Value.Keep());
                }

                return many.Length;
            case Lazy<AnimatorController> graph:
                _ = graph.Value;
                return 1;
            default:
                return 0;
        }
    }

    /// <summary>Every kept mesh made so far: the scenes' and, once made ahead, the templates' (for the GPU ahead of the battle).</summary>
    public static IEnumerable<Mesh> MadeMeshes()
    {
        if (!AllMade)
        {
            yield break;
        }

        for (int stage = 1; stage <= StageRules.StageCount; stage++)
        {
            var island = Island(stage);
            yield return island.Floor;
            foreach (var prop in island.Props)
            {
                yield return prop.Mesh;
            }

            yield return Trophy(stage);
        }

        var hero = Hero;
        foreach (var m in new[] { hero.Torso, hero.Head, hero.ArmL, hero.ArmR, hero.LegL, hero.LegR, hero.Crown })
        {
            yield return m;
        }

        foreach (var w in hero.Weapons)
        {
            yield return w;
        }

        yield return Ambient(0);
        yield return Ambient(1);
        yield return TitleIsland;
        foreach (var m in templateMeshes ?? Array.Empty<Mesh>())
        {
            yield return m;
        }
    }

    /// <summary>True once the templates' shared content is made ahead too.</summary>
    public static bool TemplatesMade => templateMeshes != null;

    /// <summary>True when every kept mesh is made (in place, or on the pool and ready to be taken).</summary>
    public static bool AllMade => Array.TrueForAll(AllMakers, static p => p.IsReady);

    private static Prebuilt<IslandSet>[] MakeIslands()
    {
        var sets = new Prebuilt<IslandSet>[StageRules.StageCount];
        for (int i = 0; i < sets.Length; i++)
        {
            int stage = i + 1;
            sets[i] = new Prebuilt<IslandSet>(() => MakeIsland(stage));
        }

        return sets;
    }

    private static Prebuilt<Mesh>[] MakeTrophies()
    {
        var trophies = new Prebuilt<Mesh>[StageRules.StageCount];
        for (int i = 0; i < trophies.Length; i++)
        {
            int stage = i + 1;
            trophies[i] = new Prebuilt<Mesh>(() => CharacterModels.Trophy(stage).Keep());
        }

        return trophies;
    }

    /// <summary>Builds one island with its props, fresh (what the kept copy must equal).</summary>
    public static IslandSet MakeIsland(int stage)
    {
        var props = new List<IslandModels.Prop>();
        var floor = IslandModels.Build(stage, props).Keep();
        foreach (var prop in props)
        {
            prop.Mesh.Keep();
        }

        return new IslandSet(floor, props.ToArray());
    }

    /// <summary>Builds the hero's meshes, fresh.</summary>
    public static HeroSet MakeHero()
    {
        var weapons = new Mesh[WeaponCount];
        for (int i = 0; i < weapons.Length; i++)
        {
            weapons[i] = CharacterModels.Weapon(i).Keep();
        }

        return new HeroSet(
            CharacterModels.HeroTorso().Keep(),
            CharacterModels.HeroHead().Keep(),
            CharacterModels.HeroArm().Keep(),
            CharacterModels.HeroArm().Keep(),
            CharacterModels.HeroLeg().Keep(),
            CharacterModels.HeroLeg().Keep(),
            weapons,
            CharacterModels.Crown().Keep());
    }

    /// <summary>
    /// Ninety motes scattered round the island from a fixed seed: gold spheres (kind 0) or white
    /// flakes (kind 1); the battle's director places them and they drift.
    /// </summary>
    public static Mesh AmbientMesh(string name, Color color, int kind)
    {
        var b = new MeshBuilder();
        var rng = new GameRandom(77 + kind);
        for (int i = 0; i < 90; i++)
        {
            float a = rng.Range(0f, MathF.PI * 2);
            float r = rng.Range(4f, 34f);
            var p = new Vector3(MathF.Sin(a) * r, rng.Range(-19f, 4f), MathF.Cos(a) * r);
            if (kind == 0)
            {
                b.AddSphere(p, new Vector3(0.18f), color, null, 5, 3);
            }
            else
            {
                b.AddBox(p, new Vector3(0.16f), color, Quaternion.CreateFromYawPitchRoll(a, r, 0));
            }
        }

        return b.Build(name);
    }
}

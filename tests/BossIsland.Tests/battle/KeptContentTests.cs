/*
 * Checks that KeptContent hands out meshes equal to freshly built ones, keeps the same objects
 * from load to load and passes each to the renderer once. SameMesh compares contents, while
 * Assert.Same compares identity; SceneMeshes and Path name a scene's kept meshes so that two loads
 * can be matched. Kept content is static and outlives a test's world, so no test may count on it
 * being still unmade.
 */
using BossIsland.Content;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Tests.Battle;

/// <summary>The scenes' fixed meshes, made once and kept: equal to fresh ones, and the same ones load after load.</summary>
public class KeptContentTests
{
    /// <summary>
    /// Equality here is by content, value for value. Only the kept mesh must carry the Kept flag;
    /// the fresh one's flag is not looked at.
    /// </summary>
    private static void SameMesh(Mesh fresh, Mesh kept)
    {
        Assert.Equal(fresh.Name, kept.Name);
        Assert.Equal(fresh.Positions, kept.Positions);
        Assert.Equal(fresh.Normals, kept.Normals);
        Assert.Equal(fresh.Colors, kept.Colors);
        Assert.Equal(fresh.Indices, kept.Indices);
        Assert.True(kept.Kept);
    }

    [Fact]
    public void Kept_meshes_equal_fresh_ones_whichever_thread_made_them()
    {
        // The getters are called straight afterwards without waiting, so they must return finished
        // meshes however far the preparation has come.
        KeptContent.PrepareAhead();
        for (int stage = 1; stage <= 5; stage++)
        {
            var fresh = KeptContent.MakeIsland(stage);
            var kept = KeptContent.Island(stage);
            SameMesh(fresh.Floor, kept.Floor);
            Assert.Equal(fresh.Props.Count, kept.Props.Count);
            for (int i = 0; i < fresh.Props.Count; i++)
            {
                SameMesh(fresh.Props[i].Mesh, kept.Props[i].Mesh);
                // The fresh and kept props hold different mesh objects, so the kept mesh is put
                // into a copy of the fresh prop; the equality then tests the remaining fields.
                Assert.Equal(fresh.Props[i] with { Mesh = kept.Props[i].Mesh }, kept.Props[i]);
            }

            SameMesh(CharacterModels.Trophy(stage), KeptContent.Trophy(stage));
        }

        var hero = KeptContent.MakeHero();
        var keptHero = KeptContent.Hero;
        foreach (var (f, k) in new[] { (hero.Torso, keptHero.Torso), (hero.Head, keptHero.Head), (hero.ArmL, keptHero.ArmL), (hero.ArmR, keptHero.ArmR), (hero.LegL, keptHero.LegL), (hero.LegR, keptHero.LegR), (hero.Crown, keptHero.Crown) })
        {
            SameMesh(f, k);
        }

        for (int i = 0; i < KeptContent.WeaponCount; i++)
        {
            SameMesh(hero.Weapons[i], keptHero.Weapons[i]);
        }

        // Name, colour and index must match what KeptContent uses for its own drifts, since
        // SameMesh compares names and colours too. A change there has to be repeated here.
        SameMesh(KeptContent.AmbientMesh("Sparkles", Palette.Gold.WithAlpha(0.8f), 0), KeptContent.Ambient(0));
        SameMesh(KeptContent.AmbientMesh("Snowfall", Color.White.WithAlpha(0.85f), 1), KeptContent.Ambient(1));
        SameMesh(IslandModels.Build(1), KeptContent.TitleIsland);
        Assert.True(KeptContent.AllMade);
    }

    [Fact]
    public void The_templates_shared_meshes_and_graphs_are_found_and_made_ahead()
    {
        // Bosses, drops, hazards, effects and the bosses' graphs: each a static lazy value of a content class.
        Assert.True(KeptContent.MakeTemplateContent() >= 40);
        using var world = new GameFixture();
        world.StartBattle(5);
        world.Frames(2);
        Assert.NotNull(world.Gm.EnemySpawned);
    }

    [Fact]
    public void A_rehearsed_battle_runs_no_hook_writes_no_file_and_touches_no_game_static()
    {
        using var world = new GameFixture();
        // The hook is noted before the rehearsal, so one that the rehearsal installed would show
        // up as a different object. No battle is started in this world, which is why both
        // instances must still be null at the end.
        var probe = BossIsland.Battle.BattleSummary.BossHealthProbe;
        // The rehearsal gets an empty folder of its own for both data paths, so any file it wrote
        // there would be seen.
        var folder = Directory.CreateTempSubdirectory("bossisland-rehearsal-").FullName;
        try
        {
            using var stage = new FrameLoop(seed: 0) { DataPath = folder, PersistentDataPath = folder };
            stage.RegisterScene(GameScenes.Battle, GameScenes.BuildBattle);
            stage.RehearseScene(GameScenes.Battle);

            Assert.False(stage.HasScene);
            // The object count proves that the battle really was built, while the checks around it
            // show that no scene stayed loaded and no component started.
            Assert.True(stage.ObjectsCreated > 300);
            Assert.Equal(0, stage.ComponentsStarted);
            Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
            Assert.Same(probe, BossIsland.Battle.BattleSummary.BossHealthProbe);
            Assert.Null(BossIsland.Data.SaveManger.instance);
            Assert.Null(BossIsland.Battle.GameSceneGM.instance);
            Assert.True(KeptContent.RehearseBattle(RuntimePlatform.Other, folder, folder));
            Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Notes each mesh it is handed, repeats included, so that a second upload of the same mesh
    /// would raise the count.
    /// </summary>
    private sealed class Preloads : IMeshPreloader
    {
        public readonly List<Mesh> Meshes = new();

        public void Preload(Mesh mesh) => Meshes.Add(mesh);
    }

    [Fact]
    public void Once_made_every_kept_mesh_goes_to_the_renderer_ahead_once()
    {
        using var world = new GameFixture();
        var preloads = new Preloads();
        world.Loop.SetService<IMeshPreloader>(preloads);
        world.Loop.AddSystem(new KeptContentUpload());
        world.Loop.LoadSceneNow(GameScenes.Title);
        KeptContent.PrepareAhead();
        // Asking for each group makes sure it exists before the frames run, so the result does not
        // hang on how quickly the preparation goes.
        _ = KeptContent.Hero;
        for (int stage = 1; stage <= 5; stage++)
        {
            _ = KeptContent.Island(stage);
            _ = KeptContent.Trophy(stage);
        }

        _ = KeptContent.Ambient(0);
        _ = KeptContent.Ambient(1);
        _ = KeptContent.TitleIsland;
        KeptContent.MakeTemplateContent();
        world.Frames(3);

        Assert.Contains(KeptContent.Island(3).Floor, preloads.Meshes);
        Assert.Contains(KeptContent.Hero.Weapons[6], preloads.Meshes);
        Assert.All(preloads.Meshes, m => Assert.True(m.Kept));
        Assert.True(preloads.Meshes.Count > 60, $"{preloads.Meshes.Count} meshes preloaded");
        int count = preloads.Meshes.Count;
        // Further frames must not send anything again.
        world.Frames(3);
        Assert.Equal(count, preloads.Meshes.Count);
    }

    private static Dictionary<string, Mesh> SceneMeshes(Scene scene)
    {
        var meshes = new Dictionary<string, Mesh>(StringComparer.Ordinal);
        var renderers = new List<MeshRenderer>();
        scene.FindComponents(renderers);
        foreach (var r in renderers)
        {
            // Renderers without a mesh, or with one built for this scene alone, are left out.
            if (r.Mesh is { } m && m.Kept)
            {
                meshes[Path(r.SceneObject)] = m;
            }
        }

        return meshes;
    }

    /// <summary>
    /// The local position tells apart siblings that share a name, such as repeated props under one
    /// island. A root object is listed by its name alone.
    /// </summary>
    private static string Path(SceneObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name + "#" + o.Transform.LocalPosition;

    [Fact]
    public void Each_battle_and_title_takes_the_same_kept_meshes_and_the_scene_is_built_as_before()
    {
        using var world = new GameFixture();
        world.StartBattle(2);
        var first = SceneMeshes(world.Scene);
        int objects = world.Scene.Objects.Count;
        // Loading the title in between replaces the battle scene, so equal meshes in the second
        // battle must come from what was kept.
        world.Loop.LoadSceneNow(GameScenes.Title);
        var title = SceneMeshes(world.Scene);
        world.StartBattle(2);
        var second = SceneMeshes(world.Scene);

        // Islands with their props, the hero's parts and weapons, the ambient drifts and the treasures.
        Assert.True(first.Count >= 5 + 6 + 7 + 1 + 2 + 5, $"only {first.Count} kept meshes in the battle");
        // Both key lists are sorted because a dictionary promises no order. Once they are equal,
        // the lookup by path in the loop cannot miss.
        Assert.Equal(first.Keys.Order(StringComparer.Ordinal), second.Keys.Order(StringComparer.Ordinal));
        foreach (var (path, mesh) in first)
        {
            Assert.Same(mesh, second[path]);
        }

        Assert.Equal(objects, world.Scene.Objects.Count);
        // Assert.Single also demands that the title shows exactly one kept mesh.
        Assert.Same(KeptContent.TitleIsland, Assert.Single(title).Value);
        Assert.Same(KeptContent.Island(2).Floor, world.Scene.Find("Island2")!.Children[0].GetComponent<MeshRenderer>()!.Mesh);
    }
}

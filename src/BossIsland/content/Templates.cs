using System.Numerics;
using BossIsland.Effects;
using BossIsland.Pickups;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace BossIsland.Content;

/// <summary>The spawn templates of the battle scene: bosses, effects, props and drops.</summary>
public static class Templates
{
    private static readonly Lazy<Mesh>[] BossMeshes =
    {
        new(() => CharacterModels.Golem(Color.FromBytes(190, 70, 60), Color.FromBytes(255, 190, 80), "RedGolem")),
        new(() => CharacterModels.Golem(Color.FromBytes(70, 110, 190), Color.FromBytes(140, 240, 255), "BlueGolem")),
        new(CharacterModels.WormQueen),
        new(CharacterModels.PlantMonster),
        new(CharacterModels.RedDragon),
    };

    private static readonly Lazy<Mesh> ChestMesh = new(CharacterModels.Chest);
    private static readonly Lazy<Mesh> CoinMesh = new(CharacterModels.Coin);
    private static readonly Lazy<Mesh> GemMesh = new(CharacterModels.Gem);
    private static readonly Lazy<Mesh> BurstMesh = new(() => new MeshBuilder()
        .AddRing(Vector3.Zero, 2.5f, 4f, Color.FromBytes(190, 120, 255))
        .AddCylinder(new Vector3(0, 4, 0), new Vector3(2.5f, 8f, 2.5f), Color.FromBytes(220, 180, 255, 160), segments: 16, topScale: 0.2f)
        .Build("SpawnBurst"));

    /// <summary>One boss template per stage (index = stage − 1).</summary>
    public static SpawnTemplate?[] Bosses()
    {
        var list = new SpawnTemplate?[BossMeshes.Length];
        for (int i = 0; i < list.Length; i++)
        {
            int stage = i + 1;
            list[i] = new SpawnTemplate(BattleScene.BossNames[i], s => Boss(s, stage));
        }

        return list;
    }

    private static SceneObject Boss(Scene s, int stage)
    {
        var root = s.CreateObject(BattleScene.BossNames[stage - 1]);
        root.Tag = "Enemy";
        var body = s.CreateObject("Body", root);
        body.Tag = "EnemyBody";
        body.AddComponent<MeshRenderer>().Mesh = BossMeshes[stage - 1].Value;
        body.Transform.LocalRotation = MathUtil.YawDegrees(180);
        var breathe = body.AddComponent<AmbientDrift>();
        breathe.degreesPerSecond = 0;
        breathe.bobHeight = 0.15f;
        breathe.bobPeriod = 2.5f;
        return root;
    }

    public static readonly SpawnTemplate SpawnEffect = new("EnemySpawnEffect", s =>
    {
        var o = s.CreateObject("EnemySpawnEffect");
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = BurstMesh.Value;
        mr.Material = new Material(Color.White.WithAlpha(0.85f)) { Unlit = true };
        var burst = o.AddComponent<SpawnBurst>();
        burst.life = 2.5f;
        burst.endScale = new Vector3(1.4f);
        return o;
    });

    public static readonly SpawnTemplate Chest = new("TreasureChest", s =>
    {
        var o = s.CreateObject("TreasureChest");
        var model = s.CreateObject("Model", o);
        model.AddComponent<MeshRenderer>().Mesh = ChestMesh.Value;
        model.Transform.LocalScale = new Vector3(1.6f);
        return o;
    });

    public static readonly SpawnTemplate Coin = new("Coin", s => Drop(s, "Coin", CoinMesh.Value));

    public static readonly SpawnTemplate Gem = new("Gem", s => Drop(s, "Gem", GemMesh.Value));

    private static SceneObject Drop(Scene s, string tag, Mesh mesh)
    {
        var o = s.CreateObject(tag);
        o.Tag = tag;
        o.AddComponent<MeshRenderer>().Mesh = mesh;
        // A kinematic body lets the drop's trigger meet the hero's pickup volume and the death zones.
        var body = o.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var volume = o.AddComponent<SphereCollider>();
        volume.Radius = 0.6f;
        volume.IsTrigger = true;
        o.AddComponent<CoinGemMovement>();
        o.AddComponent<CoinGemCollider>();
        var spin = o.AddComponent<AmbientDrift>();
        spin.degreesPerSecond = 180;
        spin.bobHeight = 0.2f;
        spin.bobPeriod = 1.2f;
        return o;
    }
}

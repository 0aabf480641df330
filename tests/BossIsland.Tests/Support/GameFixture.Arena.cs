using System.Numerics;
using BossIsland.Battle;
using BossIsland.Bosses;
using BossIsland.Data;
using BossIsland.Player;
using Engine.Core;
using Engine.Physics;
using Engine.Tweening;
using Engine.UI;

namespace BossIsland.Tests.Support;

/// <summary>
/// The combat arena (see <see cref="Arena"/>): a save store, a boss (health on the root, a body box tagged
/// "EnemyBody"), the HUD's boss bar, a floating-text label, and a hero (kinematic body, capsule tagged
/// "Player") with a melee volume in front of it. Its frames are one physics step (0.02 s) long, so a
/// switched-on volume meets the boss in the very next frame.
/// </summary>
internal sealed partial class GameFixture
{
    /// <summary>The arena's frame: exactly one physics step.</summary>
    public const float ArenaDt = 0.02f;

    /// <summary>Where the hero stands so that its melee volume overlaps the boss's body.</summary>
    public static readonly Vector3 Striking = new(0, 0, -1.8f);

    public static readonly Vector3 Away = new(0, 0, -12f);

    /// <summary>The arena on an otherwise empty loop (physics and tweens only); <paramref name="record"/> edits the record before anything of it first runs.</summary>
    public static GameFixture Arena(Action<SaveManger>? record = null, int seed = 5)
    {
        var f = new GameFixture(new Settings(seed, Bare: true, FrameTime: ArenaDt));
        PlayerMovement.comboAttackNum = 0;
        PlayerHealth.hitable = true;
        f.Loop.AddSystem(new PhysicsWorld());
        f.Loop.AddSystem(new TweenSystem());
        f.Loop.RegisterScene("Arena", f.BuildArena);
        f.Loop.LoadSceneNow("Arena");
        record?.Invoke(SaveManger.instance!);
        f.Frame();
        return f;
    }

    public EnemyHealth Boss { get; private set; } = null!;

    public SceneObject BossBody { get; private set; } = null!;

    public EnemyTransparentManager BossFade { get; private set; } = null!;

    public UISlider Bar { get; private set; } = null!;

    public UIText BarLabel { get; private set; } = null!;

    public UIText Message { get; private set; } = null!;

    public SceneObject Hero { get; private set; } = null!;

    public PlayerAttack Melee { get; private set; } = null!;

    public SphereCollider MeleeVolume { get; private set; } = null!;

    private void BuildArena(Scene s)
    {
        s.CreateObject("SaveManager").AddComponent<SaveManger>();

        var bar = s.CreateObject("BossHealthBar");
        bar.Tag = "EnemyHealthSlider";
        bar.AddComponent<RectTransform>();
        Bar = bar.AddComponent<UISlider>();
        BarLabel = s.CreateObject("Label", bar).AddComponent<UIText>();
        bar.SetActive(false);

        var text = s.CreateObject("DamageText");
        var label = s.CreateObject("Label", text).AddComponent<UIText>();
        var dtm = text.AddComponent<DamageTextManager>();
        dtm.DMGText = label;
        dtm.DMGTextCanvas = text;
        Message = label;

        var boss = s.CreateObject("Boss");
        boss.Tag = "Enemy";
        Boss = boss.AddComponent<EnemyHealth>();
        BossBody = s.CreateObject("Body", boss);
        BossBody.Tag = "EnemyBody";
        BossBody.AddComponent<Engine.Rendering.MeshRenderer>();
        var box = BossBody.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 4, 2);
        box.Center = new Vector3(0, 2, 0);
        BossFade = BossBody.AddComponent<EnemyTransparentManager>();
        BossFade.transparentMaterial = new Engine.Rendering.Material();

        Hero = s.CreateObject("Player");
        Hero.Tag = "Player";
        Hero.Transform.Position = Away;
        var body = Hero.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = Hero.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        var volume = s.CreateObject("MeleeVolume", Hero);
        volume.Transform.LocalPosition = new Vector3(0, 1, 0.9f);
        MeleeVolume = volume.AddComponent<SphereCollider>();
        MeleeVolume.Radius = 0.6f;
        MeleeVolume.IsTrigger = true;
        Melee = volume.AddComponent<PlayerAttack>();
        Melee.basicAttackSphereCollider = MeleeVolume;
    }

    /// <summary>Gives the boss more health than any series of test hits takes.</summary>
    public void PlentyOfHealth() => Boss.currentHealth = Boss.maxHealth = 1_000_000;

    /// <summary>Switches the melee volume on with the hero in reach; returns the health the boss lost in that step.</summary>
    public int Swing()
    {
        Hero.Transform.Position = Striking;
        float before = Boss.currentHealth;
        MeleeVolume.Enabled = true;
        Frame();
        return (int)(before - Boss.currentHealth);
    }

    /// <summary>A skill bullet of <paramref name="type"/> placed on the boss's body; returns it after one step.</summary>
    public PlayerBulletSkillAttack Shoot(PlayerAttack.AttackType type, out int lost)
    {
        var bullet = Scene.CreateObject("Bullet");
        bullet.Transform.Position = new Vector3(0, 1.5f, -0.8f);
        var body = bullet.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        bullet.AddComponent<SphereCollider>().IsTrigger = true;
        var attack = bullet.AddComponent<PlayerBulletSkillAttack>();
        attack.bulletType = type;
        float before = Boss.currentHealth;
        Frame();
        lost = (int)(before - Boss.currentHealth);
        return attack;
    }
}

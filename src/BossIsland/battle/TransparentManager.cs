using System.Numerics;
using BossIsland.Bosses;
using BossIsland.Effects;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace BossIsland.Battle;

/// <summary>
/// The camera's side of keeping the hero in sight. After every frame's updates it casts the camera's
/// view ray: meeting the boss (its sight box or any part of its body) first sets <see cref="transparentActivation"/> (the boss is drawn
/// see-through), meeting the hero clears it, anything else leaves it. Trees and rocks between the
/// camera and the hero fade out the same way, and so do those close in front of the camera.
/// </summary>
public sealed class TransparentManager : Component
{
    /// <summary>How far before the hero's ray volume, along the view ray, a body part must be met to hide the hero.</summary>
    public const float PartClearance = 1f;

    /// <summary>A prop nearer the camera than this share of the hero's distance along the view counts as close to the camera.</summary>
    public const float ForegroundShare = 0.7f;

    public static bool transparentActivation;
    public float rayRange;
    public Camera? mainCam;
    public Transform? playerTrans;

    private readonly List<SceneryFade> scenery = new();

    protected override void OnFirstRun()
    {
        transparentActivation = false;
        rayRange = 100f;
        scenery.Clear();
        Scene.FindComponents(scenery);
    }

    protected override void OnAfterFrame()
    {
        if (GameSceneGM.enemyActivated)
        {
            DetectingTransparancy();
        }

        FadeScenery();
    }

    /// <summary>The camera ray test (the boss before the hero: see-through; the hero first: solid).</summary>
    public void DetectingTransparancy()
    {
        if (mainCam == null || !mainCam.IsAlive)
        {
            return;
        }

        var world = PhysicsWorld.Of(this);
        if (world == null)
        {
            return;
        }

        var t = mainCam.Transform;
        bool any = world.Raycast(t.Position, t.Forward, rayRange, out var hit) && hit.Collider != null;

        // A part of the boss's body (a wing, an arm, the neck) nearer than whatever the ray meets first;
        // before the hero, it must stand clear of the hero's feet (roots and coils on the ground there hide nothing).
        if (world.Raycast(t.Position, t.Forward, rayRange, 1 << BossVisuals.SightLayer, out var part, hitTriggers: true)
            && (!any || part.Distance <= hit.Distance - (hit.Collider!.SceneObject.CompareTag("PlayerRayCollider") ? PartClearance : 0f)))
        {
            transparentActivation = true;
            return;
        }

        if (!any)
        {
            return;
        }

        var o = hit.Collider!.SceneObject;
        if (o.CompareTag("Enemy"))
        {
            transparentActivation = true;
        }
        else if (o.CompareTag("PlayerRayCollider"))
        {
            transparentActivation = false;
        }
    }

    /// <summary>
    /// Fades every prop of the active island that stands on a line from the camera to the hero's feet,
    /// middle or head, or close in front of the camera (whatever the view point, the close-ups included).
    /// </summary>
    private void FadeScenery()
    {
        if (mainCam == null || playerTrans == null || scenery.Count == 0)
        {
            return;
        }

        var eye = mainCam.Transform.Position;
        var forward = mainCam.Transform.Forward;
        var hero = playerTrans.Position;
        float near = Vector3.Dot(hero + new Vector3(0, 1.1f, 0) - eye, forward) * ForegroundShare;
        float dt = Time.DeltaTime;
        for (int i = 0; i < scenery.Count; i++)
        {
            var prop = scenery[i];
            if (!prop.IsActiveAndEnabled)
            {
                continue;
            }

            bool hides = prop.Hides(eye, hero + new Vector3(0, 0.2f, 0))
                || prop.Hides(eye, hero + new Vector3(0, 1.1f, 0))
                || prop.Hides(eye, hero + new Vector3(0, 2f, 0))
                || prop.NearerThan(eye, forward, near);
            prop.Fade(hides, dt);
        }
    }
}

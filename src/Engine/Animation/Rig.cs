using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// The bones an animator poses: scene objects below the animated object, found by name the first
/// time a clip names them. Every frame each known bone starts from its rest pose (its local values
/// when it was first found), the playing clips' <see cref="PoseSampler"/>s change what they move, and
/// the result is written to the bones' local transforms, which is what the renderer draws.
/// </summary>
/// <remarks>
/// All setters take local values (relative to the bone's parent). <see cref="Rotate"/> and
/// <see cref="Offset"/> work relative to the rest pose, which keeps poses independent of how the
/// model was built. A name that matches no object below the animated one is ignored after one log line.
/// </remarks>
public sealed class Rig
{
    private readonly Dictionary<string, int> lookup = new(StringComparer.Ordinal);
    private Bone[] bones = new Bone[16];
    private int count;
    private bool writeFrom;

    internal Rig(SceneObject root) => Root = root;

    /// <summary>The animated object; bones are looked for below it.</summary>
    public SceneObject Root { get; }

    /// <summary>Bones found so far.</summary>
    public int BoneCount => count;

    /// <summary>The transform of a bone, or null when no object of that name lies below the root.</summary>
    public Transform? Find(string bone)
    {
        int i = IndexOf(bone);
        return i < 0 ? null : bones[i].Transform;
    }

    /// <summary>The bone's local position when it was first found.</summary>
    public Vector3 RestPosition(string bone)
    {
        int i = IndexOf(bone);
        return i < 0 ? Vector3.Zero : bones[i].RestPosition;
    }

    public Quaternion RestRotation(string bone)
    {
        int i = IndexOf(bone);
        return i < 0 ? Quaternion.Identity : bones[i].RestRotation;
    }

    public void SetPosition(string bone, Vector3 localPosition)
    {
        int i = IndexOf(bone);
        if (i >= 0)
        {
            Target(ref bones[i]).Position = localPosition;
        }
    }

    /// <summary>Moves the bone by <paramref name="localOffset"/> from its rest position.</summary>
    public void Offset(string bone, Vector3 localOffset)
    {
        int i = IndexOf(bone);
        if (i >= 0)
        {
            Target(ref bones[i]).Position = bones[i].RestPosition + localOffset;
        }
    }

    public void SetRotation(string bone, Quaternion localRotation)
    {
        int i = IndexOf(bone);
        if (i >= 0)
        {
            Target(ref bones[i]).Rotation = Quaternion.Normalize(localRotation);
        }
    }

    /// <summary>Turns the bone from its rest rotation by Euler degrees about its own axes (X pitch, Y yaw, Z roll).</summary>
    public void Rotate(string bone, Vector3 eulerDegrees)
    {
        int i = IndexOf(bone);
        if (i >= 0)
        {
            Target(ref bones[i]).Rotation = bones[i].RestRotation * MathUtil.FromEulerDegrees(eulerDegrees);
        }
    }

    /// <summary>Turns the bone from its rest rotation by <paramref name="degrees"/> about its own X axis.</summary>
    public void RotateX(string bone, float degrees) => Rotate(bone, new Vector3(degrees, 0, 0));

    public void RotateY(string bone, float degrees) => Rotate(bone, new Vector3(0, degrees, 0));

    public void RotateZ(string bone, float degrees) => Rotate(bone, new Vector3(0, 0, degrees));

    public void SetScale(string bone, Vector3 localScale)
    {
        int i = IndexOf(bone);
        if (i >= 0)
        {
            Target(ref bones[i]).Scale = localScale;
        }
    }

    /// <summary>Scales the bone's rest scale by <paramref name="factor"/>.</summary>
    public void ScaleBy(string bone, float factor)
    {
        int i = IndexOf(bone);
        if (i >= 0)
        {
            Target(ref bones[i]).Scale = bones[i].RestScale * factor;
        }
    }

    /// <summary>
    /// Evaluates one frame: the "from" clip (the state being left, while a blend lasts) and the "to"
    /// clip, mixed by <paramref name="weight"/> (0 all "from", 1 all "to"), written to the bones.
    /// </summary>
    internal void Apply(AnimationClip? from, float fromTime, AnimationClip to, float toTime, float weight, FrameLoop loop)
    {
        bool blend = from != null && weight < 1f && from.Pose != null;
        if (to.Pose == null && !blend && count == 0)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            ref var b = ref bones[i];
            b.To = new PoseValue(b.RestPosition, b.RestRotation, b.RestScale);
            b.From = b.To;
        }

        if (blend)
        {
            writeFrom = true;
            Sample(from!, fromTime, loop);
        }

        writeFrom = false;
        Sample(to, toTime, loop);

        for (int i = 0; i < count; i++)
        {
            ref var b = ref bones[i];
            var t = b.Transform;
            if (!t.SceneObject.IsAlive)
            {
                continue;
            }

            if (blend)
            {
                t.LocalPosition = Vector3.Lerp(b.From.Position, b.To.Position, weight);
                t.LocalRotation = Quaternion.Slerp(b.From.Rotation, b.To.Rotation, weight);
                t.LocalScale = Vector3.Lerp(b.From.Scale, b.To.Scale, weight);
            }
            else
            {
                t.LocalPosition = b.To.Position;
                t.LocalRotation = b.To.Rotation;
                t.LocalScale = b.To.Scale;
            }
        }
    }

    private void Sample(AnimationClip clip, float time, FrameLoop loop)
    {
        var pose = clip.Pose;
        if (pose == null)
        {
            return;
        }

        try
        {
            pose(this, time);
        }
        catch (Exception ex)
        {
            loop.ReportError(ex, $"pose of clip '{clip.Name}' on '{Root.Name}'");
        }
    }

    private ref PoseValue Target(ref Bone b) => ref writeFrom ? ref b.From : ref b.To;

    private int IndexOf(string bone)
    {
        if (string.IsNullOrEmpty(bone))
        {
            return -1;
        }

        if (lookup.TryGetValue(bone, out var index))
        {
            return index;
        }

        var found = FindBelow(Root, bone);
        if (found == null)
        {
            Root.Scene.Loop.Log.Write($"Rig of '{Root.Name}': no bone '{bone}'.");
            lookup.Add(bone, -1);
            return -1;
        }

        if (count == bones.Length)
        {
            Array.Resize(ref bones, count * 2);
        }

        var t = found.Transform;
        var rest = new PoseValue(t.LocalPosition, t.LocalRotation, t.LocalScale);
        bones[count] = new Bone { Transform = t, RestPosition = rest.Position, RestRotation = rest.Rotation, RestScale = rest.Scale, From = rest, To = rest };
        lookup.Add(bone, count);
        return count++;
    }

    private static SceneObject? FindBelow(SceneObject parent, string name)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].IsAlive && children[i].Name == name)
            {
                return children[i];
            }
        }

        for (int i = 0; i < children.Count; i++)
        {
            var deeper = FindBelow(children[i], name);
            if (deeper != null)
            {
                return deeper;
            }
        }

        return null;
    }

    private struct PoseValue
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;

        public PoseValue(Vector3 position, Quaternion rotation, Vector3 scale)
        {
            Position = position;
            Rotation = rotation;
            Scale = scale;
        }
    }

    private struct Bone
    {
        public Transform Transform;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public Vector3 RestScale;
        public PoseValue From;
        public PoseValue To;
    }
}

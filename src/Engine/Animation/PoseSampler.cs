namespace Engine.Animation;

/// <summary>
/// Poses the bones of <paramref name="rig"/> for a clip at <paramref name="time"/> seconds into it
/// (0 to the clip's length; a looping clip starts again at 0). Bones start every frame from their
/// rest pose, so a sampler only sets what the clip moves.
/// </summary>
public delegate void PoseSampler(Rig rig, float time);

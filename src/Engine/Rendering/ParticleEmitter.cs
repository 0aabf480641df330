using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Emits small camera-facing particles: a burst when it plays, then a steady rate for
/// <see cref="Duration"/> seconds (or until <see cref="Stop"/>; without a rate it is done after the
/// burst). Each particle flies from the
/// emitter inside a cone around <see cref="Direction"/>, falls with <see cref="Gravity"/>, slows with
/// <see cref="Drag"/>, and grows or shrinks and changes colour over its life.
/// </summary>
/// <remarks>
/// The <see cref="ParticleSystem"/> of the loop moves the particles once per frame on scaled time
/// (nothing moves at time scale 0); the window backend draws them in one batch per blend mode.
/// The particle arrays are made when the emitter first plays, <see cref="MaxParticles"/> long, and
/// reused from then on. Deactivating the object removes its particles at once; activating it again
/// plays it from the start when <see cref="PlayOnEnable"/> is set.
/// </remarks>
public sealed class ParticleEmitter : Component
{
    /// <summary>The most particles one emitter may hold.</summary>
    public const int ParticleLimit = 10_000;

    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] velocities = Array.Empty<Vector3>();
    private float[] ages = Array.Empty<float>();
    private float[] lifetimes = Array.Empty<float>();
    private int count;
    private int pendingBurst;
    private float emitCarry;
    private float playTime;
    private bool playing;
    private Vector3 lastEmitPosition;
    private bool hasLastEmitPosition;
    private ParticleRandom random = new(1);

    // ---- settings (what an editor would set) ---------------------------------------------------

    /// <summary>How many particles can be alive at once; further ones are not emitted.</summary>
    public int MaxParticles { get; set; } = 100;

    /// <summary>Particles emitted at once when the emitter plays.</summary>
    public int BurstCount { get; set; }

    /// <summary>Particles emitted per second of game time while it plays.</summary>
    public float RatePerSecond { get; set; } = 10f;

    /// <summary>Seconds the rate emission lasts after <see cref="Play"/>; 0 or less emits until <see cref="Stop"/>.</summary>
    public float Duration { get; set; }

    public float LifetimeMin { get; set; } = 1f;

    public float LifetimeMax { get; set; } = 1f;

    public float SpeedMin { get; set; } = 1f;

    public float SpeedMax { get; set; } = 2f;

    /// <summary>Main direction of flight in the object's local axes.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the cone of directions in degrees: 0 a thin jet, 90 a half ball, 180 every way.</summary>
    public float SpreadAngle { get; set; } = 25f;

    public EmitterShape Shape { get; set; } = EmitterShape.Sphere;

    /// <summary>Radius of the start volume around the object (0: every particle starts at the object).</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Acceleration in world units per second squared (e.g. (0, -9.81, 0)).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Share of the speed lost per second (0: none).</summary>
    public float Drag { get; set; }

    public float StartSize { get; set; } = 0.5f;

    public float EndSize { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    public ParticleSpace Space { get; set; } = ParticleSpace.World;

    /// <summary>Play from the start every time the emitter is switched on (each reuse of a pooled effect).</summary>
    public bool PlayOnEnable { get; set; } = true;

    // ---- state ---------------------------------------------------------------------------------

    /// <summary>True while it still emits (from <see cref="Play"/> until its duration ends or <see cref="Stop"/>).</summary>
    public bool IsPlaying => playing || pendingBurst > 0;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => count;

    /// <summary>True while it emits or any particle is still alive.</summary>
    public bool HasParticles => count > 0 || IsPlaying;

    /// <summary>Seconds since the last <see cref="Play"/>.</summary>
    public float PlayTime => playTime;

    internal ParticleSystem? RegisteredWith { get; set; }

    /// <summary>Starts emitting from the beginning: the burst, then the rate. Particles already alive live on.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        EnsureCapacity();
        random = new ParticleRandom(Random.Range(1, int.MaxValue));
        playing = true;
        playTime = 0f;
        emitCarry = 0f;
        pendingBurst = Math.Max(0, BurstCount);
        hasLastEmitPosition = false;
        Loop.GetSystem<ParticleSystem>()?.Register(this);
    }

    /// <summary>Stops emitting; the particles alive live out their lifetimes.</summary>
    public void Stop()
    {
        playing = false;
        pendingBurst = 0;
    }

    /// <summary>Removes every particle at once (emission goes on if it plays).</summary>
    public void Clear() => count = 0;

    /// <summary>The particle at <paramref name="index"/> (0 to <see cref="ParticleCount"/> − 1) as it is drawn.</summary>
    public ParticleState GetParticle(int index)
    {
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        float life = lifetimes[index];
        float t = life > 0 ? ages[index] / life : 1f;
        float size = StartSize + (EndSize - StartSize) * MathUtil.Clamp01(t);
        var color = Color.Lerp(StartColor, EndColor, t);
        var p = positions[index];
        var v = velocities[index];
        if (Space == ParticleSpace.Local)
        {
            var rot = Transform.Rotation;
            p = Transform.Position + Vector3.Transform(p, rot);
            v = Vector3.Transform(v, rot);
        }

        return new ParticleState(p, v, ages[index], life, size < 0 ? 0 : size, color);
    }

    protected internal override void OnCreated() => Loop.GetSystem<ParticleSystem>()?.Register(this);

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        Stop();
        count = 0;
    }

    /// <summary>One frame of <paramref name="deltaTime"/> seconds: age, move and remove particles, then emit.</summary>
    internal void Simulate(float deltaTime)
    {
        if (!(deltaTime > 0))
        {
            return;
        }

        var transform = Transform;
        var origin = transform.Position;
        var rotation = transform.Rotation;
        bool local = Space == ParticleSpace.Local;
        var gravity = local ? Vector3.Transform(Gravity, Quaternion.Inverse(rotation)) : Gravity;
        var gravityStep = gravity * deltaTime;
        float damping = Drag > 0 ? 1f / (1f + Drag * deltaTime) : 1f;

        for (int i = 0; i < count; i++)
        {
            float age = ages[i] + deltaTime;
            if (age >= lifetimes[i])
            {
                // Swap the last one in; its turn comes at this same index.
                count--;
                positions[i] = positions[count];
                velocities[i] = velocities[count];
                ages[i] = ages[count];
                lifetimes[i] = lifetimes[count];
                i--;
                continue;
            }

            ages[i] = age;
            var v = (velocities[i] + gravityStep) * damping;
            velocities[i] = v;
            positions[i] += v * deltaTime;
        }

        int burst = pendingBurst;
        pendingBurst = 0;
        int steady = 0;
        if (playing)
        {
            float before = playTime;
            playTime += deltaTime;
            float span = deltaTime;
            if (Duration > 0)
            {
                span = MathF.Max(0f, MathF.Min(playTime, Duration) - before);
                if (playTime >= Duration)
                {
                    playing = false;
                }
            }

            if (RatePerSecond > 0 && float.IsFinite(RatePerSecond))
            {
                // A hair of slack so that rate × duration whole particles come out despite rounding.
                emitCarry += RatePerSecond * span;
                steady = (int)(emitCarry + 1e-4f);
                emitCarry -= steady;
            }
            else
            {
                // Nothing steady to emit: the emitter is done once its burst is out.
                playing = false;
            }
        }

        if (burst + steady > 0)
        {
            EnsureCapacity();
            var from = hasLastEmitPosition ? lastEmitPosition : origin;
            for (int k = 0; k < burst; k++)
            {
                Emit(origin, rotation, local);
            }

            // Steady particles start along the path the emitter took this frame, so a moving
            // emitter leaves an even trail instead of clumps (local ones start at the emitter).
            for (int k = 0; k < steady; k++)
            {
                Emit(local ? origin : Vector3.Lerp(from, origin, (k + 1f) / steady), rotation, local);
            }
        }

        lastEmitPosition = origin;
        hasLastEmitPosition = true;
    }

    private void Emit(Vector3 origin, Quaternion rotation, bool local)
    {
        if (count >= positions.Length)
        {
            return;
        }

        var offset = Vector3.Zero;
        float radius = ShapeRadius;
        if (radius > 0 && float.IsFinite(radius))
        {
            offset = Shape == EmitterShape.Disc ? InsideDisc() * radius : InsideBall() * radius;
        }

        var dir = ConeDirection();
        float speed = random.Range(SpeedMin, SpeedMax);
        float lo = MathF.Min(LifetimeMin, LifetimeMax);
        float hi = MathF.Max(LifetimeMin, LifetimeMax);
        float life = MathF.Max(0.01f, random.Range(lo, hi));
        if (!float.IsFinite(life))
        {
            life = 1f;
        }

        int i = count++;
        if (local)
        {
            positions[i] = offset;
            velocities[i] = dir * speed;
        }
        else
        {
            positions[i] = origin + Vector3.Transform(offset, rotation);
            velocities[i] = Vector3.Transform(dir, rotation) * speed;
        }

        ages[i] = 0f;
        lifetimes[i] = life;
    }

    /// <summary>A unit direction spread evenly over the cone around <see cref="Direction"/> (local axes).</summary>
    private Vector3 ConeDirection()
    {
        var axis = MathUtil.NormalizedOrZero(Direction);
        if (axis == Vector3.Zero)
        {
            axis = Vector3.UnitY;
        }

        float spread = float.IsFinite(SpreadAngle) ? Math.Clamp(SpreadAngle, 0f, 180f) : 0f;
        float cosMax = MathF.Cos(spread * MathUtil.Deg2Rad);
        float cos = 1f - random.Next() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = random.Next() * 2f * MathF.PI;

        var side = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(side, axis));
        var w = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(phi) + w * MathF.Sin(phi)) * sin;
    }

    private Vector3 InsideBall()
    {
        // Direction evenly over the sphere, distance by the cube root so the ball fills evenly.
        float z = random.Next() * 2f - 1f;
        float phi = random.Next() * 2f * MathF.PI;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float r = MathF.Cbrt(random.Next());
        return new Vector3(s * MathF.Cos(phi), z, s * MathF.Sin(phi)) * r;
    }

    private Vector3 InsideDisc()
    {
        float phi = random.Next() * 2f * MathF.PI;
        float r = MathF.Sqrt(random.Next());
        return new Vector3(MathF.Cos(phi) * r, 0f, MathF.Sin(phi) * r);
    }

    private void EnsureCapacity()
    {
        int want = Math.Clamp(MaxParticles, 0, ParticleLimit);
        if (positions.Length == want)
        {
            return;
        }

        Array.Resize(ref positions, want);
        Array.Resize(ref velocities, want);
        Array.Resize(ref ages, want);
        Array.Resize(ref lifetimes, want);
        count = Math.Min(count, want);
    }
}

namespace Engine.Physics;

/// <summary>An overlap between a trigger volume and another collider, as it was when it began.</summary>
internal readonly struct TriggerPair
{
    public TriggerPair(Collider a, Collider b, int stamp)
    {
        A = a;
        B = b;
        GenerationA = a.Generation;
        GenerationB = b.Generation;
        Stamp = stamp;
    }

    private TriggerPair(in TriggerPair p, int stamp)
    {
        A = p.A;
        B = p.B;
        GenerationA = p.GenerationA;
        GenerationB = p.GenerationB;
        Stamp = stamp;
    }

    /// <summary>The side with the lower id.</summary>
    public Collider A { get; }

    public Collider B { get; }

    public int GenerationA { get; }

    public int GenerationB { get; }

    /// <summary>The last physics step that saw the overlap.</summary>
    public int Stamp { get; }

    public static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public bool SameGenerations => A.Generation == GenerationA && B.Generation == GenerationB;

    public TriggerPair Seen(int stamp) => new(this, stamp);
}

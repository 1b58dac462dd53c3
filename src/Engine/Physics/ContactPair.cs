namespace Shoal.Engine;

/// <summary>Two colliders found overlapping in one step, A the lower id. Sorted by <see cref="Key"/>.</summary>
internal struct ContactPair : IComparable<ContactPair>
{
    public ulong Key;
    public Collider A;
    public Collider B;
    public bool Trigger;

    public ContactPair(Collider a, Collider b, bool trigger)
    {
        Key = (ulong)(uint)a.Id << 32 | (uint)b.Id;
        A = a;
        B = b;
        Trigger = trigger;
    }

    public readonly int CompareTo(ContactPair other) => Key.CompareTo(other.Key);
}

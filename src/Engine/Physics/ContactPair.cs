namespace Shoal.Engine;

/// <summary>
/// Two bodies found overlapping in one step, by their index in that step's body list (A has the lower collider
/// id). Holds no references, so sorting by <see cref="Key"/> moves plain data.
/// </summary>
internal struct ContactPair : IComparable<ContactPair>
{
    public ulong Key;
    public int A;
    public int B;
    public bool Trigger;

    public ContactPair(int a, int idA, int b, int idB, bool trigger)
    {
        Key = (ulong)(uint)idA << 32 | (uint)idB;
        A = a;
        B = b;
        Trigger = trigger;
    }

    public readonly int CompareTo(ContactPair other) => Key.CompareTo(other.Key);
}

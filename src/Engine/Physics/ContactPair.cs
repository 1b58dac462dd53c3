namespace Shoal.Engine;

/// <summary>
/// Two colliders found overlapping in one step (A has the lower id). A step's pairs come in <see cref="Key"/> order,
/// which the next step's comparison relies on.
/// </summary>
internal struct ContactPair
{
    public ulong Key;
    public Collider A;
    public Collider B;
    public bool Trigger;

    public ContactPair(Collider a, int idA, Collider b, int idB, bool trigger)
    {
        Key = (ulong)(uint)idA << 32 | (uint)idB;
        A = a;
        B = b;
        Trigger = trigger;
    }
}

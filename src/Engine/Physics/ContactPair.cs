namespace Shoal.Engine;

/// <summary>
/// Two bodies found overlapping in one step, by their index in that step's body list (A has the lower collider
/// id). A step's pairs come in <see cref="Key"/> order, which the next step's comparison relies on.
/// </summary>
internal struct ContactPair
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
}

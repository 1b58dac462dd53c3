namespace Shoal.Engine;

/// <summary>One callback round of a step: both sides of a pair, A (the lower id) first.</summary>
internal struct ContactEvent
{
    public ContactEventKind Kind;
    public Collider A;
    public Collider B;
}

namespace Shoal.Engine.Tests.Physics;

/// <summary>Counts every contact callback into a counter that several objects share, without allocating.</summary>
internal sealed class ContactCounter : Behaviour
{
    public int[] Count = [];
    protected internal override void OnTriggerEnter(Collider other) => Count[0]++;
    protected internal override void OnTriggerStay(Collider other) => Count[0]++;
    protected internal override void OnTriggerExit(Collider other) => Count[0]++;
    protected internal override void OnCollisionEnter(Collision collision) => Count[0]++;
}

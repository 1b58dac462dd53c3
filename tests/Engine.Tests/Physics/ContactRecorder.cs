namespace Shoal.Engine.Tests.Physics;

/// <summary>Writes every contact callback of its object to a log as "receiver Kind other", then runs <see cref="OnEvent"/>.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public List<string> Log = new();
    public Action<string, Collider>? OnEvent;

    protected internal override void OnTriggerEnter(Collider other) => Record("Enter", other);
    protected internal override void OnTriggerStay(Collider other) => Record("Stay", other);
    protected internal override void OnTriggerExit(Collider other) => Record("Exit", other);
    protected internal override void OnCollisionEnter(Collision collision) => Record("Collide", collision.Collider);

    private void Record(string kind, Collider other)
    {
        Log.Add($"{Name} {kind} {other.Name}");
        OnEvent?.Invoke(kind, other);
    }
}

/*
 * Checks that fish of one school get no contact callbacks from each other but still get them from
 * other colliders. The fish are piled on one point together with a trigger probe, one frame runs
 * the contacts, and the logs on the fish write their partners into one shared list.
 */
namespace Shoal.Game.Tests.Runner;

public sealed class FishLayerTests
{
    [Fact]
    public void TheSchoolsFishIgnoreEachOtherButNotWhatTheySwimInto()
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 3);
        var view = TestStage.Build();
        var fish = view.runner!.SceneObject.GetComponentsInChildren<FishView>();
        Assert.NotEmpty(fish);
        int fishLayer = LayerMask.NameToLayer("Fish");
        Assert.Equal(GameLayers.Fish, fishLayer);

        var partners = new List<Collider>();
        var at = fish[0].Transform.Position;
        foreach (var f in fish)
        {
            Assert.Equal(fishLayer, f.SceneObject.Layer);
            f.SceneObject.AddComponent<PartnerLog>().Log = partners;
            f.Transform.Position = at;  // all in one spot: every two of them overlap
        }
        var gate = new SceneObject("Probe gate");
        gate.Transform.Position = at;
        gate.AddComponent<SphereCollider>().IsTrigger = true;

        host.Frame();
        Assert.DoesNotContain(partners, p => p.SceneObject.Layer == fishLayer);
        // A total over the shared list: n fish must leave n gate entries, so a repeated callback
        // would fail the test too.
        Assert.Equal(fish.Count, partners.FindAll(p => p.Name == "Probe gate").Count);
    }

    /// <summary>
    /// Listens to both trigger and collision callbacks, so a contact between fish shows up
    /// whichever kind it is.
    /// </summary>
    private sealed class PartnerLog : Behaviour
    {
        public List<Collider> Log = new();
        protected override void OnTriggerEnter(Collider other) => Log.Add(other);
        protected override void OnCollisionEnter(Collision collision) => Log.Add(collision.Collider);
    }
}

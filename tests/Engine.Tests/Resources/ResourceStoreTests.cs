/*
 * Tests the path-keyed store behind Resources.Load: templates are built on demand, assets are
 * handed in ready made, and content belongs to one world. The content callback of HeadlessHost
 * fills the store before the test loads from it.
 */
namespace Shoal.Engine.Tests.Content;

public sealed class ResourceStoreTests
{
    private sealed class Marker : Behaviour;
    private sealed record GateDef(string Name);

    [Fact]
    public void Templates_are_built_once_on_first_load_and_missing_paths_give_null()
    {
        int builds = 0;
        using var host = new HeadlessHost(content: r =>
        {
            // The counter shows when the builder runs: still 0 after registration, and 1 after two
            // loads of the same path.
            r.RegisterTemplate("Prefabs/Game/Thing", () => { builds++; var so = new SceneObject("Thing"); so.AddComponent<Marker>(); return so; });
            r.RegisterAsset("Prefabs/Game/Gates/Plus", new GateDef("plus"));
            r.RegisterAsset("Prefabs/Game/Gates/Minus", new GateDef("minus"));
            r.RegisterAsset("Prefabs/Other/Gate", new GateDef("other"));
        });
        Assert.Equal(0, builds);
        var so = Resources.Load<SceneObject>("Prefabs/Game/Thing");
        // Asking for a component type finds it on the template already built, so its SceneObject
        // is the very object loaded before.
        var marker = Resources.Load<Marker>("Prefabs/Game/Thing");
        Assert.Equal(1, builds);
        Assert.Same(so, marker!.SceneObject);
        Assert.Null(Resources.Load<SceneObject>("Prefabs/Game/Nothing"));
        // The path exists but holds no GateDef, and a type mismatch gives null just as a missing
        // path does.
        Assert.Null(Resources.Load<GateDef>("Prefabs/Game/Thing"));

        var gates = Resources.LoadAll<GateDef>("Prefabs/Game/Gates/");
        // Only the two gates under the folder come back, in order of registration.
        Assert.Equal(new[] { "plus", "minus" }, gates.ConvertAll(g => g.Name));
        Assert.Throws<InvalidOperationException>(() => host.World.Resources.RegisterAsset("Prefabs/Other/Gate", new GateDef("again")));
    }

    [Fact]
    public void A_new_world_starts_with_its_own_store()
    {
        // The first world is disposed before the second is made, so its "a" must not carry over.
        using (var first = new HeadlessHost(content: r => r.RegisterAsset("a", new GateDef("a")))) { }
        using var second = new HeadlessHost();
        Assert.Null(Resources.Load<GateDef>("a"));
    }
}

/*
 * Checks which material a mesh renderer draws with and which renderers a world holds for drawing.
 * A renderer starts with a shared material; reading its Material property creates an instance of
 * its own, which is drawn from then on until a shared material is assigned again. Because that
 * read has a side effect, the tests check DrawnMaterial and HasOwnMaterial before they touch
 * Material. The last test follows the render set as renderers are switched, destroyed and
 * restored.
 */
namespace Shoal.Engine.Tests.Rendering;

public sealed class RendererTests
{
    private static readonly Rgba Orange = new(1f, 0.5f, 0f);

    private static MeshRenderer Fish(Material shared, string name = "fish")
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void The_own_material_is_made_once_from_the_shared_one_and_colouring_it_changes_nothing_else()
    {
        using var host = new HeadlessHost();
        var shared = new Material("Fish", Orange);
        var a = Fish(shared, "a");
        var b = Fish(shared, "b");
        // Until Material is read, the shared object itself is drawn, not a copy.
        Assert.Same(shared, a.DrawnMaterial);
        Assert.Equal(new[] { shared }, a.SharedMaterials);

        var own = a.Material;
        // The second read must return the same instance, or colours set through one read would be
        // lost at the next.
        Assert.Same(own, a.Material);
        Assert.NotSame(shared, own);
        Assert.Equal(Orange, own.Color);
        own.Color = Rgba.Red;
        Assert.Equal(Orange, shared.Color);
        Assert.Equal(Orange, b.DrawnMaterial!.Color);
        Assert.Same(own, a.DrawnMaterial);
        Assert.Same(shared, a.SharedMaterial);
        Assert.Equal(new[] { own }, a.Materials);

        // assigning a shared material drops the instance: the new one is drawn as it is
        var blue = new Material("Blue", Rgba.Blue);
        a.SharedMaterial = blue;
        // This must be asked before a.Material is read below, since that read makes a new
        // instance, this time from the blue material.
        Assert.False(a.HasOwnMaterial);
        Assert.Same(blue, a.DrawnMaterial);
        Assert.Equal(Rgba.Blue, a.Material.Color);
        Assert.NotSame(blue, a.Material);
    }

    [Fact]
    public void Without_a_shared_material_the_own_one_starts_white_and_the_shared_list_is_empty()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("bare").AddComponent<MeshRenderer>();
        Assert.Empty(r.SharedMaterials);
        // Nothing is drawn until a material exists. The read on the next line creates one, so this
        // check has to come first.
        Assert.Null(r.DrawnMaterial);
        Assert.Equal(Rgba.White, r.Material.Color);
    }

    [Fact]
    public void Copies_share_the_template_material_or_start_an_own_instance_from_the_original_values()
    {
        var shared = new Material("Fish", Orange);
        using var host = new HeadlessHost(content: store =>
        {
            store.RegisterTemplate("Prefabs/Plain", () => Fish(shared, "plain").SceneObject);
            store.RegisterTemplate("Prefabs/Tinted", () =>
            {
                var r = Fish(shared, "tinted");
                // Reading Material inside the template's factory gives the template its own
                // instance, so its green differs from the orange of the shared material.
                r.Material.Color = Rgba.Green;  // the template has its own instance
                return r.SceneObject;
            });
        });

        var plain = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/Plain")!).GetComponent<MeshRenderer>()!;
        Assert.False(plain.HasOwnMaterial);
        Assert.Same(shared, plain.DrawnMaterial);

        var template = Resources.Load<SceneObject>("Prefabs/Tinted")!.GetComponent<MeshRenderer>()!;
        var c1 = EngineObject.Instantiate(template.SceneObject).GetComponent<MeshRenderer>()!;
        var c2 = EngineObject.Instantiate(template.SceneObject).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, c1.SharedMaterial);
        // Asked before c1.Material is read, so it proves that Instantiate itself made the instance
        // and not the getter.
        Assert.True(c1.HasOwnMaterial);
        Assert.NotSame(template.Material, c1.Material);
        Assert.NotSame(c1.Material, c2.Material);
        // The copy starts from the template's current green, not from the orange of the shared
        // material, which it still refers to. The mesh, in contrast, is the same object in both.
        Assert.Equal(Rgba.Green, c1.Material.Color);
        Assert.Same(template.SceneObject.GetComponent<MeshRenderer>()!.Mesh, c1.Mesh);

        // Recolouring one copy must reach neither the template, nor its sibling, nor the shared
        // material.
        c1.Material.Color = Rgba.Red;
        Assert.Equal(Rgba.Green, template.Material.Color);
        Assert.Equal(Rgba.Green, c2.Material.Color);
        Assert.Equal(Orange, shared.Color);

        // a live copy takes the values at the moment of the copy, then goes its own way
        var c3 = EngineObject.Instantiate(c1.SceneObject).GetComponent<MeshRenderer>()!;
        Assert.Equal(Rgba.Red, c3.Material.Color);
        c1.Material.Color = Rgba.Blue;
        Assert.Equal(Rgba.Red, c3.Material.Color);
    }

    [Fact]
    public void The_render_set_holds_exactly_the_enabled_renderers_on_active_scene_objects()
    {
        var shared = new Material("m", Rgba.White);
        using var host = new HeadlessHost(content: store => store.RegisterTemplate("Prefabs/R", () => Fish(shared, "t").SceneObject));
        // Loading the template matters for the first Expect: a renderer named "t" now exists and
        // must still be missing from the set.
        _ = Resources.Load<SceneObject>("Prefabs/R");
        var rs = new List<MeshRenderer>();
        for (int i = 0; i < 6; i++) rs.Add(Fish(shared, "r" + i));

        // The names found are sorted, so the set's own order is not tested. The expected numbers
        // are not sorted, so callers must pass them in ascending order, with single digits.
        void Expect(params int[] live)
        {
            var actual = new List<string>();
            foreach (var r in host.World.Rendering.Renderers.AsSpan()) actual.Add(r.Name);
            actual.Sort(StringComparer.Ordinal);
            Assert.Equal(live.Select(i => "r" + i), actual);
        }

        Expect(0, 1, 2, 3, 4, 5);  // the template is not there
        // Disabling a renderer or deactivating its scene object removes it at once, with no frame
        // in between. Only the destroyed r0 stays until the frame ends.
        rs[1].Enabled = false;
        rs[4].SceneObject.SetActive(false);
        EngineObject.Destroy(rs[0].SceneObject);
        Expect(0, 2, 3, 5);  // destruction happens at the end of the frame
        host.Frame();
        Expect(2, 3, 5);
        rs[5].Enabled = false;
        rs[1].Enabled = true;
        rs[4].SceneObject.SetActive(true);
        Expect(1, 2, 3, 4);
        // The rest are removed in an order other than the one they were added in, down to an empty
        // set, so a removal that disturbed the remaining entries would show up.
        rs[2].Enabled = false;
        rs[3].Enabled = false;
        rs[4].Enabled = false;
        rs[1].Enabled = false;
        Expect();

        using var next = new HeadlessHost();
        Assert.Equal(0, host.World.Rendering.Renderers.Count);
    }
}

/*
 * Checks the warm-up in EngineWarmUp: CompileEngineCode, PrepareTypes for an assembly, and the
 * list of types with optimised methods. It must run on a thread that has no world, and beside a
 * live world it must not disturb random draws or the scene. PrepareTypes is also run over this
 * test assembly, so the private behaviours declared here are among the types it meets.
 * ObjectCopier ties the parts together, as the warm-up readies copiers that a later Instantiate
 * uses.
 */
namespace Shoal.Engine.Tests.Scene;

/// <summary>The start-up warm-up readies caches and machine code without a world, and leaves a world it runs beside as it was.</summary>
public sealed class EngineWarmUpTests
{
    /// <summary>
    /// Holds a field type that copying refuses, so PrepareTypes meets a type it can't ready
    /// whenever it goes over this assembly.
    /// </summary>
    private sealed class Refusing : Behaviour
    {
        [Serialized] public Dictionary<string, int>? table = new();
    }

    /// <summary>
    /// Keep this type out of other tests: a copy made elsewhere would ask for the compiled form
    /// early and break the check that there is none yet.
    /// </summary>
    private sealed class NeverCopied : Behaviour
    {
        [Serialized] public Rgba[] colours = [Rgba.Red];
        [Serialized] public List<Vector3> points = [Vector3.One];
        [Serialized] public int count = 3;
    }

    /// <summary>
    /// Runs the part on a new thread, first asserting that no world is current there. An exception,
    /// a failed assertion included, is caught and returned, because left unhandled on that thread
    /// it would bring down the test process. Null means the part finished.
    /// </summary>
    private static Exception? OnThreadWithoutWorld(Action part)
    {
        Exception? fault = null;
        var thread = new Thread(() =>
        {
            try
            {
                Assert.False(World.HasCurrent);
                part();
            }
            catch (Exception ex) { fault = ex; }
        });
        thread.Start();
        // Waiting for the thread to end also makes its write to fault visible before the return.
        thread.Join();
        return fault;
    }

    [Fact]
    public void Every_part_runs_on_a_thread_with_no_world()
    {
        Assert.Null(OnThreadWithoutWorld(EngineWarmUp.CompileEngineCode));
        Assert.Null(OnThreadWithoutWorld(() => EngineWarmUp.PrepareTypes(typeof(World).Assembly)));
        Assert.Null(OnThreadWithoutWorld(() => EngineWarmUp.PrepareTypes(typeof(EngineWarmUpTests).Assembly)));
    }

    [Fact]
    public void Beside_a_world_it_draws_nothing_and_makes_nothing()
    {
        using var host = new HeadlessHost(seed: 5);
        var keep = new SceneObject("kept");
        // One frame runs before the baselines are taken, so work done in a first frame doesn't
        // count as a change made by the warm-up.
        host.Frame();
        long draws = GlobalRandom.DrawCount;
        int roots = host.World.Roots.Count;

        EngineWarmUp.CompileEngineCode();
        EngineWarmUp.PrepareTypes(typeof(World).Assembly);
        EngineWarmUp.PrepareTypes(typeof(EngineWarmUpTests).Assembly);
        host.Frame();

        // Comparing the draw count matters because an extra draw would shift later values in a
        // seeded run.
        Assert.Equal(draws, GlobalRandom.DrawCount);
        Assert.Equal(roots, host.World.Roots.Count);
        Assert.Contains(keep, host.World.Roots);
    }

    /// <summary>A method marked for full optimisation on a type the warm-up does not name would be compiled in a frame.</summary>
    [Fact]
    public void Every_method_marked_for_full_optimisation_is_on_a_type_it_readies()
    {
        var readied = EngineWarmUp.TypesWithOptimisedMethods();
        var marked = OptimisedMethods(typeof(World).Assembly);
        // Guards against passing for nothing: with no marked methods the loop below would check
        // none.
        Assert.NotEmpty(marked);
        foreach (var method in marked)
            Assert.True(Array.IndexOf(readied, method.DeclaringType) >= 0, $"{method.DeclaringType!.Name}.{method.Name} is marked for full optimisation, and the warm-up does not ready its type");
    }

    /// <summary>The methods of <paramref name="assembly"/> marked for full optimisation.</summary>
    private static List<System.Reflection.MethodInfo> OptimisedMethods(System.Reflection.Assembly assembly)
    {
        // DeclaredOnly lists a method under the type that declares it and not again under derived
        // types, so DeclaringType is the type the warm-up has to name. Private and static methods
        // are covered too, but GetMethods leaves out constructors.
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        var found = new List<System.Reflection.MethodInfo>();
        foreach (var type in assembly.GetTypes())
        foreach (var method in type.GetMethods(all))
            if ((method.MethodImplementationFlags & System.Reflection.MethodImplAttributes.AggressiveOptimization) != 0) found.Add(method);
        return found;
    }

    [Fact]
    public void A_type_it_cannot_copy_is_passed_over_and_still_refuses_when_instantiated()
    {
        // Passing over Refusing must not throw here, and must not turn the later refusal into a
        // silent skip either.
        EngineWarmUp.PrepareTypes(typeof(EngineWarmUpTests).Assembly);

        using var host = new HeadlessHost();
        var original = new SceneObject("original");
        original.AddComponent<Refusing>();
        var error = Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(original));
        // The message still names the field and its type, as it would without a warm-up.
        Assert.Contains("Refusing.table", error.Message);
        Assert.Contains("Dictionary<String, Int32>", error.Message);
    }

    /// <summary>Readied copiers of types never copied compile nothing; the first copy asks for the compiled form.</summary>
    [Fact]
    public void A_readied_copier_is_compiled_only_after_its_first_copy()
    {
        EngineWarmUp.PrepareTypes(typeof(EngineWarmUpTests).Assembly);
        // Fetches the copier after the warm-up and keeps it, so the same object can be watched
        // before and after the first copy.
        var copier = ObjectCopier.Get(typeof(NeverCopied));
        // Leaves time for a compilation wrongly started by PrepareTypes to finish and show itself.
        Thread.Sleep(200);
        Assert.False(copier.HasCompiledForm);

        using var host = new HeadlessHost();
        var original = new SceneObject("original").AddComponent<NeverCopied>();
        // These values differ from the field initialisers, so a copy that merely kept its defaults
        // would fail the comparisons.
        original.colours = [Rgba.Blue, Rgba.Green];
        original.points = [Vector3.UnitX];
        original.count = 9;
        var copy = EngineObject.Instantiate(original);
        Assert.Equal(original.colours, copy.colours);
        Assert.NotSame(original.colours, copy.colours);
        Assert.Equal(original.points, copy.points);
        Assert.NotSame(original.points, copy.points);
        Assert.Equal(9, copy.count);

        // The compiled form may arrive some time after the copy that asked for it, so the test
        // polls for up to ten seconds and fails only if it still isn't there.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!copier.HasCompiledForm && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
        Assert.True(copier.HasCompiledForm);
    }
}

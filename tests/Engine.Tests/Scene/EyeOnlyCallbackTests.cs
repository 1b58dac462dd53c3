namespace Shoal.Engine.Tests.Scene;

/// <summary>
/// A callback marked eye-only is never called in a world that skips what only the eye sees, and called as ever in
/// one that draws; the type's other callbacks run in both.
/// </summary>
public sealed class EyeOnlyCallbackTests
{
    public abstract class Counter : Behaviour
    {
        public int Starts, Updates, LateUpdates;
        protected internal override void Start() => Starts++;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => LateUpdates++;
    }

    public sealed class Plain : Counter;
    [EyeOnly(EyeOnlyCallbacks.Update)] public sealed class TurnsOnly : Counter;
    [EyeOnly(EyeOnlyCallbacks.LateUpdate)] public sealed class FadesOnly : Counter;
    [EyeOnly(EyeOnlyCallbacks.Update | EyeOnlyCallbacks.LateUpdate)] public sealed class LooksOnly : Counter;
    [EyeOnly(EyeOnlyCallbacks.Update)] public class MarkedBase : Counter;
    public sealed class FromMarkedBase : MarkedBase;

    [Theory]
    [InlineData(typeof(Plain), false, 3, 3)]
    [InlineData(typeof(Plain), true, 3, 3)]
    [InlineData(typeof(TurnsOnly), false, 3, 3)]
    [InlineData(typeof(TurnsOnly), true, 0, 3)]
    [InlineData(typeof(FadesOnly), false, 3, 3)]
    [InlineData(typeof(FadesOnly), true, 3, 0)]
    [InlineData(typeof(LooksOnly), false, 3, 3)]
    [InlineData(typeof(LooksOnly), true, 0, 0)]
    [InlineData(typeof(FromMarkedBase), false, 3, 3)]
    [InlineData(typeof(FromMarkedBase), true, 0, 3)]
    public void Eye_only_callbacks_are_left_out_only_where_nothing_is_drawn(Type type, bool skipEyeOnlyWork, int updates, int lateUpdates)
    {
        using var host = new HeadlessHost(skipEyeOnlyWork: skipEyeOnlyWork);
        // one made before the first frame, one after frames have run and switched off and on again
        var early = (Counter)new SceneObject("early").AddComponent(type);
        host.RunFrames(3);
        var late = (Counter)new SceneObject("late").AddComponent(type);
        late.Enabled = false;
        late.Enabled = true;
        host.RunFrames(3);

        foreach (var c in new[] { early, late })
        {
            Assert.Equal(1, c.Starts);
            Assert.Equal(c == early ? 2 * updates : updates, c.Updates);
            Assert.Equal(c == early ? 2 * lateUpdates : lateUpdates, c.LateUpdates);
        }
    }
}

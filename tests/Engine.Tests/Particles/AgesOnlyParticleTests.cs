/*
 * Builds the same effect in two headless worlds, one that draws and one created with
 * skipEyeOnlyWork, and steps both in lockstep for up to 150 frames. Make supplies one of five
 * seeded setups, so any difference comes from the world and not from chance. After each frame the
 * test compares destruction first, then count, ages and lifetimes, and the playing flag.
 */
namespace Shoal.Engine.Tests.Particles;

/// <summary>
/// Where nothing is drawn an effect works out only its particles' ages and lifetimes: side by side with the same effect
/// in a world that draws, every frame has the same particles (ages and lifetimes to the bit, in the same order),
/// the same generator draws and the same end.
/// </summary>
public sealed class AgesOnlyParticleTests
{
    public static TheoryData<string> Effects() => new() { "burst", "stream", "looping sphere with a palette", "emitted by hand", "capacity cut and raised" };

    private static ParticleEffect Make(string kind)
    {
        var e = new SceneObject(kind).AddComponent<ParticleEffect>();
        e.Seed = 11;
        e.StartLifetime = new FloatRange(0.2f, 0.9f);
        switch (kind)
        {
            case "burst": e.EmissionRate = 0f; e.BurstCount = 40; e.Duration = 0.3f; e.StopAction = ParticleStopAction.Destroy; break;
            case "stream": e.EmissionRate = 45f; e.BurstCount = 0; e.Duration = 1.1f; e.StartSpeed = new FloatRange(1f, 3f); break;
            case "looping sphere with a palette":
                e.Loop = true; e.EmissionRate = 70f; e.BurstCount = 3; e.Duration = 0.4f; e.Shape = ParticleShape.Sphere;
                e.StartSize = new FloatRange(0.1f, 0.4f);
                e.ColorPalette = [new Rgba(1, 0, 0), new Rgba(0, 1, 0), new Rgba(0, 0, 1)];
                break;
            case "emitted by hand": e.Stop(); e.Emit(25); break;
            // At 200 a second and lifetimes centred on 0.55 s, about 110 particles would be alive,
            // so each of the caps used (60, then 25, then 90) really limits the effect.
            case "capacity cut and raised": e.Loop = true; e.EmissionRate = 200f; e.MaxParticles = 60; break;
        }
        return e;
    }

    private static List<(float Age, float Lifetime)> Ages(ParticleEffect e)
    {
        var list = new List<(float, float)>();
        foreach (var p in e.Particles) list.Add((p.Age, p.Lifetime));
        return list;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_that_keeps_ages_only_has_the_same_particles_frame_by_frame(string kind)
    {
        using var full = new HeadlessHost();
        var drawn = Make(kind);
        using var lean = new HeadlessHost(skipEyeOnlyWork: true);
        var aged = Make(kind);

        for (int frame = 0; frame < 150; frame++)
        {
            if (kind == "capacity cut and raised" && frame is 40 or 80)
            {
                int capacity = frame == 40 ? 25 : 90;
                // Two worlds are alive at once, so each is made current before its own effect is
                // changed.
                full.World.MakeCurrent();
                drawn.MaxParticles = capacity;
                lean.World.MakeCurrent();
                aged.MaxParticles = capacity;
            }
            full.Frame();
            lean.Frame();
            Assert.Equal(drawn.IsDestroyed, aged.IsDestroyed);
            if (drawn.IsDestroyed) break;
            Assert.Equal(drawn.ParticleCount, aged.ParticleCount);
            Assert.Equal(Ages(drawn), Ages(aged));
            Assert.Equal(drawn.IsPlaying, aged.IsPlaying);
        }
        // Only "burst" has a Destroy stop action. Its 0.3 s duration plus at most 0.9 s of life is
        // about 72 frames, so it must end inside the 150; the other kinds must still exist after
        // all of them.
        Assert.Equal(kind == "burst", drawn.IsDestroyed);
    }
}

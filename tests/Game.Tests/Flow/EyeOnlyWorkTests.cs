using System.Numerics;
using Project.AutoPlay;
using Project.Game.Sea;

namespace Shoal.Game.Tests.Flow;

/// <summary>
/// A run that skips what only the eye sees plays the very same game: the same random draws, the same bodies where
/// physics finds them, the same scene objects and live particles (effects end and remove themselves in the same
/// frames), the same stage lines, frame by frame beside a run that does all the work.
/// </summary>
[StartsFirst(Seconds = 0.8)]
public sealed class EyeOnlyWorkTests
{
    [Theory]
    [InlineData(1, false, 2)]
    [InlineData(3, true, 1)]   // a losing school: the fail screen and the restart
    public void Skipping_what_only_the_eye_sees_changes_no_draw_no_body_and_no_stage_line(int seed, bool picksWorseGate, int stages)
    {
        using var full = Start(seed, picksWorseGate, skip: false);
        using var lean = Start(seed, picksWorseGate, skip: true);
        bool sawSkippedLooks = false, sawParticles = false;
        for (int frame = 0; frame < 6000 && !(full.Host.World.QuitRequested && lean.Host.World.QuitRequested); frame++)
        {
            // the player looks at the current world before the frame: each run's own
            full.Host.World.MakeCurrent();
            full.Frame();
            var (fullDraws, fullBodies, fullCount) = State();
            var (fullObjects, fullParticles) = Scene();
            sawSkippedLooks |= frame % 60 == 0 && LooksWereSkipped(full, lean);
            lean.Host.World.MakeCurrent();
            lean.Frame();
            var (leanDraws, leanBodies, leanCount) = State();
            var (leanObjects, leanParticles) = Scene();
            sawParticles |= fullParticles > 0;
            Assert.True(fullDraws == leanDraws, $"frame {frame}: {leanDraws} random draws skipping, {fullDraws} doing all the work");
            Assert.True(fullCount == leanCount && fullBodies == leanBodies,
                $"frame {frame}: {leanCount} colliders summing {leanBodies} skipping, {fullCount} summing {fullBodies} doing all the work");
            Assert.True(fullObjects == leanObjects && fullParticles == leanParticles,
                $"frame {frame}: {leanObjects} scene objects and {leanParticles} particles skipping, {fullObjects} and {fullParticles} doing all the work");
        }
        Assert.Equal(stages, full.Log.Ended);
        Assert.Equal(full.Log.Output.ToString(), lean.Log.Output.ToString());
        Assert.True(sawSkippedLooks, "the skipping run built the same floor and beat the same tails: nothing was skipped");
        Assert.True(sawParticles, "no effect had a particle: the particles' lifetimes were never compared");
    }

    [Fact]
    public void A_world_that_skips_what_only_the_eye_sees_refuses_a_renderer()
    {
        using var host = new HeadlessHost(skipEyeOnlyWork: true);
        Assert.True(host.World.SkipsEyeOnlyWork);
        var refused = Assert.Throws<InvalidOperationException>(() => host.Record());
        Assert.Contains("without SkipEyeOnlyWork", refused.Message, StringComparison.Ordinal);
        Assert.Null(host.World.Renderer);
        Assert.Throws<ArgumentException>(() => new World(new WorldOptions { SkipEyeOnlyWork = true, Renderer = new RecordingRenderer() }));
    }

    private static AutoPlayedGame Start(int seed, bool picksWorseGate, bool skip)
    {
        var game = new AutoPlayedGame(seed, stageLimit: picksWorseGate ? 1 : 2, picksWorseGate: picksWorseGate, skipEyeOnlyWork: skip);
        game.Log.Output = new StringWriter();
        return game;
    }

    /// <summary>The current world's random draws so far, and the sum and count of the world positions of its live colliders.</summary>
    private static (long Draws, Vector3 Bodies, int Count) State()
    {
        var sum = Vector3.Zero;
        int count = 0;
        var colliders = new List<Collider>();
        foreach (var root in World.Current.Roots)
        {
            if (root.IsDestroyed) continue;
            root.GetComponentsInChildren(false, colliders);
        }
        foreach (var c in colliders)
        {
            if (!c.Enabled) continue;
            sum += c.Transform.Position;
            count++;
        }
        return (GlobalRandom.DrawCount, sum, count);
    }

    /// <summary>The current world's live scene objects, and the particles of its live effects.</summary>
    private static (int Objects, int Particles) Scene()
    {
        int objects = 0, particles = 0;
        var effects = new List<ParticleEffect>();
        foreach (var root in World.Current.Roots)
        {
            if (root.IsDestroyed) continue;
            objects += Count(root.Transform);
            root.GetComponentsInChildren(true, effects);
        }
        foreach (var e in effects) particles += e.ParticleCount;
        return (objects, particles);

        static int Count(Transform t)
        {
            int n = 1;
            for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
            return n;
        }
    }

    /// <summary>True once both runs stand in a stage whose floor only the full run has triangles for.</summary>
    private static bool LooksWereSkipped(AutoPlayedGame full, AutoPlayedGame lean)
    {
        var fullFloor = Floor(full);
        var leanFloor = Floor(lean);
        if (fullFloor is null || leanFloor is null || fullFloor.Chunks.Count == 0) return false;
        Assert.Equal(fullFloor.Chunks.Count, leanFloor.Chunks.Count);
        return fullFloor.Chunks[0].GetComponent<MeshRenderer>()!.Mesh is not null
               && leanFloor.Chunks[0].GetComponent<MeshRenderer>()!.Mesh is null;
    }

    private static SeaBed? Floor(AutoPlayedGame game)
    {
        foreach (var root in game.Host.World.Roots)
            if (!root.IsDestroyed && root.GetComponentInChildren<SeaBed>() is { } floor) return floor;
        return null;
    }
}

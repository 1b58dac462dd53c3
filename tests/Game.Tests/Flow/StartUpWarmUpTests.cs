using Project.AutoPlay;

namespace Shoal.Game.Tests.Flow;

/// <summary>
/// The start-up warm-up runs on worker threads while the game starts: each of its parts does its whole work with
/// no world, and a game it runs beside makes the same random draws, the same scene objects and the same stage line
/// as one without it.
/// </summary>
public sealed class StartUpWarmUpTests
{
    [Fact]
    public void Every_part_runs_to_its_end_on_a_thread_with_no_world()
    {
        var parts = StartUpWarmUp.Parts();
        Assert.NotEmpty(parts);
        for (int i = 0; i < parts.Length; i++)
        {
            Exception? fault = null;
            bool hadWorld = true;
            var thread = new Thread(() =>
            {
                hadWorld = World.HasCurrent;
                try { parts[i](); }
                catch (Exception ex) { fault = ex; }
            });
            thread.Start();
            thread.Join();
            Assert.False(hadWorld);
            Assert.True(fault is null, $"part {i} ({parts[i].Method.Name}) failed without a world: {fault}");
        }
    }

    /// <summary>A method marked for full optimisation on a type the warm-up does not name would be compiled in a frame.</summary>
    [Fact]
    public void Every_method_marked_for_full_optimisation_is_on_a_type_it_readies()
    {
        var readied = StartUpWarmUp.TypesWithOptimisedMethods();
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        int marked = 0;
        foreach (var type in typeof(StartUpWarmUp).Assembly.GetTypes())
        foreach (var method in type.GetMethods(all))
        {
            if ((method.MethodImplementationFlags & System.Reflection.MethodImplAttributes.AggressiveOptimization) == 0) continue;
            marked++;
            Assert.True(Array.IndexOf(readied, type) >= 0, $"{type.Name}.{method.Name} is marked for full optimisation, and the warm-up does not ready its type");
        }
        Assert.True(marked > 0);
    }

    [Fact]
    public void A_game_it_runs_beside_plays_the_same_draws_objects_and_stage_line()
    {
        using var plain = Start();
        using var warmed = Start();
        // on the game's own thread with its world current: anything a part drew or made would land in this game
        warmed.Host.World.MakeCurrent();
        foreach (var part in StartUpWarmUp.Parts()) part();
        for (int frame = 0; frame < 3000 && !(plain.Host.World.QuitRequested && warmed.Host.World.QuitRequested); frame++)
        {
            plain.Host.World.MakeCurrent();
            plain.Frame();
            var (plainDraws, plainObjects) = State();
            warmed.Host.World.MakeCurrent();
            warmed.Frame();
            var (warmedDraws, warmedObjects) = State();
            Assert.True(plainDraws == warmedDraws, $"frame {frame}: {warmedDraws} random draws beside the warm-up, {plainDraws} without");
            Assert.True(plainObjects == warmedObjects, $"frame {frame}: {warmedObjects} scene objects beside the warm-up, {plainObjects} without");
        }
        Assert.Equal(1, plain.Log.Ended);
        Assert.Equal(plain.Log.Output.ToString(), warmed.Log.Output.ToString());
    }

    private static AutoPlayedGame Start()
    {
        var game = new AutoPlayedGame(1, stageLimit: 1, skipEyeOnlyWork: true);
        game.Log.Output = new StringWriter();
        return game;
    }

    /// <summary>The current world's random draws so far and its live scene objects.</summary>
    private static (long Draws, int Objects) State()
    {
        int objects = 0;
        foreach (var root in World.Current.Roots)
            if (!root.IsDestroyed) objects += Count(root.Transform);
        return (GlobalRandom.DrawCount, objects);

        static int Count(Transform t)
        {
            int n = 1;
            for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
            return n;
        }
    }
}

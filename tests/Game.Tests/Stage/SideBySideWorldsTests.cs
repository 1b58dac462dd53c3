/*
 * Checks that two game worlds can run at once on separate threads without sharing services. Play
 * runs one seeded game and records a trace of it, noting any sign of the other world as a problem.
 * The test plays each seed alone first, then both together behind a barrier, and requires the same
 * Run each time. OnThread wraps a game in a thread and stores its result or exception in an
 * Outcome, which must be read only after the thread has been joined.
 */
using System.Numerics;
using Project;
using Project.Game.Course;
using Project.Game.Stage;
using Shoal.Engine;
using Torvel.Core;
using Torvel.Core.Sound;
using Xunit;

namespace Shoal.Game.Tests.Stage;

/// <summary>Two worlds playing at once on two threads: neither sees the other's services, and each plays as it does alone.</summary>
public sealed class SideBySideWorldsTests
{
    /// <summary>
    /// Seven seconds at 60 frames a second.
    /// </summary>
    private const int Frames = 420;

    /// <summary>What a player could observe of one run, frame by frame, and what its services looked like.</summary>
    private sealed record Run(string Trace, int Sounds, int Effects, string Problems);

    /// <summary>
    /// Sets up and plays one game from start to end on the calling thread. With a barrier it waits
    /// before creating its host, so that both worlds are also built at the same time; without one
    /// it starts directly.
    /// </summary>
    private static Run Play(int seed, float volume, Barrier? together = null)
    {
        together?.SignalAndWait();
        using var host = new HeadlessHost(content: GameContent.Register, seed: seed);
        var world = host.World;
        SoundManager.GlobalVolume = volume;
        Debug.Log("world " + seed);
        var stage = TestStage.Build();
        var runner = stage.runner!;
        TestStage.StartRun(host);

        var trace = new System.Text.StringBuilder();
        var problems = new List<string>();
        int sounds = 0, effects = 0;
        for (int i = 0; i < Frames; i++)
        {
            // Sways the pointer 200 pixels either side of x = 270, between 70 and 470. The seed
            // shifts the phase, so the two worlds are steered differently.
            host.Input.Move(new Vector2(270 + 200 * MathF.Sin(i * 0.03f + seed), 480));
            host.Frame();

            var rig = CameraView.Instance;
            if (rig is null || rig.SceneObject.World != world) problems.Add($"frame {i}: camera rig of another world");
            if (EffectManager.Instance?.SceneObject.World != world) problems.Add($"frame {i}: effects of another world");
            // The volume acts as a marker: each world sets its own value, 0.25 or 0.75, so a
            // shared setting would show up as the other's number.
            if (SoundManager.GlobalVolume != volume) problems.Add($"frame {i}: volume {SoundManager.GlobalVolume}");
            var manager = world.FindObjectOfType<SoundManager>();
            int playing = 0;
            if (manager is not null)
                foreach (var source in manager.GetComponents<AudioSource>())
                    if (source.IsPlaying) playing++;
            sounds = Math.Max(sounds, playing);
            effects = Math.Max(effects, world.Rendering.ParticleEffects.Count);
            var p = runner.Transform.Position;
            var c = rig?.Transform.Position ?? Vector3.Zero;
            // Floats are written in round-trip form with invariant formatting, so traces match
            // only if the positions do. The random draw count reveals an extra or missing draw
            // even before it alters a position.
            trace.Append(FormattableString.Invariant($"{runner.fishCount} {p.X:R} {p.Z:R} {c.X:R} {c.Z:R} {GlobalRandom.DrawCount} {playing} {world.Rendering.ParticleEffects.Count};"));
        }
        foreach (var e in Debug.Entries)
            if (e.Message.StartsWith("world ", StringComparison.Ordinal) && e.Message != "world " + seed) problems.Add("log line of another world: " + e.Message);
        if (ScreenManager.Instance != ScreenManager.Instance) problems.Add("screen manager changes");
        return new Run(trace.ToString(), sounds, effects, string.Join("; ", problems));
    }

    [Fact]
    public void Two_worlds_on_two_threads_keep_their_own_services_and_each_plays_as_it_does_alone()
    {
        var aloneA = Play(seed: 3, volume: 0.25f);
        var aloneB = Play(seed: 8, volume: 0.75f);

        // Both threads must arrive before either goes on, hence the count of two.
        var together = new Barrier(2);
        var a = OnThread(() => Play(3, 0.25f, together), out var threadA);
        var b = OnThread(() => Play(8, 0.75f, together), out var threadB);
        threadA.Start();
        threadB.Start();
        Assert.True(threadA.Join(TimeSpan.FromMinutes(2)) && threadB.Join(TimeSpan.FromMinutes(2)), "a world's thread did not finish");

        var (runA, runB) = (a.Take(), b.Take());
        Assert.Equal("", runA.Problems);
        Assert.Equal("", runB.Problems);
        // Run is a record, so this compares the whole trace, both counts and the problems by
        // value.
        Assert.Equal(aloneA, runA);
        Assert.Equal(aloneB, runB);
        // If both seeds played alike, a mix-up between the worlds could pass unnoticed.
        Assert.NotEqual(runA.Trace, runB.Trace);
        // the run exercised what the check is about: gates played sounds and left effects
        Assert.True(runA.Sounds > 0 && runB.Sounds > 0, "no sound played");
        Assert.True(runA.Effects > 0 && runB.Effects > 0, "no effect was shown");
    }

    /// <summary>What a world's thread gave back: its run, or what it threw.</summary>
    private sealed class Outcome
    {
        public Run? Result;
        public Exception? Error;

        public Run Take()
        {
            // Rethrows on the test's thread and keeps the stack trace from where the game failed.
            if (Error is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(Error);
            return Result ?? throw new InvalidOperationException("the world's thread gave nothing back");
        }
    }

    /// <summary>
    /// Hands the thread back unstarted, so the caller can prepare both before starting either. An
    /// exception is caught and kept, because one left unhandled on a thread would end the whole
    /// test process.
    /// </summary>
    private static Outcome OnThread(Func<Run> play, out Thread thread)
    {
        var outcome = new Outcome();
        thread = new Thread(() =>
        {
            try { outcome.Result = play(); }
            catch (Exception e) { outcome.Error = e; }
        }) { IsBackground = true };
        return outcome;
    }
}

using System.Diagnostics;
using System.Globalization;
using Project;
using Project.AutoPlay;
using Project.Game.Controls;
using Project.Game.Runner;
using Project.Game.Stage;
using Project.Screens.WinUI;
using Raylib_cs;
using Shoal.Engine;
using Shoal.Engine.Raylib;

namespace Shoal.Samples;

/// <summary>
/// The bench's second half: frames per second of an empty clear and of the game's own running stage (world,
/// school, HUD), at 540×960 and at 1080×1920, uncapped, in one window. The school weaves across the lanes by
/// itself, as a player would steer. Then the heavy scenes of a whole stage played by the <see cref="AutoPlayer"/>:
/// the school late in the course, the crowd fights, the boss fight and the win screen with its photo post, each
/// timed over the frames it was on screen: frames per second, the renderer's submit time, and the processor time per
/// frame of the main thread and of all threads (which a busy machine does not inflate). The larger size needs a screen that holds it (Xvfb: -screen 0 1080x1920x24).
/// </summary>
public static class GameBench
{
    private const int Warmup = 60, Frames = 300;
    private static readonly (int W, int H)[] Sizes = [(540, 960), (1080, 1920)];

    public static string Run(RaylibHost host)
    {
        Clear(host);
        var camera = new SceneObject("Bench camera").AddComponent<Camera>();
        var empty = new double[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            Resize(host, Sizes[i]);
            empty[i] = Measure(host, null);
        }
        EngineObject.Destroy(camera.SceneObject);

        var line = new System.Text.StringBuilder("game: ");
        for (int i = 0; i < Sizes.Length; i++)
        {
            // a fresh stage at each size, so both measure the same stretch of the course
            Clear(host);
            Resize(host, Sizes[i]);
            Project.StartScene.Build();
            for (int k = 0; k < 30; k++) host.Step();
            var control = EngineObject.FindObjectOfType<ControllerView>();
            var stage = EngineObject.FindObjectOfType<StageView>();
            if (control is null || stage is null) return "game: the stage did not open";
            float t = 0f, lane = 0f;
            void Weave()
            {
                // steer toward a lane that swings between the ends every few seconds, like a player weaving
                t += 1f / 60f;
                float target = 2.6f * MathF.Sin(t * 1.3f);
                control.Drag.OnNext((target - lane) / SteeringKeys.LaneUnitsPerPixel);
                lane = target;
            }
            var (fps, cpu) = MeasureCpu(host, Weave);
            var scene = host.Renderer.LastSceneSize;
            line.Append(string.Create(CultureInfo.InvariantCulture,
                $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}: running stage {fps:F1} fps, {cpu:F2} processor-ms a frame (scene drawn at {scene.Width}x{scene.Height}; " +
                $"{stage.runner?.fishCount ?? 0} fish, {host.Renderer.LastStats.MeshesDrawn} meshes drawn), empty clear {empty[i]:F1} fps; "));
            if ((long)Raylib.GetScreenWidth() * Raylib.GetScreenHeight() > RaylibRenderer.SmallWindowPixels)
            {
                // the same stretch with the scene at the other resolution (the window's, or a 540×960 window's scaled up)
                int limit = host.Renderer.MaxScenePixels;
                host.Renderer.MaxScenePixels = limit == 0 ? RaylibRenderer.SmallWindowPixels : 0;
                var (otherFps, otherCpu) = MeasureCpu(host, Weave);
                var other = host.Renderer.LastSceneSize;
                host.Renderer.MaxScenePixels = limit;
                line.Append(string.Create(CultureInfo.InvariantCulture, $"then the scene drawn at {other.Width}x{other.Height}: {otherFps:F1} fps, {otherCpu:F2} processor-ms a frame; "));
            }
        }
        line.Append(string.Create(CultureInfo.InvariantCulture, $"{Frames} frames each"));
        return line.Append('\n').Append(RunHeavyScenes(host)).ToString();
    }

    /// <summary>
    /// The heavy scenes of one stage, played at the first size and replayed at the others: one line per size.
    /// </summary>
    public static string RunHeavyScenes(RaylibHost host)
    {
        // every frame is 1/60 s of play whatever it took to draw, and the first size's play is recorded and
        // replayed at the others, so each size draws the same run, frame by frame
        var tapBefore = host.Tap;
        host.Tap = new FixedStep(tapBefore);
        var drags = new List<float>();
        var dragsPerFrame = new List<int>();
        var line = new System.Text.StringBuilder();
        try
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                if (i > 0) line.Append('\n');
                line.Append(HeavyScenes(host, Sizes[i], drags, dragsPerFrame, replay: i > 0));
            }
        }
        finally { host.Tap = tapBefore; }
        return line.ToString();
    }

    /// <summary>Hands the world a frame time of exactly 1/60 s, after any tap that was there.</summary>
    private sealed class FixedStep(IRunTap? inner) : IRunTap
    {
        public (bool Focused, float DeltaTime) BeforeFrame(World world, bool focused, float deltaTime)
        {
            if (inner is not null) (focused, _) = inner.BeforeFrame(world, focused, deltaTime);
            return (focused, 1f / 60f);
        }

        public void AfterFrame(World world) => inner?.AfterFrame(world);
    }

    private enum Scene { School, Crowd, Boss, Win }
    private const int SceneCount = 4;
    private const int MaxStageFrames = 6000, WinScreenFrames = 240, HeavySeed = 6;

    /// <summary>
    /// Plays a fresh stage with the auto player (its drags fed to the steering as the pointer would) and times
    /// every frame by the scene it drew; the win screen is held, its button never pressed.
    /// </summary>
    private static string HeavyScenes(RaylibHost host, (int W, int H) size, List<float> drags, List<int> dragsPerFrame, bool replay)
    {
        Clear(host);
        Resize(host, size);
        // the same stage at each size: the first stage from one seed (a win moves the save on; it is put back)
        var data = DataManager<LocalData>.Data;
        int stageBefore = data.stage;
        data.stage = 1;
        GlobalRandom.InitState(HeavySeed);
        Project.StartScene.Build();
        for (int k = 0; k < 30; k++) host.Step();
        var player = new AutoPlayer(null, static () => World.Current.ScreenSize);
        var events = new List<PointerEvent>();
        var ticks = new long[SceneCount];
        var mainCpu = new long[SceneCount];
        var allCpu = new long[SceneCount];
        using var process = Process.GetCurrentProcess();
        var submit = new long[SceneCount];
        var drawCalls = new long[SceneCount];
        var vertices = new long[SceneCount];
        var frames = new int[SceneCount];
        var fish = new int[SceneCount];
        float pointerX = 0f;
        string ending = "";
        // a picture of each scene once it has been on screen a while, beside the bench's save folder
        var shots = Path.Combine(Path.GetTempPath(), "shoal-bench-shots");
        Scene? last = null;
        bool capturing = false;
        int replayed = 0;
        for (int f = 0; f < MaxStageFrames && frames[(int)Scene.Win] < WinScreenFrames; f++)
        {
            var control = EngineObject.FindObjectOfType<ControllerView>();
            bool steerable = control is not null && EngineObject.Alive(control);
            if (replay)
            {
                if (f == dragsPerFrame.Count) { ending = " (the recorded play ended early)"; break; }
                for (int k = 0; k < dragsPerFrame[f]; k++)
                {
                    float dx = drags[replayed++];
                    if (steerable) control!.Drag.OnNext(dx);
                }
            }
            else
            {
                events.Clear();
                // the player looks before each frame as the host's tap does, then hands over what it decided
                player.BeforeFrame(host.World, true, 1f / 60f);
                player.Poll(events);
                int count = 0;
                foreach (var e in events)
                {
                    if (e.Kind == PointerEventKind.Move && steerable)
                    {
                        control!.Drag.OnNext(e.Position.X - pointerX);
                        drags.Add(e.Position.X - pointerX);
                        count++;
                    }
                    pointerX = e.Position.X;
                }
                dragsPerFrame.Add(count);
            }
            if (last is Scene shown && frames[(int)shown] == 30 && !capturing)
            {
                capturing = true;
                host.Renderer.CaptureNextFrame(Path.Combine(shots, $"{shown.ToString().ToLowerInvariant()}-{size.W}x{size.H}.png"));
                host.Step();   // not timed: reading the picture back and writing it costs more than a frame
                continue;
            }
            capturing = false;
            long start = Stopwatch.GetTimestamp();
            long threadStart = ThreadCpu.Nanoseconds();
            process.Refresh();
            var processStart = process.TotalProcessorTime;
            host.Step();
            long took = Stopwatch.GetTimestamp() - start;
            long threadTook = ThreadCpu.Nanoseconds() - threadStart;
            process.Refresh();
            var processTook = process.TotalProcessorTime - processStart;
            var runner = AutoPlayer.LiveStage()?.runner;
            if (runner is not null && EngineObject.Alive(runner) && runner.state == RunnerBase.State.Die) { ending = " (the school was lost)"; break; }
            last = Classify(runner);
            if (last is not Scene scene) continue;
            int s = (int)scene;
            ticks[s] += took;
            mainCpu[s] += threadTook;
            allCpu[s] += processTook.Ticks;
            submit[s] += host.Renderer.LastSubmitTime.Ticks;
            drawCalls[s] += host.Renderer.LastStats.MeshDrawCalls;
            vertices[s] += host.Renderer.LastStats.MeshVertices;
            frames[s]++;
            if (runner is not null && EngineObject.Alive(runner)) fish[s] = Math.Max(fish[s], runner.fishCount);
        }

        data.stage = stageBefore;
        var line = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture, $"heavy scenes {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}:"));
        for (int s = 0; s < SceneCount; s++)
        {
            if (frames[s] == 0) { line.Append(' ').Append(((Scene)s).ToString().ToLowerInvariant()).Append(" not reached;"); continue; }
            double seconds = ticks[s] / (double)Stopwatch.Frequency;
            double submitMs = submit[s] / (double)TimeSpan.TicksPerMillisecond / frames[s];
            double allMs = allCpu[s] / (double)TimeSpan.TicksPerMillisecond / frames[s];
            string mainMs = ThreadCpu.Nanoseconds() < 0 ? "n/a" : (mainCpu[s] / 1e6 / frames[s]).ToString("F2", CultureInfo.InvariantCulture) + " ms";
            line.Append(string.Create(CultureInfo.InvariantCulture,
                $" {((Scene)s).ToString().ToLowerInvariant()} {frames[s] / seconds:F1} fps (submit {submitMs:F2} ms, {drawCalls[s] / (double)frames[s]:F0} mesh draw calls, {vertices[s] / (double)frames[s]:F0} vertices; processor per frame: main thread {mainMs}, all threads {allMs:F2} ms; {frames[s]} frames, {fish[s]} fish);"));
        }
        return line.Append(ending).Append(" (pictures in ").Append(shots).Append(')').ToString();
    }

    /// <summary>
    /// Processor time of the calling thread, which a loaded machine does not inflate as it does wall time; -1 where
    /// the platform has no per-thread clock.
    /// </summary>
    private static class ThreadCpu
    {
        private const int ThreadCpuClock = 3;   // CLOCK_THREAD_CPUTIME_ID
        private static bool _missing = !OperatingSystem.IsLinux();

        [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
        private struct TimeSpec { public long Seconds, Nanoseconds; }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec time);

        public static long Nanoseconds()
        {
            if (_missing) return -1;
            try { return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : -1; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _missing = true; return -1; }
        }
    }

    /// <summary>The heavy scene on screen after this frame, or null for the stretches between them.</summary>
    private static Scene? Classify(RunnerView? runner)
    {
        var win = EngineObject.FindObjectOfType<WinUIView>();
        if (win is not null && EngineObject.Alive(win) && win.instagramFrame is { } post && post.ActiveInHierarchy) return Scene.Win;
        if (runner is null || !EngineObject.Alive(runner)) return null;
        if (runner.state == RunnerBase.State.Battle) return runner.Boss is not null ? Scene.Boss : Scene.Crowd;
        // late in the course: the second half, where the school has grown through most of its gates
        if (runner.state == RunnerBase.State.Running && runner.courseData is { } course && runner.Progress >= course.count * 0.5f) return Scene.School;
        return null;
    }

    private static void Clear(RaylibHost host)
    {
        var roots = host.World.Roots;
        for (int i = roots.Count - 1; i >= 0; i--) EngineObject.Destroy(roots[i]);
        host.Step();
    }

    private static void Resize(RaylibHost host, (int W, int H) size)
    {
        Raylib.SetWindowSize(size.W, size.H);
        for (int i = 0; i < 3; i++) host.Step();
        if (Raylib.GetScreenWidth() != size.W || Raylib.GetScreenHeight() != size.H)
            Console.Error.WriteLine($"The window is {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, not {size.W}x{size.H}: the screen is too small for it.");
    }

    /// <summary>Frames per second and the process's processor milliseconds per frame, all threads.</summary>
    private static (double Fps, double ProcessorMs) MeasureCpu(RaylibHost host, Action perFrame)
    {
        using var process = Process.GetCurrentProcess();
        for (int i = 0; i < Warmup; i++) { perFrame(); host.Step(); }
        process.Refresh();
        var start = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) { perFrame(); host.Step(); }
        double seconds = clock.Elapsed.TotalSeconds;
        process.Refresh();
        return (Frames / seconds, (process.TotalProcessorTime - start).TotalMilliseconds / Frames);
    }

    private static double Measure(RaylibHost host, Action? perFrame)
    {
        for (int i = 0; i < Warmup; i++) { perFrame?.Invoke(); host.Step(); }
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) { perFrame?.Invoke(); host.Step(); }
        return Frames / clock.Elapsed.TotalSeconds;
    }
}

using System.Diagnostics;
using System.Globalization;
using Project.Game.Controls;
using Project.Game.Stage;
using Raylib_cs;
using Shoal.Engine;
using Shoal.Engine.Raylib;

namespace Shoal.Samples;

/// <summary>
/// The bench's second half: frames per second of an empty clear and of the game's own running stage (world,
/// school, HUD), at 540×960 and at 1080×1920, uncapped, in one window. The school weaves across the lanes by
/// itself, as a player would steer. The larger size needs a screen that holds it (Xvfb: -screen 0 1080x1920x24).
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
            double fps = Measure(host, Weave);
            line.Append(string.Create(CultureInfo.InvariantCulture,
                $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}: running stage {fps:F1} fps ({stage.runner?.fishCount ?? 0} fish, " +
                $"{host.Renderer.LastStats.MeshesDrawn} meshes drawn), empty clear {empty[i]:F1} fps; "));
        }
        line.Append(string.Create(CultureInfo.InvariantCulture, $"{Frames} frames each"));
        return line.ToString();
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

    private static double Measure(RaylibHost host, Action? perFrame)
    {
        for (int i = 0; i < Warmup; i++) { perFrame?.Invoke(); host.Step(); }
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) { perFrame?.Invoke(); host.Step(); }
        return Frames / clock.Elapsed.TotalSeconds;
    }
}

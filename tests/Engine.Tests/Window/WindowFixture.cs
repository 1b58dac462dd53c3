using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Raylib_cs;
using Shoal.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Shoal.Engine.Tests.Window;

/// <summary>
/// The one raylib window of a test run (raylib allows one per process) and its renderer. OpenGL works only on the
/// thread that opened the window, so every window test runs its body on that thread through <see cref="Run"/>.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly BlockingCollection<(Action Work, TaskCompletionSource Done)> _queue = new();
    private readonly Thread? _thread;
    private RaylibRenderer? _renderer;

    /// <summary>Null when a window can be opened; otherwise why not.</summary>
    public static string? DisplayProblem => TestDisplay.Problem;

    public WindowFixture()
    {
        if (DisplayProblem is not null) return;  // the tests are skipped; never touch raylib without a display
        _thread = new Thread(Loop) { IsBackground = true, Name = "raylib window" };
        _thread.Start();
        Run(() =>
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.SetConfigFlags(ConfigFlags.HiddenWindow);
            RL.InitWindow(320, 240, "Shoal window tests");
            _renderer = new RaylibRenderer();
        });
    }

    public RaylibRenderer Renderer => _renderer ?? throw new InvalidOperationException("The test window is not open: " + DisplayProblem);

    /// <summary>Runs <paramref name="body"/> on the window's thread and waits; its exceptions (failed asserts) come back here.</summary>
    public void Run(Action body)
    {
        if (_thread is null) throw new InvalidOperationException("No display for window tests: " + DisplayProblem);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _queue.Add((body, done));
        try { done.Task.Wait(); }
        catch (AggregateException e) when (e.InnerException is not null) { ExceptionDispatchInfo.Capture(e.InnerException).Throw(); }
    }

    private void Loop()
    {
        foreach (var (work, done) in _queue.GetConsumingEnumerable())
        {
            try
            {
                work();
                done.SetResult();
            }
            catch (Exception e) { done.SetException(e); }
        }
    }

    public void Dispose()
    {
        if (_thread is null) return;
        Run(() =>
        {
            _renderer?.Dispose();
            RL.CloseWindow();
        });
        _queue.CompleteAdding();
        _thread.Join();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "raylib window";
}

using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// A world for tests and tools: same frame loop as the window, no drawing, scripted input, a fresh temporary
/// data folder (deleted on dispose). Exceptions reported during a frame are rethrown at its end.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDeltaTime = 1f / 60f;

    private readonly bool _ownsDataDirectory;

    /// <param name="input">
    /// Wraps the scripted input into the world's input (a self-player polled inside the frame, as a window's is);
    /// null: the scripted input alone.
    /// </param>
    public HeadlessHost(Action<ResourceStore>? content = null, int? seed = 12345, string? dataDirectory = null,
        Vector2? screenSize = null, Func<ScriptedInput, IInput>? input = null, bool skipEyeOnlyWork = false)
    {
        _ownsDataDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "shoal-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Input = new ScriptedInput();
        World = new World(new WorldOptions
        {
            DataDirectory = DataDirectory,
            Seed = seed,
            Input = input?.Invoke(Input) ?? Input,
            Window = Window,
            Content = content,
            ScreenSize = screenSize ?? new Vector2(540, 960),
            SkipEyeOnlyWork = skipEyeOnlyWork,
        });
        // tests read the log from Debug.Entries and the log file; keep their output readable
        Debug.WriteToStandardError = false;
    }

    public World World { get; }
    public ScriptedInput Input { get; }
    /// <summary>The window the game sees: it only remembers whether it was asked to be fullscreen.</summary>
    public HeadlessWindow Window { get; } = new();
    public string DataDirectory { get; }

    /// <summary>
    /// Draws every following frame into a <see cref="RecordingRenderer"/> (the world's renderer from now on) and
    /// returns it; read <see cref="RecordingRenderer.Last"/> after a frame. Calling it again returns the same one.
    /// </summary>
    public RecordingRenderer Record()
    {
        if (World.Renderer is RecordingRenderer recorder) return recorder;
        recorder = new RecordingRenderer();
        World.Renderer = recorder;
        return recorder;
    }

    /// <summary>Runs one frame; rethrows what went wrong inside it.</summary>
    public void Frame(float deltaTime = DefaultDeltaTime)
    {
        World.Frame(deltaTime);
        var errors = World.TakeExceptions();
        if (errors.Count == 1) throw new FrameException(World.FrameCount, errors[0]);
        if (errors.Count > 1) throw new FrameException(World.FrameCount, new AggregateException(errors));
    }

    public void RunFrames(int frames, float deltaTime = DefaultDeltaTime)
    {
        for (int i = 0; i < frames; i++) Frame(deltaTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); fails after <paramref name="maxFrames"/>.</summary>
    /// <returns>The number of frames run.</returns>
    public int RunUntil(Func<bool> condition, int maxFrames = 600, float deltaTime = DefaultDeltaTime)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Frame(deltaTime);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"The condition did not hold after {maxFrames} frames (frame {World.FrameCount} reached).");
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, float deltaTime = DefaultDeltaTime)
    {
        Input.Down(from);
        Frame(deltaTime);
        for (int i = 1; i <= steps; i++)
        {
            Input.Move(Vector2.Lerp(from, to, i / (float)steps));
            Frame(deltaTime);
        }
        Input.Up(to);
        Frame(deltaTime);
    }

    public void Dispose()
    {
        World.Dispose();
        if (_ownsDataDirectory)
        {
            try { Directory.Delete(DataDirectory, recursive: true); }
            catch (IOException) { }
        }
    }
}

/// <summary>An exception reported during a frame, rethrown by the headless host with the frame number.</summary>
public sealed class FrameException(int frame, Exception inner)
    : Exception($"Frame {frame} failed: {inner.Message}", inner)
{
    public int Frame { get; } = frame;
}

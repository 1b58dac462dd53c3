using Shoal.Engine;

namespace Torvel.Core;

/// <summary>
/// A stack-and-queue screen manager driven by <see cref="IScreenFactory"/> objects: showing a screen disposes the
/// one shown before. Factories whose <see cref="IScreenFactory.History"/> is false are shown but never stacked.
/// </summary>
public sealed class ScreenManager
{
    private Stack<IScreenFactory> factories = new();
    private IScreenFactory? currentFactory;
    private IDisposable? currentModel;
    private Queue<IScreenFactory> queue = new();

    /// <summary>The current world's manager, made on first use with an empty stack and queue.</summary>
    public static ScreenManager Instance
    {
        get
        {
            var services = World.Current.Services;
            if (!services.TryGet<ScreenManager>(out var manager)) services.Set(manager = new ScreenManager());
            return manager;
        }
    }

    private ScreenManager() { }

    /// <summary>The stacked factories, top first.</summary>
    public IReadOnlyCollection<IScreenFactory> Factories => factories;

    public IReadOnlyCollection<IScreenFactory> Queue => queue;

    /// <summary>The factory shown last; null before the first screen.</summary>
    public IScreenFactory? CurrentFactory => currentFactory;

    /// <summary>What <see cref="CurrentFactory"/> built last; kept (disposed) until the next screen replaces it.</summary>
    public IDisposable? CurrentModel => currentModel;

    /// <summary>Empties the stack and the queue, then shows <paramref name="screenFactory"/> (the screen shown is disposed).</summary>
    public void Reset(IScreenFactory screenFactory)
    {
        factories = new Stack<IScreenFactory>();
        queue = new Queue<IScreenFactory>();
        Transit(screenFactory);
    }

    /// <summary>
    /// Shows <paramref name="screenFactory"/>: with <paramref name="replace"/> the top of the stack is dropped
    /// first (when there is one); the factory is pushed only when it keeps history.
    /// </summary>
    public void Transit(IScreenFactory screenFactory, bool replace = false)
    {
        ArgumentNullException.ThrowIfNull(screenFactory);
        if (replace && factories.Count > 0) factories.Pop();
        if (screenFactory.History) factories.Push(screenFactory);
        Instantiate(screenFactory);
    }

    public void Replace(IScreenFactory screenFactory) => Transit(screenFactory, true);

    public void Enque(IScreenFactory screenFactory)
    {
        ArgumentNullException.ThrowIfNull(screenFactory);
        queue.Enqueue(screenFactory);
    }

    /// <summary>The head of the queue, removed; with an empty queue the top of the stack, left in place.</summary>
    /// <exception cref="InvalidOperationException">Both the queue and the stack are empty.</exception>
    public IScreenFactory Dequeue() => queue.Count == 0 ? Top(nameof(Dequeue)) : queue.Dequeue();

    /// <summary>
    /// Drops the current factory from the stack when it keeps history, then shows the new top; with an empty
    /// stack nothing is built and the current screen stays.
    /// </summary>
    /// <exception cref="InvalidOperationException">No screen was shown before.</exception>
    public void Back()
    {
        var current = currentFactory
                      ?? throw new InvalidOperationException("ScreenManager.Back needs a screen shown first; show one with Transit or Reset.");
        if (current.History)
        {
            if (factories.Count == 0)
                throw new InvalidOperationException("ScreenManager.Back found an empty stack under a screen that keeps history; Reset was not followed by Transit.");
            factories.Pop();
        }
        if (factories.Count > 0) Instantiate(factories.Peek());
    }

    /// <summary>Pops down to the bottom entry and shows it.</summary>
    /// <exception cref="InvalidOperationException">The stack is empty.</exception>
    public void Root()
    {
        while (factories.Count > 1) factories.Pop();
        Instantiate(Top(nameof(Root)));
    }

    /// <summary>Shows the top of the stack again; the stack is unchanged.</summary>
    /// <exception cref="InvalidOperationException">The stack is empty.</exception>
    public void Reload() => Instantiate(Top(nameof(Reload)));

    internal void Instantiate(IScreenFactory f)
    {
        DeleteOldLayer();
        currentFactory = f;
        currentModel = f.Instantiate();
    }

    internal void DeleteOldLayer() => currentModel?.Dispose();

    private IScreenFactory Top(string operation)
        => factories.Count > 0
            ? factories.Peek()
            : throw new InvalidOperationException($"ScreenManager.{operation} needs a factory on the stack; show one with Transit or Reset first.");
}

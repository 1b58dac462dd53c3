namespace Torvel.Core;

/// <summary>Builds one screen for <see cref="ScreenManager"/>.</summary>
public interface IScreenFactory
{
    /// <summary>Whether the manager records this factory in its stack (so Back can return to it).</summary>
    bool History { get; }

    IModel Instantiate();
}

using Shoal.Engine;
using Torvel.Core;

namespace Project.Screens.FailUI;

/// <summary>The fail screen (its look and button come with the fail screen work).</summary>
public sealed class FailUIView : AbstractView
{
    public Action? restartAction;

    public static FailUIView Create() => new SceneObject("FailUIView").AddComponent<FailUIView>();

    public void SetRestartAction(Action action) => restartAction = action;

    public void Restart() => restartAction?.Invoke();
}

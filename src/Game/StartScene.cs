using Shoal.Engine;

namespace Project;

/// <summary>What the start scene holds when the application launches.</summary>
public static class StartScene
{
    /// <summary>
    /// Creates the start scene's objects in the current world: the effect manager, "Main" and "AnalyticsListener".
    /// Their creation callbacks run now; their first activation (the start-up sequence) runs at the start of the
    /// next frame.
    /// </summary>
    public static void Build()
    {
        // every stage expects the effect manager to exist before it is built
        Project.Game.Course.EffectManager.Create(null);
        new SceneObject("Main").AddComponent<Main>();
        new SceneObject("AnalyticsListener").AddComponent<AnalyticsListener>();
        Project.Game.Controls.DesktopKeys.Create();
        Project.Screens.Popup.PauseMenu.Create();
        Project.Audio.MusicDirector.Create();
    }
}

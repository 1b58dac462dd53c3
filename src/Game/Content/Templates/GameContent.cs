using Shoal.Engine;

namespace Project;

/// <summary>Everything the game loads by path: templates, data assets and sounds, registered at start-up.</summary>
public static class GameContent
{
    /// <summary>Fills a world's resource store (pass as <see cref="WorldOptions.Content"/>).</summary>
    public static void Register(ResourceStore store)
    {
        GameLayers.Register(store);
        SoundContent.Register(store);
        RunnerContent.Register(store);
        StageContent.Register(store);
        BossContent.Register(store);
        CameraContent.Register(store);
        CourseContent.Register(store);
        SceneryContent.Register(store);
        RunHudContent.Register(store);
        EffectContent.Register(store);
        ScreenContent.Register(store);
        GateContent.Register(store);
        WinFailContent.Register(store);
        GameStateContent.Register(store);
        PopupContent.Register(store);
        SettingsContent.Register(store);
        NavigatorContent.Register(store);
        InGameContent.Register(store);
        FollowerContent.Register(store);
        HazardContent.Register(store);
    }
}

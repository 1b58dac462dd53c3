using System.Globalization;
using Project.Game.Runner;
using Project.Game.Stage;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Screens.Popup;

/// <summary>
/// The desktop's pause: Esc or P during a run (and the window losing its focus) freezes game time and everything
/// under the theater and opens a dialog to resume, open the settings, restart the stage or quit; Esc, P or any of
/// its buttons closes it, and closing resumes the same run. The settings keep the run paused and bring the dialog
/// back when they close; starting over there ends the run and opens the title at stage 1. Lives in the start scene
/// for the whole run.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const string TitleText = "Paused";

    public const string SettingsButtonText = "Settings";

    private IModel? dialog;
    private float savedTimeScale = 1f;
    private StageView? stage;
    private bool paused;
    private bool toSettings;

    public bool IsPaused => paused;

    /// <summary>The pause dialog, while it is up (not while the settings are).</summary>
    public IModel? Dialog => dialog;

    public static PauseMenu Create()
    {
        var so = new SceneObject("PauseMenu");
        DontDestroyOnLoad(so);
        return so.AddComponent<PauseMenu>();
    }

    protected override void Update()
    {
        if (Project.Screens.KeyboardOwner.IsTaken) return;   // the settings close themselves
        var input = SceneObject.World.Input;
        bool asked = input.WasKeyPressed(Key.Escape) || input.WasKeyPressed(Key.P) || input.WasButtonPressed(GamepadButton.Start);
        if (!asked) return;
        if (IsPaused) dialog?.Dispose();
        else Pause();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !IsPaused) Pause();
    }

    /// <summary>Pauses the run in progress under the dialog; does nothing when no run is in progress or it is paused already.</summary>
    public void Pause()
    {
        if (IsPaused) return;
        stage = RunningStage();
        if (stage is null) return;

        savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        _Theater.Pause(true);
        paused = true;
        ShowDialog();
    }

    private void ShowDialog()
    {
        var context = new PopupContext()
            .SetTitle(TitleText)
            .SetText(new TextData("Stage " + DataManager<LocalData>.Data.stage.ToString(CultureInfo.InvariantCulture)).SetAnchor(TextAnchor.MiddleCenter))
            .SetButton(new ButtonData(null).SetTitle("Resume"))
            .SetButton(new ButtonData(() => toSettings = true).SetTitle(SettingsButtonText))
            .SetButton(new ButtonData(RestartStage).SetTitle("Restart stage"))
            .SetButton(new ButtonData(Quit).SetTitle("Quit"))
            .SetDisposeCallback(OnDialogClosed);
        dialog = PopupFactory.Instantiate(context);
    }

    // closing the dialog in any way lands here
    private void OnDialogClosed()
    {
        dialog = null;
        if (!toSettings)
        {
            Resume();
            return;
        }
        toSettings = false;
        Project.Screens.Settings.SettingsView.Open(BackFromSettings, StartOver);
    }

    private void BackFromSettings()
    {
        if (paused) ShowDialog();
    }

    private void Resume()
    {
        if (!paused) return;
        paused = false;
        dialog = null;
        Time.TimeScale = savedTimeScale;
        _Theater.Pause(false);
    }

    // the progress was reset in the settings: this run ends and the title builds stage 1
    private void StartOver()
    {
        var ended = stage;
        Resume();
        if (Alive(ended)) ended.Dispose();
        Project.Screens.Title.TitleScreenFactory.Instantiate();
    }

    private void RestartStage()
    {
        var paused = stage;
        Resume();
        if (Alive(paused)) paused.Restart();
    }

    private void Quit()
    {
        Debug.Log("Quit from the pause menu.");
        SceneObject.World.RequestQuit();
    }

    // a stage whose school has started and neither won nor died
    private static StageView? RunningStage()
    {
        foreach (var root in World.Current.Roots)
        {
            if (root.IsDestroyed || root.IsMarkedForDestruction || !root.ActiveSelf) continue;
            var view = root.GetComponent<StageView>();
            if (view is null || view.IsDisposed || !Alive(view.runner)) continue;
            var r = view.runner;
            if (r.IsStarted && r.state is RunnerBase.State.Running or RunnerBase.State.Battle) return view;
        }
        return null;
    }
}

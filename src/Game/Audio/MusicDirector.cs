using Project.Game.Runner;
using Project.Game.Stage;
using Shoal.Engine;
using Torvel.Core.Sound;

namespace Project.Audio;

/// <summary>
/// Keeps the right music on: the sea's ambience, and the boss theme from the moment the school reaches the boss
/// until the fight ends, each cross-fading into the other. Lives in the start scene for the whole run; reads the
/// stage and touches nothing of the game's state or its random draws.
/// </summary>
public sealed class MusicDirector : Behaviour
{
    /// <summary>Seconds of a cross-fade between the themes.</summary>
    public const float FadeSeconds = 1.5f;

    private string? _playing;
    private string? _missing;   // a theme the catalogue lacks is asked for (and logged) once, not every frame

    /// <summary>The theme asked for last (<see cref="MusicNames"/>), or null before the first frame.</summary>
    public string? Playing => _playing;

    public static MusicDirector Create()
    {
        var so = new SceneObject("MusicDirector");
        DontDestroyOnLoad(so);
        return so.AddComponent<MusicDirector>();
    }

    /// <summary>Frames after the start at which the boss theme is made ready, off the frames that matter.</summary>
    public const int PrepareBossAfterFrames = 30;

    private int _frames;

    protected override void Update()
    {
        // where the theme is heard, making it costs a few tens of milliseconds: not at the boss's arrival
        if (++_frames == PrepareBossAfterFrames) SoundManager.PrepareLocalMusic(MusicNames.Boss);
        string wanted = InBossFight() ? MusicNames.Boss : MusicNames.Ambient;
        // the start-up (or anything else) may have stopped every sound since: play again then too
        if (wanted == _playing && SoundManager.CurrentMusicID >= 0 || wanted == _missing) return;
        // the very first theme comes in gently from silence as well
        if (SoundManager.PlayLocalMusic(wanted, FadeSeconds) < 0) _missing = wanted;
        _playing = wanted;
    }

    // the scene's only stage, where the last walk over the roots met it
    private StageView? _stage;

    /// <summary>A school has reached the goal of a live stage at an active root and has neither won nor died.</summary>
    internal bool InBossFight()
    {
        var world = World.Current;
        int stages = world.ComponentCount(typeof(StageView));
        if (stages == 0) return false;
        // still the scene's only stage and still a live root of this world: the walk would meet it and no other
        if (stages == 1 && _stage is { IsDestroyed: false } only && only.SceneObject is { IsDestroyed: false } node
            && node.Transform.Parent is null && node.World == world)
            return node.ActiveSelf && Fighting(only);
        _stage = null;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.IsDestroyed) continue;
            var stage = root.GetComponent<StageView>();
            if (stage is null) continue;
            if (stages == 1) _stage = stage;
            if (root.ActiveSelf && Fighting(stage)) return true;
        }
        return false;
    }

    private static bool Fighting(StageView stage)
    {
        if (stage.IsDisposed || !Alive(stage.runner)) return false;
        var r = stage.runner;
        return r.ReachGoal.Value && r.state is not (RunnerBase.State.Win or RunnerBase.State.Die) && r.fishCount > 0;
    }
}

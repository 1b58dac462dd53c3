using Project.AutoPlay;
using Project.Game.Enemy;
using Project.Screens.FailUI;
using Project.Screens.WinUI;

namespace Shoal.Game.Tests.Look;

/// <summary>
/// Over a whole autoplayed stage, from the title through the run and the boss to the end screen, in windows of
/// several shapes: nothing the player must read is covered by another text, a panel or a tag in front of it, and a
/// tag stands over its own object.
/// </summary>
[StartsFirst(Seconds = 1.2)]
public sealed class ReadableTextTests
{
    // every third frame: a run costs 1 to 4 s instead of 4 to 11 (every frame passes too; a one-frame cover
    // between two screens is caught only there)
    private const int Every = 3;
    // a text or panel at most this strong in front of another is a ghost the player reads through
    private const float GhostAlpha = 0.35f;
    // far ahead and a few pixels high, a text is not read yet: below an 85th of the window's height (11 pixels at 960)
    private const float ReadableShare = 1f / 85f;
    // glyph-block points tried for a cover; the rims are left out, where the estimated width is least sure
    private static readonly Vector2[] Points = [new(0.5f, 0.5f), new(0.25f, 0.3f), new(0.75f, 0.3f), new(0.25f, 0.7f), new(0.75f, 0.7f)];

    [Theory]
    [InlineData(540, 960, 1, false)]
    [InlineData(1080, 1920, 1, false)]
    [InlineData(1280, 720, 1, false)]
    [InlineData(720, 720, 1, false)]
    [InlineData(540, 960, 0, false)]   // crowds and mines early on
    [InlineData(1280, 720, 0, true)]   // the worse gates: a lost school under the fail screen
    public void Nothing_covers_what_the_player_reads_from_the_title_to_the_end_screen(int width, int height, int seed, bool loses)
    {
        using var game = new AutoPlayedGame(seed: seed, screenSize: new Vector2(width, height), picksWorseGate: loses);
        game.Log.Output = new StringWriter();
        var screen = game.Host.Record();
        // one line for each kind of fault (what is covered by what), at its first frame
        var faults = new Dictionary<string, string>();
        // on past the end screen's button, into the next run's title, until that has stood a while
        int judged = 0, endFrames = 0, endScreenTexts = 0;
        const int AfterEnd = AutoPlayer.ButtonWaitFrames + 60;
        var kinds = new HashSet<string>();
        for (int frame = 0; frame < 4000 && endFrames < AfterEnd; frame++)
        {
            game.Frame();
            if (game.Log.Ended > 0) endFrames++;
            if (frame % Every != 0) continue;
            var shot = screen.Last;
            foreach (var text in shot.Texts)
            {
                if (!Readable(text, height)) continue;
                judged++;
                kinds.Add(text.Source.Name);
                if (text.UiText is { } ui && (ui.GetComponentInParent<WinUIView>() is not null || ui.GetComponentInParent<FailUIView>() is not null)) endScreenTexts++;
                if (Cover(shot, text) is { } cover)
                    faults.TryAdd(text.Source.Name + " under " + cover.Name, $"frame {shot.FrameCount}: {text} is covered by {cover.What}");
            }
            CrowdTagsOverTheirCrowds(shot, faults);
        }
        Assert.True(game.Log.Ended > 0, "the stage did not end:\n" + game.Log.Output);
        Assert.True(judged > 500, $"only {judged} texts were judged");
        Assert.True(endScreenTexts > 50, $"only {endScreenTexts} texts of the end screen were judged");
        Assert.True(kinds.Count >= 5, "only these texts were seen: " + string.Join(", ", kinds));
        Assert.True(faults.Count == 0, string.Join("\n", faults.Values));
    }

    private static bool Readable(SeenText text, int height)
    {
        if (!text.OnScreen || string.IsNullOrWhiteSpace(text.Text) || text.Color.A <= GhostAlpha) return false;
        if (text.Label is null && text.UiText is null) return false;
        return text.LineHeightPixels >= ReadableShare * height && text.Depth >= 0f;
    }

    /// <summary>The first text, panel or tag that stands in front of the text over its glyphs, or null.</summary>
    private static (string Name, string What)? Cover(RecordedFrame shot, SeenText text)
    {
        foreach (var uv in Points)
        {
            foreach (var layer in text.InFrontAt(uv))
            {
                if (layer.Color.A <= GhostAlpha) continue;
                if (layer.Kind == SeenLayerKind.Ui || IsTag(layer.Source)) return (layer.Source?.Name ?? "?", layer.ToString());
            }
        }
        foreach (var other in shot.Texts)
        {
            if (ReferenceEquals(other, text) || other.Color.A <= GhostAlpha || string.IsNullOrWhiteSpace(other.Text)) continue;
            if (!other.IsDrawnOver(text)) continue;
            foreach (var uv in Points)
                if (other.Quad.Contains(text.Quad.At(uv))) return (other.Source.Name, other.ToString());
        }
        return null;
    }

    /// <summary>A tag: a backing that turns to the camera (the count plates, the floating bars).</summary>
    private static bool IsTag(EngineObject? source)
        => source is Component c && c.GetComponentInParent<AlwaysFaceCam>() is not null;

    /// <summary>Each crowd's count stands over its crowd on screen: above its fish, no farther up than their half-width while it waits.</summary>
    private static void CrowdTagsOverTheirCrowds(RecordedFrame shot, Dictionary<string, string> faults)
    {
        if (shot.Cameras.Count == 0) return;
        var cam = shot.Cameras[0];
        foreach (var text in shot.Texts)
        {
            if (text.Label is not { } label || label.GetComponentInParent<EnemyCrowd>() is not { } crowd || crowd.fishes.Count == 0) continue;
            var foot = crowd.Transform.Position + Vector3.UnitY;
            if (cam.View.Depth(foot) <= cam.View.Near) continue;
            var centre = cam.Project(foot);
            var edge = cam.Project(foot + cam.View.Right * 2.8f);
            float spread = MathF.Abs(edge.X - centre.X);
            if (spread < 20f) continue;   // far ahead, too small to tell
            var at = text.ScreenCenter;
            float up = centre.Y - at.Y;
            // a fighting crowd's count rises over the school's own count, which then stands on the crowd
            float highest = crowd.runner is null ? spread : spread * 1.6f;
            if (MathF.Abs(at.X - centre.X) > spread * 0.5f || up <= 0f || up > highest)
                faults.TryAdd("crowd count", $"frame {shot.FrameCount}: the count of the crowd at {centre} stands at {at}, {up:F0} px up, the crowd {spread:F0} px wide");
        }
    }
}

using Check;

namespace Shoal.Game.Tests.Screens;

/// <summary>The overlays as drawn: every text stands out from what is behind it and is big enough to read.</summary>
public sealed class OverlayLookTests
{
    [Theory]
    [InlineData("PopupShowcaseCheck", 7)]   // title, two rows, the badge, the toggle's label, two buttons
    [InlineData("NavigatorChecks", 3)]      // the bar's title and button, the gauge's percentage
    [InlineData("PauseMenuChecks", 6)]      // title, stage, four buttons
    [InlineData("SettingsChecks", 9)]       // title, two names and two values, two switch names, two buttons
    public void Every_text_of_the_overlay_reads_at_a_glance(string check, int atLeast)
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 3);
        var recorder = host.Record();
        QuickChecks.Open(check);
        host.RunFrames(5);
        int seen = 0;
        foreach (var text in recorder.Last.Texts)
        {
            // the overlay's own texts: what it dims below it is not its to read
            if (text.UiText is not { } ui || text.Text.Length == 0 || !text.OnScreen || !OnOverlay(ui)) continue;
            Assert.True(text.Contrast >= 4.5, $"{text} has a contrast of {text.Contrast:F2}");
            Assert.True(text.LineHeightPixels >= 14, $"{text} is {text.LineHeightPixels:F0} pixels high");
            seen++;
        }
        Assert.True(seen >= atLeast, $"only {seen} texts seen");
    }

    private static bool OnOverlay(Text text)
    {
        var root = text.Transform.Root.SceneObject;
        return root.GetComponent<Project.Screens.Popup.PopupView>() is not null
               || root.GetComponent<Project.Screens.Settings.SettingsView>() is not null
               || root.GetComponent<Project.Screens.InGame.InGameView>() is not null;
    }
}

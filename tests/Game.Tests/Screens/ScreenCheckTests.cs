/*
 * Opens the quick checks by name in a headless host and verifies that they build something with a
 * camera. The theory takes its cases from QuickChecks.Names, so a newly listed check is tested
 * without a change here. The facts pin the required names, the lookup and what the popup and stage
 * checks show. A host is created before a check is opened, and the results are then searched for
 * in that host's world.
 */
using Check;
using Project.Screens.Popup;
using Torvel.Core.UI;
using static Shoal.Game.Tests.Support.Taps;

namespace Shoal.Game.Tests.Screens;

public sealed class ScreenCheckTests
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var name in QuickChecks.Names) data.Add(name);
        return data;
    }

    [Fact]
    public void Every_screen_has_its_check()
    {
        // The first argument of Subset is the larger set: the six names must be listed, and
        // further checks may be added freely.
        Assert.Subset(new HashSet<string>(QuickChecks.Names),
            new HashSet<string> { "StageChecks", "TitleScreenChecks", "InGameChecks", "WinUIChecks", "FailUIChecks", "PopupScreenCheck" });
        // Lookup ignores case: the lower-case name still finds PopupScreenCheck.
        Assert.NotNull(QuickChecks.Find("popupscreencheck"));
        Assert.Null(QuickChecks.Find("Nothing"));
        Assert.False(QuickChecks.TryOpen("Nothing", out var error));
        Assert.Contains("no check named 'Nothing'", error);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_check_opens_its_screen_and_runs(string name)
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        int roots = host.World.Roots.Count;
        QuickChecks.Open(name);
        host.RunFrames(10);
        // One new root is not enough: starting from 3 roots, the check must bring the world to 5
        // or more.
        Assert.True(host.World.Roots.Count > roots + 1, "the check built nothing");
        Assert.NotNull(EngineObject.FindObjectOfType<Camera>());
    }

    [Fact]
    public void The_popup_check_shows_its_question_and_one_button_that_closes_it()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        QuickChecks.Open("PopupScreenCheck");
        var view = EngineObject.FindObjectOfType<PopupView>()!;
        Assert.Equal("Start stage 1 again?", Assert.Single(view.textContainer!.elements).GetComponent<Text>()!.Value);
        var row = Assert.Single(view.buttonContainer!.elements).GetComponent<CommonListElement>()!;
        Assert.Equal("Restart", row.text.Value);
        Tap(host, row.button);
        Assert.True(view.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_stage_check_builds_stage_1_whatever_the_saved_stage()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        DataManager<LocalData>.Data.stage = 12;   // a 100-point course
        QuickChecks.Open("StageChecks");
        var stage = EngineObject.FindObjectOfType<StageView>()!;
        Assert.Equal(80, stage.courseView!.courseData!.count);
    }
}

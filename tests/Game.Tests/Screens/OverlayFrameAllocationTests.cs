using Check;
using Project.Screens.Popup;

namespace Shoal.Game.Tests.Screens;

// counts this thread's allocations exactly, which other tests running at the same time disturb
[Collection(RunsAlone.Name)]
public sealed class OverlayFrameAllocationTests
{
    [Fact]
    public void Steady_frames_under_the_HUD_the_navigator_and_a_dialog_allocate_nothing()
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 1);
        QuickChecks.Open("NavigatorChecks");   // the HUD with gauge and crack, the bar over it
        QuickChecks.Open("PopupShowcaseCheck");
        host.RunFrames(60);
        Assert.NotNull(EngineObject.FindObjectOfType<PopupView>());

        Assert.Equal(0L, Allocations.During(() => host.RunFrames(120)));
    }
}

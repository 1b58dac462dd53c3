/*
 * Pins how ScreenLoader numbers the screens it loads, when it adds the EvenSystem object and how
 * it fails. A screen's sorting order is ten times its group plus its place among the group's
 * screens that still count, the new one included. The groups and the made-once rule for EvenSystem
 * last as long as the world, so the tests take a fresh Host() and load only while it is open.
 */
using Torvel.Core;
using static Shoal.Game.Tests.Support.ScreenFixture;

namespace Shoal.Game.Tests.Screens;

public sealed class ScreenLoaderTests
{
    [Fact]
    public void First_load_makes_one_EvenSystem_and_no_later_load_makes_another_even_after_it_is_gone()
    {
        using var host = Host();
        ScreenLoader.Load<Canvas>(CanvasScreen, 9);
        ScreenLoader.Load<Canvas>(CanvasScreen, 2);

        var evenSystem = Assert.Single(RootsNamed("EvenSystem"));
        Assert.NotNull(evenSystem.GetComponent<PointerInputModule>());
        Assert.NotNull(evenSystem.GetComponent<EventSystem>());

        // The frame carries out the destruction, so the next load finds no EvenSystem. A loader
        // that only looked for a live one would make a second here and fail the last assertion.
        EngineObject.Destroy(evenSystem);
        host.Frame();
        ScreenLoader.Load<Canvas>(CanvasScreen, 3);
        Assert.Empty(RootsNamed("EvenSystem"));
    }

    [Fact]
    public void A_scene_that_has_an_input_module_gets_no_EvenSystem()
    {
        using var host = Host();
        // The module must be in the scene before the first load, since that is when the loader
        // decides whether to add its own.
        new SceneObject("Input").AddComponent<PointerInputModule>();
        ScreenLoader.Load<Canvas>(CanvasScreen);
        Assert.Empty(RootsNamed("EvenSystem"));
    }

    /// <summary>
    /// Group 3 with 11 screens ends at 11 + 30 = 41, the number the first screen of group 4 would
    /// get.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 21)]
    [InlineData(3, 2, 32)]
    [InlineData(5, 1, 51)]
    [InlineData(9, 3, 93)]
    [InlineData(0, 2, 2)]
    [InlineData(3, 11, 41)]   // an eleventh live screen reaches the next group's first number
    public void Each_screen_of_a_group_sorts_one_above_the_one_before(int group, int screens, int lastOrder)
    {
        using var host = Host();
        ScreenLoader.Load<Canvas>(CanvasScreen, 1);   // a screen of another group does not count
        Canvas last = null!;
        for (int n = 1; n <= screens; n++)
        {
            last = ScreenLoader.Load<Canvas>(CanvasScreen, group);
            Assert.Equal(n + 10 * group, last.SortingOrder);
        }
        Assert.Equal(lastOrder, last.SortingOrder);
    }

    [Fact]
    public void Destroyed_screens_leave_their_group_but_one_disposed_this_frame_still_counts()
    {
        using var host = Host();
        var a = ScreenLoader.Load<Canvas>(CanvasScreen, 9);
        var b = ScreenLoader.Load<Canvas>(CanvasScreen, 9);
        var c = ScreenLoader.Load<Canvas>(CanvasScreen, 9);
        Assert.Equal((91, 92, 93), (a.SortingOrder, b.SortingOrder, c.SortingOrder));

        EngineObject.Destroy(a.SceneObject);
        EngineObject.Destroy(b.SceneObject);
        host.Frame();
        // Only c is left, so the new screen is the second of its group and gets 92, below c, which
        // keeps its 93.
        Assert.Equal(92, ScreenLoader.Load<Canvas>(CanvasScreen, 9).SortingOrder);

        EngineObject.Destroy(c.SceneObject);   // carried out only at the end of the frame
        // Until the frame ends c still counts, along with the screen just loaded, so this one is
        // third: 90 + 3 = 93.
        Assert.Equal(93, ScreenLoader.Load<Canvas>(CanvasScreen, 9).SortingOrder);
    }

    [Fact]
    public void Missing_template_and_missing_canvas_fail_with_their_messages_and_the_canvasless_instance_stays()
    {
        using var host = Host();
        var missing = Assert.Throws<InvalidOperationException>(() => ScreenLoader.Load<Canvas>(Missing, 4));
        Assert.Equal(Missing + " doesn't exist", missing.Message);

        // The instance is made before its canvas is looked for, so it outlives the exception and
        // takes place 1 in group 4. The next screen therefore gets 40 + 2 = 42.
        var noCanvas = Assert.Throws<InvalidOperationException>(() => ScreenLoader.Load<Canvas>(NoCanvasScreen, 4));
        Assert.Equal("Canvas component is missing on the screen :" + NoCanvasScreen, noCanvas.Message);
        Assert.Single(RootsNamed("NoCanvas"));

        // the canvasless instance is still one of group 4's screens; the missing template never was
        Assert.Equal(42, ScreenLoader.Load<Canvas>(CanvasScreen, 4).SortingOrder);
    }

    [Fact]
    public void A_new_world_starts_with_empty_groups_and_makes_its_own_EvenSystem()
    {
        // The first world must be closed before the second opens. A count carried over from it
        // would give 93 instead of 91.
        using (var first = Host())
        {
            ScreenLoader.Load<Canvas>(CanvasScreen, 9);
            ScreenLoader.Load<Canvas>(CanvasScreen, 9);
        }
        using var second = Host();
        Assert.Equal(91, ScreenLoader.Load<Canvas>(CanvasScreen, 9).SortingOrder);
        Assert.Single(RootsNamed("EvenSystem"));
    }
}

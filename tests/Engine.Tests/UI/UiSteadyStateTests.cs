/*
 * Checks that a running UI pass allocates no managed memory while a drag goes on over a laid-out
 * screen, and that adding a pointer input module also supplies a working event system.
 */
namespace Shoal.Engine.Tests.UI;

public class UiSteadyStateTests
{
    /// <summary>
    /// Counts in plain fields, because a handler that built strings, as Recorder does, would itself
    /// show up in the allocation count.
    /// </summary>
    private sealed class Steering : Behaviour, IPointerDownHandler, IDragHandler
    {
        public float X;
        public int Drags;
        public void OnPointerDown(PointerEventData e) { }
        public void OnDrag(PointerEventData e)
        {
            X += e.Delta.X;
            Drags++;
        }
    }

    [Fact]
    public void DraggingOverALaidOutScreenAllocatesNothing()
    {
        using var host = new HeadlessHost();
        var hud = UiFixture.Canvas("Hud", 31).Transform;
        var list = UiFixture.Element(hud, "list", new(0.5f), new(0.5f), new(600, 800), Vector2.Zero);
        list.SceneObject.AddComponent<VerticalLayoutGroup>().ChildControlHeight = true;
        list.SceneObject.AddComponent<CanvasGroup>();
        for (int i = 0; i < 5; i++)
        {
            var row = RectTransform.Create("row", list.Transform);
            row.SceneObject.AddComponent<Text>().Value = "Stage 3";
            row.SceneObject.AddComponent<Button>();
        }
        // The pad's canvas has order 32, above the HUD's 31, so the pad takes the press and the
        // drags while the list stays laid out below.
        var steering = UiFixture.FullScreen(UiFixture.Canvas("Controller", 32).Transform, "pad").SceneObject.AddComponent<Steering>();
        host.Input.Down(new Vector2(270, 480));
        host.Frame();

        var ui = host.World.Ui;
        float x = 270;
        // Two moves a pass, each expected to arrive as its own drag. x swings between 270 and 273
        // and is back at 270 after an even number of passes. Input and refresh are called
        // directly, which keeps the rest of a frame out of the measurement.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.Input.Move(new Vector2(x += (i % 2 == 0 ? 3 : -3), 480));
                host.Input.Move(new Vector2(x, 470));
                ui.ProcessInput(host.Input);
                ui.Refresh();
            }
        }
        Frames(100);  // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(500);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(x - 270, steering.X);
        // Two moves in each of 100 + 500 passes make 1200 drags, so even the first 3-pixel move
        // counts.
        Assert.Equal(2 * 600, steering.Drags);
    }

    [Fact]
    public void InputModuleBringsItsEventSystem()
    {
        using var host = new HeadlessHost();
        var so = new SceneObject("EvenSystem");
        so.AddComponent<PointerInputModule>();
        var es = so.GetComponent<EventSystem>();
        Assert.NotNull(es);
        Assert.True(es.IsActiveAndEnabled);
        Assert.Single(so.GetComponents<EventSystem>());
        // The component's setting must reach the world's UI, which is where the threshold is read
        // back.
        es.PixelDragThreshold = 8;
        Assert.Equal(8, host.World.Ui.DragThreshold);
    }
}

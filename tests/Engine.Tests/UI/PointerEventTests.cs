/*
 * Checks which handlers receive pointer events, in what order and with what movement. Tests queue
 * presses, moves and releases on host.Input and call Frame, which delivers them; Recorder
 * components log what arrives, and the log is compared as a whole. Recorders given a Shared list
 * write there with the element's name in front, which shows the order across elements. BuildBoxes
 * and At belong together: moving a box can put a place that At names outside it.
 */
namespace Shoal.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Writes into the same log as the pointer events, which shows that a frame delivers its input
    /// before it updates. Until Log is set it writes nothing.
    /// </summary>
    private sealed class UpdateProbe : Behaviour
    {
        public List<string>? Log;
        protected internal override void Update() => Log?.Add("Update");
    }

    /// <summary>
    /// Shares its object with a recorder, so an exception that stopped delivery would show as a gap
    /// in that recorder's log.
    /// </summary>
    private sealed class Thrower : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("handler broke");
    }

    private sealed class SelfDestroyer : Behaviour, IDragHandler, IPointerUpHandler
    {
        public int Drags, Ups;
        public void OnDrag(PointerEventData e)
        {
            // Counted before the object is destroyed, which happens at once and in the middle of
            // its own gesture.
            Drags++;
            DestroyImmediate(SceneObject);
        }
        public void OnPointerUp(PointerEventData e) => Ups++;
    }

    [Fact]
    public void DragDeliversTheGestureInOrderBeforeUpdatesWithDeltasSummingToTheMovement()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var pad = UiFixture.FullScreen(UiFixture.Canvas().Transform, "pad").SceneObject.AddComponent<Recorder>();
        pad.Shared = log;
        new SceneObject("probe").AddComponent<UpdateProbe>().Log = log;

        // The press is the reference for the first delta, (520, 410) − (500, 400) = (20, 10);
        // later deltas run from the previous position. Y grows downwards, so going from 410 to 380
        // gives −30.
        host.Input.Down(new(500, 400));
        host.Input.Move(new(520, 410));  // several moves in one frame: one drag event each
        host.Input.Move(new(545, 380));  // off the window's edge: the drag goes on
        host.Frame();
        host.Input.Move(new(530, 380));
        host.Frame();
        host.Input.Move(new(530, 380));  // no movement: still a drag event
        host.Frame();
        host.Input.Up(new(533.5f, 390));  // released elsewhere: the last stretch is a drag too
        host.Frame();

        Assert.Equal(new[]
        {
            "pad:Down 500,400", "pad:BeginDrag", "pad:Drag 20,10", "pad:Drag 25,-30", "Update",
            "pad:Drag -15,0", "Update",
            "pad:Drag 0,0", "Update",
            "pad:Drag 3.5,10", "pad:Up", "pad:Click", "pad:EndDrag", "Update",
        }, log);
        // Across, 20 + 25 − 15 + 0 + 3.5 = 33.5; down, 10 − 30 + 0 + 0 + 10 = −10: no movement is
        // lost or counted twice.
        Assert.Equal(new Vector2(533.5f, 390) - new Vector2(500, 400), pad.DragSum);

        // a new press starts from its own position: no jump
        log.Clear();
        host.Drag(new(100, 100), new(90, 100), steps: 2);
        Assert.Equal(new[] { "pad:Down 100,100", "Update", "pad:BeginDrag", "pad:Drag -5,0", "Update", "pad:Drag -5,0", "Update", "pad:Up", "pad:Click", "pad:EndDrag", "Update" }, log);
    }

    [Theory]
    [InlineData(0f, 110f, "Down|BeginDrag|Drag 4,3|Drag 2,5|Drag 4,0|Up|Click|EndDrag")]
    [InlineData(10f, 110f, "Down|BeginDrag|Drag 6,8|Drag 4,0|Up|Click|EndDrag")]  // the first delta covers the way to the threshold
    [InlineData(20f, 106f, "Down|Up|Click")]  // never reached: no drag at all
    public void DragBeginsAtTheThreshold(float threshold, float lastX, string expected)
    {
        using var host = new HeadlessHost();
        host.World.Ui.DragThreshold = threshold;
        var pad = UiFixture.FullScreen(UiFixture.Canvas().Transform, "pad").SceneObject.AddComponent<Recorder>();

        // With threshold 10 the distance is √(16 + 9) = 5 after the first move and √(36 + 64) = 10
        // after the second, and reaching the threshold exactly is enough. The release is where the
        // pointer already is, so it adds no drag event.
        host.Input.Down(new(100, 100));
        host.Input.Move(new(104, 103));  // 5 px from the press
        host.Input.Move(new(106, 108));  // 10 px
        host.Input.Move(new(lastX, 108));
        host.Input.Up(new(lastX, 108));
        host.Frame();

        Assert.Equal(expected, string.Join("|", pad.Log).Replace("Down 100,100", "Down"));
        if (pad.Log.Contains("BeginDrag")) Assert.Equal(new Vector2(lastX - 100, 8), pad.DragSum);
    }

    // Canvas units are two per pixel. In pixels: a covers x 0..200, y 760..960 and holds c (x 50..100,
    // y 860..910, no handler) and d (x 125..175, y 785..835, its own handler); b covers x 300..500, y 760..960.
    private static (List<string> Log, Recorder A, Recorder B, Recorder D) BuildBoxes()
    {
        var log = new List<string>();
        var root = UiFixture.Canvas().Transform;
        var a = UiFixture.Box(root, "a", 0, 0, 400, 400).SceneObject.AddComponent<Recorder>();
        UiFixture.Box(a.Transform, "c", 100, 100, 100, 100);
        // The bottom edge is 50 / 2 = 25 pixels above the window's and the box is 50 pixels high,
        // so d spans y 885 to 935 and holds the place D at (150, 900).
        var d = UiFixture.Box(a.Transform, "d", 250, 50, 100, 100).SceneObject.AddComponent<Recorder>();
        var b = UiFixture.Box(root, "b", 600, 0, 400, 400).SceneObject.AddComponent<Recorder>();
        a.Shared = b.Shared = d.Shared = log;
        return (log, a, b, d);
    }

    /// <summary>
    /// Window positions in pixels. A lies in a but outside c and d. A name without a case of its
    /// own, such as Empty, gives a point above the boxes, which start at y 760.
    /// </summary>
    private static Vector2 At(string place) => place switch
    {
        "A" => new(20, 800),
        "C" => new(75, 885),
        "D" => new(150, 900),
        "B" => new(400, 800),
        _ => new(270, 300),
    };

    [Theory]
    [InlineData("A", "A", "a:Down|a:Up|a:Click")]
    [InlineData("A", "Empty", "a:Down|a:Up")]
    [InlineData("A", "B", "a:Down|a:Up")]  // b gets nothing, not even the up
    [InlineData("C", "A", "a:Down|a:Up|a:Click")]  // c has no handler: the press bubbles to a
    [InlineData("D", "D", "d:Down|d:Up|d:Click")]  // nearest handler only
    [InlineData("D", "A", "d:Down|d:Up")]  // released over another click handler
    [InlineData("Empty", "A", "")]
    public void ClickOnlyWhenReleasedOverTheSameHandler(string press, string release, string expected)
    {
        using var host = new HeadlessHost();
        var (log, _, _, _) = BuildBoxes();
        host.World.Ui.DragThreshold = 1000;  // keep drags out of this log
        // Press and release go in separate frames with no move between them; the release carries
        // its own position.
        host.Input.Down(At(press));
        host.Frame();
        host.Input.Up(At(release));
        host.Frame();
        Assert.Equal(expected, string.Join("|", log).Replace(" 20,800", "").Replace(" 75,885", "").Replace(" 150,900", ""));
    }

    [Fact]
    public void HoverEntersAndExitsAlongTheHierarchy()
    {
        using var host = new HeadlessHost();
        var (log, a, b, d) = BuildBoxes();
        a.LogHover = b.LogHover = d.LogHover = true;

        // From A to D only d is entered, since a contains it. From D to C d is left and a stays
        // hovered, and on B a is left before b is entered.
        foreach (var place in new[] { "A", "D", "C", "B", "Empty" })
        {
            host.Input.Move(At(place));
            host.Frame();
        }
        Assert.Equal(new[] { "a:Enter", "d:Enter", "d:Exit", "a:Exit", "b:Enter", "b:Exit" }, log);
    }

    [Fact]
    public void ASecondPressWithoutReleaseEndsTheFirstGestureWithoutAClick()
    {
        using var host = new HeadlessHost();
        var (log, _, _, _) = BuildBoxes();
        // No Up comes between the two presses. a still gets Up and EndDrag before b gets its
        // press, but no Click, and the jump to B is not reported as a drag.
        host.Input.Down(At("A"));
        host.Input.Move(At("A") + new Vector2(5, 0));
        host.Input.Down(At("B"));
        host.Frame();
        Assert.Equal("a:Down 20,800|a:BeginDrag|a:Drag 5,0|a:Up|a:EndDrag|b:Down 400,800", string.Join("|", log));
    }

    [Fact]
    public void HandlersDestroyedMidGestureGetNothingMore()
    {
        using var host = new HeadlessHost();
        var root = UiFixture.Canvas().Transform;
        var below = UiFixture.FullScreen(root, "below").SceneObject.AddComponent<Recorder>();
        var pad = UiFixture.FullScreen(root, "pad").SceneObject.AddComponent<Recorder>();

        host.Input.Down(new(100, 100));
        host.Input.Move(new(110, 100));
        host.Frame();
        // Destroy waits for the end of the frame, so one more drag arrives. The move and release
        // after that reach nobody, not even below, because the gesture began on pad.
        EngineObject.Destroy(pad.SceneObject);
        host.Input.Move(new(120, 100));  // same frame: still live until its end
        host.Frame();
        host.Input.Move(new(130, 100));
        host.Input.Up(new(130, 100));
        host.Frame();
        Assert.Equal(new[] { "Down 100,100", "BeginDrag", "Drag 10,0", "Drag 10,0" }, pad.Log);

        host.Input.Down(new(100, 100));  // what was below takes the next press
        host.Frame();
        Assert.Equal(new[] { "Down 100,100" }, below.Log);

        // a handler that destroys its own object while the gesture runs
        var doomed = UiFixture.FullScreen(root, "doomed").SceneObject.AddComponent<SelfDestroyer>();
        // This release ends the press still held on below. doomed is the last sibling and so on
        // top; it destroys itself in the first drag, which leaves Drags at 1 and the Up
        // undelivered.
        host.Input.Up(new(100, 100));
        host.Input.Down(new(200, 200));
        host.Input.Move(new(210, 200));
        host.Input.Move(new(220, 200));
        host.Input.Up(new(220, 200));
        host.Frame();
        Assert.Equal(1, doomed.Drags);
        Assert.Equal(0, doomed.Ups);
    }

    [Fact]
    public void AThrowingHandlerIsReportedAndDeliveryGoesOn()
    {
        using var host = new HeadlessHost();
        var pad = UiFixture.FullScreen(UiFixture.Canvas().Transform, "pad").SceneObject;
        pad.AddComponent<Thrower>();
        var rec = pad.AddComponent<Recorder>();

        host.Input.Down(new(100, 100));
        // Frame throws with the handler's exception inside. The gesture survives it: the release
        // in the next frame still gives the recorder Up and Click.
        var ex = Assert.Throws<FrameException>(() => host.Frame());
        Assert.Equal("handler broke", ex.InnerException!.Message);
        host.Input.Up(new(100, 100));
        host.Frame();
        Assert.Equal(new[] { "Down 100,100", "Up", "Click" }, rec.Log);
    }
}

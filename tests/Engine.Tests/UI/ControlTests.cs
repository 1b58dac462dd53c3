/*
 * Checks buttons, toggles and sliders through simulated pointer input. Tests queue input on a
 * HeadlessHost, step a frame to have it handled, and then read values, listener counts or tints.
 * One canvas unit is half a pixel, so layout sizes and pointer positions differ by a factor of
 * two. Counter is a listener target that can be copied along with its button, while LateDisabler
 * and Snapshot work as a pair: the first changes the UI in LateUpdate and the second records what
 * the renderer then gets.
 */
namespace Shoal.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// In pixels, and inside the full-screen controls built here, so a pointer placed there hits
    /// them.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    private sealed class Counter : Behaviour
    {
        public int Count;
        /// <summary>
        /// A method on a component rather than a lambda, so that a copied button can be bound to
        /// the Counter of its own copy.
        /// </summary>
        public void Increment() => Count++;
    }

    private static void Click(HeadlessHost host, Vector2 at)
    {
        // Press and release are both queued before the frame, so a single frame has to handle the
        // whole click.
        host.Input.Down(at);
        host.Input.Up(at);
        host.Frame();
    }

    private static Button FullScreenButton(Transform parent, string name = "button")
        => UiFixture.FullScreen(parent, name).SceneObject.AddComponent<Button>();

    [Fact]
    public void RemoveAllListenersKeepsThePersistentOnes()
    {
        using var host = new HeadlessHost();
        var button = FullScreenButton(UiFixture.Canvas().Transform);
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("runtime"));
        button.OnClick.AddPersistentListener(() => calls.Add("persistent"));

        Click(host, Centre);
        // The persistent listener runs first although it was added second.
        Assert.Equal(new[] { "persistent", "runtime" }, calls);

        button.OnClick.RemoveAllListeners();
        Click(host, Centre);
        Assert.Equal(new[] { "persistent", "runtime", "persistent" }, calls);
    }

    [Fact]
    public void InstantiationRebindsPersistentListenersToTheCopyAndDropsRuntimeOnes()
    {
        // The template is built by this function when it is loaded. Counter sits on the canvas and
        // the button below it, so the listener points to another object within the copied tree.
        using var host = new HeadlessHost(content: store => store.RegisterTemplate("Prefabs/Test/Screen", () =>
        {
            var canvas = UiFixture.Canvas("Screen");
            var counter = canvas.SceneObject.AddComponent<Counter>();
            FullScreenButton(canvas.Transform).OnClick.AddPersistentListener(counter.Increment);
            return canvas.SceneObject;
        }));
        var template = host.World.Resources.Load<SceneObject>("Prefabs/Test/Screen")!;
        var first = EngineObject.Instantiate(template);
        var firstButton = first.GetComponentInChildren<Button>()!;
        int runtime = 0;
        firstButton.OnClick.AddListener(() => runtime++);
        var second = EngineObject.Instantiate(first);  // a copy of a live copy
        // Both canvases fill the screen, so the order decides which button gets the clicks.
        second.GetComponent<Canvas>()!.SortingOrder = -1;  // keep it under the first

        Click(host, Centre);
        firstButton.OnClick.RemoveAllListeners();
        Click(host, Centre);
        // Both clicks reached the persistent listener of the first copy, but only the click before
        // RemoveAllListeners reached the runtime one. The template's counter stays at zero because
        // the copy no longer points to it.
        Assert.Equal(2, first.GetComponent<Counter>()!.Count);
        Assert.Equal(1, runtime);
        Assert.Equal(0, template.GetComponent<Counter>()!.Count);

        var secondButton = second.GetComponentInChildren<Button>()!;
        Assert.Equal(0, secondButton.OnClick.RuntimeListenerCount);
        // Called directly because the first copy covers this button. Its own counter goes from 0
        // to 1 and the first copy's stays at 2.
        secondButton.OnClick.Invoke();
        Assert.Equal(1, second.GetComponent<Counter>()!.Count);
        Assert.Equal(2, first.GetComponent<Counter>()!.Count);

        // each copy owns its list
        secondButton.OnClick.RemovePersistentListener(second.GetComponent<Counter>()!.Increment);
        // Removal matches both method and target, so it works only if the listener was bound to
        // the second copy's own Counter.
        Assert.Equal(0, secondButton.OnClick.PersistentListenerCount);
        Assert.Equal(1, firstButton.OnClick.PersistentListenerCount);
        Assert.Equal(1, template.GetComponentInChildren<Button>(includeInactive: true)!.OnClick.PersistentListenerCount);
    }

    [Theory]
    [InlineData(true, true, true, 1)]
    [InlineData(false, true, true, 0)]  // not interactable
    [InlineData(true, false, true, 0)]  // a canvas group above forbids interaction
    [InlineData(true, true, false, 0)]  // component disabled
    public void ClickNeedsAnInteractableEnabledButtonWhichCatchesThePointerEitherWay(
        bool interactable, bool groupInteractable, bool enabled, int clicks)
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        // Created before the button, so it lies underneath and would log pointer events that pass
        // through.
        var below = UiFixture.FullScreen(canvas.Transform, "below").SceneObject.AddComponent<Recorder>();
        var button = FullScreenButton(canvas.Transform);
        // The group sits on the canvas, so the button has to take account of a parent's setting
        // and not just its own.
        canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        button.Interactable = interactable;
        button.Enabled = enabled;
        int count = 0;
        button.OnClick.AddListener(() => count++);

        Click(host, Centre);
        Assert.Equal(clicks, count);
        // Holds in all four cases: a button that refuses the click still keeps it from what lies
        // below.
        Assert.Empty(below.Log);
    }

    [Fact]
    public void AThrowingListenerIsReportedAndTheOthersStillRun()
    {
        using var host = new HeadlessHost();
        var button = FullScreenButton(UiFixture.Canvas().Transform);
        int after = 0;
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        button.OnClick.AddListener(() => after++);
        host.Input.Down(Centre);
        host.Input.Up(Centre);
        // The error is thrown out of Frame only after the remaining listeners have run, so the
        // count below is already 1.
        var ex = Assert.Throws<FrameException>(() => host.Frame());
        Assert.Equal("listener broke", ex.InnerException!.Message);
        Assert.Equal(1, after);
    }

    [Fact]
    public void StateFollowsThePointerAndTintsTheTargetGraphic()
    {
        using var host = new HeadlessHost();
        var button = FullScreenButton(UiFixture.Canvas().Transform);
        var image = button.GetComponent<Image>()!;
        image.Color = new Rgba(1, 0.5f, 0.5f);
        host.Frame();
        Assert.Same(image, button.TargetGraphic);

        (SelectionState, Rgba) Look()
        {
            // Tints are brought up to date by Refresh, so reading them without it could give the
            // look of an earlier state.
            host.World.Ui.Refresh();  // what happens before drawing
            return (button.CurrentState, image.Tint);
        }

        Assert.Equal((SelectionState.Normal, ColorTint.Default.Normal), Look());
        host.Input.Move(Centre);
        host.Frame();
        Assert.Equal((SelectionState.Highlighted, ColorTint.Default.Highlighted), Look());
        host.Input.Down(Centre);
        host.Frame();
        Assert.Equal((SelectionState.Pressed, ColorTint.Default.Pressed), Look());
        var pressed = ColorTint.Default.Pressed;
        // The shown colour is the image's own colour times the tint, channel by channel: green and
        // blue are halved and red is kept.
        Assert.Equal(new Rgba(pressed.R, pressed.G * 0.5f, pressed.B * 0.5f), image.GetDisplayColor());
        host.Input.Up(Centre);
        // The pointer also leaves the button, as otherwise the state after the release would be
        // Highlighted and not Normal.
        host.Input.Move(new Vector2(-10, -10));
        host.Frame();
        Assert.Equal((SelectionState.Normal, ColorTint.Default.Normal), Look());
        button.Interactable = false;
        // No frame is stepped here, so the refresh alone has to pick up the change.
        Assert.Equal((SelectionState.Disabled, ColorTint.Default.Disabled), Look());
    }

    [Fact]
    public void ControlAddedBeforeItsGraphicStillTintsIt()
    {
        using var host = new HeadlessHost();
        var so = new SceneObject("late");
        so.Transform.SetParent(UiFixture.Canvas().Transform, false);
        // There is no graphic yet at this point, so the button cannot settle its target when it is
        // added and has to find the image later.
        var button = so.AddComponent<Button>();
        var image = so.AddComponent<Image>();
        // Nothing here adds a RectTransform by hand; it has to come with the UI components.
        Assert.NotNull(so.GetComponent<RectTransform>());
        button.Interactable = false;
        host.Frame();
        Assert.Same(image, button.TargetGraphic);
        Assert.Equal(ColorTint.Default.Disabled, image.Tint);
    }

    private sealed class LateDisabler : Behaviour
    {
        public Button? Target;
        public RectTransform? Row;
        protected internal override void LateUpdate()
        {
            // LateUpdate comes after the normal updates of the frame, so both changes are made at
            // the last moment before drawing.
            Target!.Interactable = false;
            Row!.SceneObject.SetActive(true);
        }
    }

    private sealed class Snapshot : IRenderer
    {
        public Rgba Tint;
        public Rect SecondRow;
        public Graphic[] Drawn = [];
        public void Render(World world)
        {
            var button = EngineObject.FindObjectOfType<Button>()!;
            Tint = button.GetComponent<Image>()!.Tint;
            // Depends on the canvas being the first root of the world and on the names list and
            // second.
            SecondRow = world.Roots[0].Transform.Find("list/second")!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect();
            // Copied into an array, so the check made after the frame sees the graphics as they
            // were at drawing time.
            Drawn = [.. world.Ui.OverlayGraphics];
        }
    }

    [Fact]
    public void TheRendererSeesTheUiAsLeftByLateUpdate()
    {
        using var host = new HeadlessHost();
        var root = UiFixture.Canvas().Transform;
        var list = UiFixture.Element(root, "list", new(0, 1), new(0, 1), new(400, 600), Vector2.Zero);
        list.SceneObject.AddComponent<VerticalLayoutGroup>();
        var first = UiFixture.Element(list.Transform, "first", new(0.5f), new(0.5f), new(50, 100), Vector2.Zero);
        first.SceneObject.AddComponent<Button>();
        first.SceneObject.AddComponent<Image>();
        // Hidden at first, so the first frame lays out the list with the second row at the top.
        first.SceneObject.SetActive(false);
        var second = UiFixture.Element(list.Transform, "second", new(0.5f), new(0.5f), new(50, 100), Vector2.Zero);
        host.Frame();
        var late = new SceneObject("late").AddComponent<LateDisabler>();
        late.Target = first.GetComponent<Button>();
        late.Row = first;
        var renderer = new Snapshot();
        // Set together with LateDisabler after the first frame, so the snapshot comes from the
        // frame in which the late changes happen.
        host.World.Renderer = renderer;

        host.Frame();
        Assert.Equal(ColorTint.Default.Disabled, renderer.Tint);
        // Each row is 100 units or 50 pixels high, so the second starts at 50. The list's 400
        // units give the width of 200 pixels.
        UiFixture.AssertRect(new Rect(0, 50, 200, 50), renderer.SecondRow);  // pushed down by the row shown in LateUpdate
        Assert.Contains(first.GetComponent<Image>()!, renderer.Drawn);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsCheckmarkOnlyWhileOn()
    {
        using var host = new HeadlessHost();
        var bg = UiFixture.FullScreen(UiFixture.Canvas().Transform, "toggle");
        var check = UiFixture.FullScreen(bg.Transform, "check");
        // The checkmark covers the whole toggle, so it must let the pointer through to the
        // background.
        check.RaycastTarget = false;
        var toggle = bg.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);
        // Assigning the graphic is enough to hide it while the toggle is off; no frame has run
        // yet.
        Assert.False(check.Enabled);

        Click(host, Centre);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        Click(host, Centre);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);

        toggle.IsOn = false;  // unchanged: no event
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);
        toggle.Interactable = false;
        Click(host, Centre);
        Assert.True(toggle.IsOn);
        // Only the two clicks raised the event. The unchanged value, the silent change and the
        // click on the disabled toggle add nothing.
        Assert.Equal(new[] { true, false }, values);
    }

    [Fact]
    public void SliderFollowsThePointerWithinItsRange()
    {
        using var host = new HeadlessHost();  // two canvas units per pixel
        var rt = UiFixture.Element(UiFixture.Canvas().Transform, "slider", new(0.5f), new(0.5f), new(400, 40), Vector2.Zero);
        // Gives the slider a graphic that the pointer can hit.
        rt.SceneObject.AddComponent<Image>();
        var fill = RectTransform.Create("fill", rt.Transform);
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MaxValue = 10;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The slider is 400 units or 200 pixels wide around x = 270, so it runs from 170 to 370,
        // and (320 - 170) / 200 = 0.75.
        host.Input.Down(new(320, 480));  // three quarters along
        host.Frame();
        Assert.Equal(7.5f, slider.Value);
        Assert.Equal(new Vector2(0.75f, 1), fill.AnchorMax);

        // Switching this on rounds the current value at once and raises the event, which is where
        // the 8 in the list comes from.
        slider.WholeNumbers = true;  // 7.5 rounds to 8
        // The pointer is still held down, so moving it drags the slider. The release at the same
        // place adds no further event.
        host.Input.Move(new(400, 480));  // past the end: clamped
        host.Input.Up(new(400, 480));
        host.Frame();
        Assert.Equal(new[] { 7.5f, 8f, 10f }, values);
        Assert.Equal(1f, slider.NormalizedValue);
    }
}

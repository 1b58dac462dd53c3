/*
 * Checks the dialog that PopupFactory builds from a PopupContext: which parts show, how rows look,
 * what a tap sets off and how dialogs stack. The context is filled by chained setters; Instantiate
 * then puts a PopupView into the world and returns its model. Open hands a test both, while
 * FindAll serves where several dialogs exist at once. A closing tap runs the button's own action,
 * then the dispose callback, then removes the dialog. Disposing the model closes the view, and
 * disposing the view disposes the model.
 */
using Project.Screens.Popup;
using R3;
using Torvel.Core;
using Torvel.Core.UI;
using static Shoal.Game.Tests.Support.ScreenFixture;
using static Shoal.Game.Tests.Support.Taps;

namespace Shoal.Game.Tests.Screens;

public sealed class PopupTests
{
    /// <summary>
    /// The factory returns only the model, so the view is looked up in the world. That works only
    /// while no other dialog is open: a second undisposed one makes Single fail.
    /// </summary>
    private static PopupView Open(PopupContext context, out IModel model)
    {
        model = PopupFactory.Instantiate(context);
        return Assert.Single(FindAll<PopupView>(), v => !v.IsDisposed);
    }

    /// <summary>
    /// Searches whole trees under the living roots. Views that are disposed but not yet destroyed
    /// are still returned, which is why Open filters them out.
    /// </summary>
    private static List<T> FindAll<T>() where T : class
    {
        var found = new List<T>();
        foreach (var root in World.Current.Roots)
            if (!root.IsDestroyed) found.AddRange(root.GetComponentsInChildren<T>());
        return found;
    }

    /// <summary>
    /// A text row has its Text on the row object itself, a button row keeps it in its
    /// CommonListElement. One helper thus reads both containers, top to bottom.
    /// </summary>
    private static List<string> Rows(CommonContainer container)
    {
        var rows = new List<string>();
        foreach (var row in container.elements)
            rows.Add(row.GetComponent<Text>()?.Value ?? row.GetComponent<CommonListElement>()!.text.Value);
        return rows;
    }

    [Fact]
    public void A_button_tap_runs_its_action_then_the_dispose_callback_then_removes_the_dialog()
    {
        using var host = Host();
        var order = new List<string>();
        // Declared ahead of the context because the button's action captures it. The action runs
        // only at the tap, when Open has long filled it in.
        PopupView? view = null;
        var context = new PopupContext()
            .SetTitle("Shell found")
            .SetText("First line")
            .SetText("Second line")
            .SetButton(new ButtonData(() => order.Add($"action, removal requested: {view!.SceneObject.IsMarkedForDestruction}")).SetTitle("Keep"));
        view = Open(context, out var model);
        // set after opening: the callback is read when the dialog goes
        context.SetDisposeCallback(() => order.Add($"dispose callback, removal requested: {view.SceneObject.IsMarkedForDestruction}"));

        Assert.True(view.titleText!.SceneObject.ActiveSelf);
        Assert.Equal("Shell found", view.titleText.Value);
        Assert.Equal(new[] { "First line", "Second line" }, Rows(view.textContainer!));
        Assert.Equal(new[] { "Keep" }, Rows(view.buttonContainer!));
        // Close button, toggle and content area exist in the dialog even though this context asks
        // for none of them; they are merely switched off.
        Assert.False(view.closeButton!.SceneObject.ActiveSelf);
        Assert.False(view.toggle!.SceneObject.ActiveSelf);
        Assert.False(view.contentContainer!.SceneObject.ActiveSelf);

        Tap(host, view.buttonContainer!.elements[0].GetComponent<CommonListElement>()!.button);
        // False both times: the action and the callback run while the dialog's object is still
        // whole, so either can still read the view. The removal is requested after them and
        // carried out by the time the tap returns.
        Assert.Equal(new[] { "action, removal requested: False", "dispose callback, removal requested: False" }, order);
        Assert.True(view.SceneObject.IsDestroyed);
        Assert.True(((PopupModel)model).IsDisposed);
    }

    [Fact]
    public void A_simple_notification_has_a_title_one_row_and_one_button_without_action_that_still_closes()
    {
        using var host = Host();
        int disposed = 0;
        // No action is given for the "OK" button, so the closing must come from the dialog's own
        // handling of a button tap.
        var view = Open(new PopupContext().SetSimpleNotification("Hello", "The tide is turning.", "OK").SetDisposeCallback(() => disposed++), out _);
        Assert.Equal("Hello", view.titleText!.Value);
        Assert.Equal(new[] { "The tide is turning." }, Rows(view.textContainer!));
        Assert.Equal(new[] { "OK" }, Rows(view.buttonContainer!));

        Tap(host, view.buttonContainer!.elements[0].GetComponent<CommonListElement>()!.button);
        Assert.True(view.SceneObject.IsDestroyed);
        // Exactly one call: the tap and the removal that follows it must not each run the
        // callback.
        Assert.Equal(1, disposed);
    }

    [Fact]
    public void An_empty_title_stays_hidden_and_rows_keep_the_template_style_unless_told()
    {
        using var host = Host();
        var plain = new TextData("plain");
        var styled = new TextData("styled").SetColor(new Rgba(1, 0, 0)).SetSize(30).SetAnchor(TextAnchor.UpperRight);
        var view = Open(new PopupContext().SetTitle("").SetText(plain).SetText(styled), out _);
        // An empty title is treated like no title, so the dialog shows no blank heading.
        Assert.False(view.titleText!.SceneObject.ActiveSelf);

        var template = view.textContainer!.templates[0].GetComponent<Text>()!;
        var rows = view.textContainer.elements;
        var first = rows[0].GetComponent<Text>()!;
        var second = rows[1].GetComponent<Text>()!;
        // Size and colour are compared with the template, but the alignment with MiddleLeft
        // itself, which a row gets when no anchor is set.
        Assert.Equal((template.FontSize, template.Color, TextAnchor.MiddleLeft), (first.FontSize, first.Color, first.Alignment));
        Assert.Equal((30, new Rgba(1, 0, 0), TextAnchor.UpperRight), (second.FontSize, second.Color, second.Alignment));
    }

    [Fact]
    public void The_toggle_hands_its_state_at_once_and_publishes_what_the_player_switches()
    {
        using var host = Host();
        var context = new PopupContext().SetText("Sound");
        var seen = new List<bool>();
        context.SetToggle("Music", true).Subscribe(seen.Add);
        // The subscriber gets the starting value during Subscribe, before any dialog exists, so a
        // caller can apply the setting without reading it separately.
        Assert.Equal(new[] { true }, seen);

        var view = Open(context, out _);
        Assert.True(view.toggle!.SceneObject.ActiveSelf);
        Assert.True(view.toggle.IsOn);
        Assert.Equal("Music", view.toggle.GetComponentInChildren<Text>()!.Value);

        Tap(host, view.toggle);
        // Just one value has been added since subscribing. Opening the dialog and setting its
        // switch to on published no second true.
        Assert.Equal(new[] { true, false }, seen);
        Assert.False(view.SceneObject.IsDestroyed);   // the toggle is no button: the dialog stays
    }

    [Fact]
    public void The_close_button_shows_only_when_asked_and_runs_its_action_before_closing()
    {
        using var host = Host();
        var order = new List<string>();
        var view = Open(new PopupContext().SetText("x").SetCloseButton(() => order.Add("close")).SetDisposeCallback(() => order.Add("dispose")), out _);
        Assert.True(view.closeButton!.SceneObject.ActiveSelf);
        Tap(host, view.closeButton);
        // With no ordinary button in this context, the close button alone goes through the same
        // order: own action, callback, removal.
        Assert.Equal(new[] { "close", "dispose" }, order);
        Assert.True(view.SceneObject.IsDestroyed);

        // Open can be used again here because the first dialog is already gone.
        var plain = Open(new PopupContext().SetText("y"), out _);
        Assert.False(plain.closeButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Embedded_views_need_a_layout_element_and_without_one_the_dialog_stays_unclosable()
    {
        using var host = Host();
        var badge = RectTransform.Create("Badge").SceneObject;
        var badgeImage = badge.AddComponent<Image>();
        badge.AddComponent<LayoutElement>().PreferredHeight = 200;
        // Handed over inactive, so the check below shows that the dialog itself switches an
        // embedded view on.
        badge.SetActive(false);
        var view = Open(new PopupContext().SetText("x").SetButton(new ButtonData(null).SetTitle("OK")).SetView(badgeImage), out _);
        host.RunFrames(2);   // the card takes its rows' height after the updates, the layout follows
        Assert.True(view.contentContainer!.SceneObject.ActiveSelf);
        Assert.Same(view.contentContainer.Transform, badge.Transform.Parent);
        Assert.True(badge.ActiveSelf);
        Assert.Equal(1, view.contentContainer.Count);
        // The height comes from the view's LayoutElement: the preferred 200 set above is what the
        // content area's layout gives it.
        Assert.Equal(200, badge.GetComponent<RectTransform>()!.Rect.Height, 1);

        var bare = RectTransform.Create("Bare").SceneObject.AddComponent<Image>();
        int disposed = 0;
        var failing = new PopupContext().SetTitle("Broken").SetButton(new ButtonData(null).SetTitle("OK")).SetView(bare).SetDisposeCallback(() => disposed++);
        // The view is already in the world when the content is refused, so the caller gets an
        // exception and no model while the dialog remains on screen.
        Assert.Equal("Content needs LayoutElement.", Assert.Throws<InvalidOperationException>(() => PopupFactory.Instantiate(failing)).Message);
        // The first dialog is still open, so the new one is found as the one that is not it; Open
        // would find two.
        var stuck = Assert.Single(FindAll<PopupView>(), v => v != view);
        Assert.Equal("Broken", stuck.titleText!.Value);
        Tap(host, stuck.buttonContainer!.elements[0].GetComponent<CommonListElement>()!.button);
        // Title and button are drawn, but the tap closes nothing and the dispose callback stays
        // uncalled. A caller must therefore give each embedded view its LayoutElement before
        // opening the dialog.
        Assert.False(stuck.SceneObject.IsDestroyed);
        Assert.Equal(0, disposed);
    }

    [Fact]
    public void Later_dialogs_stack_above_earlier_ones_and_disposing_a_model_closes_without_a_button_action()
    {
        using var host = Host();
        int actions = 0, disposed = 0;
        var first = Open(new PopupContext().SetText("one").SetButton(new ButtonData(() => actions++)).SetDisposeCallback(() => disposed++), out var firstModel);
        // Calls the factory directly, as Open accepts only a single living dialog.
        var secondModel = PopupFactory.Instantiate(new PopupContext().SetText("two"));
        Assert.Equal(91, first.GetComponent<Canvas>()!.SortingOrder);
        var second = (PopupView)FindAll<PopupView>().Find(v => v != first)!;
        // Each dialog has a canvas of its own, and the second is sorted one above the first, 92
        // over 91, so the later one is drawn on top.
        Assert.Equal(92, second.GetComponent<Canvas>()!.SortingOrder);

        firstModel.Dispose();
        host.Frame();
        Assert.True(first.SceneObject.IsDestroyed);
        // Disposing the model skips the button's action but still runs the dispose callback, so
        // clean-up belongs in the callback and the player's choice in the action.
        Assert.Equal((0, 1), (actions, disposed));

        second.Dispose();   // the view's disposal reaches its model
        Assert.True(((PopupModel)secondModel).IsDisposed);
    }
}

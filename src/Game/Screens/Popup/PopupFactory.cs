using R3;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Screens.Popup;

/// <summary>Builds dialogs above every other screen.</summary>
public static class PopupFactory
{
    /// <summary>
    /// Opens the dialog that <paramref name="context"/> describes and returns its model; disposing the model closes
    /// it. A tap on any of its buttons runs the button's action, then the context's dispose callback, then removes
    /// the dialog.
    /// </summary>
    /// <exception cref="InvalidOperationException">
    /// "Content needs LayoutElement." for an embedded view without a layout element; the dialog built so far stays
    /// on screen without its close handling. The loader's messages for a missing or canvas-less template.
    /// </exception>
    public static IModel Instantiate(PopupContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var model = new PopupModel(context);
        var view = ScreenLoader.Load<PopupView>(PopupView.TemplatePath, PopupView.SortingGroup);
        if (context.title is not null) view.SetTitle(context.title);
        foreach (var text in context.texts) view.SetText(text);
        foreach (var button in context.buttons) view.SetButton(button);
        // read at disposal: a callback set on the context after the dialog opened still runs
        model.disposables.Add(model.OnDispose.Subscribe(() => context.disposeCallback?.Invoke()));
        foreach (var content in context.views)
        {
            if (content.GetComponent<LayoutElement>() is null)
                throw new InvalidOperationException("Content needs LayoutElement.");
            view.SetContent(content);
        }
        view.ButtonTapped.Subscribe(_ => model.Dispose()).AddTo(view);
        view.SetCloseButton(context.hasCloseButton, context.closeAction);
        if (context.toggleAction is { } toggle) view.SetToggle(toggle);
        model.disposables.Add(new PopupPresenter(model, view));
        return model;
    }
}

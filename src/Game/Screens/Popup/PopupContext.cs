using R3;
using Shoal.Engine;

namespace Project.Screens.Popup;

/// <summary>The description of one dialog, built with chainable setters and handed to <see cref="PopupFactory.Instantiate"/>.</summary>
public sealed class PopupContext
{
    public TextData? title;
    public List<TextData> texts = new();
    public List<ButtonData> buttons = new();
    /// <summary>Carried for dialogs that list items; not drawn.</summary>
    public List<ContentData> contents = new();
    /// <summary>Views to embed; each needs a <see cref="LayoutElement"/>.</summary>
    public List<Behaviour> views = new();
    public bool hasCloseButton;
    public Action? closeAction;
    public Action? disposeCallback;
    public (string message, bool value, ReactiveProperty<bool> state)? toggleAction;

    /// <summary>A title, one line of text and one button without an action.</summary>
    public PopupContext SetSimpleNotification(string titleValue, string messageValue, string buttonTitle)
    {
        title = new TextData(titleValue);
        texts.Add(new TextData(messageValue));
        buttons.Add(new ButtonData(null).SetTitle(buttonTitle));
        return this;
    }

    public PopupContext SetTitle(TextData textData)
    {
        title = textData;
        return this;
    }

    public PopupContext SetTitle(string value) => SetTitle(new TextData(value));

    public PopupContext SetText(TextData textData)
    {
        texts.Add(textData);
        return this;
    }

    public PopupContext SetText(string value) => SetText(new TextData(value));

    public PopupContext SetButton(ButtonData buttonData)
    {
        buttons.Add(buttonData);
        return this;
    }

    public PopupContext SetContent(ContentData contentData)
    {
        contents.Add(contentData);
        return this;
    }

    public PopupContext SetContents(List<ContentData> contents)
    {
        this.contents = contents;
        return this;
    }

    public PopupContext SetView(Behaviour view)
    {
        views.Add(view);
        return this;
    }

    public PopupContext SetCloseButton(Action? closeAction)
    {
        hasCloseButton = true;
        this.closeAction = closeAction;
        return this;
    }

    public PopupContext SetDisposeCallback(Action? action)
    {
        disposeCallback = action;
        return this;
    }

    /// <summary>
    /// Asks for a toggle labelled <paramref name="message"/>, starting at <paramref name="value"/>. The result hands
    /// every subscriber the current value at once and each later change made with the toggle.
    /// </summary>
    public Observable<bool> SetToggle(string message, bool value)
    {
        var state = new ReactiveProperty<bool>(value);
        toggleAction = (message, value, state);
        return state;
    }
}

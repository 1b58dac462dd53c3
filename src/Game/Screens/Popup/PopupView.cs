using R3;
using Shoal.Engine;
using Torvel.Core;
using Torvel.Core.UI;

namespace Project.Screens.Popup;

/// <summary>
/// A modal dialog: title, text rows, embedded views, a toggle, button rows and a close button, each shown only
/// when asked for. Every button tap is announced on <see cref="ButtonTapped"/>, after the button's own action.
/// </summary>
public sealed class PopupView : AbstractView
{
    public const string TemplatePath = "Prefabs/Screens/Popup/PopupView";
    public const int SortingGroup = 9;

    [Serialized] public Text? titleText;
    /// <summary>Its template 0 is a text row.</summary>
    [Serialized] public CommonContainer? textContainer;
    [Serialized] public CommonContainer? contentContainer;
    /// <summary>Its template 0 is a button row whose list element's first button and text are the button and its label.</summary>
    [Serialized] public CommonContainer? buttonContainer;
    [Serialized] public Button? closeButton;
    [Serialized] public Toggle? toggle;
    private readonly Subject<Unit> buttonTapped = new();

    /// <summary>One event per tap on a dialog button or the close button.</summary>
    public Observable<Unit> ButtonTapped => buttonTapped;

    protected override void Awake()
    {
        Hide(titleText);
        Hide(textContainer);
        Hide(contentContainer);
        Hide(closeButton);
        Hide(toggle);
    }

    protected override void OnDestroy() => buttonTapped.Dispose();

    public void SetTitle(string title) => SetTitle(new TextData(title));

    /// <summary>Shows the title unless its text is empty; the template's alignment stays.</summary>
    public void SetTitle(TextData data)
    {
        if (string.IsNullOrEmpty(data.text)) return;
        var label = Require(titleText, nameof(titleText));
        label.Value = data.text;
        label.SceneObject.SetActive(true);
        Style(label, data);
    }

    public void SetText(string text) => SetText(new TextData(text));

    /// <summary>Adds a text row from the text container's first template.</summary>
    public void SetText(TextData data)
    {
        var container = Require(textContainer, nameof(textContainer));
        container.SceneObject.SetActive(true);
        var row = container.InstantiateElement(0).GetComponent<Text>() ?? throw new InvalidOperationException(
            $"The text row template of {TemplatePath} has no Text.");
        row.Value = data.text;
        Style(row, data);
        row.Alignment = data.anchor;
    }

    /// <summary>Adds a button row labelled <c>data.title</c>; a click runs <c>data.action</c>, then announces the tap.</summary>
    public void SetButton(ButtonData data)
    {
        var container = Require(buttonContainer, nameof(buttonContainer));
        var row = container.InstantiateElement(0).GetComponent<CommonListElement>() ?? throw new InvalidOperationException(
            $"The button row template of {TemplatePath} has no CommonListElement.");
        row.text.Value = data.title;
        row.button.OnClick.AddListener(() =>
        {
            data.action?.Invoke();
            buttonTapped.OnNext(Unit.Default);
        });
    }

    /// <summary>Embeds <paramref name="mono"/>'s object in the content container.</summary>
    public void SetContent(Behaviour mono)
    {
        var container = Require(contentContainer, nameof(contentContainer));
        container.SceneObject.SetActive(true);
        container.Add(mono);
    }

    /// <summary>Shows the close button only when asked; a click runs <paramref name="closeAction"/>, then announces the tap.</summary>
    public void SetCloseButton(bool hasCloseButton, Action? closeAction)
    {
        var button = Require(closeButton, nameof(closeButton));
        button.SceneObject.SetActive(hasCloseButton);
        if (!hasCloseButton) return;
        button.OnClick.AddListener(() =>
        {
            closeAction?.Invoke();
            buttonTapped.OnNext(Unit.Default);
        });
    }

    /// <summary>Shows the toggle with its label and initial state; from then on its value goes into the state property.</summary>
    public void SetToggle((string message, bool value, ReactiveProperty<bool> state) toggleAction)
    {
        var control = Require(toggle, nameof(toggle));
        control.SceneObject.SetActive(true);
        var label = control.GetComponentInChildren<Text>();
        if (label is not null) label.Value = toggleAction.message;
        control.IsOn = toggleAction.value;
        var state = toggleAction.state;
        // the listener lives on the toggle, so it ends with the dialog's scene object
        control.OnValueChanged.AddListener(v => state.Value = v);
    }

    private static void Style(Text label, TextData data)
    {
        if (data.colorIsDefined) label.Color = data.color;
        if (data.size != -1) label.FontSize = data.size;
    }

    private static void Hide(Component? part)
    {
        if (part is not null) part.SceneObject.SetActive(false);
    }

    private static T Require<T>(T? part, string field) where T : Component
        => part ?? throw new InvalidOperationException($"The dialog template {TemplatePath} has no {field}; set it on its PopupView.");
}

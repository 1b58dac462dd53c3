namespace Project.Screens.Popup;

/// <summary>One dialog button: its label and what it does before the dialog closes. The icon key is carried, not shown.</summary>
public sealed class ButtonData(Action? action)
{
    public Action? action = action;
    public string title = "";
    public string iconKey = "";

    public ButtonData SetTitle(string title)
    {
        this.title = title;
        return this;
    }

    public ButtonData SetIconKey(string iconKey)
    {
        this.iconKey = iconKey;
        return this;
    }

    public ButtonData SetAction(Action? action)
    {
        this.action = action;
        return this;
    }
}

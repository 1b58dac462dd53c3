namespace Project.Screens.Popup;

/// <summary>An item record for dialogs that list items; a dialog carries these without drawing them.</summary>
public sealed class ContentData
{
    public const int Slots = 5;

    public string title = "";
    public string[] texts = new string[Slots];
    public string[] paths = new string[Slots];
    public bool[] states = new bool[Slots];
    public Action? Action;

    public string text { get => texts[0]; set => texts[0] = value; }
    public string path { get => paths[0]; set => paths[0] = value; }
    public bool state { get => states[0]; set => states[0] = value; }
}

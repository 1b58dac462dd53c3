using Project;
using Project.Screens.Popup;
using R3;
using Shoal.Engine;
using Torvel.Core;

namespace Check.Screens.Popup;

/// <summary>Every part a dialog can have at once: title, text rows, an embedded view, a toggle, buttons and the close button.</summary>
public static class PopupShowcaseCheck
{
    [QuickCheck]
    public static void Check()
    {
        var context = new PopupContext()
            .SetTitle("Stage cleared!")
            .SetText(new TextData("Your school grew to 48 fish.").SetAnchor(TextAnchor.MiddleCenter))
            .SetText(new TextData("Keep them together!").SetAnchor(TextAnchor.MiddleCenter).SetColor(UiKit.Deep))
            .SetView(Badge("Best: 120 fish"))
            .SetButton(new ButtonData(() => Debug.Log("check: next")).SetTitle("Next stage"))
            .SetButton(new ButtonData(null).SetTitle("Later"))
            .SetCloseButton(null);
        context.SetToggle("Sound on", true).Subscribe(static on => Debug.Log("check: sound " + on));
        PopupFactory.Instantiate(context);
    }

    // an embedded view: a soft rounded badge with a line of text
    private static Image Badge(string value)
    {
        var rt = RectTransform.Create("Badge");
        rt.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 150;
        var image = UiKit.Picture(rt, UiKit.Soft, UiKit.RoundedSprite("Badge", 390, 75, 30));
        UiKit.Label(UiKit.Fill("Value", rt.Transform), value, 60, UiKit.Ink);
        rt.SceneObject.SetActive(false);
        return image;
    }
}

using Project.Screens.Popup;
using Shoal.Engine;
using Torvel.Core;

namespace Check.Screens.Popup;

/// <summary>The plainest dialog: one question and the one button that answers it.</summary>
public static class PopupScreenCheck
{
    [QuickCheck]
    public static void Check()
    {
        var context = new PopupContext()
            .SetText(new TextData("Start stage 1 again?").SetAnchor(TextAnchor.MiddleCenter))
            .SetButton(new ButtonData(() => { }).SetTitle("Restart"));
        PopupFactory.Instantiate(context);
    }
}

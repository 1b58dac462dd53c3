using Project.Screens.Popup;
using Torvel.Core;

namespace Check.Screens.Popup;

public static class PopupScreenCheck
{
    [QuickCheck]
    public static void Check()
    {
        var context = new PopupContext()
            .SetText("Is this OK?")
            .SetButton(new ButtonData(() => { }).SetTitle("Title"));
        PopupFactory.Instantiate(context);
    }
}

using Torvel.Core;

namespace Project.Screens.Popup;

/// <summary>The model of an open dialog; disposing it closes the dialog.</summary>
public sealed class PopupModel : AbstractModel
{
    public PopupModel(PopupContext context) => ArgumentNullException.ThrowIfNull(context);
}

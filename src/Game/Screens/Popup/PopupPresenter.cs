using Torvel.Core;

namespace Project.Screens.Popup;

/// <summary>Binds a dialog's model and view: disposing either closes both.</summary>
public sealed class PopupPresenter(PopupModel model, PopupView view) : AbstractPresenter(model, view);

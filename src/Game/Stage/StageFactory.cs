using Torvel.Core;

namespace Project.Game.Stage;

/// <summary>The one way to make a stage.</summary>
public static class StageFactory
{
    public static IModel Instantiate(StageContext context)
    {
        var view = StageView.Create(null);
        view.SetContext(context);
        Transitioner.AddToHistory(() => Instantiate(context));
        return view;
    }
}

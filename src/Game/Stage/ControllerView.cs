using R3;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Stage;

/// <summary>The full-screen steering layer: pointer drags become horizontal deltas in screen pixels.</summary>
public sealed class ControllerView : AbstractView
{
    public const string TemplatePath = "Prefabs/Game/ControllerView";

    public readonly Subject<float> Drag = new();

    public static ControllerView Create()
    {
        var template = Resources.Load<ControllerView>(TemplatePath)
                       ?? throw new InvalidOperationException(TemplatePath + " doesn't exist");
        return Instantiate(template);
    }
}

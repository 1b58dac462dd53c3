using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Stage;

/// <summary>One stage: builds everything from the stage number and carries it from the first drag to the end.</summary>
public sealed class StageView : AbstractView
{
    public const string TemplatePath = "Prefabs/Game/Stage/StageView";

    public readonly SimpleSubject GameStart = new();

    public static StageView Create(Transform? parent)
    {
        var template = Resources.Load<StageView>(TemplatePath)
                       ?? throw new InvalidOperationException(TemplatePath + " doesn't exist");
        return Instantiate(template, parent);
    }

    public void SetContext(StageContext context) => _ = context;
}

using Project;
using Shoal.Engine;
using Xunit;

namespace Shoal.Game.Tests.Architecture;

public sealed class TemplateCopyTests
{
    /// <summary>The copier refuses fields a copy would share by accident; every template of the game must still copy.</summary>
    [Fact]
    public void Every_template_of_the_game_instantiates()
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 1);
        var templates = Resources.LoadAll<SceneObject>("");
        Assert.NotEmpty(templates);
        // under an inactive parent the copies get no lifecycle calls: only the copying is under test here
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        foreach (var template in templates)
        {
            var copy = EngineObject.Instantiate(template, holder.Transform);
            Assert.Equal(template.GetComponentsInChildren<Component>(true).Count, copy.GetComponentsInChildren<Component>(true).Count);
        }
    }
}

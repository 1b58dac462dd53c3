using System.Globalization;
using System.Numerics;
using Project.Game.Course;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>
/// The school's count label: white digits on a navy pill that turns to the camera, over the school's node, with
/// the <see cref="CountLabelYield"/> that fades it where it covers a gate's number or the boss.
/// </summary>
public static class CountLabelTemplate
{
    /// <summary>Hangs the label over <paramref name="root"/>, the school's node, and hands its parts to <paramref name="runner"/>.</summary>
    public static void Build(SceneObject root, RunnerView runner)
    {
        var bg = new SceneObject("NumberBg");
        bg.Transform.SetParent(root.Transform, false);
        bg.Transform.LocalPosition = new Vector3(0, CountLabel.Height(RunnerContent.StartingFish), 0);
        bg.AddComponent<AlwaysFaceCam>();
        var backing = bg.AddComponent<MeshRenderer>();
        backing.Mesh = LabelMeshes.Pill(1.5f, 0.8f);
        backing.SharedMaterial = new Material("Count backing", RunnerContent.LabelBacking) { Unlit = true };

        var label = new SceneObject("Number");
        label.Transform.SetParent(bg.Transform, false);
        // toward the camera, so the digits are never behind their backing
        label.Transform.LocalPosition = new Vector3(0, 0, 0.04f);
        var text = label.AddComponent<TextLabel>();
        text.Text = RunnerContent.StartingFish.ToString(CultureInfo.InvariantCulture);
        text.Color = Rgba.White;
        text.CharacterSize = 0.6f;
        text.FontSize = 64;
        runner.numberText = text;
        runner.numberTextBg = bg;

        var yieldTo = bg.AddComponent<CountLabelYield>();
        yieldTo.runner = runner;
        yieldTo.number = text;
        yieldTo.backing = backing;
    }
}

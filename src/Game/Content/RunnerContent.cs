/*
 * Registers the player's school with a ResourceStore: each template or asset goes in as a path
 * paired with a factory that builds it. Runner assembles a whole character, calling Fish directly
 * for its school and wiring fish, gauge and number label into the RunnerView. The catalogue's
 * factory loads both characters back through the same store, so their paths must be registered by
 * the time it runs.
 */
using System.Numerics;
using Project.Game.Runner;
using Shoal.Engine;

namespace Project;

/// <summary>The player's school: the character runner templates, the fish and the character catalogue.</summary>
public static class RunnerContent
{
    public const string GoldiePath = "Prefabs/Game/Runner/Characters/Goldie";
    public const string BluefinPath = "Prefabs/Game/Runner/Characters/Bluefin";
    /// <summary>
    /// Runner takes its loop bound, fishCount and the label's first text from this, so the three
    /// agree.
    /// </summary>
    public const int StartingFish = 3;
    /// <summary>Fish are drawn larger than their mesh so that a school reads well from the camera's height.</summary>
    public const float FishScale = 1.6f;

    public static readonly Rgba Orange = Rgba.FromHex("#FF8A1F");
    public static readonly Rgba Blue = Rgba.FromHex("#3FA7FF");

    public static void Register(ResourceStore store)
    {
        store.RegisterTemplate(FishView.TemplatePath, () => Fish("FishView", Orange));
        // Same build as Goldie's, number 0 and orange; only the root object's name differs.
        store.RegisterTemplate(RunnerView.TemplatePath, () => Runner("RunnerView", 0, "Goldie", Orange));
        store.RegisterTemplate(GoldiePath, () => Runner("Goldie", 0, "Goldie", Orange));
        store.RegisterTemplate(BluefinPath, () => Runner("Bluefin", 1, "Bluefin", Blue));
        // The inner braces add to the collection CharacterStorage already holds, in the order of
        // the sequence numbers given above: Goldie 0, Bluefin 1.
        store.RegisterAsset(CharacterMaster.StoragePath, () => new CharacterStorage
        {
            characters =
            {
                store.Load<Character>(GoldiePath)!,
                store.Load<Character>(BluefinPath)!,
            },
        });
    }

    private static SceneObject Fish(string name, Rgba color)
    {
        var so = new SceneObject(name);
        so.Transform.LocalScale = new Vector3(FishScale);
        so.AddComponent<FishView>();
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Fish;
        r.SharedMaterial = new Material(name + " skin", color);
        return so;
    }

    private static SceneObject Runner(string name, int number, string displayName, Rgba color)
    {
        var root = new SceneObject(name);
        var runner = root.AddComponent<RunnerView>();
        root.AddComponent<RunnerStats>();
        var character = root.AddComponent<Character>();
        character.characterSequenceNumber = number;
        character.characterName = displayName;

        var skin = new Material(displayName + " skin", color);
        var renderers = new List<Renderer>();
        for (int i = 0; i < StartingFish; i++)
        {
            var fish = Fish("Fish", color);
            fish.Transform.SetParent(root.Transform, false);
            // For three fish this gives x = -0.7, 0, 0.7 and z = 0, -0.5, 0, a V with the middle
            // fish set back. The i - 1 centres the row for a count of three only; five would run
            // from -0.7 to 2.1.
            fish.Transform.LocalPosition = new Vector3((i - 1) * 0.7f, 0.35f, (i % 2) * -0.5f);
            var r = fish.GetComponent<MeshRenderer>()!;
            // Replaces the material Fish made for itself, so the school shares one skin.
            r.SharedMaterial = skin;
            renderers.Add(r);
            var view = fish.GetComponent<FishView>()!;
            // The link goes both ways: the fish knows its runner, and the runner lists the fish.
            view.runner = runner;
            runner.fishes.Add(view);
        }
        runner.fishCount = StartingFish;
        runner.meshes = renderers.ToArray();

        var gauge = new SceneObject("Gauge");
        gauge.Transform.SetParent(root.Transform, false);
        gauge.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        runner.runnerGauge = gauge.AddComponent<RunnerGauge>();

        var bg = new SceneObject("NumberBg");
        bg.Transform.SetParent(root.Transform, false);
        bg.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        var label = new SceneObject("Number");
        // Parented to the background, so the number moves with it.
        label.Transform.SetParent(bg.Transform, false);
        var text = label.AddComponent<TextLabel>();
        text.Text = StartingFish.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.Color = Rgba.White;
        text.CharacterSize = 0.5f;
        runner.numberText = text;
        runner.numberTextBg = bg;
        return root;
    }
}

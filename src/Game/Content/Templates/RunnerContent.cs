using System.Numerics;
using Project.Game.Course;
using Project.Game.Runner;
using Shoal.Engine;

namespace Project;

/// <summary>
/// The player's school: the fish template, the two characters' runner templates (with the count label of
/// <see cref="CountLabelTemplate"/>), their flocking behaviours and the character catalogue.
/// </summary>
public static class RunnerContent
{
    public const string SunnyPath = "Prefabs/Game/Runner/Characters/Sunny";
    public const string GoldiePath = "Prefabs/Game/Runner/Characters/Goldie";
    public const string BehaviorPath = "Prefabs/Game/Runner/Behaviors/School";
    public const string WinBehaviorPath = "Prefabs/Game/Runner/Behaviors/SchoolWin";
    public const int StartingFish = 5;
    /// <summary>Fish models are drawn larger than their mesh so that a school reads well from the camera's height.</summary>
    public const float FishScale = 1.25f;

    /// <summary>The count label's backing: dark navy, unlit, under white digits (contrast above 14:1).</summary>
    public static readonly Rgba LabelBacking = Rgba.FromHex("#13294B");

    public static void Register(ResourceStore store)
    {
        var clown = new Kind(FishLook.Clown);
        var gold = new Kind(FishLook.Gold);
        var behavior = SchoolBehavior();
        var winBehavior = WinBehavior();
        store.RegisterAsset(BehaviorPath, () => behavior);
        store.RegisterAsset(WinBehaviorPath, () => winBehavior);

        store.RegisterTemplate(FishView.TemplatePath, () => Fish("FishView", clown));
        store.RegisterTemplate(RunnerView.TemplatePath, () => Runner("RunnerView", 0, "Sunny", clown, behavior, winBehavior));
        store.RegisterTemplate(SunnyPath, () => Runner("Sunny", 0, "Sunny", clown, behavior, winBehavior));
        store.RegisterTemplate(GoldiePath, () => Runner("Goldie", 1, "Goldie", gold, behavior, winBehavior));
        store.RegisterAsset(CharacterMaster.StoragePath, () => new CharacterStorage
        {
            characters =
            {
                Templates.Load<Character>(store, SunnyPath),
                Templates.Load<Character>(store, GoldiePath),
            },
        });
    }

    /// <summary>One look's meshes and material, built once per registration and shared by every fish of it.</summary>
    private sealed class Kind
    {
        public Kind(FishLook look)
        {
            Look = look;
            Skin = new FishSkin
            {
                body = FishMeshes.Body(look),
                tail = FishMeshes.Tail(look),
                // white: the colours are in the vertices, and the school's flash tints this
                material = new Material(look.Name + " fish", Rgba.White),
            };
        }

        public FishLook Look { get; }
        public FishSkin Skin { get; }
    }

    /// <summary>
    /// Running and fighting: hold around a point above the school's node, keep apart, move with the neighbours,
    /// and go for the target in a fight.
    /// </summary>
    private static FlockBehavior SchoolBehavior() => new CompositeBehavior
    {
        name = "School",
        behaviors = new FlockBehavior[]
        {
            new SteeredCohesionBehavior { name = "School hold" },
            new AvoidanceBehavior { name = "School avoidance" },
            new CohesionBehavior { name = "School cohesion" },
            new AlignmentBehavior { name = "School alignment" },
            new AttackBehavior { name = "School attack" },
        },
        weights = new[] { 20f, 1.2f, 0.25f, 0.05f, 1f },
    };

    /// <summary>After the win: follow the circling node loosely, spread a little wider.</summary>
    private static FlockBehavior WinBehavior() => new CompositeBehavior
    {
        name = "School win",
        behaviors = new FlockBehavior[]
        {
            new SteeredCohesionBehavior { name = "Win hold", agentSmoothTime = 0.8f },
            new AvoidanceBehavior { name = "Win avoidance" },
            new AlignmentBehavior { name = "Win alignment" },
        },
        weights = new[] { 14f, 1.5f, 0.1f },
    };

    private static SceneObject Fish(string name, Kind kind)
    {
        var so = new SceneObject(name) { Layer = GameLayers.Fish };
        var view = so.AddComponent<FishView>();
        so.AddComponent<Rigidbody>().IsKinematic = true;
        so.AddComponent<SphereCollider>().Radius = 0.3f;

        var model = new SceneObject("Model");
        model.Transform.SetParent(so.Transform, false);
        model.Transform.LocalScale = new Vector3(FishScale);
        var body = model.AddComponent<MeshRenderer>();
        body.Mesh = kind.Skin.body;
        body.SharedMaterial = kind.Skin.material;

        var tailNode = new SceneObject("Tail");
        tailNode.Transform.SetParent(model.Transform, false);
        tailNode.Transform.LocalPosition = FishMeshes.TailJoint;
        var tail = tailNode.AddComponent<MeshRenderer>();
        tail.Mesh = kind.Skin.tail;
        tail.SharedMaterial = kind.Skin.material;

        view.body = model.Transform;
        view.tail = tailNode.Transform;
        return so;
    }

    private static SceneObject Runner(string name, int number, string displayName, Kind kind, FlockBehavior behavior, FlockBehavior winBehavior)
    {
        var root = new SceneObject(name);
        var runner = root.AddComponent<RunnerView>();
        root.AddComponent<RunnerStats>();
        var character = root.AddComponent<Character>();
        character.characterSequenceNumber = number;
        character.characterName = displayName;
        character.avatar = CharacterPictures.Avatar(kind.Look);
        character.beforePic = CharacterPictures.BeforePic(kind.Look);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var body = root.AddComponent<SphereCollider>();
        body.Radius = 0.6f;
        body.Center = new Vector3(0, 1.2f, 0);

        runner.behavior = behavior;
        runner.winBehavior = winBehavior;
        runner.fishSkin = kind.Skin;

        var renderers = new List<Renderer>();
        for (int i = 0; i < StartingFish; i++)
        {
            var fish = Fish("Fish", kind);
            fish.Transform.SetParent(root.Transform, false);
            // a loose arrowhead around the point the school holds to
            float side = (i + 1) / 2 * (i % 2 == 0 ? 1 : -1);
            fish.Transform.LocalPosition = new Vector3(0.75f * side, 1.5f + 0.15f * (i % 3), -0.45f * MathF.Abs(side));
            var view = fish.GetComponent<FishView>()!;
            view.runner = runner;
            runner.fishes.Add(view);
            renderers.Add(view.body!.SceneObject.GetComponent<MeshRenderer>()!);
        }
        runner.fishCount = StartingFish;
        runner.meshes = renderers.ToArray();

        CountLabelTemplate.Build(root, runner);
        runner.runnerGauge = Gauge(root);
        runner.increaseEffect = Burst(root, "Increase", Rgba.FromHex("#7CFF6B"), Rgba.FromHex("#FFF27A"));
        runner.decreaseEffect = Burst(root, "Decrease", Rgba.FromHex("#FF4B5C"), Rgba.FromHex("#FF9B6B"));
        return root;
    }

    /// <summary>A sparkle around the school that waits to be played.</summary>
    private static ParticleEffect Burst(SceneObject root, string name, Rgba a, Rgba b)
    {
        var node = new SceneObject(name);
        node.Transform.SetParent(root.Transform, false);
        node.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var e = node.AddComponent<ParticleEffect>();
        e.PlayOnAwake = false;
        e.Loop = false;
        e.Duration = 0.3f;
        e.EmissionRate = 0f;
        e.BurstCount = 24;
        e.MaxParticles = 24;
        e.Shape = ParticleShape.Sphere;
        e.ShapeRadius = 1.2f;
        e.StartSpeed = new FloatRange(1.5f, 3f);
        e.StartLifetime = new FloatRange(0.4f, 0.7f);
        e.StartSize = new FloatRange(0.12f, 0.22f);
        e.ColorPalette = new[] { a, b };
        e.FadeOut = true;
        e.EndSizeFactor = 0.3f;
        e.Stop();
        return e;
    }

    /// <summary>
    /// A small bar with its caption on a panel turned to the camera, low behind the school: on screen it sits under
    /// the fish, clear of the count and of everything ahead.
    /// </summary>
    private static RunnerGauge Gauge(SceneObject root)
    {
        var parts = FloatingBar.Build("Gauge", root.Transform, RunnerView.GaugePlace, 0.0065f, new Vector2(200, 56),
            LabelBacking.WithAlpha(0.85f), trackTop: 0.38f, trackAlpha: 0.18f, captionBottom: 0.42f, fontSize: 24);
        // a lost school leaves its gauge behind under the fail screen otherwise
        root.AddComponent<Project.Game.Course.ShownWhilePlaying>().sign = parts.Node;
        var gauge = parts.Node.AddComponent<RunnerGauge>();
        gauge.progressBar = parts.Fill;
        gauge.title = parts.Caption;
        return gauge;
    }
}

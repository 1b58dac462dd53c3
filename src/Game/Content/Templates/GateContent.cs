using System.Numerics;
using Project.Game.Course;
using Shoal.Engine;

namespace Project;

/// <summary>
/// The gate definitions and the two gate templates: the arch of <see cref="GateMeshes"/> over a tinted curtain, green
/// for gates that grow the school and red for those that shrink it, with the number in white on a dark plate.
/// </summary>
public static class GateContent
{
    public static readonly Rgba PositiveFrame = Rgba.FromHex("#2FD47A");
    public static readonly Rgba NegativeFrame = Rgba.FromHex("#FF4D5E");
    // dark plates behind the white numbers: 8:1 and 11:1 against white, whatever the water behind
    public static readonly Rgba PositivePlate = Rgba.FromHex("#0E5A2E");
    public static readonly Rgba NegativePlate = Rgba.FromHex("#7A1020");
    private static readonly Rgba PositiveTrim = Rgba.FromHex("#C9FFE0");
    private static readonly Rgba NegativeTrim = Rgba.FromHex("#FFD2D7");
    private static readonly Rgba NameInk = Rgba.FromHex("#0B2545");

    private const float PillarX = GateMeshes.PillarX, PillarHeight = GateMeshes.PillarHeight, PillarSize = GateMeshes.PillarSize;
    private const float BeamY = GateMeshes.BeamY;
    private const float PlateY = 1.7f;

    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Definition(store, "Add", "PLUS", OperatorType.Add, 15, false);
        Definition(store, "Sub", "MINUS", OperatorType.Sub, 10, true);
        Definition(store, "Mul", "TIMES", OperatorType.Mul, 5, false);
        Definition(store, "Div", "SPLIT", OperatorType.Div, 4, true);
        store.RegisterTemplate(GateView.TemplatePath, () => Gate<GateView>("GateView"));
        store.RegisterTemplate(MovingGateView.TemplatePath, () => Gate<MovingGateView>("MovingGateView"));
    }

    private static void Definition(ResourceStore store, string file, string name, OperatorType type, int cap, bool red)
        => store.RegisterAsset(GateDataMaster.Folder + file, () => new GateData { gateName = name, gateType = type, value = cap, isRed = red });

    private static SceneObject Gate<T>(string name) where T : GateView, new()
    {
        var root = new SceneObject(name);
        var gate = root.AddComponent<T>();
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, PillarHeight * 0.5f, 0f);
        trigger.Size = new Vector3(2f * PillarX, PillarHeight, 0.6f);
        // the gate carries the body, so it meets every school collider whether or not that one has a body
        root.AddComponent<Rigidbody>().IsKinematic = true;

        gate.positiveObj = Frame("Positive", root.Transform, PositiveFrame, PositiveTrim, PositivePlate);
        gate.negativeObj = Frame("Negative", root.Transform, NegativeFrame, NegativeTrim, NegativePlate);
        gate.negativeObj.SetActive(false);

        // both labels face the oncoming school (the gate's −Z side), standing well clear of their backings so
        // that, seen from above, every glyph has its backing behind it
        gate.label = Label("Label", root.Transform, new Vector3(0f, PlateY + 0.05f, -0.45f), 0.85f, Rgba.White.WithAlpha(0f));
        gate.label.Text = "+0";
        gate.nameLabel = Label("NameLabel", root.Transform, new Vector3(0f, BeamY, -0.4f), 0.26f, NameInk);
        return root;
    }

    private static SceneObject Frame(string name, Transform parent, Rgba frame, Rgba trim, Rgba plate)
    {
        var node = new SceneObject(name);
        node.Transform.SetParent(parent, false);

        ContentParts.Model(node, GateMeshes.Arch(name + "Arch", frame, trim), new Material(name + " gate", Rgba.White));

        var curtain = ContentParts.Child("Curtain", node.Transform, new Vector3(0f, PillarHeight * 0.5f, 0f));
        ContentParts.Model(curtain, Primitives.Quad(2f * PillarX - PillarSize, PillarHeight - 0.2f),
            new Material(name + " curtain", frame.WithAlpha(0.3f)) { Unlit = true });

        var plateNode = ContentParts.Child("Plate", node.Transform, new Vector3(0f, PlateY, -0.1f));
        ContentParts.Model(plateNode, Primitives.Box(new Vector3(1.75f, 1.0f, 0.08f)), new Material(name + " plate", plate) { Unlit = true });
        return node;
    }

    private static TextLabel Label(string name, Transform parent, Vector3 position, float size, Rgba color)
    {
        var node = ContentParts.Child(name, parent, position);
        node.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var label = node.AddComponent<TextLabel>();
        label.FaceCamera = false;
        label.CharacterSize = size;
        label.FontSize = 96;
        label.Color = color;
        return label;
    }
}

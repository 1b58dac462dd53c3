namespace Shoal.Engine;

/// <summary>
/// A set of layers as a bit mask (bit i = layer i), convertible to and from <see cref="int"/>, and the layer names.
/// Built in: 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI". The game names the others with
/// <see cref="SetLayerName"/>; names go back to the built-in ones whenever a new <see cref="World"/> is created.
/// </summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    private static readonly string[] Names = new string[LayerCount];

    static LayerMask()
    {
        ResetNames();
        EngineStatics.Register(ResetNames);
    }

    public LayerMask(int value) => Value = value;

    public int Value { get; }

    /// <summary>True when layer <paramref name="layer"/> (0..31) is in the mask.</summary>
    public bool Contains(int layer) => (uint)layer < LayerCount && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The layer with this name, or -1 when no layer has it. Names are case-sensitive.</summary>
    public static int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0) return -1;
        for (int i = 0; i < LayerCount; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>; empty for an unnamed layer or an index outside 0..31.</summary>
    public static string LayerToName(int layer) => (uint)layer < LayerCount ? Names[layer] : "";

    /// <summary>The mask of the named layers. Throws for a name no layer has, so a typo cannot give an empty mask.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name ?? throw new ArgumentException("A layer name is null.", nameof(layerNames)));
            if (layer < 0)
                throw new ArgumentException($"No layer is named '{name}'. Name it first with LayerMask.SetLayerName.", nameof(layerNames));
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>
    /// Names layer <paramref name="layer"/> (or unnames it with an empty name). Throws for an index outside 0..31,
    /// for a built-in layer, and for a name another layer already has.
    /// </summary>
    public static void SetLayerName(int layer, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if ((uint)layer >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is an index from 0 to 31.");
        if (IsBuiltIn(layer))
            throw new InvalidOperationException($"Layer {layer} is the built-in layer '{Names[layer]}' and keeps its name; use a layer other than 0, 1, 2, 4 or 5.");
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
            throw new InvalidOperationException($"Layer {existing} is already named '{name}'; a name belongs to one layer.");
        Names[layer] = name;
    }

    private static bool IsBuiltIn(int layer) => layer is 0 or 1 or 2 or 4 or 5;

    private static void ResetNames()
    {
        Array.Fill(Names, "");
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);
    public override int GetHashCode() => Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}

namespace Shoal.Engine;

/// <summary>
/// A set of layers as a bit mask (bit i = layer i), convertible to and from <see cref="int"/>. The name methods
/// read the current world's <see cref="World.LayerNames"/>, so every new world starts with the built-in names.
/// </summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    public LayerMask(int value) => Value = value;

    public int Value { get; }

    /// <summary>True when layer <paramref name="layer"/> (0..31) is in the mask.</summary>
    public bool Contains(int layer) => (uint)layer < LayerCount && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The layer with this name in the current world, or -1 when no layer has it. Names are case-sensitive.</summary>
    public static int NameToLayer(string name) => World.Current.LayerNames.NameToLayer(name);

    /// <summary>The name of layer <paramref name="layer"/> in the current world; empty for an unnamed layer or an index outside 0..31.</summary>
    public static string LayerToName(int layer) => World.Current.LayerNames.LayerToName(layer);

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

    /// <summary>Names a layer of the current world; see <see cref="LayerNames.SetLayerName"/>.</summary>
    public static void SetLayerName(int layer, string name) => World.Current.LayerNames.SetLayerName(layer, name);

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);
    public override int GetHashCode() => Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}

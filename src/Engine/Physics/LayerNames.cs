namespace Shoal.Engine;

/// <summary>
/// The names of a world's 32 layers. Built in: 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water",
/// 5 "UI"; the game names the others. Each world starts with the built-in names only.
/// </summary>
public sealed class LayerNames
{
    private readonly string[] _names = new string[LayerMask.LayerCount];

    internal LayerNames()
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    /// <summary>The layer with this name, or -1 when no layer has it. Names are case-sensitive.</summary>
    public int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0) return -1;
        for (int i = 0; i < _names.Length; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>; empty for an unnamed layer or an index outside 0..31.</summary>
    public string LayerToName(int layer) => (uint)layer < (uint)_names.Length ? _names[layer] : "";

    /// <summary>
    /// Names layer <paramref name="layer"/> (or unnames it with an empty name). Throws for an index outside 0..31,
    /// for a built-in layer, and for a name another layer already has.
    /// </summary>
    public void SetLayerName(int layer, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if ((uint)layer >= (uint)_names.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is an index from 0 to 31.");
        if (IsBuiltIn(layer))
            throw new InvalidOperationException($"Layer {layer} is the built-in layer '{_names[layer]}' and keeps its name; use a layer other than 0, 1, 2, 4 or 5.");
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
            throw new InvalidOperationException($"Layer {existing} is already named '{name}'; a name belongs to one layer.");
        _names[layer] = name;
    }

    private static bool IsBuiltIn(int layer) => layer is 0 or 1 or 2 or 4 or 5;
}

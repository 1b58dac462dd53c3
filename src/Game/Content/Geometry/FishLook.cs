using Shoal.Engine;

namespace Project;

/// <summary>
/// The colours of one kind of player fish, baked into its meshes as vertex colours so that a whole school draws
/// with one white material per mesh.
/// </summary>
public sealed record FishLook(string Name, Rgba Body, Rgba Belly, Rgba Band, Rgba Fin, Rgba FinEdge, bool Banded)
{
    /// <summary>Clownfish orange with two white bands.</summary>
    public static readonly FishLook Clown = new("Clown",
        Rgba.FromHex("#FF7A1A"), Rgba.FromHex("#FFB066"), Rgba.FromHex("#FFF6EC"),
        Rgba.FromHex("#FF8F2E"), Rgba.FromHex("#2B1A12"), Banded: true);

    /// <summary>Goldfish gold with a pale belly and long orange fins.</summary>
    public static readonly FishLook Gold = new("Gold",
        Rgba.FromHex("#FFB526"), Rgba.FromHex("#FFE7A0"), Rgba.FromHex("#FFB526"),
        Rgba.FromHex("#FF9A3C"), Rgba.FromHex("#FFD27A"), Banded: false);
}

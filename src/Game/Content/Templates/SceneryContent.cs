using Project.Game.Sea;
using Shoal.Engine;

namespace Project;

/// <summary>
/// Scenery beside the course, one template per kind, each on its base at the node's origin, facing +Z:
/// "Prefabs/Game/Scenery/Seaweed" (three swaying blades, about 2.6 units tall), "Prefabs/Game/Scenery/Rock" (a
/// low boulder about 2 across) and "Prefabs/Game/Scenery/Coral" (a branching coral about 2 tall). They stand on the
/// sea floor (a node's y of about -0.1 puts them on it) 5 or more units from the centre line. Few triangles each,
/// one shared mesh (<see cref="SceneryMeshes"/>) and material per kind, so every copy of a kind is drawn in one batch.
/// </summary>
public static class SceneryContent
{
    public const string SeaweedPath = "Prefabs/Game/Scenery/Seaweed";
    public const string RockPath = "Prefabs/Game/Scenery/Rock";
    public const string CoralPath = "Prefabs/Game/Scenery/Coral";

    /// <summary>The kinds the sea bed's stand-ins are drawn from, seaweed twice as often.</summary>
    public static readonly string[] StandInPaths = [SeaweedPath, RockPath, SeaweedPath, CoralPath];

    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var shared = new Material("Scenery", Rgba.White);   // colours are per vertex
        store.RegisterTemplate(SeaweedPath, () => Piece("Seaweed", SceneryMeshes.Seaweed, shared, sway: true));
        store.RegisterTemplate(RockPath, () => Piece("Rock", SceneryMeshes.Rock, shared, sway: false));
        store.RegisterTemplate(CoralPath, () => Piece("Coral", SceneryMeshes.Coral, shared, sway: false));
    }

    private static SceneObject Piece(string name, Mesh mesh, Material material, bool sway)
    {
        var root = new SceneObject(name);
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        if (sway) root.AddComponent<Sway>();
        return root;
    }
}

using Shoal.Engine;

namespace Project;

/// <summary>The game's own physics layers, named with their collision rules when a world's content is registered.</summary>
public static class GameLayers
{
    /// <summary>The player's fish. Layer 8 is left for the enemies' layer.</summary>
    public const int Fish = 9;
    public const string FishName = "Fish";

    /// <summary>
    /// Names the layers in the world being built and sets its collision matrix: the player's fish ignore each other
    /// (no rule needs their contacts, and they are most of a crowd fight's pairs); everything else still meets them.
    /// </summary>
    public static void Register(ResourceStore store)
    {
        LayerMask.SetLayerName(Fish, FishName);
        Physics.IgnoreLayerCollision(Fish, Fish);
    }
}

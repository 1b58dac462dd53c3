using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>The look a school gives the fish it gains at gates: the body and tail meshes and their material.</summary>
public sealed class FishSkin
{
    public Mesh? body;
    public Mesh? tail;
    public Material? material;
}

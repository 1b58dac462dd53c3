using Shoal.Engine;

namespace Project.Game.Course;

/// <summary>
/// A mirror's glass: on creation it gives its <see cref="reflection"/> camera a picture of its own and shows that
/// picture, so mirrors standing near one another each show what their own camera sees. Until the camera has drawn,
/// the glass shows its material's colour alone.
/// </summary>
public sealed class MirrorGlass : Behaviour
{
    [Serialized] public Camera? reflection;

    /// <summary>The picture this glass shows and its camera draws into; null until created.</summary>
    public RenderTexture? Picture { get; private set; }

    protected override void Awake()
    {
        var glass = GetComponent<MeshRenderer>();
        if (reflection?.TargetTexture is not { } shared || glass is null) return;
        Picture = new RenderTexture(shared.Width, shared.Height, shared.Name);
        reflection.TargetTexture = Picture;
        glass.Material.MainTexture = Picture;
    }
}

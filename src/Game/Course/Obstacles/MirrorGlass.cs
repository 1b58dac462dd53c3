using Shoal.Engine;

namespace Project.Game.Course;

/// <summary>
/// A mirror's glass: on creation it gives its <see cref="reflection"/> camera a picture of its own and shows that
/// picture, so mirrors standing near one another each show what their own camera sees. Until the camera has drawn,
/// the glass shows its material's colour alone. In a window the camera draws on every <see cref="drawEvery"/>-th frame
/// only: a reflection that changes at half the frame rate looks the same and costs half as much on software OpenGL.
/// </summary>
[EyeOnly(EyeOnlyCallbacks.LateUpdate)]
public sealed class MirrorGlass : Behaviour
{
    [Serialized] public Camera? reflection;
    [Serialized] public int drawEvery = 2;

    /// <summary>The picture this glass shows and its camera draws into; null until created.</summary>
    public RenderTexture? Picture { get; private set; }

    protected override void Awake()
    {
        var glass = GetComponent<MeshRenderer>();
        // nothing will ever draw a picture in a world that skips eye-only work
        if (reflection?.TargetTexture is not { } shared || glass is null || SceneObject.World.SkipsEyeOnlyWork) return;
        Picture = new RenderTexture(shared.Width, shared.Height, shared.Name);
        reflection.TargetTexture = Picture;
        glass.Material.MainTexture = Picture;
    }

    // before the frame is drawn, and only where one is: whether the camera's object is active stays the mirror's to say
    protected override void LateUpdate()
    {
        if (reflection is null || drawEvery <= 1 || SceneObject.World.Renderer is null) return;
        reflection.Enabled = Time.FrameCount % drawEvery == 0;
    }
}

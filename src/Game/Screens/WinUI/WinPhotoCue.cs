using System.Collections;
using Shoal.Engine;

namespace Project.Screens.WinUI;

/// <summary>
/// The win screen template's cue for the photo: once the camera has settled on the winning school, it takes the
/// picture (the screen itself never shows its capture button).
/// </summary>
public sealed class WinPhotoCue : Behaviour
{
    [Serialized] public WinUIView? view;
    /// <summary>The win camera takes a second to reach its preset; the picture waits for it.</summary>
    [Serialized] public float delay = 1.1f;

    protected override void Start() => StartCoroutine(Cue());

    private IEnumerator Cue()
    {
        yield return new WaitForSeconds(delay);
        if (view is not null && Alive(view)) view.TakePicture();
    }
}

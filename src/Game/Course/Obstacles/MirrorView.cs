using Project.Game.Runner;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Course;

/// <summary>
/// A pane on the course. Its cover clears as the school approaches; a school that swims into the pane is hurt
/// once. The mirror goes half a second after the school has struck it or left its volume.
/// It is the layout's obstacle of its template (so it stands on the centre lane), but its contacts are its own:
/// it never kills a fish.
/// </summary>
public sealed class MirrorView : ObstacleView
{
    private const float RemoveAfter = 0.5f;

    public bool isHit;
    [Serialized] public Camera? renderCam;
    [Serialized] public SceneObject? hide;

    private bool _activated;
    private bool _leaving;

    protected override void OnEnable()
    {
        if (_activated) return;
        _activated = true;
        renderCam?.SceneObject.SetActive(false);
        hide?.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isHit || other.GetComponent<RunnerView>() is null) return;
        renderCam?.SceneObject.SetActive(true);
        if (hide?.GetComponent<MeshRenderer>() is { } cover) cover.Material.ColorTo(new Rgba(1, 1, 1, 0), 0.5f);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!isHit) SelfDestruct();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isHit) return;
        var school = collision.Collider.GetComponent<RunnerView>();
        if (school is null) return;
        isHit = true;
        Debug.Log("HIT OBSTACLE");
        SelfDestruct();
        school.Hurt();
    }

    private void SelfDestruct()
    {
        if (_leaving) return;
        _leaving = true;
        var node = SceneObject;
        Tween.DelayedCall(RemoveAfter, () => { if (Alive(node)) Destroy(node); }, unscaled: true);
    }
}

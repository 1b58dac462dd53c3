using System.Numerics;
using Project.Game.Runner;
using Shoal.Engine;

namespace Project.Game.Enemy;

/// <summary>
/// Turns a crowd's count into a see-through ghost while, on screen, the count of a nearer crowd stands over it (two
/// crowds in a row down the course), and back once they part: the nearer count, the one the school meets first,
/// stays whole and the farther one is never read half hidden.
/// </summary>
[EyeOnly(EyeOnlyCallbacks.LateUpdate)]
public sealed class CrowdTagYield : Behaviour
{
    private const float GhostAlpha = 0.25f;
    /// <summary>The world's live crowd counts, kept among its services.</summary>
    private sealed class LiveTags
    {
        public readonly List<CrowdTagYield> List = new();
    }

    [Serialized] public TextLabel? number;
    [Serialized] public MeshRenderer? backing;
    /// <summary>The backing's size in its own plane (world units).</summary>
    [Serialized] public Vector2 size = new(1.5f, 0.8f);

    private float _alpha = 1f;

    private List<CrowdTagYield> Live
    {
        get
        {
            var services = SceneObject.World.Services;
            if (!services.TryGet<LiveTags>(out var tags))
            {
                tags = new LiveTags();
                services.Set(tags);
            }
            return tags.List;
        }
    }

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);

    protected override void LateUpdate()
    {
        // a count's strength is read by the eye alone
        if (SceneObject.World.SkipsEyeOnlyWork) return;
        var cam = Camera.Main;
        if (!Alive(cam)) return;
        // at once, not faded: a nearer count rises over this one in a frame when its crowd starts a fight
        float next = CoveredByNearer(cam) ? GhostAlpha : 1f;
        if (next == _alpha) return;
        _alpha = next;
        LabelFade.Apply(number, backing, next);
    }

    private bool CoveredByNearer(Camera cam)
    {
        var own = ScreenRect(cam, this, out float depth);
        if (depth <= 0f) return false;
        var live = Live;
        for (int i = 0; i < live.Count; i++)
        {
            var other = live[i];
            if (ReferenceEquals(other, this) || !Alive(other) || !other.SceneObject.ActiveInHierarchy) continue;
            var rect = ScreenRect(cam, other, out float otherDepth);
            if (otherDepth > 0f && otherDepth < depth && LabelScreenBox.Overlap(own, rect)) return true;
        }
        return false;
    }

    private static Rect ScreenRect(Camera cam, CrowdTagYield tag, out float depth)
    {
        var t = tag.Transform;
        return LabelScreenBox.Of(cam, t.Position, t.Right * (0.5f * tag.size.X), t.Up * (0.5f * tag.size.Y), out depth);
    }
}

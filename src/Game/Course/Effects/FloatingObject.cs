using System.Collections;
using Shoal.Engine;

namespace Project.Game.Course;

/// <summary>
/// Scenery that pops in and then bobs: from its first activation it grows from nothing for 0.2 s of a 0.3 s
/// scale-up (and stays at the scale reached then), then floats 3 units up and back every 2 s, endlessly, after a
/// random delay of up to a second.
/// </summary>
public sealed class FloatingObject : Behaviour
{
    protected override void Start() => StartCoroutine(Float());

    private IEnumerator Float()
    {
        var node = Transform;
        var scale = node.LocalScale;
        node.LocalScale = System.Numerics.Vector3.Zero;
        node.ScaleTo(scale, 0.3f);
        yield return new WaitForSeconds(0.2f);

        // cuts the pop-in short on purpose: the object keeps the scale reached so far
        Tween.Kill(node);
        node.MoveYTo(node.Position.Y + 3f, 2f)
            .SetEase(Ease.InOutQuad)
            .SetLoops(-1, LoopType.Yoyo)
            .SetDelay(GlobalRandom.Value);
    }
}

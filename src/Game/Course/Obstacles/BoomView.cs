using Project.Game.Runner;
using Project.Game.Stage;
using Shoal.Engine;
using Torvel.Core.Sound;

namespace Project.Game.Course;

/// <summary>
/// A mine hovering above the course, bobbing between heights 1.5 and 2.5. The first fish to swim into it sets it
/// off: every fish within <see cref="attackRadius"/> dies, with a bang, a blast and a camera shake.
/// </summary>
public sealed class BoomView : ObstacleView
{
    [Serialized] public float attackRadius = 0.5f;
    public float currentY;

    // the mine's hitTime never runs down, so the plain contact rule never fires: only the blast kills
    protected override void Update() => Hover();

    // already at its hovering height in the frame it is laid out in
    public override void OnPlaced() => Hover();

    private void Hover()
    {
        currentY = MathF.Sin(2f * Time.Elapsed);
        var t = Transform;
        var p = t.Position;
        p.Y = 2f + 0.5f * currentY;
        t.Position = p;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        // several fish can enter in one physics step; the mine goes off once
        if (disposed || other.GetComponent<FishView>() is null) return;
        Explode();
    }

    private void Explode()
    {
        SoundManager.PlayLocalSound(SoundNames.Explode);
        var position = Transform.Position;
        var near = Physics.OverlapSphere(position, attackRadius);
        KillFishAmong(near, near.Length, int.MaxValue);
        if (Alive(EffectManager.Instance)) EffectManager.Instance.CreateExplode(position);
        if (Alive(CameraView.Instance)) CameraView.Instance.ShakeCamera();
        Dispose();
    }
}

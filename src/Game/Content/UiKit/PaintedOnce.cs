using Shoal.Engine;

namespace Project;

/// <summary>
/// A procedural sprite painted once per process, by whichever thread asks first (a start-up worker, or the first
/// build of its screen); every world's screens share it, and nothing changes it.
/// </summary>
internal sealed class PaintedOnce(Func<Sprite> paint)
{
    private readonly Lazy<Sprite> _sprite = new(paint, LazyThreadSafetyMode.ExecutionAndPublication);

    public Sprite Sprite => _sprite.Value;

    /// <summary>The same picture painted again, apart from the kept one.</summary>
    public Sprite PaintAfresh() => paint();
}

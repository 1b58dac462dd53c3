using Shoal.Engine;

namespace Project.Game.Course;

/// <summary>
/// Carries a course's <see cref="BezierSpline"/> on its scene node, in that node's local space. Every copy of a
/// template gets a spline of its own. Components that build geometry along it listen to <see cref="Recomputed"/>.
/// </summary>
public sealed class CourseSpline : Behaviour
{
    public BezierSpline Spline { get; } = new();

    /// <summary>Raised by <see cref="Recompute"/>, after the spline's curve data is up to date.</summary>
    public event Action<CourseSpline>? Recomputed;

    /// <summary>Brings the curve data up to date after the nodes changed and tells the listeners.</summary>
    public void Recompute()
    {
        if (Spline.NodeCount > 0) Spline.Recompute();
        Recomputed?.Invoke(this);
    }
}

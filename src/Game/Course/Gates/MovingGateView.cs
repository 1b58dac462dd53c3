using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Course;

/// <summary>A lone gate that swings across the centre, between lanes −1.5 and +1.5, every 2π/3 seconds.</summary>
public sealed class MovingGateView : GateView
{
    public new const string TemplatePath = "Prefabs/Game/Gates/MovingGateView";

    /// <summary>Phase of the swing in radians; nothing changes it, so every moving gate swings in step.</summary>
    public float offset;

    public static MovingGateView CreateMoving(Transform? parent)
    {
        var template = Templates.Load<MovingGateView>(TemplatePath);
        return Instantiate(template, parent);
    }

    /// <summary>The point and the heading; the lane argument is ignored, the swing sets the lane.</summary>
    public override void SetPosition(int pos, CourseData courseData, float offset)
    {
        this.courseData = courseData;
        position = pos;
        Transform.EulerAngles = new Vector3(0f, courseData.GetPointAt(pos, 0f).orientation, 0f);
        Swing();   // already in its place on the first frame drawn
    }

    protected override void Update()
    {
        base.Update();
        Swing();
    }

    private void Swing()
    {
        if (courseData is null) return;
        float lane = MathF.Sin(offset + Time.Elapsed * 3f) * 1.5f;
        Transform.Position = courseData.GetPointAt(position, lane).position;
    }
}

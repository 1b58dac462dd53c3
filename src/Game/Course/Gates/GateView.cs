using System.Globalization;
using System.Numerics;
using Project.Game.Runner;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Course;

/// <summary>
/// An arithmetic arch standing across the course. Its number is drawn as the school approaches; the first of the
/// school's colliders to enter it applies the gate once, and the gate goes (with a puff) while its partner turns
/// inert.
/// </summary>
public class GateView : AbstractView
{
    public const string TemplatePath = "Prefabs/Game/Gates/GateView";
    /// <summary>Every gate keeps the count below this when it is passed at the count it was drawn at.</summary>
    public const int CountCeiling = 250;

    [Serialized] public Renderer? thumbnail;
    [Serialized] public TextLabel? label;
    [Serialized] public TextLabel? nameLabel;
    [Serialized] public SceneObject? positiveObj;
    [Serialized] public SceneObject? negativeObj;
    public int value;
    private bool isPositive = true;
    public int position;
    protected CourseData? courseData;
    public GateData? data;
    public bool isHit;

    public bool IsPositive => isPositive;

    public static GateView Create(Transform? parent)
    {
        var template = Templates.Load<GateView>(TemplatePath);
        return Instantiate(template, parent);
    }

    public void SetData(GateData data)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data), $"Gate '{Name}' needs a definition; the layout found none for its type.");
        value = 0;
        SetupText();
        isPositive = data.IsPositive();
        positiveObj?.SetActive(!data.isRed);
        negativeObj?.SetActive(data.isRed);
    }

    private void SetupText()
    {
        var d = data!;
        if (label is not null)
        {
            label.Text = Symbol(d.gateType) + value.ToString(CultureInfo.InvariantCulture);
            label.Alpha = 0f;
        }
        if (nameLabel is not null) nameLabel.Text = d.gateName;
    }

    private static string Symbol(OperatorType type) => type switch
    {
        OperatorType.Sub => "-",
        OperatorType.Mul => "x",
        OperatorType.Div => "÷",
        _ => "+",
    };

    /// <summary>Stands the gate at point <paramref name="pos"/>, <paramref name="offset"/> units sideways, facing along the course.</summary>
    public virtual void SetPosition(int pos, CourseData courseData, float offset)
    {
        this.courseData = courseData;
        position = pos;
        var point = courseData.GetPointAt(pos, offset);
        Transform.Position = point.position;
        Transform.EulerAngles = new Vector3(0f, point.orientation, 0f);
    }

    /// <summary>Draws the number for a school of <paramref name="currentCount"/> fish and fades the label in.</summary>
    public void ReAdjustValue(int currentCount)
    {
        if (data is null)
            throw new InvalidOperationException($"Gate '{Name}' has no definition to draw a number for; call SetData first.");
        int cap = Math.Max(data.CalulateMaxValue(currentCount, CountCeiling), 0);
        value = cap <= 1 ? 1 : GlobalRandom.Range(1, cap);
        SetupText();
        label?.FadeTo(1f, 0.3f);
    }

    /// <summary>Leaves the gate standing but no longer reacting to the school.</summary>
    public void DisableGate() => isHit = true;

    protected override void OnDestroy()
    {
        if (Alive(EffectManager.Instance))
            EffectManager.Instance.CreatePuffCloud(Transform.Position + Vector3.UnitY);
    }
}

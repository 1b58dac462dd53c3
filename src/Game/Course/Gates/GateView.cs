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
    // the label's fade-in, run here rather than by a tween so that drawing a number allocates nothing
    private const float FadeDuration = 0.3f;
    private float fadeElapsed = -1f;

    // "+0" … "÷250" for every operator, so drawing a number allocates nothing
    private static readonly string[] Symbols = ["+", "-", "x", "÷"];
    private static readonly string[][] Captions = BuildCaptions();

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
            label.Text = Caption(d.gateType, value);
            label.Alpha = 0f;
        }
        if (nameLabel is not null) nameLabel.Text = d.gateName;
    }

    private static string Caption(OperatorType type, int number)
    {
        int symbol = type switch
        {
            OperatorType.Sub => 1,
            OperatorType.Mul => 2,
            OperatorType.Div => 3,
            _ => 0,
        };
        var row = Captions[symbol];
        return (uint)number < (uint)row.Length ? row[number] : Symbols[symbol] + number.ToString(CultureInfo.InvariantCulture);
    }

    private static string[][] BuildCaptions()
    {
        var table = new string[Symbols.Length][];
        for (int s = 0; s < table.Length; s++)
        {
            table[s] = new string[CountCeiling + 1];
            for (int n = 0; n <= CountCeiling; n++) table[s][n] = Symbols[s] + n.ToString(CultureInfo.InvariantCulture);
        }
        return table;
    }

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
        fadeElapsed = 0f;
    }

    protected override void Update() => FadeLabelIn();

    private void FadeLabelIn()
    {
        if (fadeElapsed < 0f || label is null) return;
        fadeElapsed += Time.DeltaTime;
        float t = Math.Min(fadeElapsed / FadeDuration, 1f);
        label.Alpha = Easing.Evaluate(Ease.OutQuad, t);
        if (t >= 1f) fadeElapsed = -1f;
    }

    /// <summary>Leaves the gate standing but no longer reacting to the school.</summary>
    public void DisableGate()
    {
        isHit = true;
        // the pair's other gate is done with: its number and name stay as a ghost the school's count may cross
        fadeElapsed = -1f;
        if (label is not null) label.Alpha = Math.Min(label.Alpha, SpentAlpha);
        if (nameLabel is not null) nameLabel.Alpha = SpentAlpha;
    }

    /// <summary>The strength of a spent gate's number and name.</summary>
    public const float SpentAlpha = 0.25f;

    /// <summary>The first collider of a running school to arrive applies the gate; the gate then goes.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (isHit) return;
        var runner = other.GetComponent<RunnerView>() ?? other.GetComponent<FishView>()?.Runner;
        if (runner is null || !runner.IsStarted) return;
        runner.PassGate(data!, value);
        Debug.Log("GATE " + value.ToString(CultureInfo.InvariantCulture));
        isHit = true;
        Dispose();
    }

    protected override void OnDestroy()
    {
        if (Alive(EffectManager.Instance))
            EffectManager.Instance.CreatePuffCloud(Transform.Position + Vector3.UnitY);
    }
}

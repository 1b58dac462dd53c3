namespace Project.Game.Course;

/// <summary>A gate definition: its operator, the cap of its number and its look.</summary>
public sealed class GateData
{
    public string gateName = "";
    public OperatorType gateType;
    /// <summary>Exclusive cap of the drawn number.</summary>
    public int value = 10;
    public bool isRed;

    /// <summary>The count after passing; not clamped, so it may be 0 or negative. Division truncates toward zero.</summary>
    public int CalulateValue(int prevalue, int newvalue) => gateType switch
    {
        OperatorType.Sub => prevalue - newvalue,
        OperatorType.Mul => prevalue * newvalue,
        OperatorType.Div => prevalue / newvalue,
        _ => prevalue + newvalue,
    };

    /// <summary>The cap for the gate's number at count <paramref name="prevalue"/> under the ceiling <paramref name="afterValue"/>.</summary>
    public int CalulateMaxValue(int prevalue, int afterValue) => gateType switch
    {
        OperatorType.Sub or OperatorType.Div => Math.Min(prevalue, value),
        // an empty school never meets a gate, but 250 ÷ 0 must not throw: cap 1 draws the number 1
        OperatorType.Mul => prevalue == 0 ? 1 : Math.Min(afterValue / prevalue, value),
        _ => Math.Min(afterValue - prevalue, value),
    };

    public bool IsPositive() => gateType is not (OperatorType.Sub or OperatorType.Div);
}

namespace Project.Game.Course;

/// <summary>
/// A gate definition (a data asset under <see cref="GateDataMaster.Folder"/>): its operator, the cap of its number
/// and its look. Holds the one arithmetic rule for passing a gate.
/// </summary>
public sealed class GateData
{
    public string gateName = "";
    public OperatorType gateType;
    /// <summary>Exclusive bound of the gate's drawn number.</summary>
    public int value = 10;
    public bool isRed;

    /// <summary>
    /// The count after passing with number <paramref name="newvalue"/>; not clamped, so 0 or below empties the
    /// school. Division truncates toward zero; a division by 0 leaves the count as it is instead of throwing
    /// inside a contact callback.
    /// </summary>
    public int CalulateValue(int prevalue, int newvalue) => gateType switch
    {
        OperatorType.Sub => prevalue - newvalue,
        OperatorType.Mul => prevalue * newvalue,
        OperatorType.Div => newvalue == 0 ? prevalue : prevalue / newvalue,
        _ => prevalue + newvalue,
    };

    /// <summary>
    /// The cap of the number for a school of <paramref name="prevalue"/> fish that must stay below
    /// <paramref name="afterValue"/>; may be 0 or negative. An empty school gets 0 from a multiply gate (any cap
    /// that draws the number 1 would do; the ceiling divided by 0 has no value).
    /// </summary>
    public int CalulateMaxValue(int prevalue, int afterValue) => gateType switch
    {
        OperatorType.Sub or OperatorType.Div => Math.Min(prevalue, value),
        OperatorType.Mul => prevalue == 0 ? 0 : Math.Min(afterValue / prevalue, value),
        _ => Math.Min(afterValue - prevalue, value),
    };

    public bool IsPositive() => gateType is not (OperatorType.Sub or OperatorType.Div);

    public override string ToString() => $"{gateName} ({gateType}, below {value})";
}

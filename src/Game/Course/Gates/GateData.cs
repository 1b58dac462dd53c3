namespace Project.Game.Course;

<<<<<<< HEAD
/// <summary>
/// A gate definition (a data asset under <see cref="GateDataMaster.Folder"/>): its operator, the cap of its number
/// and its look. Holds the one arithmetic rule for passing a gate.
/// </summary>
=======
/// <summary>A gate definition: its operator, the cap of its number and its look.</summary>
>>>>>>> main
public sealed class GateData
{
    public string gateName = "";
    public OperatorType gateType;
<<<<<<< HEAD
    /// <summary>Exclusive bound of the gate's drawn number.</summary>
    public int value = 10;
    public bool isRed;

    /// <summary>
    /// The count after passing with number <paramref name="newvalue"/>; not clamped, so 0 or below empties the
    /// school. Division truncates toward zero; a division by 0 leaves the count as it is instead of throwing
    /// inside a contact callback.
    /// </summary>
=======
    /// <summary>Exclusive cap of the drawn number.</summary>
    public int value = 10;
    public bool isRed;

    /// <summary>The count after passing; not clamped, so it may be 0 or negative. Division truncates toward zero.</summary>
>>>>>>> main
    public int CalulateValue(int prevalue, int newvalue) => gateType switch
    {
        OperatorType.Sub => prevalue - newvalue,
        OperatorType.Mul => prevalue * newvalue,
<<<<<<< HEAD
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
=======
        OperatorType.Div => prevalue / newvalue,
        _ => prevalue + newvalue,
    };

    /// <summary>The cap for the gate's number at count <paramref name="prevalue"/> under the ceiling <paramref name="afterValue"/>.</summary>
    public int CalulateMaxValue(int prevalue, int afterValue) => gateType switch
    {
        OperatorType.Sub or OperatorType.Div => Math.Min(prevalue, value),
        // an empty school never meets a gate, but 250 ÷ 0 must not throw: cap 1 draws the number 1
        OperatorType.Mul => prevalue == 0 ? 1 : Math.Min(afterValue / prevalue, value),
>>>>>>> main
        _ => Math.Min(afterValue - prevalue, value),
    };

    public bool IsPositive() => gateType is not (OperatorType.Sub or OperatorType.Div);
<<<<<<< HEAD

    public override string ToString() => $"{gateName} ({gateType}, below {value})";
=======
>>>>>>> main
}

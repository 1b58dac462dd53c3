/*
 * Pins down the arithmetic behind the gates: what an operator does to the fish count, how large a
 * gate's number may get, and what range is drawn from that cap. The first tests call GateData
 * directly and need no host. The later ones open a host with the game content, because they draw
 * through GateView and GateDataMaster from the global generator.
 */
namespace Shoal.Game.Tests.Course.Gates;

public sealed class GateArithmeticTests
{
    /// <summary>
    /// In GateData, value is the asset's cap for the draw; the number actually drawn is kept in
    /// GateView.value.
    /// </summary>
    private static GateData Gate(OperatorType type, int cap = 10) => new() { gateName = type.ToString(), gateType = type, value = cap };

    /// <summary>
    /// None behaves as Add, and results below zero are returned as they are: 3 fish less 5 gives
    /// -2. Div by zero leaves the count unchanged.
    /// </summary>
    [Theory]
    [InlineData(OperatorType.Add, 3, 5, 8)]
    [InlineData(OperatorType.None, 3, 5, 8)]
    [InlineData(OperatorType.Sub, 3, 5, -2)]
    [InlineData(OperatorType.Sub, 12, 12, 0)]
    [InlineData(OperatorType.Mul, 12, 3, 36)]
    [InlineData(OperatorType.Mul, 12, 0, 0)]
    [InlineData(OperatorType.Div, 12, 5, 2)]
    [InlineData(OperatorType.Div, 7, 2, 3)]
    [InlineData(OperatorType.Div, -7, 2, -3)]     // toward zero, not down
    [InlineData(OperatorType.Div, 5, 0, 5)]       // an undrawn number never throws inside a contact
    public void CalulateValue_applies_the_operator_unclamped(OperatorType type, int count, int number, int after)
        => Assert.Equal(after, Gate(type).CalulateValue(count, number));

    /// <summary>
    /// The result is the smaller of the asset's cap and what the count allows. Add allows 250 -
    /// count, which may go negative (252 gives -2); Mul allows 250 / count rounded down (126 gives
    /// 1); Sub and Div allow the count itself.
    /// </summary>
    [Theory]
    [InlineData(OperatorType.Add, 245, 10, 5)]
    [InlineData(OperatorType.Add, 250, 10, 0)]
    [InlineData(OperatorType.Add, 252, 10, -2)]
    [InlineData(OperatorType.Add, 3, 15, 15)]
    [InlineData(OperatorType.None, 245, 10, 5)]
    [InlineData(OperatorType.Mul, 125, 10, 2)]
    [InlineData(OperatorType.Mul, 126, 10, 1)]
    [InlineData(OperatorType.Mul, 10, 10, 10)]
    [InlineData(OperatorType.Mul, 3, 5, 5)]
    [InlineData(OperatorType.Mul, 0, 10, 0)]      // 250 ÷ 0 has no value: a cap that draws 1
    [InlineData(OperatorType.Sub, 1, 10, 1)]
    [InlineData(OperatorType.Sub, 100, 10, 10)]
    [InlineData(OperatorType.Div, 4, 10, 4)]
    public void CalulateMaxValue_caps_by_the_count_and_the_asset(OperatorType type, int count, int cap, int expected)
        => Assert.Equal(expected, Gate(type, cap).CalulateMaxValue(count, 250));

    [Theory]
    [InlineData(OperatorType.Add, true)]
    [InlineData(OperatorType.Mul, true)]
    [InlineData(OperatorType.None, true)]
    [InlineData(OperatorType.Sub, false)]
    [InlineData(OperatorType.Div, false)]
    public void Only_sub_and_div_are_negative(OperatorType type, bool positive) => Assert.Equal(positive, Gate(type).IsPositive());

    // the drawn number over many draws: every value lies in [low, high] and both ends come up
    [Theory]
    [InlineData(OperatorType.Add, 10, 10, 1, 9)]
    [InlineData(OperatorType.Mul, 10, 10, 1, 9)]
    [InlineData(OperatorType.Sub, 10, 10, 1, 9)]
    [InlineData(OperatorType.Div, 10, 10, 1, 9)]
    [InlineData(OperatorType.Add, 245, 10, 1, 4)]
    [InlineData(OperatorType.Add, 250, 10, 1, 1)]
    [InlineData(OperatorType.Mul, 100, 10, 1, 1)]
    [InlineData(OperatorType.Mul, 125, 10, 1, 1)]
    [InlineData(OperatorType.Mul, 126, 10, 1, 1)]
    [InlineData(OperatorType.Mul, 0, 10, 1, 1)]
    [InlineData(OperatorType.Mul, 3, 5, 1, 4)]
    [InlineData(OperatorType.Sub, 1, 10, 1, 1)]
    [InlineData(OperatorType.Div, 2, 10, 1, 1)]
    public void ReAdjustValue_draws_from_one_up_to_below_the_cap(OperatorType type, int count, int cap, int low, int high)
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var gate = GateView.Create(null);
        // SetData comes first because the draw takes its operator and cap from that data.
        gate.SetData(Gate(type, cap));
        int min = int.MaxValue, max = int.MinValue;
        // With nine equally likely values, the chance that 400 draws miss a given end is about 1
        // in 10^20, so the exact comparison below is stable.
        for (int i = 0; i < 400; i++)
        {
            gate.ReAdjustValue(count);
            min = Math.Min(min, gate.value);
            max = Math.Max(max, gate.value);
        }
        // The cap itself is excluded: Add at 245 is capped at 5 and draws 1 to 4. A cap of 1, zero
        // or less still draws 1, as Add at 250 and Mul at 0 show.
        Assert.Equal((low, high), (min, max));
    }

    [Fact]
    public void Layout_choices_draw_from_the_global_generator_and_keep_load_order()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        Assert.Equal(OperatorType.Add, GateDataMaster.GetByType(OperatorType.Add)!.gateType);
        Assert.Equal(OperatorType.Mul, GateDataMaster.GetByType(OperatorType.Mul)!.gateType);
        Assert.Null(GateDataMaster.GetByType(OperatorType.None));

        var seen = new HashSet<OperatorType>();
        var positive = new HashSet<OperatorType>();
        // The counter is read before the loop so that the difference covers just the 200 rounds of
        // two choices. A choice that drew more or fewer numbers would shift the later random
        // results of a seeded run.
        long draws = GlobalRandom.DrawCount;
        for (int i = 0; i < 200; i++)
        {
            seen.Add(GateDataMaster.RandomGates().gateType);
            positive.Add(GateDataMaster.RandomTypePositive(true));
        }
        Assert.Equal(400, GlobalRandom.DrawCount - draws);   // one draw each
        Assert.Equal(new HashSet<OperatorType> { OperatorType.Add, OperatorType.Sub, OperatorType.Mul, OperatorType.Div }, seen);
        Assert.Equal(new HashSet<OperatorType> { OperatorType.Add, OperatorType.Mul }, positive);
    }
}

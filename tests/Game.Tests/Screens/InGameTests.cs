/*
 * Checks the running HUD built by InGameFactory: its timing gauge, its crack image and its place
 * in the screen history. Values go in through SetTimingBar or the bar itself, and come out as a
 * hand angle and a percentage that peaks at the middle, 0.5.
 */
using Project.Screens.InGame;
using Torvel.Core;
using static Shoal.Game.Tests.Support.ScreenFixture;

namespace Shoal.Game.Tests.Screens;

public sealed class InGameTests
{
    [Theory]
    [InlineData(0.5f, 0f, "100%")]
    [InlineData(0f, 50f, "0%")]
    [InlineData(1f, -50f, "0%")]
    [InlineData(0.26f, 24f, "52%")]
    [InlineData(0.125f, 37.5f, "24%")]   // 12.5 rounds to the even 12
    [InlineData(0.375f, 12.5f, "76%")]   // 37.5 rounds to the even 38
    [InlineData(1.7f, -50f, "0%")]       // clamped first
    [InlineData(-3f, 50f, "0%")]
    public void The_gauge_turns_its_hand_and_rates_the_closeness_to_the_middle(float value, float angle, string label)
    {
        using var host = Host();
        var hud = (InGameView)InGameFactory.Instantiate(new InGameContext());
        hud.SetTimingBar(value);
        host.Frame();
        var bar = hud.timingBar!;
        // The value is held to 0..1 and the angle is 50 - 100 × value, so 0.26 gives 24°. Its
        // closeness to the middle, 0.52, is rounded in fiftieths to 26 and doubled to 52%.
        Assert.Equal(angle, bar.targetAngle, 3);
        var turned = bar.clockHand!.Transform.LocalRotation;
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        // A quaternion and its negative are the same turn, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, expected)) > 0.99999f, $"hand at {bar.clockHand.Transform.LocalEulerAngles}, expected {angle}°");
        Assert.Equal(label, bar.percentText!.Value);
    }

    [Fact]
    public void Every_closeness_step_reads_as_twice_its_number_and_getRealVal_is_not_clamped()
    {
        using var host = Host();
        var bar = ((InGameView)InGameFactory.Instantiate(new InGameContext())).timingBar!;
        for (int r = 0; r <= 50; r++)
        {
            bar.SetPercent(r / 100f);
            Assert.Equal($"{2 * r}%", bar.percentText!.Value);
            Assert.Equal(r / 50f, bar.getRealVal(r / 100f), 5);
        }
        // Worked without a clamp, 1 - 2 × |1.7 - 0.5| is -1.4.
        Assert.Equal(-1.4f, bar.getRealVal(1.7f), 5);
        bar.SetVal(0.9f);
        bar.SetValNow(0.5f);
        Assert.Equal(0f, bar.targetAngle);
    }

    [Fact]
    public void A_fresh_HUD_shows_the_gauge_but_no_crack_and_lets_every_touch_through_to_the_steering()
    {
        using var host = Host();
        var hud = (InGameView)InGameFactory.Instantiate(new InGameContext());
        Assert.Equal(31, hud.GetComponent<Canvas>()!.SortingOrder);
        Assert.False(hud.crackImage!.SceneObject.ActiveSelf);
        Assert.True(hud.timingBar!.SceneObject.ActiveSelf);

        hud.CrackScreen(true);
        hud.ShowTimingBar(false);
        host.Frame();
        Assert.True(hud.crackImage.SceneObject.ActiveSelf);
        Assert.False(hud.timingBar.SceneObject.ActiveSelf);
        // Shown again before the raycast, since a hidden gauge would not put the touch to the
        // test.
        hud.ShowTimingBar(true);
        host.Frame();
        var gauge = hud.timingBar.GetComponent<RectTransform>()!.GetScreenRect().Center;
        Assert.Null(host.World.Ui.Raycast(gauge));

        // the factory recorded itself: a back step rebuilds a HUD
        InGameFactory.Instantiate(new InGameContext());
        // Two HUDs were made, so the first is in the history to go back to while the second is the
        // one shown.
        Assert.IsType<InGameView>(Transitioner.Back());
    }
}

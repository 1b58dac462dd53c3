using System.Globalization;
using System.Numerics;
using Shoal.Engine;

namespace Project.Screens.InGame;

/// <summary>
/// A clock hand swinging across an arc, with a label that rates how close the value is to the middle: 0 puts the
/// hand at +<see cref="angleRange"/> degrees, 0.5 upright, 1 at −<see cref="angleRange"/>; the label reads from
/// 0% at either end to 100% in the middle, in steps of 2%. The hand jumps to its angle, without easing.
/// </summary>
public sealed class TimingBar : Behaviour
{
    [Serialized] public RectTransform? rect;
    /// <summary>The hand's swing to each side, in degrees.</summary>
    [Serialized] public float angleRange = 50f;
    [Serialized] public SceneObject? clockHand;
    public float targetAngle;
    [Serialized] public Text? percentText;

    protected override void Update()
    {
        if (clockHand is not null) clockHand.Transform.LocalEulerAngles = new Vector3(0, 0, targetAngle);
    }

    public void SetVal(float val)
    {
        float v = Math.Clamp(val, 0f, 1f);
        targetAngle = -angleRange * (2 * v - 1);
        SetPercent(v);
    }

    public void SetValNow(float val) => SetVal(val);

    /// <summary>Writes the label only: the closeness to the middle as a whole even percentage.</summary>
    public void SetPercent(float val)
    {
        float r = Closeness(val);
        if (percentText is not null)
            percentText.Value = ((int)(r / 50f * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The closeness of <paramref name="val"/> to the middle as a fraction in steps of 0.02 (not clamped first).</summary>
    public float getRealVal(float val) => Closeness(val) / 50f;

    // 0..50, rounded half to even
    private static float Closeness(float val) => MathF.Round((1f - 2f * MathF.Abs(0.5f - val)) * 50f, MidpointRounding.ToEven);
}

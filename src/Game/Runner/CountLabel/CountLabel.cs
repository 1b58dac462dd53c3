using System.Globalization;
using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>What the school's count label shows: the number of fish, just above the top of the school.</summary>
public static class CountLabel
{
    // the fish hold 1.5 up and the top fish rises with the school's size, to about 3.3 from a hundred fish on; the
    // label's backing stands just clear of it
    private const float LabelBase = 2.25f;
    private const float LabelRise = 0.48f;
    private const float LabelCap = 4f;

    /// <summary>The label's height over the school's node for a school of <paramref name="count"/> fish.</summary>
    public static float Height(int count) => MathF.Min(LabelBase + LabelRise * MathF.Cbrt(Math.Max(count, 1)), LabelCap);

    /// <summary>
    /// Writes <paramref name="count"/> and keeps the label just above the top of the school, which rises with its
    /// number (the fish keep their avoidance distance apart), so that the front fish do not cover it and it stands
    /// no higher than it must. Called only when the count changes: steady frames allocate nothing.
    /// </summary>
    public static void Show(TextLabel text, SceneObject? backing, int count)
    {
        text.Text = count.ToString(CultureInfo.InvariantCulture);
        if (backing is null) return;
        var t = backing.Transform;
        t.LocalPosition = new Vector3(t.LocalPosition.X, Height(count), t.LocalPosition.Z);
    }
}

using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>The strength of a count tag: its number and its backing fade together.</summary>
internal static class LabelFade
{
    public static void Apply(TextLabel? number, MeshRenderer? backing, float alpha)
    {
        if (number is not null) number.Alpha = alpha;
        if (backing is not null)
        {
            var material = backing.Material;
            material.Color = material.Color.WithAlpha(alpha);
        }
    }
}

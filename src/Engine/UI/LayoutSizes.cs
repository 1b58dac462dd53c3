/*
 * Works out how much room one child asks for on one axis. An active nested layout group supplies
 * all three sizes; otherwise the largest preferred size among the active graphics is used, with no
 * minimum or flexible share. An active LayoutElement then overrides each size it sets.
 */
namespace Shoal.Engine;

/// <summary>Minimum, preferred and flexible sizes of layout children along one axis (0: width, 1: height).</summary>
internal static class LayoutSizes
{
    public static void Get(RectTransform rt, int axis, out float min, out float preferred, out float flexible)
    {
        var so = rt.SceneObject;
        min = 0;
        preferred = 0;
        flexible = 0;
        var group = so.GetComponent<VerticalLayoutGroup>();
        if (group is { IsActiveAndEnabled: true })
        {
            group.CalculateSize(axis, out min, out preferred, out flexible);
        }
        else
        {
            var comps = so.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic { IsActiveAndEnabled: true } g) continue;
                var p = g.PreferredSize;
                preferred = MathF.Max(preferred, axis == 0 ? p.X : p.Y);
            }
        }
        var le = so.GetComponent<LayoutElement>();
        if (le is { IsActiveAndEnabled: true })
        {
            // Zero counts as set, so a hint of 0 replaces the content's figure.
            if (le.Min(axis) >= 0) min = le.Min(axis);
            if (le.Preferred(axis) >= 0) preferred = le.Preferred(axis);
            if (le.Flexible(axis) >= 0) flexible = le.Flexible(axis);
        }
        // Runs after the overrides: a minimum of 50 with a preferred size of 30 gives 50.
        preferred = MathF.Max(min, preferred);
    }

    public static bool IsIgnored(SceneObject so)
    {
        var le = so.GetComponent<LayoutElement>();
        return le is { IsActiveAndEnabled: true, IgnoreLayout: true };
    }
}

namespace Shoal.Engine;

/// <summary>
/// Settings for a whole UI subtree: an alpha multiplied into every graphic below, whether selectables below are
/// interactable, and whether graphics below can be hit by pointer events. Groups above combine (alphas multiply)
/// unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Behaviour, IFadeable
{
    [Serialized] private float _alpha = 1f;
    [Serialized] private bool _interactable = true;
    [Serialized] private bool _blocksRaycasts = true;
    [Serialized] private bool _ignoreParentGroups;

    /// <summary>Kept within 0..1.</summary>
    public float Alpha { get => _alpha; set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get => _interactable; set => _interactable = value; }
    public bool BlocksRaycasts { get => _blocksRaycasts; set => _blocksRaycasts = value; }
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set => _ignoreParentGroups = value; }

    /// <summary>The combined effect of the enabled groups on <paramref name="node"/> and above it.</summary>
    internal static void Evaluate(SceneObject node, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = node.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup { IsActiveAndEnabled: true } g) continue;
                alpha *= g._alpha;
                interactable &= g._interactable;
                blocksRaycasts &= g._blocksRaycasts;
                stop |= g._ignoreParentGroups;
            }
            if (stop) break;
        }
    }
}

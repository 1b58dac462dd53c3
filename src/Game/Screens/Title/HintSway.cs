using System.Numerics;
using Shoal.Engine;

namespace Project.Screens.Title;

/// <summary>Sways a hint element from side to side, the way the player should drag.</summary>
public sealed class HintSway : Behaviour
{
    /// <summary>Half the sway, in canvas units.</summary>
    [Serialized] public float amplitude = 70f;
    /// <summary>Seconds for one full left-right-left cycle (unscaled, so a paused game still shows it).</summary>
    [Serialized] public float period = 1.6f;
    private RectTransform? _rect;
    private Vector2 _home;
    private float _time;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect is not null) _home = _rect.AnchoredPosition;
    }

    protected override void Update()
    {
        if (_rect is null || period <= 0) return;
        _time = (_time + Time.UnscaledDeltaTime) % period;
        _rect.AnchoredPosition = _home + new Vector2(amplitude * MathF.Sin(_time / period * MathF.Tau), 0);
    }
}

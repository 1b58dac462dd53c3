namespace Shoal.Engine;

/// <summary>
/// Easing curves for tweens. Every ease maps 0 to 0 and 1 to 1 exactly; Back and Elastic overshoot in between.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>Loop behaviour of a tween set to play more than once.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start value to the end value.</summary>
    Restart,
    /// <summary>Loops alternate forward and backward; an even number of loops ends on the start value.</summary>
    Yoyo,
    /// <summary>Every loop starts where the last one ended and moves by the same change again.</summary>
    Incremental,
}

using Shoal.Engine;

namespace Project.Screens;

/// <summary>Lets a main button breathe (a slow 6 % swell and back) so the eye finds it; the scale only, the hit area follows.</summary>
public sealed class ButtonPulse : Behaviour
{
    protected override void OnEnable()
    {
        Transform.LocalScale = System.Numerics.Vector3.One;
        Tween.Kill(Transform);
        Transform.ScaleTo(1.06f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => Tween.Kill(Transform);
}

using System.Numerics;
using Shoal.Engine;

namespace Project.Screens;

/// <summary>Grows a panel from 85 % to full size with a small overshoot when it first shows.</summary>
public sealed class PopIn : Behaviour
{
    protected override void OnEnable()
    {
        Transform.LocalScale = new Vector3(0.85f);
        Transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
    }
}

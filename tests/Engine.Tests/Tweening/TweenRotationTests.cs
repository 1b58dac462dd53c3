/*
 * Checks that rotation tweens given as Euler angles take the shorter way round and land exactly on
 * their ends. Both tests set a start rotation, step a HeadlessHost at 60 frames a second and
 * compare the transform's rotation with the expected one. Angles are compared through
 * Mathx.DeltaAngle, so 359 and 1 count as 2 apart.
 */
namespace Shoal.Engine.Tests.Tweening;

public sealed class TweenRotationTests
{
    [Theory]
    [InlineData(350f, 10f, 0f)]     // across 0, not back through 180
    [InlineData(10f, 350f, 0f)]
    [InlineData(-90f, 80f, 355f)]   // -90 reads back as 270; the short way is +170
    [InlineData(0f, 190f, 275f)]    // 190 is 170 the other way round
    public void EachAxisTurnsTheShorterWay(float fromYaw, float toYaw, float expectedMidYaw)
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0, fromYaw, 0);
        // From 350 to 10 this is 20, so a turn back through 180 would break the limit below within
        // a few frames.
        float sweep = MathF.Abs(Mathx.DeltaAngle(fromYaw, toYaw));
        t.LocalRotateTo(new Vector3(0, toYaw, 0), 1f).SetEase(Ease.Linear);

        for (int i = 0; i < 60; i++)
        {
            host.Frame();
            float yaw = t.LocalEulerAngles.Y;
            // never farther from the start than the short sweep allows
            Assert.True(MathF.Abs(Mathx.DeltaAngle(fromYaw, yaw)) <= sweep + 0.01f, $"frame {i}: yaw {yaw}");
            // Index 29 is the 30th of 60 frames, half way with linear ease: -90 plus half of 170
            // is -5, which is 355.
            if (i == 29) Assert.Equal(0f, Mathx.DeltaAngle(expectedMidYaw, yaw), 2);
        }
        Assert.Equal(Quaternion.Normalize(Mathx.Euler(0, toYaw, 0)), t.LocalRotation);
    }

    [Fact]
    public void YoyoRotation_ReturnsToTheExactStartRotation()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("shell").Transform;
        t.LocalRotation = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        var start = t.LocalRotation;
        t.LocalRotateTo(new Vector3(0, 0, 0), 0.2f).SetLoops(2, LoopType.Yoyo);
        host.RunFrames(12);
        // Twelve frames are 0.2 seconds, the end of the first loop.
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
        host.RunFrames(12);
        Assert.Equal(0f, Mathx.Angle(start, t.LocalRotation));  // equal up to the transform's own normalisation
    }
}

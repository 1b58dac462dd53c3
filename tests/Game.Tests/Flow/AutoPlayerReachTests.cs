using System.Numerics;
using Project.AutoPlay;
using Project.Game.Runner;

namespace Shoal.Game.Tests.Flow;

/// <summary>
/// The self-player passes over an obstacle without searching the course for it only when the search would not have
/// found it: around every obstacle of a played stage, on every third frame of the run, at distances about the search's reach.
/// </summary>
public sealed class AutoPlayerReachTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_position_passed_over_is_one_the_course_search_would_not_find(int seed)
    {
        using var game = new AutoPlayedGame(seed, stageLimit: 1);
        game.Log.Output = new StringWriter();
        var player = game.Player;
        int found = 0, passedOver = 0;
        for (int frame = 0; frame < 4000 && game.Log.Ended == 0; frame++)
        {
            game.Frame();
            if (frame % 3 != 0) continue;
            if (AutoPlayer.LiveStage() is not { runner: { state: RunnerBase.State.Running, courseData: { } course } runner }) continue;
            float progress = runner.Progress;
            player.SpanCentres(course, progress, 7f);
            // rings just inside and just outside the reach (6 units) around both ends of the stretch searched
            int from = Math.Max(0, (int)progress - 1), to = Math.Min(course.count - 1, (int)(progress + 7f) + 1);
            foreach (int end in new[] { from, to })
            {
                var centre = course.GetPointAt(end, 0).position;
                for (int k = 0; k < 24; k++)
                for (int j = 0; j <= 20; j++)
                {
                    float angle = k * (MathF.PI / 12f), distance = 5.9f + 0.01f * j;
                    var at = centre + new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
                    bool located = player.Locate(course, progress, 7f, at, out _, out _);
                    bool skipped = player.OutOfReach(at);
                    Assert.False(located && skipped, $"frame {frame}: {at} is found by the search but passed over");
                    found += located ? 1 : 0;
                    passedOver += skipped ? 1 : 0;
                }
            }
        }
        Assert.True(found > 0 && passedOver > 0, $"{found} positions found and {passedOver} passed over: the reach was not tried on both sides");
    }
}

/*
 * Pins the generated courses in three ways: a hand trace of stage 1's opening, golden files for
 * three stages, and rules that must hold over many stages or on a very long course. Stage turns a
 * stage number into a course, with the number as seed and the length from StageLength, and Points
 * reads it back at whole progress values in lane 0. The results depend on the order of the draws
 * from the seeded Random: one draw added, dropped or moved shifts those after it and can change
 * the courses.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Shoal.Game.Tests.Course;

public sealed class CourseGeneratorTests
{
    private const int SegmentLength = 2;

    /// <summary>
    /// Grows by 5 segments a stage between the limits: stage 1 gives 55, raised to 80; stage 7
    /// gives 85; stage 12 gives 110, cut to 100.
    /// </summary>
    private static int StageLength(int stage) => Math.Clamp(5 * stage + 50, 80, 100);

    private static CourseData Stage(int stage) => new CourseGenerator().Generate(stage, StageLength(stage), SegmentLength);

    private static CoursePoint[] Points(CourseData course)
    {
        var result = new CoursePoint[course.count];
        // Whole progress in lane 0 lands on the points themselves, without interpolation or
        // sideways shift.
        for (int i = 0; i < result.Length; i++) result[i] = course.GetPointAt(i, 0);
        return result;
    }

    [Fact]
    public void Stage_1_opens_as_worked_out_by_hand_from_its_draws()
    {
        // The premises of the hand trace: seed 1's draws after the three opening integers. A real below 0.1
        // starts a turn and the next draw picks its direction (×3, truncated).
        var random = new Random(1);
        Assert.Equal(85870, random.Next(15000, 300000));
        // These two results are not needed, but the draws must be made: they move the sequence on,
        // so that reals[0] is the number segment 0 uses.
        random.Next(4, 7);
        random.Next(4, 7);
        var reals = new double[32];
        for (int i = 0; i < reals.Length; i++) reals[i] = random.NextDouble();
        Assert.InRange(reals[5], 0.1, 0.11);        // segment 5: just above the threshold, no turn
        Assert.True(reals[7] < 0.1);                 // segment 7: turn, direction draw 0.248 → Straight
        Assert.Equal(0, (int)(reals[8] * 3));
        // A turn uses a second draw for its direction, so the draw index runs ahead of the segment
        // number: by 1 after the turn at segment 7, by 2 after this one. Segment 28 therefore
        // reads draw 30.
        Assert.True(reals[18] < 0.1);                // segment 17: turn, direction draw 0.161 → Straight
        Assert.Equal(0, (int)(reals[19] * 3));
        Assert.True(reals[30] < 0.1);                // segment 28: turn, direction draw 0.992 → Right
        Assert.Equal(2, (int)(reals[31] * 3));
        // The remaining draws must not start a turn. The exempt ones are the two turn starts, 7
        // and 18, and their direction draws, 8 and 19, which may be below 0.1 without meaning a
        // turn.
        for (int i = 0; i < 30; i++)
            if (i is not 7 and not 8 and not 18 and not 19) Assert.True(reals[i] >= 0.1, $"draw {i} was {reals[i]}");

        var points = Points(Stage(1));

        // Segments 0–27 run straight along +Z: heading 90, only cos(90°) in single precision nudges x.
        for (int i = 0; i < 28; i++)
        {
            // Point i is the end of segment i, so the first lies at z = 2 and the origin is not
            // part of the course.
            Assert.Equal(2f * (i + 1), points[i].position.Z);
            Assert.Equal(0f, points[i].position.Y);
            // The single-precision cosine of 90° is about −4.4e-8, so a step of 2 moves x by about
            // −8.7e-8. After 28 steps that is roughly −2.4e-6, well inside the range.
            Assert.InRange(points[i].position.X, -1e-5f, 0f);
            Assert.Equal(0f, points[i].orientation);
        }

        // Segment 28 turns right: heading 87.5, 85, 82.5; each step adds (2 cos h, 0, 2 sin h).
        AssertPoint(points[28], 0.0872363f, 0f, 57.9980964f, 2.5f);   // + (0.0872388, 0, 1.9980964)
        AssertPoint(points[29], 0.2615478f, 0f, 59.9904858f, 5f);     // + (0.1743115, 0, 1.9923894)
        AssertPoint(points[30], 0.5226002f, 0f, 61.9733755f, 7.5f);   // + (0.2610524, 0, 1.9828897)
    }

    [Theory]
    [InlineData(1, 80)]
    [InlineData(7, 85)]
    [InlineData(12, 100)]
    public void Stage_course_matches_its_golden_points(int stage, int length)
    {
        var golden = ReadGolden(stage);
        Assert.Equal(length, StageLength(stage));
        var points = Points(Stage(stage));

        Assert.Equal(golden.Count, points.Length);
        for (int i = 0; i < points.Length; i++)
        {
            var (position, orientation) = golden[i];
            var actual = points[i];
            // Positions are sums of sines and cosines and get a small tolerance, while
            // orientations are compared exactly: multiples of 2.5 have an exact float form, so no
            // rounding builds up.
            Assert.True(Vector3.Distance(position, actual.position) <= 1e-4f,
                $"stage {stage} point {i}: expected {position}, generated {actual.position}");
            Assert.True(orientation == actual.orientation, $"stage {stage} point {i}: expected orientation {orientation}, generated {actual.orientation}");
        }
    }

    [Fact]
    public void Same_arguments_give_identical_points_and_other_seeds_give_other_courses()
    {
        var first = Points(Stage(5));
        var again = Points(Stage(5));
        Assert.Equal(first, again);   // field-wise, exact

        var courses = new List<CoursePoint[]>();
        // The length is the same for all 30 seeds, so two courses can differ only in their points,
        // not merely in their count.
        for (int seed = 1; seed <= 30; seed++) courses.Add(Points(new CourseGenerator().Generate(seed, 100, SegmentLength)));
        for (int a = 0; a < courses.Count; a++)
            for (int b = a + 1; b < courses.Count; b++)
                Assert.False(courses[a].SequenceEqual(courses[b]), $"seeds {a + 1} and {b + 1} gave the same course");
    }

    [Fact]
    public void Stage_courses_are_flat_regular_and_turn_in_steps_of_2_5_degrees()
    {
        for (int stage = 1; stage <= 40; stage++)
        {
            var points = Points(Stage(stage));
            Assert.Equal(StageLength(stage), points.Length);
            // Starts at the origin facing straight ahead, so the first point is held to the same
            // spacing and turning rules as the rest.
            var previous = new CoursePoint(Vector3.Zero, 0f);
            for (int i = 0; i < points.Length; i++)
            {
                var p = points[i];
                string where = $"stage {stage} point {i}";
                Assert.True(p.position.Y == 0f, $"{where}: y = {p.position.Y}");
                Assert.InRange(p.orientation, -30f, 30f);
                Assert.True(p.orientation / 2.5f == MathF.Round(p.orientation / 2.5f), $"{where}: orientation {p.orientation}");
                // Measured on the ground plane, from x and z alone; height has its own check
                // above.
                float spacing = Vector2.Distance(new(p.position.X, p.position.Z), new(previous.position.X, previous.position.Z));
                Assert.True(MathF.Abs(spacing - SegmentLength) < 1e-4f, $"{where}: {spacing} from the previous point");

                // A turn moves 2.5° a point; only a straightening from ±5° lands on 0 in one step (the heading
                // snaps to straight once within 2.5°).
                float step = MathF.Abs(p.orientation - previous.orientation);
                Assert.True(step <= 2.5f || (step == 5f && p.orientation == 0f), $"{where}: turned {previous.orientation} → {p.orientation}");
                previous = p;
            }
        }
    }

    [Fact]
    public void Straightening_out_of_a_turn_snaps_from_5_degrees_to_0_in_one_point()
    {
        // Stage 12 turns right, draws Straight at the limit, then swings back; at heading 95 it snaps to 90.
        var points = Points(Stage(12));
        // The step from 5 to 0 leaves out 2.5, and the second 0 shows that the course then stays
        // straight instead of swinging past.
        Assert.Equal(new[] { 10f, 7.5f, 5f, 0f, 0f }, new[]
        {
            points[36].orientation, points[37].orientation, points[38].orientation, points[39].orientation, points[40].orientation,
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void No_segments_give_an_empty_course(int segments)
    {
        Assert.Equal(0, new CourseGenerator().Generate(3, segments, SegmentLength).count);
    }

    [Fact]
    public void Very_long_courses_climb_and_descend_by_at_most_the_max_slope_once_the_countdown_runs_out()
    {
        const int seed = 1;
        // Repeats the generator's first draw from the same seed to learn where slopes may begin.
        // For seed 1 it is 85870, so the course has 88870 segments and the last 2999 points are
        // examined for slopes.
        int countdown = new Random(seed).Next(15000, 300000);
        var course = new CourseGenerator().Generate(seed, countdown + 3000, SegmentLength);

        // the countdown goes negative on segment `countdown`, and a slope's first segment rises by 0
        for (int i = 0; i <= countdown; i++)
            Assert.True(course.GetPointAt(i, 0).position.Y == 0f, $"point {i} left the ground before the countdown ran out");

        int rising = 0, falling = 0;
        // Valid as a start because the loop above has just shown point `countdown` to be at height
        // 0.
        float previousY = 0f;
        for (int i = countdown + 1; i < course.count; i++)
        {
            float y = course.GetPointAt(i, 0).position.Y;
            float dy = y - previousY;
            Assert.True(MathF.Abs(dy) <= 0.8f + 1e-3f, $"point {i} rose {dy}");
            // Changes within 0.001 count as level, so rounding in the summed height is not taken
            // for a slope.
            if (dy > 1e-3f) rising++;
            if (dy < -1e-3f) falling++;
            previousY = y;
        }
        // Without this, the slope limit above would also hold for a course that stayed flat to the
        // end.
        Assert.True(rising > 0 && falling > 0, $"{rising} rising and {falling} falling segments");
    }

    private static void AssertPoint(CoursePoint p, float x, float y, float z, float orientation)
    {
        Assert.True(Vector3.Distance(new Vector3(x, y, z), p.position) < 1e-4f, $"expected ({x}, {y}, {z}), got {p}");
        Assert.Equal(orientation, p.orientation);
    }

    /// <summary>
    /// The compiler fills in thisFile with the path of this source file, so callers leave it out.
    /// The golden files are read from the source tree beside it, which must still be at that path
    /// when the tests run.
    /// </summary>
    private static List<(Vector3 Position, float Orientation)> ReadGolden(int stage, [CallerFilePath] string thisFile = "")
    {
        // The stage number is padded to two digits: stage 7 reads stage07.txt.
        string path = Path.Combine(Path.GetDirectoryName(thisFile)!, "Golden", $"stage{stage:00}.txt");
        if (!File.Exists(path))
            throw new FileNotFoundException($"Golden course of stage {stage} is missing; it is part of the source tree, restore it from history rather than regenerating it.", path);
        var result = new List<(Vector3, float)>();
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split(' ');
            // The first column must count up from 0, so a lost, doubled or misplaced line fails
            // here instead of shifting the comparison.
            Assert.Equal(result.Count, int.Parse(f[0], CultureInfo.InvariantCulture));
            result.Add((new Vector3(Parse(f[1]), Parse(f[2]), Parse(f[3])), Parse(f[4])));
        }
        return result;

        // The invariant culture keeps the dot as decimal separator on machines whose own settings
        // use a comma.
        static float Parse(string s) => float.Parse(s, CultureInfo.InvariantCulture);
    }
}

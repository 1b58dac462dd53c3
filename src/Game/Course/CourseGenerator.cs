using System.Numerics;

namespace Project.Game.Course;

/// <summary>
/// Generates a winding course from a seed. The course depends on the exact order of the draws on the seeded
/// generator, so changing which draws happen, or when, changes every stage's course: don't.
/// A generator keeps its heading, position, direction and slope state after <see cref="Generate"/> returns;
/// use a fresh one for every course.
/// </summary>
public sealed class CourseGenerator
{
    public enum Direction
    {
        Straight = 0,
        Left = 1,
        Right = 2,
    }

    // draws are compared against the single-precision constants, widened; these are those widened values
    private const double CurveChance = 0.1f;
    private const double SlopeChance = 0.3f;
    private const float Deg2Rad = 0.017453292f;

    private List<CoursePoint> points = new();
    private float curveSpeed = 2.5f;
    private bool curving;
    private bool isSlope;
    private float slope;
    private int slopeDir = 1;
    private float maxSlope = 0.8f;
    private float currentAngle = 90f;
    private Vector3 currentPosition = Vector3.Zero;
    private Direction direction = Direction.Straight;
    private readonly List<Direction> possibleDirections = new() { Direction.Straight, Direction.Left, Direction.Right };

    /// <summary>
    /// Generates <paramref name="numberOfSegments"/> points, each <paramref name="segmentLength"/> world units on from
    /// the last in the horizontal plane, starting at the origin heading along +Z. The same arguments always give
    /// the same course. Zero or fewer segments give an empty course.
    /// </summary>
    public CourseData Generate(int seed, int numberOfSegments, int segmentLength)
    {
        // System.Random with a seed keeps its legacy algorithm on every .NET release, which pins every stage's course
        var random = new Random(seed);
        points = new List<CoursePoint>(Math.Max(numberOfSegments, 0));

        float slopeCountdown = random.Next(15000, 300000);
        float remainingSlope = random.Next(4, 7);
        float slopeLength = random.Next(4, 7);

        float length = segmentLength;
        for (int i = 0; i < numberOfSegments; i++)
        {
            if (!curving && random.NextDouble() < CurveChance)
            {
                direction = possibleDirections[random.Next(possibleDirections.Count)];
                curving = true;
            }

            slopeCountdown -= 1;

            if (isSlope)
            {
                remainingSlope -= 1;
                if (remainingSlope < 0)
                {
                    slopeCountdown = random.Next(5, 15);
                    isSlope = false;
                }
            }
            else if (slopeCountdown < 0)
            {
                double startDraw = random.NextDouble();
                if (i < numberOfSegments - 10 && startDraw < SlopeChance)
                {
                    slopeLength = random.Next(4, 8);
                    remainingSlope = slopeLength;
                    slopeDir = random.NextDouble() < 0.5 ? 1 : -1;
                    isSlope = true;
                }
            }

            float t = Math.Clamp(remainingSlope / slopeLength, 0f, 1f);
            float s = 2f * t - 1f;
            slope = maxSlope * (1f - s * s);

            switch (direction)
            {
                case Direction.Straight:
                    if (currentAngle > 90f) currentAngle -= curveSpeed;
                    else currentAngle += curveSpeed;
                    if (MathF.Abs(90f - MathF.Abs(currentAngle)) <= curveSpeed)
                    {
                        currentAngle = 90f;
                        curving = false;
                    }
                    break;
                case Direction.Left:
                    if (currentAngle < 120f) currentAngle += curveSpeed;
                    else curving = false;
                    break;
                case Direction.Right:
                    if (currentAngle > 60f) currentAngle -= curveSpeed;
                    else curving = false;
                    break;
            }

            float a = currentAngle * Deg2Rad;
            float rise = isSlope ? slope * slopeDir : 0f;
            // trig in double, rounded once: closer to the same float on every platform than the float overloads
            currentPosition += new Vector3((float)Math.Cos(a) * length, rise, (float)Math.Sin(a) * length);
            points.Add(new CoursePoint(currentPosition, -(currentAngle - 90f)));
        }

        return new CourseData(points);
    }
}

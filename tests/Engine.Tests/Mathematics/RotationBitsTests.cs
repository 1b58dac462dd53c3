/*
 * Holds the rotation routines of Mathx to the exact bits of a slower reference: PlainRotations for
 * looks and turns, Quaternion.Normalize for normalising. A test walks the rows a case generator
 * yields for a named kind, runs both forms and stops at the first row that differs. For looks and
 * turns, PathOf works out beside this which branches the row takes, and the flags gathered over
 * the kind must cover those the test names. The generators seed Random from the kind's text, so
 * runs repeat, but renaming a kind changes its random rows and perhaps the paths they reach.
 */
using Shoal.Bench;

namespace Shoal.Engine.Tests.Mathematics;

/// <summary>
/// The look rotation and the rotate-towards give the bits of their plain forms through System.Numerics (a matrix
/// read back by CreateFromRotationMatrix, the angle then Quaternion.Slerp), for every kind of input the game or a
/// fault can hand them. Each row also names the paths of the plain form it must reach, so a table that stops
/// reaching one fails.
/// </summary>
public sealed class RotationBitsTests
{
    /// <summary>
    /// Used in two ways: squared, against a direction's squared length, it cuts at length 1e-6; as
    /// it stands, against the squared length of the right axis, it cuts at length 1e-3. Both cuts
    /// have to agree with the plain form, or PathOf reports paths that are not taken.
    /// </summary>
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// The values are flags because a row can combine several, such as the fallback axis, a unit
    /// right axis and one way of reading back, and because the test gathers the paths of a whole
    /// kind in one value.
    /// </summary>
    [Flags]
    public enum LookPath
    {
        None = 0,
        Zero = 1,           // below the length cut: the identity
        UpParallel = 2,     // the right axis from the fallback axis
        Trace = 4,          // the four ways the matrix is read back
        RightLargest = 8,
        UpLargest = 16,
        ForwardLargest = 32,
        RightUnit = 64,     // the right axis has length 1 before its normalise
    }

    /// <summary>
    /// Repeats the decisions of the look rotation without building the quaternion. Zero is returned
    /// alone; any other row ends with exactly one of the four ways of reading the matrix back.
    /// </summary>
    private static LookPath PathOf(Vector3 forward, Vector3 up)
    {
        // A NaN length fails this comparison and the ones below, so a direction with a NaN in it
        // ends as ForwardLargest.
        if (forward.LengthSquared() < Epsilon * Epsilon) return LookPath.Zero;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        var path = LookPath.None;
        // For a unit up the length of r is the sine of the angle between up and the direction, so
        // the fallback starts below 0.001, about 0.06 degrees.
        if (r.LengthSquared() < Epsilon)
        {
            path |= LookPath.UpParallel;
            // Y serves as the fallback axis unless the direction itself runs close to Y. For f =
            // (0, 1, 0) the choice is Z, which gives r = (-1, 0, 0).
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, f);
        }
        // Has to be asked before the next line, which brings r to about length 1 in any case.
        if (r.LengthSquared() == 1f) path |= LookPath.RightUnit;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // The sum is the trace of the matrix with rows r, u and f. Looking along -Z with up Y
        // gives r.X = -1, u.Y = 1 and f.Z = -1, a trace of -1, so the largest diagonal entry, u.Y,
        // decides.
        if (r.X + u.Y + f.Z > 0f) return path | LookPath.Trace;
        if (r.X >= u.Y && r.X >= f.Z) return path | LookPath.RightLargest;
        return path | (u.Y > f.Z ? LookPath.UpLargest : LookPath.ForwardLargest);
    }

    /// <summary>
    /// Components run from -1 up to 1, so the points fill a cube and lengths reach about 1.73.
    /// </summary>
    private static Vector3 RandomVector(Random rng) =>
        new((float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1));

    private static Vector3 RandomDirection(Random rng)
    {
        while (true)
        {
            var v = RandomVector(rng);
            // Points outside the unit ball are thrown away, since the corners of the cube would
            // otherwise get more than their share of directions; very short ones go too, as they
            // normalise poorly.
            if (v.LengthSquared() is > 1e-4f and <= 1f) return Vector3.Normalize(v);
        }
    }

    private static IEnumerable<(Vector3 Forward, Vector3 Up)> LookCases(string kind)
    {
        // Length and first character are the same in every run, whereas the hash code of a string
        // changes from process to process.
        var rng = new Random(kind.Length * 7919 + kind[0]);
        var axes = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ };
        float nan = float.NaN, inf = float.PositiveInfinity;
        switch (kind)
        {
            case "unit directions, world up":
                for (int i = 0; i < 20000; i++) yield return (RandomDirection(rng), Vector3.UnitY);
                break;
            // The scale runs from 1e-7 to 1e7, so the shortest rows fall below the length cut and
            // this kind reaches Zero as well.
            case "directions of every length, world up":
                for (int i = 0; i < 20000; i++)
                    yield return (RandomVector(rng) * MathF.Pow(10f, (float)(rng.NextDouble() * 14 - 7)), Vector3.UnitY);
                break;
            case "any up":
                for (int i = 0; i < 20000; i++) yield return (RandomVector(rng) * 3f, RandomVector(rng) * 2f);
                break;
            case "school looks: level headings with a little climb":
                // as the fish's turn builds them: a lean, a heading without height and the parent's forward
                for (int i = 0; i < 20000; i++)
                {
                    var heading = RandomVector(rng) with { Y = 0f };
                    // The climb stays within 0.05 against a forward part of 1, so these looks are
                    // nearly level.
                    var forward = Vector3.Normalize(new Vector3(0.05f * (float)rng.NextDouble(), 0.1f * (float)(rng.NextDouble() - 0.5), 1f));
                    yield return ((Vector3.UnitX * (float)(rng.NextDouble() - 0.5) + 2f * heading + 2f * forward) / 5f, Vector3.UnitY);
                }
                break;
            // For a level unit direction up cross f is (f.Z, 0, -f.X), as long as f itself, so its
            // length often comes out as exactly 1, which RightUnit needs.
            case "level looks, as a school on level water makes them":
                for (int i = 0; i < 20000; i++)
                    yield return (RandomVector(rng) with { Y = 0f } * MathF.Pow(10f, (float)(rng.NextDouble() * 4 - 2)), Vector3.UnitY);
                break;
            case "axes against axes: up along, against and across the direction":
                // The smallest scale, 1e-5, is still above the length cut, so a direction along or
                // against up goes to the fallback axis and not to Zero.
                foreach (var f in axes)
                    foreach (var u in axes)
                        foreach (float scale in new[] { 1e-5f, 1f, 3f, 1e6f })
                            yield return (f * scale, u);
                break;
            case "nearly along up":
                foreach (var u in new[] { Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, Vector3.Normalize(new Vector3(1, 1, 1)) })
                    for (int i = 0; i < 4000; i++)
                    {
                        // The offset runs from 1e-6 to 1 in even steps of magnitude, which puts
                        // rows on both sides of the fallback cut at 0.001.
                        float off = MathF.Pow(10f, (float)(rng.NextDouble() * 6 - 6));
                        yield return (u * (rng.Next(2) == 0 ? 1f : -1f) + RandomVector(rng) * off, u);
                    }
                break;
            case "around the length cut":
                for (int i = 0; i < 4000; i++)
                    yield return (RandomDirection(rng) * (1e-6f * (float)(0.99 + 0.02 * rng.NextDouble())), Vector3.UnitY);
                yield return (new Vector3(1e-6f, 0, 0), Vector3.UnitY);
                yield return (new Vector3(0, 0, 9.9999e-7f), Vector3.UnitY);
                break;
            case "zero, infinite and not a number":
                // Each value serves as direction and as up, 225 pairs. Squaring 3e19 or
                // float.MaxValue overflows to infinity, squaring float.Epsilon gives 0, and -0
                // differs from 0 in its sign bit alone.
                var odd = new[]
                {
                    Vector3.Zero, new Vector3(-0f, -0f, -0f), new Vector3(nan, 0, 1), new Vector3(0, nan, 1), new Vector3(1, 0, nan),
                    new Vector3(nan), new Vector3(inf, 0, 0), new Vector3(0, -inf, 0), new Vector3(1, 1, inf), new Vector3(inf),
                    new Vector3(float.MaxValue, float.MaxValue, 0), new Vector3(float.Epsilon, 0, 1), new Vector3(3e19f, 1, 2),
                    new Vector3(0, 1, 0), new Vector3(0.3f, -0.2f, 0.9f),
                };
                foreach (var f in odd)
                    foreach (var u in odd)
                        yield return (f, u);
                break;
            // Catches a kind in a test's rows that has no case here. As this is an iterator, the
            // exception comes when the first row is asked for.
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    // with the world's up the up axis never points down, so only the trace or the up axis reads the matrix back
    [InlineData("unit directions, world up", LookPath.Trace | LookPath.UpLargest)]
    [InlineData("directions of every length, world up", LookPath.Trace | LookPath.UpLargest | LookPath.Zero)]
    [InlineData("any up", LookPath.Trace | LookPath.RightLargest | LookPath.UpLargest | LookPath.ForwardLargest)]
    [InlineData("school looks: level headings with a little climb", LookPath.Trace)]
    [InlineData("level looks, as a school on level water makes them", LookPath.Trace | LookPath.UpLargest | LookPath.RightUnit)]
    [InlineData("axes against axes: up along, against and across the direction", LookPath.UpParallel | LookPath.Trace | LookPath.UpLargest | LookPath.ForwardLargest)]
    [InlineData("nearly along up", LookPath.UpParallel | LookPath.Trace | LookPath.RightLargest | LookPath.UpLargest)]
    [InlineData("around the length cut", LookPath.Zero | LookPath.Trace)]
    [InlineData("zero, infinite and not a number", LookPath.Zero | LookPath.UpParallel | LookPath.Trace | LookPath.RightLargest | LookPath.ForwardLargest)]
    public void LookRotation_gives_the_bits_of_the_matrix_read_back(string kind, LookPath mustReach)
    {
        var reached = LookPath.None;
        int n = 0;
        foreach (var (forward, up) in LookCases(kind))
        {
            n++;
            reached |= PathOf(forward, up);
            var expected = PlainRotations.LookRotation(forward, up);
            var actual = Mathx.LookRotation(forward, up);
            // The message gives the inputs with their bits, so a failing row can be replayed
            // exactly.
            if (!SameBits(expected, actual))
                Assert.Fail($"{kind}: LookRotation({Hex(forward)}, {Hex(up)}) gave {Hex(actual)}, the plain form {Hex(expected)}");
        }
        Assert.True(n > 0);
        // Asks for at least the named paths; a kind may reach others as well.
        Assert.True((reached & mustReach) == mustReach, $"{kind} reached {reached}, not all of {mustReach}");
    }

    /// <summary>
    /// NoAngle stands alone. Any other row may have Flipped and then has either Linear or one of
    /// the two cosines together with one of the two steps.
    /// </summary>
    [Flags]
    public enum TurnPath
    {
        None = 0,
        NoAngle = 1,        // the angle is 0: the target as it is
        Linear = 2,         // the slerp's straight blend of nearly equal rotations
        SameCosine = 4,     // the slerp's cosine is the angle's, to the bit
        OtherCosine = 8,    // it is not (a rotation not of unit length)
        FullStep = 16,      // the step reaches the target (t = 1) on the arc
        PartStep = 32,      // it stops short on the arc
        Flipped = 64,       // the shorter way round through the negated target
    }

    /// <summary>
    /// Follows the plain turn in order: the angle, the share of it to turn, then the branches of
    /// the slerp.
    /// </summary>
    private static TurnPath PathOf(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        // The absolute value makes q and -q, which are the same rotation, count as equal, and the
        // Min keeps rounding from pushing the cosine above 1.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(from), Quaternion.Normalize(to))), 1f);
        float angle = PlainRotations.Angle(from, to);
        if (angle == 0f) return TurnPath.NoAngle;
        // The share of the angle to turn: a step of 1.15 over an angle of 46 gives 0.025. The
        // angle can't be 0 here. A negative step gives a negative share and a NaN step a NaN one,
        // and both count as PartStep below.
        float t = MathF.Min(1f, maxDegreesDelta / angle);
        // Taken from the quaternions as handed in, as the slerp does, so it can differ from the
        // normalised dot above by rounding or, for other lengths, by far more.
        float cosOmega = Quaternion.Dot(from, to);
        var path = cosOmega < 0f ? TurnPath.Flipped : TurnPath.None;
        cosOmega = MathF.Abs(cosOmega);
        // Quaternions longer than 1 can pass this cut at a wide angle too, so Linear does not have
        // to mean a tiny turn.
        if (cosOmega > 0.999999f) return path | TurnPath.Linear;
        path |= BitConverter.SingleToInt32Bits(cosOmega) == BitConverter.SingleToInt32Bits(dot) ? TurnPath.SameCosine : TurnPath.OtherCosine;
        return path | (t == 1f ? TurnPath.FullStep : TurnPath.PartStep);
    }

    private static Quaternion RandomRotation(Random rng)
    {
        while (true)
        {
            var q = new Quaternion(RandomVector(rng), (float)(rng.NextDouble() * 2 - 1));
            // The same rejection as for directions, in four dimensions, which spreads the
            // rotations evenly.
            if (q.LengthSquared() is > 1e-4f and <= 1f) return Quaternion.Normalize(q);
        }
    }

    /// <summary>
    /// Multiplying on the right applies the extra turn first, in q's own frame. Whatever the axis
    /// drawn, the result lies the given angle away from q.
    /// </summary>
    private static Quaternion Turned(Quaternion q, Random rng, float radians) =>
        Quaternion.Normalize(q * Quaternion.CreateFromAxisAngle(RandomDirection(rng), radians));

    private static IEnumerable<(Quaternion From, Quaternion To, float Step)> TurnCases(string kind)
    {
        var rng = new Random(kind.Length * 104729 + kind[^1]);
        // 1.15 degrees.
        const float frameTurn = 69f / 60f;
        float nan = float.NaN, inf = float.PositiveInfinity;
        switch (kind)
        {
            case "unit rotations, a frame's turn":
                for (int i = 0; i < 20000; i++) yield return (RandomRotation(rng), RandomRotation(rng), frameTurn);
                break;
            case "a fish's turn: a few degrees off, looks of the game":
                for (int i = 0; i < 20000; i++)
                {
                    var from = PlainRotations.LookRotation(RandomDirection(rng) with { Y = 0.1f }, Vector3.UnitY);
                    // The target direction is up to 0.2 radians, about 11.5 degrees, from the
                    // present one. Both rotations are built with the world's up, so neither has
                    // any roll.
                    var to = PlainRotations.LookRotation(Vector3.Transform(Vector3.UnitZ, Turned(from, rng, (float)rng.NextDouble() * 0.2f)), Vector3.UnitY);
                    // The step varies from half to one and a half times 1.15 degrees, so it stops
                    // short of most targets and reaches the nearest.
                    yield return (Quaternion.Normalize(from), to, frameTurn * (float)(0.5 + rng.NextDouble()));
                }
                break;
            case "tiny angles around the straight-blend cut":
                for (int i = 0; i < 20000; i++)
                {
                    var from = RandomRotation(rng);
                    // Angles run from 1e-6 to 1e-2 radians. A dot of 0.999999 is the cosine of
                    // half the angle, so the cut lies near 0.0028 radians, inside that span.
                    yield return (from, Turned(from, rng, MathF.Pow(10f, (float)(rng.NextDouble() * 4 - 6))), (float)rng.NextDouble());
                }
                break;
            case "steps that reach the target":
                for (int i = 0; i < 20000; i++)
                {
                    var from = RandomRotation(rng);
                    // Near targets are at most 0.05 radians, 2.9 degrees, away, so a step of 10 or
                    // more lands on them; one target in three may lie anywhere.
                    var to = rng.Next(3) == 0 ? RandomRotation(rng) : Turned(from, rng, (float)rng.NextDouble() * 0.05f);
                    yield return (from, to, new[] { frameTurn, 10f, 180f, 360f, 1e30f, inf }[rng.Next(6)]);
                }
                break;
            case "the same rotation negated, and nearly":
                for (int i = 0; i < 5000; i++)
                {
                    var from = RandomRotation(rng);
                    // Negating a quaternion leaves the rotation as it is, so the angle is about 0
                    // while the dot is about -1.
                    yield return (from, -from, frameTurn);
                    yield return (from, -Turned(from, rng, (float)rng.NextDouble() * 0.5f), frameTurn);
                    yield return (from, from, frameTurn);
                }
                break;
            case "rotations not of unit length":
                for (int i = 0; i < 20000; i++)
                {
                    // The first rotation gets a length from 0.01 to 100, the second one within
                    // half a millionth of 1, so both gross and barely visible errors of length
                    // occur.
                    float a = MathF.Pow(10f, (float)(rng.NextDouble() * 4 - 2)), b = 1f + (float)(rng.NextDouble() - 0.5) * 1e-6f;
                    var from = RandomRotation(rng);
                    var to = rng.Next(2) == 0 ? RandomRotation(rng) : Turned(from, rng, (float)rng.NextDouble() * 0.05f);
                    yield return (from * a, to * b, frameTurn * (float)(rng.NextDouble() * 200));
                }
                break;
            case "steps of every size and sign":
                // Zero and the negative steps leave the share of the angle at or below 0, which
                // turns nowhere or away from the target.
                foreach (float step in new[] { 0f, -0f, -5f, float.Epsilon, 1e-30f, 0.5f, frameTurn, 45f, 179.9f, 1e30f, nan, inf, -inf })
                    for (int i = 0; i < 1000; i++) yield return (RandomRotation(rng), RandomRotation(rng), step);
                break;
            case "zero, infinite and not a number":
                // All 169 pairs are tried with four steps. The two entries with 3e19 overflow when
                // squared, and their dot with each other adds infinity to minus infinity, which is
                // NaN.
                var odd = new[]
                {
                    default, new Quaternion(-0f, -0f, -0f, -0f), Quaternion.Identity, new Quaternion(nan, 0, 0, 1),
                    new Quaternion(0, 0, 0, nan), new Quaternion(inf, 0, 0, 1), new Quaternion(0, -inf, 0, 0),
                    new Quaternion(3e19f, 3e19f, 0, 0), new Quaternion(3e19f, -3e19f, 1, 1), new Quaternion(float.Epsilon, 0, 0, 0),
                    new Quaternion(0.5f, 0.5f, 0.5f, 0.5f), new Quaternion(0.5f, -0.5f, 0.5f, -0.5f), new Quaternion(0, 0.6f, 0, 0.8f),
                };
                foreach (var from in odd)
                    foreach (var to in odd)
                        foreach (float step in new[] { frameTurn, 90f, 1e30f, nan })
                            yield return (from, to, step);
                break;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("unit rotations, a frame's turn", TurnPath.SameCosine | TurnPath.OtherCosine | TurnPath.PartStep | TurnPath.Flipped)]
    [InlineData("a fish's turn: a few degrees off, looks of the game", TurnPath.SameCosine | TurnPath.OtherCosine | TurnPath.PartStep | TurnPath.FullStep | TurnPath.NoAngle | TurnPath.Flipped)]
    [InlineData("tiny angles around the straight-blend cut", TurnPath.NoAngle | TurnPath.Linear | TurnPath.SameCosine | TurnPath.FullStep | TurnPath.PartStep)]
    [InlineData("steps that reach the target", TurnPath.FullStep | TurnPath.SameCosine | TurnPath.OtherCosine | TurnPath.Flipped)]
    [InlineData("the same rotation negated, and nearly", TurnPath.NoAngle | TurnPath.Flipped | TurnPath.PartStep)]
    [InlineData("rotations not of unit length", TurnPath.OtherCosine | TurnPath.Linear | TurnPath.FullStep | TurnPath.PartStep)]
    [InlineData("steps of every size and sign", TurnPath.PartStep | TurnPath.FullStep | TurnPath.Flipped)]
    [InlineData("zero, infinite and not a number", TurnPath.NoAngle | TurnPath.Linear | TurnPath.SameCosine | TurnPath.OtherCosine | TurnPath.FullStep | TurnPath.PartStep)]
    public void RotateTowards_gives_the_bits_of_the_angle_and_the_slerp(string kind, TurnPath mustReach)
    {
        var reached = TurnPath.None;
        int n = 0;
        foreach (var (from, to, step) in TurnCases(kind))
        {
            n++;
            reached |= PathOf(from, to, step);
            var expected = PlainRotations.RotateTowards(from, to, step);
            var actual = Mathx.RotateTowards(from, to, step);
            if (!SameBits(expected, actual))
                Assert.Fail($"{kind}: RotateTowards({Hex(from)}, {Hex(to)}, {Hex(step)}) gave {Hex(actual)}, the plain form {Hex(expected)}");
        }
        Assert.True(n > 0);
        Assert.True((reached & mustReach) == mustReach, $"{kind} reached {reached}, not all of {mustReach}");
    }

    /// <summary>
    /// A row gets one From flag, one To flag and either NoAngle or Arc.
    /// </summary>
    [Flags]
    public enum FishTurnPath
    {
        None = 0,
        FromUnit = 1,       // the rotation handed in has length 1: its normalise is left out
        FromOther = 2,      // it has not
        ToUnit = 4,         // the look's quaternion had length 1 before its normalise
        ToOther = 8,        // it had not
        NoAngle = 16,       // the look as it is
        Arc = 32,           // the slerp, then the normalise twice
    }

    /// <summary>
    /// Sorts a row by which normalisations find a length of exactly 1 and by whether there is any
    /// angle left to turn.
    /// </summary>
    private static FishTurnPath PathOf(Quaternion rotation, Vector3 look, Vector3 up, float step)
    {
        // Compared without tolerance, as dividing by exactly 1 changes no bits, while a length one
        // ulp off can. A NaN or infinite length counts as FromOther.
        var path = rotation.Length() == 1f ? FishTurnPath.FromUnit : FishTurnPath.FromOther;
        // Below the length cut the look is the identity, whose length is 1, so LookBasis is not
        // asked.
        if (look.LengthSquared() < Epsilon * Epsilon) path |= FishTurnPath.ToUnit;
        else path |= PlainRotations.LookBasis(look, up).Length() == 1f ? FishTurnPath.ToUnit : FishTurnPath.ToOther;
        var to = PlainRotations.LookRotation(look, up);
        // Measured from the normalised rotation, as the expected value in the test is.
        return path | (PlainRotations.Angle(Quaternion.Normalize(rotation), to) == 0f ? FishTurnPath.NoAngle : FishTurnPath.Arc);
    }

    private static IEnumerable<(Quaternion Rotation, Vector3 Look, Vector3 Up, float Step)> FishTurnCases(string kind)
    {
        var rng = new Random(kind.Length * 613 + kind[2]);
        float nan = float.NaN, inf = float.PositiveInfinity;
        switch (kind)
        {
            case "a fish under a school: the parent's rotation times the local one, a look a few degrees off":
                for (int i = 0; i < 40000; i++)
                {
                    var parent = rng.Next(4) == 0 ? Quaternion.Identity : Turned(Quaternion.Identity, rng, (float)rng.NextDouble() * 0.3f);
                    // Multiplying by the parent's inverse here and by the parent on the next line
                    // gives the look back apart from rounding, which leaves the length of world
                    // sometimes at exactly 1 and sometimes just beside it.
                    var local = Quaternion.Normalize(Quaternion.Inverse(parent) * PlainRotations.LookRotation(RandomDirection(rng) with { Y = 0.05f }, Vector3.UnitY));
                    var world = parent * local;
                    var heading = Vector3.Transform(Vector3.UnitZ, Turned(Quaternion.Normalize(world), rng, (float)rng.NextDouble() * 0.1f)) with { Y = 0f };
                    // The sum weighs a sideways lean of at most 0.5 against 2 for the heading and
                    // 2 for the parent's forward, so the look stays near the school's course.
                    var look = (Vector3.Transform(Vector3.UnitX, parent) * (float)(rng.NextDouble() - 0.5) + 2f * heading
                        + 2f * Vector3.Transform(Vector3.UnitZ, parent)) / 5f;
                    // the fish's step turns the school's look (every tenth a look it has already reached)
                    if (i % 10 == 0) look = Vector3.Transform(Vector3.UnitZ, Quaternion.Normalize(world));
                    // One row in three takes a frame of 1/60 second; the others take up to 0.05
                    // seconds, a step of up to 3.45 degrees.
                    yield return (world, look, Vector3.UnitY, 69f * (rng.Next(3) == 0 ? 1f / 60f : (float)rng.NextDouble() * 0.05f));
                }
                break;
            case "rotations and looks of any length and up":
                for (int i = 0; i < 20000; i++)
                {
                    // Half of the rotations stay normalised, the others get a length from 0.001 to
                    // 1000.
                    var rotation = RandomRotation(rng) * (rng.Next(2) == 0 ? 1f : MathF.Pow(10f, (float)(rng.NextDouble() * 6 - 3)));
                    yield return (rotation, RandomVector(rng) * MathF.Pow(10f, (float)(rng.NextDouble() * 10 - 5)),
                        rng.Next(2) == 0 ? Vector3.UnitY : RandomVector(rng), new[] { 1.15f, 10f, 180f, 1e30f }[rng.Next(4)]);
                }
                break;
            case "zero, infinite and not a number":
                // Seven rotations, nine looks and five steps give 315 rows, with the world's up
                // throughout.
                var rotations = new[]
                {
                    default, Quaternion.Identity, new Quaternion(nan, 0, 0, 1), new Quaternion(inf, 0, 0, 1),
                    new Quaternion(0, 0.6f, 0, 0.8f), new Quaternion(3e19f, -3e19f, 1, 1), new Quaternion(float.Epsilon, 0, 0, 0),
                };
                var looks = new[]
                {
                    Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitY, new Vector3(nan, 0, 1), new Vector3(inf, 0, 0),
                    new Vector3(0.3f, -0.2f, 0.9f), new Vector3(1e-6f, 0, 0), new Vector3(float.MaxValue, float.MaxValue, 0),
                };
                foreach (var rotation in rotations)
                    foreach (var look in looks)
                        foreach (float step in new[] { 0f, 1.15f, 1e30f, nan, -inf })
                            yield return (rotation, look, Vector3.UnitY, step);
                break;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("a fish under a school: the parent's rotation times the local one, a look a few degrees off",
        FishTurnPath.FromUnit | FishTurnPath.FromOther | FishTurnPath.ToUnit | FishTurnPath.ToOther | FishTurnPath.NoAngle | FishTurnPath.Arc)]
    [InlineData("rotations and looks of any length and up",
        FishTurnPath.FromUnit | FishTurnPath.FromOther | FishTurnPath.ToUnit | FishTurnPath.ToOther | FishTurnPath.Arc)]
    [InlineData("zero, infinite and not a number",
        FishTurnPath.FromUnit | FishTurnPath.FromOther | FishTurnPath.ToUnit | FishTurnPath.NoAngle | FishTurnPath.Arc)]
    public void TurnTowards_gives_the_bits_of_the_turn_made_in_steps(string kind, FishTurnPath mustReach)
    {
        var reached = FishTurnPath.None;
        int n = 0;
        foreach (var (rotation, look, up, step) in FishTurnCases(kind))
        {
            n++;
            reached |= PathOf(rotation, look, up, step);
            // The turn in separate steps: normalise the rotation, build the look, turn toward it
            // by at most the step, normalise the result. TurnTowards has to match this in one
            // call, so a change to the order here changes what it is held to.
            var expected = Quaternion.Normalize(PlainRotations.RotateTowards(Quaternion.Normalize(rotation), PlainRotations.LookRotation(look, up), step));
            var actual = Mathx.TurnTowards(rotation, look, up, step);
            if (!SameBits(expected, actual))
                Assert.Fail($"{kind}: TurnTowards({Hex(rotation)}, {Hex(look)}, {Hex(up)}, {Hex(step)}) gave {Hex(actual)}, the steps {Hex(expected)}");
        }
        Assert.True(n > 0);
        Assert.True((reached & mustReach) == mustReach, $"{kind} reached {reached}, not all of {mustReach}");
    }

    private static IEnumerable<Quaternion> NormalizeCases(string kind)
    {
        var rng = new Random(kind.Length * 31 + kind[1]);
        float nan = float.NaN, inf = float.PositiveInfinity;
        switch (kind)
        {
            case "unit already, once and twice":
                for (int i = 0; i < 20000; i++)
                {
                    var q = RandomRotation(rng);
                    yield return q;
                    // Rounding can leave the first result an ulp off length 1, and a second pass
                    // may move it again, so both go in.
                    yield return Quaternion.Normalize(q);
                }
                break;
            case "products and blends of unit rotations":
                for (int i = 0; i < 20000; i++)
                {
                    var a = RandomRotation(rng);
                    var b = RandomRotation(rng);
                    // Multiplying unit rotations lets rounding into the length, so the products
                    // fall on and beside 1.
                    yield return a * b;
                    yield return Quaternion.Slerp(a, b, (float)rng.NextDouble());
                    yield return Quaternion.Lerp(a, b, (float)rng.NextDouble());
                }
                break;
            case "an ulp or a few off unit length":
                for (int i = 0; i < 20000; i++)
                {
                    var q = RandomRotation(rng);
                    // Adding n to the bits of a float moves it n representable values away from
                    // zero, or toward it when n is negative. The upper bound of Next is left out,
                    // so n runs from -4 to 4.
                    float x = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(q.X) + rng.Next(-4, 5));
                    yield return q with { X = x };
                }
                break;
            case "any length":
                for (int i = 0; i < 20000; i++)
                    yield return new Quaternion(RandomVector(rng), (float)(rng.NextDouble() * 2 - 1)) * MathF.Pow(10f, (float)(rng.NextDouble() * 40 - 20));
                break;
            case "zero, infinite and not a number":
                // A length of 0 makes the library divide zero by zero, so NaN is the expected
                // result here.
                yield return default;
                yield return new Quaternion(-0f, 0f, -0f, 0f);
                yield return new Quaternion(float.Epsilon, 0, 0, 0);
                yield return new Quaternion(nan, 0, 0, 1);
                yield return new Quaternion(0, 0, 0, nan);
                yield return new Quaternion(inf, 0, 0, 0);
                yield return new Quaternion(inf, -inf, 1, 1);
                yield return new Quaternion(float.MaxValue, 0, 0, 0);
                yield return new Quaternion(2e19f, 2e19f, 0, 0);
                // This row and the next have a length of exactly 1, which the test asks of this
                // kind too.
                yield return new Quaternion(0, 0, 0, -1);
                yield return Quaternion.Identity;
                break;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("unit already, once and twice")]
    [InlineData("products and blends of unit rotations")]
    [InlineData("an ulp or a few off unit length")]
    [InlineData("any length")]
    [InlineData("zero, infinite and not a number")]
    public void Normalize_gives_the_bits_of_the_library(string kind)
    {
        int unit = 0, n = 0;
        foreach (var q in NormalizeCases(kind))
        {
            n++;
            // Counts the rows where the division by the length would change nothing and can be
            // left out.
            if (q.Length() == 1f) unit++;
            var expected = Quaternion.Normalize(q);
            var actual = Mathx.Normalize(q);
            if (!SameBits(expected, actual))
                Assert.Fail($"{kind}: Normalize({Hex(q)}) gave {Hex(actual)}, the library {Hex(expected)}");
        }
        // both sides of the skipped division are reached where they can be
        Assert.True(unit > 0 || kind == "any length", $"{kind}: no row of length 1");
        Assert.True(unit < n, $"{kind}: every row of length 1");
    }

    // Which NaN comes out of an operation on two NaNs is the one the compiled code puts first, and a Debug build
    // orders them otherwise than an optimised one; so a NaN matches any NaN, every other value only its own bits.
    private static bool SameBits(float a, float b) =>
        BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b) || (float.IsNaN(a) && float.IsNaN(b));

    /// <summary>
    /// Unlike ==, this tells -0 from 0 and lets two NaN components match.
    /// </summary>
    private static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z) && SameBits(a.W, b.W);

    /// <summary>
    /// R prints a value that reads back as the same float; the hex beside it shows differences the
    /// decimal form hides, such as which NaN it is.
    /// </summary>
    private static string Hex(float v) => $"{v:R} (0x{BitConverter.SingleToInt32Bits(v):X8})";
    private static string Hex(Vector3 v) => $"<{Hex(v.X)}, {Hex(v.Y)}, {Hex(v.Z)}>";
    private static string Hex(Quaternion q) => $"<{Hex(q.X)}, {Hex(q.Y)}, {Hex(q.Z)}, {Hex(q.W)}>";
}

/*
 * Checks the random pick, shuffle and sprite extensions and the singleton base class in a headless
 * engine. Tests of random behaviour open a HeadlessHost, then install a Sequence as the global
 * source, so the chosen index follows from a known number and GlobalRandom.DrawCount tells how
 * many numbers were used. The singleton tests instead depend on scene state: which component
 * exists when Instance is first read, and whether it has been destroyed since.
 */
using Torvel.Core.Helper;

namespace Shoal.Game.Tests.Core;

public sealed class HelperTests
{
    /// <summary>
    /// Replays the given values in a cycle, because the index is reduced modulo the length; a
    /// single value therefore acts as a constant source. At least one value is needed, as an empty
    /// array would divide by zero.
    /// </summary>
    private sealed class Sequence(params uint[] values) : IRandomSource
    {
        private int _next;
        public uint NextUInt() => values[_next++ % values.Length];
    }

    [Fact]
    public void RandomPick_of_nothing_is_absent_and_draws_nothing()
    {
        using var host = new HeadlessHost();
        GlobalRandom.SetSource(new Sequence(5));
        Assert.Null(new List<string>().RandomPick());
        Assert.Null(((List<string>?)null).RandomPick());
        Assert.Null(new List<string>().RandomPick(new Random(1)));
        Assert.Equal(0, GlobalRandom.DrawCount);
        Assert.Equal("c", new List<string> { "a", "b", "c" }.RandomPick());   // 5 % 3
        Assert.Equal(1, GlobalRandom.DrawCount);
        var seeded = new Random(3);
        // A second Random with the same seed predicts the index, so the test requires the overload
        // to use the first Next(3) of the generator it is given, without hard-coding a letter.
        var expected = new[] { "a", "b", "c" }[new Random(3).Next(3)];
        Assert.Equal(expected, new List<string> { "a", "b", "c" }.RandomPick(seeded));
    }

    [Theory]
    [InlineData(0u, "ba")]   // j = 0 differs from i = 1: swapped
    [InlineData(1u, "ab")]   // j = 1 = i: left alone
    public void Shuffle_of_two_draws_one_number_and_swaps_exactly_when_it_is_zero(uint draw, string expected)
    {
        using var host = new HeadlessHost();
        GlobalRandom.SetSource(new Sequence(draw));
        var list = new List<char> { 'a', 'b' };
        list.Shuffle();
        Assert.Equal(expected, new string(list.ToArray()));
        Assert.Equal(1, GlobalRandom.DrawCount);
    }

    [Fact]
    public void Shuffle_walks_down_from_the_last_element_drawing_n_minus_one_numbers()
    {
        using var host = new HeadlessHost();
        GlobalRandom.SetSource(new Sequence(0));
        var array = new[] { 'a', 'b', 'c', 'd' };
        array.Shuffle();
        // i=3 swaps with 0: dbca; i=2 with 0: cbda; i=1 with 0: bcda
        Assert.Equal("bcda", new string(array));
        Assert.Equal(3, GlobalRandom.DrawCount);

        // One element or none leaves nothing to swap, so the count must stay at the 3 draws of the
        // array above.
        var one = new List<int> { 1 };
        one.Shuffle();
        new List<int>().Shuffle();
        Assert.Equal(3, GlobalRandom.DrawCount);
    }

    [Fact]
    public void ConvertToSprite_covers_the_whole_texture_with_the_requested_pivot()
    {
        var tex = new Texture2D(64, 32);
        var s = tex.ConvertToSprite()!;
        Assert.Equal((0f, 0f, 64f, 32f), s.Rect);
        Assert.Equal(Vector2.Zero, s.Pivot);
        Assert.Equal(new Vector2(0.5f, 0.5f), tex.ConvertToSprite(new Vector2(0.5f, 0.5f))!.Pivot);
        Assert.Null(((Texture2D?)null).ConvertToSprite());
    }

    /// <summary>
    /// Two separate types let one test cover both paths: Manager is found in the scene, Other has
    /// to be created. Being nested, they appear with a '+' in the names expected below.
    /// </summary>
    public sealed class Manager : Singleton<Manager>;
    public sealed class Other : Singleton<Other>;

    [Fact]
    public void Singleton_takes_an_existing_instance_or_creates_a_named_one()
    {
        using var host = new HeadlessHost();
        var existing = new SceneObject("placed").AddComponent<Manager>();
        Assert.Same(existing, Manager.Instance);
        Assert.Same(existing, Manager.Instance);

        var created = Other.Instance!;
        Assert.Equal("Shoal.Game.Tests.Core.HelperTests+Other (Singleton)", created.Name);
        Assert.True(created.SceneObject.SurvivesSceneLoad);
        Assert.Same(created, Other.Instance);
    }

    [Fact]
    public void After_a_singleton_is_destroyed_Instance_warns_and_returns_null_even_if_another_exists()
    {
        using var host = new HeadlessHost();
        var first = Manager.Instance!;
        EngineObject.Destroy(first.SceneObject);
        // Destroy is carried out when a frame runs, so without this step the first instance would
        // still exist at the check.
        host.Frame();
        new SceneObject("another").AddComponent<Manager>();
        Assert.Null(Manager.Instance);
        Assert.Equal(new LogEntry(LogLevel.Warning,
            "[Singleton] Instance 'Shoal.Game.Tests.Core.HelperTests+Manager' already destroyed. Returning null."), Debug.Entries[^1]);

        // Opened while the first host is still in scope; using declarations dispose in reverse
        // order, so this one closes first.
        using var fresh = new HeadlessHost();   // a new world starts clean
        Assert.NotNull(Manager.Instance);
    }
}

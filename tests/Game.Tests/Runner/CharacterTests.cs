/*
 * Checks the character catalogue and what follows from the character chosen in the saved data.
 * Tests open a host through Host(), which also starts the local save store, then either ask
 * CharacterMaster for a character by index or write currentChar and let RunnerView.CreateCurrent
 * build a school from it. The choice has to be written before the school is created. Catalogue
 * entries serve as the reference that a created school's name and meshes are compared with.
 */
using R3;

namespace Shoal.Game.Tests.Runner;

public sealed class CharacterTests
{
    /// <summary>
    /// The host is built before the save store is started, and the caller owns it: each test
    /// disposes it with using.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(content: GameContent.Register);
        DataManager<LocalData>.StartRealMode();
        return host;
    }

    /// <summary>
    /// The ! marks only quiet the compiler: a fish without a body throws here, and one whose body
    /// has no renderer fails at the caller's .Mesh.
    /// </summary>
    private static MeshRenderer Body(FishView fish) => fish.body!.SceneObject.GetComponent<MeshRenderer>()!;

    [Fact]
    public void The_catalogue_holds_two_characters_each_with_its_own_name_pictures_and_fish()
    {
        using var host = Host();
        Assert.Equal(2, CharacterMaster.GetTotal());
        var sunny = CharacterMaster.GetCharacer(0);
        var goldie = CharacterMaster.GetCharacer(1);
        Assert.Equal(0, sunny.characterSequenceNumber);
        Assert.Equal(1, goldie.characterSequenceNumber);
        Assert.NotEqual(sunny.characterName, goldie.characterName);
        foreach (var c in new[] { sunny, goldie })
        {
            Assert.NotNull(c.avatar);
            Assert.NotNull(c.beforePic);
            // Compares references, so two separately made textures pass even if their pixels are
            // equal.
            Assert.NotSame(c.avatar!.Texture, c.beforePic!.Texture);
        }
        Assert.NotSame(sunny.avatar!.Texture, goldie.avatar!.Texture);
        var sunnyFish = CharacterMaster.GetRunner(0).fishes[0];
        var goldieFish = CharacterMaster.GetRunner(1).fishes[0];
        Assert.NotSame(Body(sunnyFish).Mesh, Body(goldieFish).Mesh);
        // A triangle budget for body and tail together, both ends included: 24 and 96 still pass.
        Assert.InRange(Body(sunnyFish).Mesh!.TriangleCount + sunnyFish.tail!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.TriangleCount, 24, 96);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_current_character_gives_the_school_and_its_gate_made_fish_wear_its_look(int current)
    {
        using var host = Host();
        DataManager<LocalData>.Data.currentChar = current;
        var school = RunnerView.CreateCurrent(null);
        var character = school.GetComponent<Character>()!;
        Assert.Equal(current, character.characterSequenceNumber);
        // A created school carries the name in capitals while the catalogue keeps its own casing,
        // so a direct comparison of the two would fail.
        Assert.Equal(CharacterMaster.GetCharacer(current).characterName.ToUpperInvariant(), character.characterName);
        // Read before the gate, since PassGate puts a new fish at index 0 and a later read would
        // compare that fish's mesh with itself.
        var templateMesh = Body(school.fishes[0]).Mesh;
        school.PassGate(new GateData { gateType = OperatorType.Mul }, 2);
        Assert.Same(templateMesh, Body(school.fishes[0]).Mesh);   // index 0 is now a new fish
        Assert.Same(CharacterMaster.GetRunner(current).fishSkin!.tail, school.fishes[0].tail!.SceneObject.GetComponent<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void A_fresh_install_plays_the_first_character_which_alone_is_unlocked()
    {
        using var host = Host();
        Assert.Equal(0, CharacterMaster.GetCurrentIndex());
        Assert.Same(CharacterMaster.GetCharacer(0), CharacterMaster.GetCurrent());
        // Character and RunnerView sit on the same scene object, so both ways to the current
        // runner must end at one instance.
        Assert.Same(CharacterMaster.GetCharacer(0).GetComponent<RunnerView>(), CharacterMaster.GetCurrentRunner());
        Assert.True(CharacterMaster.CheckUnlocked(0));
        Assert.False(CharacterMaster.CheckUnlocked(1));
        Assert.Equal("SUNNY", RunnerView.CreateCurrent(null).GetComponent<Character>()!.characterName);
    }

    [Fact]
    public void Unlock_adds_the_character_once_and_saves_once()
    {
        using var host = Host();
        var goldie = CharacterMaster.GetCharacer(1);
        _ = DataManager<LocalData>.Data;   // a fresh install stores its first record on first use
        int saves = 0;
        // Subscribed only after the first read of Data, so that storing the first record is not
        // counted in saves.
        DataManager<LocalData>.DataUpdated.Subscribe(() => saves++);
        Assert.True(goldie.Unlock());
        // The second call changes nothing and still returns true: the result says that the
        // character is unlocked, not that this call unlocked it.
        Assert.True(goldie.Unlock());
        Assert.Equal(1, saves);
        Assert.Equal(new[] { 0, 1 }, DataManager<LocalData>.Data.unlockedChar);
        Assert.True(goldie.IsUnlocked);
    }

    [Fact]
    public void A_current_character_beyond_the_catalogue_fails_out_of_range()
    {
        using var host = Host();
        // With two characters the valid indexes are 0 and 1, so 2 is the first one past the end.
        DataManager<LocalData>.Data.currentChar = 2;
        Assert.Throws<ArgumentOutOfRangeException>(() => RunnerView.CreateCurrent(null));
        // The same index passed to CreateAt gives character 0 instead of an exception; only the
        // saved choice is held to the range.
        Assert.Equal(0, RunnerView.CreateAt(2, null).GetComponent<Character>()!.characterSequenceNumber);
    }
}

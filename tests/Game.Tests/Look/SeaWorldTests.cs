using Project.Game.Sea;

namespace Shoal.Game.Tests.Look;

public sealed class SeaWorldTests
{
    [Fact]
    public void The_game_camera_looks_through_water_whose_fog_is_whole_before_the_far_plane()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        CameraView.Create(null);
        var cam = Camera.Main!;
        var water = Assert.IsType<Atmosphere>(cam.Atmosphere);
        // What passes the far plane is cut off, so the fog must be complete by then or the cut
        // would show.
        Assert.True(water.FogEnd <= cam.FarClipPlane);
        Assert.True(water.FogStart > 20f, "the school and the course just ahead stand in clear water");
        // deep blue overhead, lighter toward the horizon
        Assert.True(Contrast.Luminance(water.Backdrop(0f)) > 2 * Contrast.Luminance(water.Backdrop(1f)));
        Assert.True(water.Zenith.B > water.Zenith.G && water.Horizon.G > water.Horizon.R);
    }

    [Fact]
    public void A_course_lies_on_a_flat_floor_with_stand_in_scenery_beside_it_that_a_layout_takes_away_in_one_call()
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 9);
        var view = CourseView.Create(null);
        view.CreateCourse(2, 80);
        var bed = view.GetComponent<SeaBed>()!;
        Assert.NotEmpty(bed.Chunks);
        Assert.True(bed.StandIns.Count > 20, $"{bed.StandIns.Count} stand-ins");

        var course = view.courseData!;
        // With a count of 80 this samples progress 0, 7.5 and so on up to 75, in three lanes: the
        // middle and 4.5 to either side.
        for (float p = 0; p < course.count - 1; p += 7.5f)
        foreach (var lane in new[] { -4.5f, 0f, 4.5f })
        {
            var at = course.GetPointAt(p, lane).position;
            Assert.Equal(bed.floorHeight, bed.HeightAt(at.X, at.Z), 1e-4f);   // flat under and beside the band
        }
        foreach (var item in bed.StandIns)
        {
            var pos = item.Transform.Position;
            float nearest = float.MaxValue;
            for (int i = 0; i < course.count; i++)
            {
                var c = course.GetPointAt(i, 0f).position;
                // Distance is taken in the horizontal plane, so an item's height doesn't count,
                // and to the nearest whole course point on the centre line. The 4.9 limit below
                // lies just outside the 4.5 lanes sampled above.
                nearest = MathF.Min(nearest, Vector2.Distance(new(pos.X, pos.Z), new(c.X, c.Z)));
            }
            Assert.True(nearest > 4.9f, $"{item.Name} at {pos} stands on the band ({nearest:F2} from the centre line)");
            Assert.Contains(item.Name, new[] { "Seaweed", "Rock", "Coral" });
        }

        // Copied before the removal: bed.StandIns is empty afterwards, and Assert.All passes on an
        // empty collection without checking anything.
        var standIns = new List<SceneObject>(bed.StandIns);
        bed.RemoveStandInScenery();
        host.Frame();
        Assert.Empty(bed.StandIns);
        Assert.All(standIns, s => Assert.True(s.IsDestroyed));
    }

    [Fact]
    public void A_stages_layout_replaces_the_stand_ins_with_its_own_scenery_from_the_same_templates()
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 9);
        var stage = TestStage.Build(2);
        var bed = stage.courseView!.GetComponent<SeaBed>()!;
        Assert.Empty(bed.StandIns);
        Assert.NotEmpty(bed.Chunks);
        int placed = 0;
        // Pieces are told by their mesh's name, not the object's, and only below the obstacle
        // generator, so nothing hanging elsewhere in the stage is counted.
        foreach (var r in stage.obstacleGeneratorView!.GetComponentsInChildren<MeshRenderer>())
            if (r.Mesh?.Name is "Seaweed" or "Rock" or "Coral") placed++;
        Assert.True(placed > 5, $"the layout placed {placed} pieces of scenery");
    }

    [Theory]
    [InlineData(SceneryContent.SeaweedPath)]
    [InlineData(SceneryContent.RockPath)]
    [InlineData(SceneryContent.CoralPath)]
    public void Each_scenery_kind_is_one_shared_cheap_mesh(string path)
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        // Two separate instances of one template, so the reference checks below prove that they
        // share mesh and material instead of each holding equal copies.
        var a = EngineObject.Instantiate(Resources.Load<SceneObject>(path)!).GetComponent<MeshRenderer>()!;
        var b = EngineObject.Instantiate(Resources.Load<SceneObject>(path)!).GetComponent<MeshRenderer>()!;
        Assert.Same(a.Mesh, b.Mesh);
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        Assert.InRange(a.Mesh!.TriangleCount, 8, 64);
    }

    [Fact]
    public void The_sea_draws_nothing_from_the_games_random_generator()
    {
        // Runs stage 3 for 30 frames from a fixed seed and returns the next value of the global
        // generator. One extra draw by the sea would shift the sequence, and the two runs would
        // return different values.
        float Next(bool withSea)
        {
            using var host = new HeadlessHost(content: withSea ? GameContent.Register : NoSea, seed: 4);
            TestStage.Build(3);
            host.RunFrames(30);
            return GlobalRandom.Value;
        }
        Assert.Equal(Next(withSea: false), Next(withSea: true));
    }

    /// <summary>The game's content with a course view that has no sea bed.</summary>
    private static void NoSea(ResourceStore store)
    {
        // Registering comes first, since the template can only be loaded from the store once it is
        // there. The sea bed is then switched off on the template itself, before the stage is
        // built from it.
        GameContent.Register(store);
        store.Load<SceneObject>(CourseView.TemplatePath)!.GetComponent<SeaBed>()!.Enabled = false;
    }
}

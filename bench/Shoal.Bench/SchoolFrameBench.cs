using BenchmarkDotNet.Attributes;
using Project;
using Project.Game.Course;
using Project.Game.Runner;
using Shoal.Engine;

namespace Shoal.Bench;

/// <summary>
/// One whole headless frame of a running school of 249 fish on stage 1's course, steered from side to side:
/// physics, the school's movement and count label, the boids loop and every fish's move. With
/// <see cref="Reference"/> the school runs in the reference form (<see cref="ReferenceSchool"/>).
/// </summary>
[MemoryDiagnoser]
public class SchoolFrameBench
{
    private HeadlessHost _host = null!;
    private RunnerView _school = null!;
    private int _frame;

    [Params(false, true)]
    public bool Reference;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(content: GameContent.Register, seed: 1);
        var stage = new SceneObject("stage");
        _school = RunnerView.CreateCurrent(stage.Transform);
        _school.SetCourseData(new CourseGenerator().Generate(1, 80, 2), 0f);
        _school.PassGate(new GateData { gateType = OperatorType.Add }, 249 - _school.fishCount);
        if (Reference) ReferenceSchool.Install(_school);
        _school.StartRun();
        for (int i = 0; i < 120; i++) RunningSchoolFrame();
        if (_school.fishCount != 249 || _school.state != RunnerBase.State.Running)
            throw new InvalidOperationException($"expected 249 running fish, not {_school.fishCount} {_school.state}");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void RunningSchoolFrame()
    {
        // keep the run going for as many frames as the measurement wants: back to the start before the goal
        if (_school.Progress > _school.courseData!.count - 10) _school.Progress = 2f;
        _school.IncreaseLane(2.5f * MathF.Sin(_frame++ * 0.05f));
        _host.Frame();
    }
}

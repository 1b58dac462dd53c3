using System.Numerics;
using System.Runtime.CompilerServices;
using Project.Game.Course;
using R3;
using Shoal.Engine;

namespace Project;

/// <summary>
/// The game's code that no precompiled image holds and the first frames would compile on the main thread: the
/// framework's lists and the reactive library's subjects over the game's values, the shuffle over numbers, the log
/// line's local time. Only throwaway objects are made; nothing is drawn at random and no world is touched.
/// </summary>
internal static class FirstFrameCode
{
    public static void Compile()
    {
        // the log file's first line reads the local time zone and formats a time
        _ = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff}";
        _ = new ValueTuple<bool, float>(true, 1f);
        EngineWarmUp.UseList<CoursePoint>();
        EngineWarmUp.UseList<CourseGenerator.Direction>();
        EngineWarmUp.Multicast<Action<CourseSpline>>(static _ => { }, static a => a(null!));
        UseProperty(new ReactiveProperty<bool>(false), true);
        UseSubject(new Subject<float>(), 1f);
        UseSubject(new Subject<Vector2>(), Vector2.One);
        UseSubject(new Subject<int>(), 1);
        // a shuffle draws at random: compiled here, never run
        var shuffle = typeof(Torvel.Core.Helper.EnumerableExtensions).GetMethod(nameof(Torvel.Core.Helper.EnumerableExtensions.Shuffle), [typeof(IList<>).MakeGenericType(Type.MakeGenericMethodParameter(0))]);
        try { if (shuffle is not null) RuntimeHelpers.PrepareMethod(shuffle.MakeGenericMethod(typeof(int)).MethodHandle); }
        catch (Exception) { }
    }

    private static void UseProperty<T>(ReactiveProperty<T> property, T value)
    {
        using (property)
        {
            var first = property.Subscribe(static _ => { });
            var second = property.Subscribe(static _ => { });
            var third = property.Subscribe(static _ => { });
            property.Value = value;
            _ = property.Value;
            second.Dispose();
            first.Dispose();
            third.Dispose();
        }
    }

    private static void UseSubject<T>(Subject<T> subject, T value)
    {
        using (subject)
        using (subject.Subscribe(static _ => { }))
            subject.OnNext(value);
    }
}

namespace Shoal.Engine;

/// <summary>
/// R3's time provider on the world's scaled clock: timers fire on the main thread inside the frame, once
/// the world's time reaches them (never on the thread pool).
/// </summary>
internal sealed class EngineTimeProvider(World world) : TimeProvider
{
    private const long Frequency = TimeSpan.TicksPerSecond;
    private readonly List<FrameTimer> _timers = new();
    private readonly List<FrameTimer> _due = new();

    public override long TimestampFrequency => Frequency;
    public override long GetTimestamp() => (long)(world.Elapsed * Frequency);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new FrameTimer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    /// <summary>Fires every timer whose time has come, in due order.</summary>
    public void Advance()
    {
        long now = GetTimestamp();
        // a periodic timer may be due several times in a long frame; each pass fires it once
        for (int guard = 0; guard < 64; guard++)
        {
            _due.Clear();
            foreach (var t in _timers)
                if (t.Active && t.DueAt <= now) _due.Add(t);
            if (_due.Count == 0) break;
            _due.Sort(static (a, b) => a.DueAt.CompareTo(b.DueAt));
            foreach (var t in _due)
            {
                if (!t.Active || t.DueAt > now) continue;
                if (t.Period > 0) t.DueAt += t.Period;
                else t.Active = false;
                try { t.Callback(t.State); }
                catch (Exception ex) { world.ReportException(ex); }
            }
        }
        _timers.RemoveAll(static t => !t.Active);
    }

    private sealed class FrameTimer(EngineTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        public readonly TimerCallback Callback = callback;
        public readonly object? State = state;
        public long DueAt;
        public long Period;
        public bool Active;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (dueTime == Timeout.InfiniteTimeSpan) { Active = false; return true; }
            DueAt = owner.GetTimestamp() + Math.Max(0, dueTime.Ticks);
            Period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.Ticks;
            if (!Active)
            {
                Active = true;
                if (!owner._timers.Contains(this)) owner._timers.Add(this);
            }
            return true;
        }

        public void Dispose() => Active = false;
        public ValueTask DisposeAsync() { Active = false; return ValueTask.CompletedTask; }
    }
}

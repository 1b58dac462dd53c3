/*
 * Runs the registered work items once per Tick and keeps each while its MoveNext returns true; one
 * that throws is reported and dropped.
 */
using R3;

namespace Shoal.Engine;

/// <summary>R3's frame provider, ticked once per world frame (after the updates and tweens).</summary>
internal sealed class EngineFrameProvider(World world) : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();
    private long _frame;
    private bool _ticking;

    public override long GetFrameCount() => _frame;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        if (_ticking) _added.Add(callback);  // joins from the next tick
        else _items.Add(callback);
    }

    public void Tick()
    {
        _ticking = true;
        try
        {
            int write = 0;
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                bool keep;
                try { keep = item.MoveNext(_frame); }
                catch (Exception ex) { world.ReportException(ex); keep = false; }
                // Compacts in place, keeping order: if B of A, B, C finishes, C moves to slot 1
                // and write ends at 2.
                if (keep) _items[write++] = item;
            }
            _items.RemoveRange(write, _items.Count - write);
        }
        finally
        {
            _ticking = false;
            // Raised only after the loop, so during a tick GetFrameCount matches the number passed
            // to MoveNext.
            _frame++;
            if (_added.Count > 0) { _items.AddRange(_added); _added.Clear(); }
        }
    }
}

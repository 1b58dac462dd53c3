namespace Torvel.Core;

/// <summary>History of screen-building functions (placeholder until screen loading lands).</summary>
public static class Transitioner
{
    public static void AddToHistory(Func<IModel> func, int tier = -1, bool persistent = false)
    {
        _ = func; _ = tier; _ = persistent;
    }
}

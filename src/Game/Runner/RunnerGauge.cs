using System.Globalization;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>A bar with a caption above the school that rates a value from 0 to 1 in five coloured levels.</summary>
public sealed class RunnerGauge : Behaviour
{
    public sealed class GaugeLevelInfo(string name, Rgba color)
    {
        public string name = name;
        public Rgba color = color;
    }

    [Serialized] public List<GaugeLevelInfo> levels = new()
    {
        new("Skinny Fat", new Rgba(0, 1, 1, 1)),
        new("Skinny", new Rgba(0, 1, 0, 1)),
        new("Normal", new Rgba(1, 0.92156863f, 0.015686275f, 1)),
        new("Athletic", new Rgba(1, 0, 1, 1)),
        new("Ripped", new Rgba(1, 0, 0, 1)),
    };
    [Serialized] public Text? title;
    [Serialized] public Image? progressBar;

    private int _shownPercent = int.MinValue;

    public void SetValue(float val)
    {
        if (progressBar is not null) progressBar.FillAmount = val;
        int index = Math.Clamp((int)(val * 4), 0, levels.Count - 1);
        int percent = (int)(val * 100);
        // the caption is rebuilt only when its number changes, so a steady gauge allocates nothing
        if (title is not null && percent != _shownPercent)
        {
            _shownPercent = percent;
            title.Value = percent.ToString(CultureInfo.InvariantCulture) + "% Perfect";
        }
        if (progressBar is not null) progressBar.Color = levels[index].color;
    }
}

using Shoal.Engine;
using Torvel.Core;

namespace Project.Screens.WinUI;

/// <summary>The win screen (its look and buttons come with the win screen work).</summary>
public sealed class WinUIView : AbstractView
{
    public WinUIContext? context;
}

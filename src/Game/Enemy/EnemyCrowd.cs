using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Enemy;

/// <summary>An enemy school waiting on the course; it holds the player's school in battle while it has fish.</summary>
public class EnemyCrowd : AbstractView
{
    public const string TemplatePath = "Prefabs/Game/Enemy/EnemyCrowd";

    /// <summary>The crowd's place on the course, in points.</summary>
    public float progess;

    /// <summary>The node of one random live enemy fish, or null when there is none.</summary>
    public virtual Transform? GetRandomFish() => null;
}

using System.Numerics;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Course;

/// <summary>
/// Makes coins under its own node. A newly created creator destroys the previous one at once and becomes
/// <see cref="Instance"/>.
/// </summary>
public sealed class CoinCreator : AbstractView
{
    public const string TemplatePath = "Prefabs/Game/CoinCreator";

    /// <summary>The current world's live creator.</summary>
    public static CoinCreator? Instance => World.Current.Services.TryGet<CoinCreator>(out var live) ? live : null;

    [Serialized] public Coin? coinTemplate;

    public static CoinCreator Create(Transform? parent)
    {
        var template = Templates.Load<CoinCreator>(TemplatePath);
        return Instantiate(template, parent);
    }

    protected override void Awake()
    {
        var services = SceneObject.World.Services;
        if (services.TryGet<CoinCreator>(out var previous) && Alive(previous) && previous != this) DestroyImmediate(previous.SceneObject);
        services.Set(this);
    }

    /// <summary>A new coin under this creator's node, at the world <paramref name="position"/>.</summary>
    public Coin CreateCoin(Vector3 position)
    {
        var template = coinTemplate
                       ?? throw new InvalidOperationException($"The coin creator '{Name}' has no coin template: set coinTemplate on {TemplatePath}.");
        var coin = Instantiate(template, Transform);
        coin.Transform.Position = position;
        return coin;
    }
}

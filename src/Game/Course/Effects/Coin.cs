using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Course;

/// <summary>A spinning coin that disappears when anything enters its trigger; nothing is counted.</summary>
public sealed class Coin : Behaviour
{
    /// <summary>Spin in degrees per second about x, y and z.</summary>
    [Serialized] public Vector3 rotation;
    [Serialized] public Space space = Space.Self;

    protected override void Update() => Transform.Rotate(rotation * Time.DeltaTime, space);

    protected override void OnTriggerEnter(Collider other) => Destroy(SceneObject);
}

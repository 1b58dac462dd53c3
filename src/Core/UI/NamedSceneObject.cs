using Shoal.Engine;

namespace Torvel.Core.UI;

/// <summary>A name with a scene object, for lists edited in templates (copied with its template, the object remapped).</summary>
[Serialized]
public sealed class NamedSceneObject
{
    public string name = "";
    public SceneObject? sceneObject;
}

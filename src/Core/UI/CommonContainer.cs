using Shoal.Engine;

namespace Torvel.Core.UI;

/// <summary>
/// A UI parent that builds rows from the (hidden) templates it holds, adopts rows made elsewhere, counts them,
/// shows <see cref="emptyMessage"/> while it has none, and clears itself keeping its designated children.
/// </summary>
public sealed class CommonContainer : Behaviour
{
    [Serialized] public SceneObject[] templates = Array.Empty<SceneObject>();
    [Serialized] public SceneObject[] persistentContents = Array.Empty<SceneObject>();
    [Serialized] public SceneObject? emptyMessage;
    /// <summary>Rows made by <see cref="InstantiateElement"/> and <see cref="InstantiateByName"/>; adopted rows are not listed.</summary>
    public List<SceneObject> elements = new();
    public int count;

    /// <summary>Rows added since creation or the last <see cref="Clear"/>, adopted ones included.</summary>
    public int Count => count;

    protected override void Awake()
    {
        if (templates is null) return;
        foreach (var t in templates)
            if (t is not null) t.SetActive(false);
    }

    /// <summary>Copies <c>templates[index]</c>, adds the copy as a row and returns it.</summary>
    /// <exception cref="IndexOutOfRangeException">No template at <paramref name="index"/>.</exception>
    public SceneObject InstantiateElement(int index) => InstantiateRow(templates[index]);

    public bool HasKey(string name) => Find(name) is not null;

    /// <summary>Copies the first template named <paramref name="name"/>, adds the copy as a row and returns it.</summary>
    /// <exception cref="InvalidOperationException">"{name} could not be found".</exception>
    public SceneObject InstantiateByName(string name)
        => InstantiateRow(Find(name) ?? throw new InvalidOperationException(name + " could not be found"));

    /// <summary>
    /// Adopts a row made elsewhere: moves it under the container keeping its local layout (so a layout group
    /// places it), shows it and counts it. It is not listed in <see cref="elements"/>.
    /// </summary>
    public void Add(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        element.Transform.SetParent(Transform, worldPositionStays: false);
        element.SceneObject.SetActive(true);
        if (emptyMessage is not null) emptyMessage.SetActive(false);
        count++;
    }

    /// <summary>
    /// Destroys (at the end of the frame) every child that is not a template, the empty message or a persistent
    /// content, shows the empty message and starts counting from zero.
    /// </summary>
    public void Clear()
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (Kept(child)) continue;
            Destroy(child);
        }
        if (emptyMessage is not null) emptyMessage.SetActive(true);
        elements = new List<SceneObject>();
        count = 0;
    }

    private SceneObject InstantiateRow(SceneObject template)
    {
        var copy = Instantiate(template);
        // every row template carries a script component (its text, its list element): that is what is adopted
        var row = copy.GetComponent<Behaviour>() ?? throw new InvalidOperationException(
            $"The row template '{template.Name}' has no script component; give it its UI text or a CommonListElement.");
        Add(row);
        elements.Add(copy);
        return copy;
    }

    private SceneObject? Find(string name)
    {
        if (templates is null) return null;
        foreach (var t in templates)
            if (t is not null && t.Name == name) return t;
        return null;
    }

    private bool Kept(SceneObject child)
        => child == emptyMessage
           || (templates is not null && Array.IndexOf(templates, child) >= 0)
           || (persistentContents is not null && Array.IndexOf(persistentContents, child) >= 0);
}

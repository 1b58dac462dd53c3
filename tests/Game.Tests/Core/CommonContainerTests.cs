/*
 * Follows a CommonContainer through filling, adopting and clearing. Content registers a template
 * with the host's resources and Build instantiates it, so the tests work on a copy, as the game
 * would, and the host must have been created with Content before Build is called. Row makes all
 * the children, templates and fixed parts alike.
 */
using Torvel.Core.UI;

namespace Shoal.Game.Tests.Core;

public sealed class CommonContainerTests
{
    /// <summary>A container template with two row templates, a placeholder and a persistent header, as a live copy.</summary>
    private static CommonContainer Build()
    {
        var template = Resources.Load<SceneObject>("Test/Container")!;
        return EngineObject.Instantiate(template).GetComponent<CommonContainer>()!;
    }

    private static void Content(ResourceStore store) => store.RegisterTemplate("Test/Container", () =>
    {
        var root = new SceneObject("List");
        root.AddComponent<RectTransform>();
        var container = root.AddComponent<CommonContainer>();
        container.templates = new[] { Row("TextRow", root), Row("ButtonRow", root) };
        container.emptyMessage = Row("Empty", root);
        container.persistentContents = new[] { Row("Header", root) };
        return root;
    });

    private static SceneObject Row(string name, SceneObject parent)
    {
        // The text equals the name, so a copied row can be traced back to its template.
        var rt = RectTransform.Create(name, parent.Transform);
        rt.SceneObject.AddComponent<Text>().Value = name;
        return rt.SceneObject;
    }

    [Fact]
    public void Rows_come_from_hidden_templates_and_Clear_keeps_templates_placeholder_and_persistent_children()
    {
        using var host = new HeadlessHost(Content);
        var list = Build();
        // The copy hides its row templates, while the placeholder shows because there are no rows
        // yet.
        Assert.All(list.templates, t => Assert.False(t.ActiveSelf));
        Assert.True(list.emptyMessage!.ActiveSelf);

        var first = list.InstantiateElement(0);
        var second = list.InstantiateByName("ButtonRow");
        Assert.True(list.HasKey("ButtonRow"));
        Assert.False(list.HasKey("Header"));   // persistent children are not templates
        Assert.Same(list.Transform, first.Transform.Parent);
        Assert.True(first.ActiveSelf && second.ActiveSelf);
        Assert.Equal("ButtonRow", second.GetComponent<Text>()!.Value);
        Assert.Equal(new[] { first, second }, list.elements);
        Assert.Equal(2, list.Count);
        Assert.False(list.emptyMessage.ActiveSelf);

        var elsewhere = RectTransform.Create("Adopted").SceneObject.AddComponent<Text>();
        elsewhere.SceneObject.SetActive(false);
        list.Add(elsewhere);
        // Count includes an adopted child, but elements lists only the rows the container
        // instantiated: 3 against 2.
        Assert.Equal(3, list.Count);
        Assert.Equal(2, list.elements.Count);   // adopted, not listed
        Assert.True(elsewhere.SceneObject.ActiveSelf);
        Assert.Same(list.Transform, elsewhere.Transform.Parent);

        list.Clear();
        Assert.Equal(0, list.Count);
        Assert.Empty(list.elements);
        Assert.True(list.emptyMessage.ActiveSelf);
        // Clear resets the count and the list at once; the destruction of the rows is checked
        // after a frame has passed.
        host.Frame();
        Assert.True(first.IsDestroyed && second.IsDestroyed && elsewhere.IsDestroyed);
        Assert.All(list.templates, t => Assert.False(t.IsDestroyed));
        Assert.False(list.emptyMessage.IsDestroyed);
        Assert.False(list.persistentContents[0].IsDestroyed);
        // Two row templates, the placeholder and the header remain: 2 + 1 + 1 = 4.
        Assert.Equal(4, list.Transform.ChildCount);
    }

    [Fact]
    public void An_unknown_row_name_or_index_fails()
    {
        using var host = new HeadlessHost(Content);
        var list = Build();
        Assert.Equal("Footer could not be found", Assert.Throws<InvalidOperationException>(() => list.InstantiateByName("Footer")).Message);
        // With two templates the valid indices are 0 and 1, so 2 is the first one past the end.
        Assert.Throws<IndexOutOfRangeException>(() => list.InstantiateElement(2));
        // A failed lookup must leave no half-added row behind.
        Assert.Equal(0, list.Count);
    }
}

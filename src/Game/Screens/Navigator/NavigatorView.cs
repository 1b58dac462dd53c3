using System.Numerics;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Screens.Navigator;

/// <summary>
/// A bar a screen lays over itself: an optional title and one button, either back through the screen history
/// or a caller's action. It does not go when its parent is disposed, unless it was made the parent's child
/// (a UI parent) and the parent's object is destroyed, or its back button ran.
/// </summary>
public sealed class NavigatorView : AbstractView, INavigator
{
    public const string TemplatePath = "Prefabs/Screens/Navigator/NavigatorView";
    public const int SortingGroup = 7;

    [Serialized] public SceneObject? titleContainer;
    [Serialized] public Text? titleText;
    [Serialized] public Button? button;
    [Serialized] public Text? buttonText;
    public AbstractView? parentView;

    public static NavigatorView Create() => ScreenLoader.Load<NavigatorView>(TemplatePath, SortingGroup);

    protected override void Awake()
    {
        titleContainer?.SetActive(false);
        button?.SceneObject.SetActive(false);
    }

    /// <summary>Makes the bar part of a UI parent, stretched over it; a parent that is no UI element leaves the bar where it is.</summary>
    public void SetParentView(AbstractView parentView)
    {
        ArgumentNullException.ThrowIfNull(parentView);
        if (parentView.GetComponent<RectTransform>() is not null)
        {
            Transform.SetParent(parentView.Transform, worldPositionStays: true);
            var rt = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            rt.AnchoredPosition = Vector2.Zero;
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
            Transform.LocalScale = Vector3.One;
        }
        this.parentView = parentView;
    }

    public void ShowBackButton()
    {
        var b = RequireButton();
        b.SceneObject.SetActive(true);
        b.OnClick.AddListener(Back);
    }

    public void SetButtonAction(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var b = RequireButton();
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(action);
        b.SceneObject.SetActive(true);
    }

    public void SetTitle(string title, TextAnchor textAnchor)
    {
        titleContainer?.SetActive(true);
        if (titleText is null) return;
        titleText.Value = title;
        titleText.Alignment = textAnchor;
    }

    public void SetButtonText(string text)
    {
        if (buttonText is not null) buttonText.Value = text;
    }

    private void Back()
    {
        Transitioner.Back();
        parentView?.Dispose();
        if (Alive(this)) Dispose();
    }

    private Button RequireButton()
        => button ?? throw new InvalidOperationException($"The navigator template {TemplatePath} has no button; set it on its NavigatorView.");
}

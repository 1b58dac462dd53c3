using Shoal.Engine;

namespace Torvel.Core.UI;

/// <summary>
/// The parts of one row, set in its template, so code fills rows without knowing their layout.
/// </summary>
public sealed class CommonListElement : Behaviour
{
    [Serialized] public int id;
    [Serialized] public Button[] buttons = Array.Empty<Button>();
    [Serialized] public Image[] images = Array.Empty<Image>();
    [Serialized] public Text[] texts = Array.Empty<Text>();
    [Serialized] public SceneObject[] sceneObjects = Array.Empty<SceneObject>();
    [Serialized] public Toggle[] toggles = Array.Empty<Toggle>();
    [Serialized] public Slider[] sliders = Array.Empty<Slider>();
    [Serialized] public RawImage[] rawImages = Array.Empty<RawImage>();
    [Serialized] public CommonContainer[] containers = Array.Empty<CommonContainer>();
    [Serialized] public CommonListElement[] elements = Array.Empty<CommonListElement>();
    [Serialized] public CommonListElement[] templates = Array.Empty<CommonListElement>();

    /// <summary>The first of <see cref="buttons"/>.</summary>
    public Button button => buttons[0];
    /// <summary>The first of <see cref="texts"/>.</summary>
    public Text text => texts[0];
    /// <summary>The first of <see cref="images"/>.</summary>
    public Image image => images[0];
}

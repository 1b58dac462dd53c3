using System.Numerics;
using Shoal.Engine;

namespace Project.Screens.Notice;

/// <summary>
/// A short line to the player on a canvas above every screen: white text on a dark backing, shown for a few
/// seconds (in real time, so a paused game still shows it) and then faded out and destroyed. Touches go through.
/// Showing it again while it is up replaces the text and starts the time over.
/// </summary>
public sealed class NoticeView : Behaviour
{
    public const int SortingOrder = 200;   // above the popups' group
    public const float ShownSeconds = 3f;
    public const float FadeSeconds = 0.6f;

    // opaque enough that white stays above 4.5:1 over the brightest background
    private static readonly Rgba Backing = Rgba.FromHex("#0B2545").WithAlpha(0.92f);

    private CanvasGroup? _group;
    private Text? _text;
    private float _age;

    /// <summary>The current world's notice on screen now, if any.</summary>
    public static NoticeView? Current => World.Current.Services.TryGet<NoticeView>(out var live) && Alive(live) ? live : null;

    public string Message => _text?.Value ?? "";

    /// <summary>Shows <paramref name="message"/> (replacing one on screen). Needs a current world.</summary>
    public static NoticeView Show(string message)
    {
        var view = Current ?? Build();
        view._text!.Value = message;
        view._age = 0f;
        view._group!.Alpha = 1f;
        return view;
    }

    private static NoticeView Build()
    {
        var root = new SceneObject("NoticeView");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = ScreenContent.ReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<RectTransform>();
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;

        // upper middle: below the title banner, clear of the school in the lower half; two short lines fit it
        var pill = RectTransform.Create("Backing", root.Transform);
        Place(pill, new Vector2(0, -480), new Vector2(900, 190));
        var image = pill.SceneObject.AddComponent<Image>();
        image.Color = Backing;
        image.RaycastTarget = false;

        var label = RectTransform.Create("Message", pill.Transform);
        Place(label, Vector2.Zero, new Vector2(860, 170));
        label.AnchorMin = label.AnchorMax = label.Pivot = new Vector2(0.5f, 0.5f);
        var text = label.SceneObject.AddComponent<Text>();
        text.FontSize = 50;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Rgba.White;
        text.RaycastTarget = false;

        var view = root.AddComponent<NoticeView>();
        view._group = group;
        view._text = text;
        root.World.Services.Set(view);
        return view;
    }

    private static void Place(RectTransform rt, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    protected override void Update()
    {
        _age += Time.UnscaledDeltaTime;
        if (_age < ShownSeconds) return;
        float fade = (_age - ShownSeconds) / FadeSeconds;
        _group!.Alpha = 1f - MathF.Min(fade, 1f);
        if (fade >= 1f)
        {
            SceneObject.World.Services.Remove(this);
            Destroy(SceneObject);
        }
    }
}

using System.Numerics;
using Project.Screens.Settings;
using Shoal.Engine;

namespace Project;

/// <summary>
/// The settings template: a dimmed screen under the dialogs' rounded card, with two volume sliders (teal fill, a
/// round handle and the value beside the name), two switches, a danger-red "Start over" and the sunny "Done".
/// Each control sits on a row whose soft highlight shows where the keys are.
/// </summary>
public static class SettingsContent
{
    public const float CardWidth = 900f;
    public const float CardHeight = 1360f;
    private const float RowWidth = 800f;

    // white on it 6.5:1
    private static readonly Rgba Danger = Rgba.FromHex("#B3261E");
    // the teal of the card's edge, darkened so it reads on the track
    private static readonly Rgba Fill = Rgba.FromHex("#147A87");

    public static void Register(ResourceStore store) => store.RegisterTemplate(SettingsView.TemplatePath, Build);

    private static SceneObject Build()
    {
        var kit = new UiKit();
        var root = UiKit.ScreenRoot("SettingsView");
        var view = root.AddComponent<SettingsView>();
        UiKit.Picture(UiKit.Fill("Dim", root.Transform), UiKit.Dim, hit: true);   // nothing below reacts

        var card = UiKit.Node("Card", root.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        kit.RoundedBack("Shadow", card.Transform, UiKit.Shadow, 56, offset: new Vector2(0, -16));
        kit.RoundedBack("Edge", card.Transform, UiKit.PanelEdge, 56);
        kit.RoundedBack("Face", card.Transform, UiKit.PanelFill, 46, inset: 10);
        UiKit.Label(UiKit.Node("Title", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(760, 110)), "Settings", 84, UiKit.Ink);

        var marks = new List<SceneObject>();
        var handle = HandleSprite();
        var music = Row(kit, card, "MusicRow", -200, 230, marks);
        (view.musicSlider, view.musicValue) = Volume(music, "Music", handle);
        var sound = Row(kit, card, "SoundRow", -445, 230, marks);
        (view.soundSlider, view.soundValue) = Volume(sound, "Sounds", handle);

        Sprite off = SwitchSprite(isOn: false), on = SwitchSprite(isOn: true);
        view.muteToggle = Switch(Row(kit, card, "MuteRow", -690, 130, marks), "Mute all sound", off, on);
        var fullscreen = Row(kit, card, "FullscreenRow", -835, 130, marks);
        view.fullscreenToggle = Switch(fullscreen, "Fullscreen", off, on);
        view.fullscreenRow = fullscreen.SceneObject;

        var button = UiKit.RoundedSprite("Pill", 320, 66, 33);
        view.startOverButton = PillButton(Row(kit, card, "StartOverRow", -1000, 150, marks), "Start over", button, Danger, Rgba.White);
        view.doneButton = PillButton(Row(kit, card, "DoneRow", -1170, 150, marks), "Done", button, UiKit.Accent, UiKit.Ink);
        view.focusMarks = marks.ToArray();
        return root;
    }

    /// <summary>A row of the card, <paramref name="top"/> units below its top edge, with its hidden highlight behind it.</summary>
    private static RectTransform Row(UiKit kit, RectTransform card, string name, float top, float height, List<SceneObject> marks)
    {
        var row = UiKit.Node(name, card.Transform, new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(RowWidth + 60, height));
        var mark = kit.RoundedBack("Focus", row.Transform, UiKit.Soft, 32);
        mark.SceneObject.SetActive(false);
        marks.Add(mark.SceneObject);
        return row;
    }

    private static (Slider, Text) Volume(RectTransform row, string name, Sprite handleSprite)
    {
        Left(row, name, new Vector2(0, -20), 60);
        var value = UiKit.Label(UiKit.Node("Value", row.Transform, new Vector2(1, 1), new Vector2(-40, -20), new Vector2(220, 80)), "100%", 56, UiKit.Body, TextAnchor.MiddleRight);

        // the slider's own rectangle is what a press or drag hits: the whole width, taller than the track
        var area = UiKit.Node("Slider", row.Transform, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(RowWidth - 80, 110));
        UiKit.Picture(area, Rgba.Clear, hit: true);
        var slider = area.SceneObject.AddComponent<Slider>();

        var track = UiKit.Node("Track", area.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(RowWidth - 80, 30));
        UiKit.Picture(track, UiKit.Soft, UiKit.RoundedSprite("Track", 360, 14, 7));
        var edge = UiKit.Fill("Edge", track.Transform);
        UiKit.Picture(edge, UiKit.PanelEdge.WithAlpha(0.35f), UiKit.RoundedSprite("TrackEdge", 360, 14, 7));
        // the filled part: a round cap at the left and a bar up to the handle
        UiKit.Picture(UiKit.Node("Cap", track.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 30)), Fill,
            UiKit.Paint("Cap", 32, 32, static (x, y) => Rgba.White.WithAlpha(UiKit.Coverage(new Vector2(x - 16, y - 16).Length() - 15.5f))));
        var fillArea = UiKit.Fill("FillArea", track.Transform);
        fillArea.OffsetMin = new Vector2(15, 0);
        fillArea.OffsetMax = new Vector2(-15, 0);
        var fill = UiKit.Fill("Fill", fillArea.Transform);
        UiKit.Picture(fill, Fill);

        var handleArea = UiKit.Fill("HandleArea", area.Transform);
        handleArea.OffsetMin = new Vector2(15, 0);
        handleArea.OffsetMax = new Vector2(-15, 0);
        var handle = RectTransform.Create("Handle", handleArea.Transform);
        handle.AnchorMin = new Vector2(1, 0.5f);
        handle.AnchorMax = new Vector2(1, 0.5f);
        handle.Pivot = new Vector2(0.5f);
        handle.SizeDelta = new Vector2(88, -22);   // as tall as the area less a margin: 88 square
        UiKit.Picture(handle, Rgba.White, handleSprite);

        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Value = 1f;
        return (slider, value);
    }

    private static Toggle Switch(RectTransform row, string name, Sprite off, Sprite on)
    {
        UiKit.Picture(UiKit.Fill("Hit", row.Transform), Rgba.Clear, hit: true);   // the whole row flips it
        var toggle = row.SceneObject.AddComponent<Toggle>();
        Left(row, name, Vector2.Zero, 56, middle: true);
        var face = UiKit.Node("Switch", row.Transform, new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(160, 88));
        toggle.TargetGraphic = UiKit.Picture(face, Rgba.White, off);
        toggle.Graphic = UiKit.Picture(UiKit.Fill("On", face.Transform), Rgba.White, on);   // covers the off face while on
        return toggle;
    }

    /// <summary>A switch's face in one picture: a pill with its knob at the left (off) or the right (on).</summary>
    private static Sprite SwitchSprite(bool isOn)
    {
        const int w = 160, h = 88;
        var half = new Vector2(w, h) * 0.5f;
        var track = isOn ? Fill : UiKit.Soft;
        var knobAt = new Vector2(isOn ? w - h * 0.5f : h * 0.5f, h * 0.5f);
        return UiKit.Paint(isOn ? "SwitchOn" : "SwitchOff", w, h, (x, y) =>
        {
            var p = new Vector2(x, y);
            float box = UiKit.RoundedBox(p, half, h * 0.5f);
            float body = UiKit.Coverage(box);
            float edge = isOn ? 0f : UiKit.Coverage(MathF.Abs(box + 1.5f) - 1.5f);
            float k = Vector2.Distance(p, knobAt);
            float knob = UiKit.Coverage(k - (h * 0.5f - 8));
            float shade = 0.25f * UiKit.Coverage(Vector2.Distance(p, knobAt + new Vector2(0, -3)) - (h * 0.5f - 7));
            var c = Rgba.Lerp(track, UiKit.PanelEdge, edge * 0.6f);
            c = Rgba.Lerp(c, Rgba.Black, shade * (1 - knob));
            c = Rgba.Lerp(c, Rgba.White, knob);
            return c.WithAlpha(body);
        });
    }

    private static Button PillButton(RectTransform row, string caption, Sprite sprite, Rgba face, Rgba ink)
    {
        var rt = UiKit.Node("Button", row.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(640, 132));
        var image = UiKit.Picture(rt, face, sprite, hit: true);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        UiKit.Label(UiKit.Fill("Label", rt.Transform), caption, 60, ink);
        return button;
    }

    private static void Left(RectTransform row, string name, Vector2 offset, int size, bool middle = false)
    {
        var anchor = middle ? new Vector2(0, 0.5f) : new Vector2(0, 1);
        UiKit.Label(UiKit.Node("Name", row.Transform, anchor, new Vector2(40, 0) + offset, new Vector2(520, 80)), name, size, UiKit.Ink, TextAnchor.MiddleLeft);
    }

    // a white disc with a teal ring
    private static Sprite HandleSprite() => UiKit.Paint("Handle", 88, 88, static (x, y) =>
    {
        float d = new Vector2(x - 44, y - 44).Length();
        var c = Rgba.Lerp(Rgba.White, Fill, UiKit.Coverage(MathF.Abs(d - 36) - 4));
        return c.WithAlpha(UiKit.Coverage(d - 43));
    });
}

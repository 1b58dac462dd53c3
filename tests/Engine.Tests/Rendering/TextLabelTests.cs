/*
 * Fades, copies and sets one TextLabel in a headless world, to pin which settings change and which
 * survive.
 */
namespace Shoal.Engine.Tests.Rendering;

public sealed class TextLabelTests
{
    [Fact]
    public void Alpha_fades_only_the_colour_alpha_and_copies_keep_the_label_settings()
    {
        using var host = new HeadlessHost();
        var label = new SceneObject("gate label").AddComponent<TextLabel>();
        Assert.Equal(LabelAlignment.Center, label.Alignment);
        label.Text = "+7";
        label.Color = new Rgba(0.2f, 0.9f, 0.3f);
        label.CharacterSize = 0.5f;

        IFadeable fade = label;
        // The fade goes through the interface, and label.Color shows the result: red, green and
        // blue stay 0.2, 0.9 and 0.3 while alpha becomes 0.
        fade.Alpha = 0f;
        Assert.Equal(new Rgba(0.2f, 0.9f, 0.3f, 0f), label.Color);
        fade.Alpha = 0.25f;
        Assert.Equal(0.25f, label.Color.A);

        var copy = EngineObject.Instantiate(label);
        Assert.Equal(("+7", 0.5f, label.Color), (copy.Text, copy.CharacterSize, copy.Color));
        Assert.Contains(copy, host.World.Rendering.Labels.AsSpan().ToArray());
        // Null text is accepted and reads back as an empty string, whereas a character size of
        // zero throws.
        label.Text = null!;
        Assert.Equal("", label.Text);
        Assert.Throws<ArgumentOutOfRangeException>(() => label.CharacterSize = 0f);
    }
}

/*
 * Checks the table of layer names and the bit masks made from it: the built-in names, names added
 * by a test, and the refusals. The table is reached through static calls but starts afresh with
 * each new host, so every test creates its host first and sets its own names after that.
 */
namespace Shoal.Engine.Tests.Physics;

public sealed class LayerMaskTests
{
    /// <summary>
    /// The lower-case row shows that lookup is case-sensitive. Unknown names give -1, which is no
    /// layer, so those rows skip the reverse lookup.
    /// </summary>
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("default", -1)]
    [InlineData("", -1)]
    [InlineData("Enemy", -1)]
    public void BuiltInNamesAreKnown(string name, int layer)
    {
        using var host = new HeadlessHost();
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        if (layer >= 0) Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Fact]
    public void NamedLayersMakeMasksAndResetWithANewWorld()
    {
        using (new HeadlessHost())
        {
            LayerMask.SetLayerName(8, "Enemy");
            LayerMask.SetLayerName(9, "Fish");
            Assert.Equal(8, LayerMask.NameToLayer("Enemy"));
            // Each name adds the bit of its layer: 256 for layer 8, 512 for layer 9 and 1 for
            // layer 0, which makes 769.
            Assert.Equal((1 << 8) | (1 << 9) | 1, LayerMask.GetMask("Enemy", "Fish", "Default"));
            LayerMask mask = LayerMask.GetMask("Fish");
            int value = mask;
            Assert.Equal(1 << 9, value);
            Assert.True(mask.Contains(9));
            Assert.False(mask.Contains(8));
            // Reading the name of a layer beyond 31 does not throw, whereas SetLayerName refuses
            // such a number.
            Assert.Equal("", LayerMask.LayerToName(40));
        }
        using (new HeadlessHost())
        {
            Assert.Equal(-1, LayerMask.NameToLayer("Enemy"));
            Assert.Equal("", LayerMask.LayerToName(8));
        }
    }

    [Fact]
    public void MisuseFailsWithAMessage()
    {
        using var host = new HeadlessHost();
        LayerMask.SetLayerName(8, "Enemy");
        Assert.Contains("SetLayerName", Assert.Throws<ArgumentException>(() => LayerMask.GetMask("Enemy", "Enemies")).Message);
        // Layer 8 already holds this name, and a name may stand for one layer only. The next line
        // fails for another reason: layer 4 is built in.
        Assert.Throws<InvalidOperationException>(() => LayerMask.SetLayerName(9, "Enemy"));
        Assert.Throws<InvalidOperationException>(() => LayerMask.SetLayerName(4, "Lava"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "Sky"));
        LayerMask.SetLayerName(8, "");
        Assert.Equal(-1, LayerMask.NameToLayer("Enemy"));
    }
}

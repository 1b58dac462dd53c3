/*
 * Runs the samples program with --icon and compares the PNG and ICO files it writes, pixel for
 * pixel, with what GameIcon.Paint gives. Decode brings each image into the same row order as the
 * painted data, and the ICO's header and directory are read by hand to find the images inside.
 * Standard output or error is swapped during the runs, hence the collection without parallel
 * tests.
 */
using System.Buffers.Binary;
using Project;
using Shoal.Engine;
using RL = Raylib_cs.Raylib;

namespace Shoal.App.Tests.Samples;

/// <summary>The icon files of the release builds, read back by raylib's own image loader.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class IconFilesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("shoal-icon-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>The PNG decoded into RGBA bytes, rows bottom to top as a texture keeps them.</summary>
    private static (int Width, int Height, byte[] Pixels) Decode(byte[] png)
    {
        var image = RL.LoadImageFromMemory(".png", png);
        try
        {
            Assert.True(image.Width > 0, "raylib cannot read the PNG");
            // Four bytes per pixel, in the order R, G, B, A.
            var pixels = new byte[image.Width * image.Height * 4];
            for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                // Raylib counts image rows from the top, so the row is flipped: in an image 16
                // high, y = 0 reads row 15 and fills the start of the array.
                var c = RL.GetImageColor(image, x, image.Height - 1 - y);
                int i = (y * image.Width + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, c.A);
            }
            return (image.Width, image.Height, pixels);
        }
        finally { RL.UnloadImage(image); }
    }

    [Fact]
    public void The_samples_write_a_png_and_an_ico_that_hold_the_games_icon_at_every_size()
    {
        var folder = Path.Combine(_folder, "made", "here");
        var output = new StringWriter();
        var before = Console.Out;
        Console.SetOut(output);
        int code;
        try { code = Shoal.Samples.Program.Main(["--icon", folder]); }
        finally { Console.SetOut(before); }
        Assert.Equal(0, code);

        var big = GameIcon.Paint(256);
        var png = Decode(File.ReadAllBytes(Path.Combine(folder, Shoal.Samples.IconFiles.PngName)));
        Assert.Equal((256, 256), (png.Width, png.Height));
        Assert.Equal(big.Data, png.Pixels);

        var ico = File.ReadAllBytes(Path.Combine(folder, Shoal.Samples.IconFiles.IcoName));
        // An ICO file starts with three little-endian 16-bit numbers: a reserved 0, the type 1 for
        // icons and the image count.
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2))));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(GameIcon.Sizes.Length, count);
        // The first image must start right after the 6-byte header and the 16-byte directory
        // entries; with 3 images that is byte 54. From then on end holds where the next image is
        // due.
        int end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            int size = GameIcon.Sizes[i];
            // Width and height have one byte each, so 256 is stored as 0, which is what the mask
            // gives; 48 stays 48.
            Assert.Equal(size & 0xFF, entry[0]);
            Assert.Equal(size & 0xFF, entry[1]);
            // Within an entry, the bits per pixel are at byte 6, the length of the image data at
            // byte 8 and its offset in the file at byte 12.
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);   // the images follow one another with no gap
            end += length;
            var image = Decode(ico.AsSpan(offset, length).ToArray());
            Assert.Equal((size, size), (image.Width, image.Height));
            Assert.Equal(GameIcon.Paint(size).Data, image.Pixels);
        }
        // The last image has to end with the file, so no stray bytes follow it.
        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void An_icon_folder_that_cannot_be_made_is_one_line_and_exit_code_2()
    {
        var file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "");
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        int code;
        // The target lies below a plain file, so the folder cannot be created on any platform and
        // no change of permissions is needed.
        try { code = Shoal.Samples.Program.Main(["--icon", Path.Combine(file, "icons")]); }
        finally { Console.SetError(before); }
        Assert.Equal(2, code);
        Assert.StartsWith("The icon could not be written into ", Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }
}

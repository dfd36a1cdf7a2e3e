/*
 * Encodes a generated picture with the PNG and JPEG encoders and decodes the files with SkiaSharp,
 * so an encoder's mistake can't be hidden by a matching one in a reader. PNG must give back exact
 * values, while JPEG is held to a mean error and a file size that falls with quality. The JPEG
 * tables and the quality range are checked directly.
 */
using Platform.Rendering;
using SkiaSharp;

namespace Platform.Tests.Rendering;

/// <summary>Our encoders' files, read back by an independent decoder.</summary>
public sealed class ImageEncoderTests
{
    // A gradient with a hard edge and some alpha: smooth areas and sharp ones, with sizes that aren't whole 8×8 blocks.
    static byte[] Picture(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int i = (y * width + x) * 4;
            // Runs from 0 to 255 across the row; the Max keeps a picture one pixel wide from
            // dividing by zero.
            pixels[i] = (byte)(x * 255 / Math.Max(1, width - 1));
            pixels[i + 1] = (byte)(y * 255 / Math.Max(1, height - 1));
            pixels[i + 2] = (byte)(x < width / 2 ? 40 : 220);
            // Rows 0, 3, 6 and so on are half transparent. The 1×1 picture has row 0 alone, so its
            // PNG case compares size and alpha but no colour.
            pixels[i + 3] = (byte)(y % 3 == 0 ? 128 : 255);
        }
        return pixels;
    }

    static SKBitmap Decode(byte[] file)
    {
        var bitmap = SKBitmap.Decode(file);
        Assert.NotNull(bitmap);
        return bitmap;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(37, 21)]
    public void APngDecodesToExactlyItsPixels(int width, int height)
    {
        var pixels = Picture(width, height);
        using var bitmap = Decode(PngEncoder.Encode(pixels, width, height));
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            var c = bitmap.GetPixel(x, y);
            int i = (y * width + x) * 4;
            // Skia premultiplies half-transparent pixels, so only opaque ones are compared channel by channel.
            Assert.Equal(pixels[i + 3], c.Alpha);
            if (c.Alpha == 255) Assert.Equal((pixels[i], pixels[i + 1], pixels[i + 2]), (c.Red, c.Green, c.Blue));
        }
    }

    [Fact]
    public void AJpegDecodesCloseToItsPixelsAndLowerQualityIsSmaller()
    {
        // Both leave a remainder of 5 when divided by 8, so the right and bottom blocks are only
        // partly filled.
        const int width = 61, height = 45;
        var pixels = Picture(width, height);
        var high = JpegEncoder.Encode(pixels, width, height, 90);
        var low = JpegEncoder.Encode(pixels, width, height, 30);
        Assert.True(low.Length < high.Length, $"quality 30 gave {low.Length} bytes, quality 90 {high.Length}");

        using var bitmap = Decode(high);
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
        double error = 0;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            var c = bitmap.GetPixel(x, y);
            int i = (y * width + x) * 4;
            // Alpha is left out, as JPEG doesn't carry it.
            error += Math.Abs(c.Red - pixels[i]) + Math.Abs(c.Green - pixels[i + 1]) + Math.Abs(c.Blue - pixels[i + 2]);
        }
        // The mean difference per colour channel: single pixels, such as those along the hard
        // edge, may be further off than 6.
        Assert.InRange(error / (width * height * 3), 0, 6);
    }

    [Fact]
    public void TheJpegTablesCodeEverySymbolOnce()
    {
        // A symbol missing or doubled would make some coefficient unwritable or the file unreadable.
        var expected = new List<int> { 0x00, 0xF0 };
        // The high four bits hold the run of zeros and the low four the size, so run 2 with size 5
        // is 0x25. The 16 × 10 pairs and the two special symbols make 162.
        for (int run = 0; run < 16; run++)
        for (int size = 1; size <= 10; size++)
            expected.Add(run << 4 | size);
        Assert.Equal(expected.Order(), JpegEncoder.AcSymbols.Select(b => (int)b).Order());
        // The counts say how many codes there are of each length, so their sum must match the
        // symbols they are dealt out to.
        Assert.Equal(JpegEncoder.AcSymbols.Length, JpegEncoder.AcCounts.Sum(c => c));
        // Baseline JPEG has twelve DC size categories, 0 to 11.
        Assert.Equal(12, JpegEncoder.DcLuminanceCounts.Sum(c => c));
        Assert.Equal(12, JpegEncoder.DcChrominanceCounts.Sum(c => c));
    }

    /// <summary>
    /// Four bytes are a complete 1×1 picture, so the quality is the only argument out of range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(101)]
    public void AJpegQualityOutsideOneToAHundredIsRefused(int quality) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => JpegEncoder.Encode(new byte[4], 1, 1, quality));
}

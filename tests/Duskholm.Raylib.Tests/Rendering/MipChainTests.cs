/*
 * Checks the byte layout and the averaging of the RGBA mip chain that GpuCache.MipChain builds,
 * largest level first in one array.
 */
using Duskholm.Raylib.Rendering;

namespace Duskholm.Raylib.Tests.Rendering;

public class MipChainTests
{
    /// <summary>
    /// Sides halve rounding down but stop at 1: 8×2 gives 4×1, 2×1, 1×1, and 3×5 gives 1×2, 1×1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    [InlineData(8, 2, 4, (16 + 4 + 2 + 1) * 4)]
    [InlineData(3, 5, 3, (15 + 2 + 1) * 4)]
    public void Every_level_down_to_one_pixel_is_laid_out_as_the_upload_reads_it(int width, int height, int levels, int bytes)
    {
        var chain = GpuCache.MipChain(new byte[width * height * 4], width, height, out var count);
        Assert.Equal(levels, count);
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void A_level_pixel_is_the_rounded_average_of_the_four_it_covers()
    {
        // 2×2 of red values 0, 10, 20, 31 and a constant alpha: one level below holds their average.
        byte[] rgba = [0, 0, 0, 255, 10, 0, 0, 255, 20, 0, 0, 255, 31, 0, 0, 255];
        var chain = GpuCache.MipChain(rgba, 2, 2, out _);
        Assert.Equal(rgba, chain[..16]);
        // Red is 61 / 4 = 15.25, stored as 15.
        Assert.Equal(new byte[] { 15, 0, 0, 255 }, chain[16..]);
    }
}

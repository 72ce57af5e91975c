using System.Reflection.PortableExecutable;

namespace Duskholm.EndToEnd.Tests;

public class AheadCompiledTests
{
#if COMPILED_AHEAD
    // A Release build from source starts about as fast as a package only while our code reaches bin/ compiled ahead.
    [Theory]
    [InlineData("Duskholm")]
    [InlineData("Duskholm.Platform")]
    [InlineData("Duskholm.Game")]
    [InlineData("Duskholm.Content")]
    [InlineData("Duskholm.Raylib")]
    public void A_release_build_carries_our_code_compiled_ahead(string assembly)
    {
        var path = Path.Combine(AppContext.BaseDirectory, assembly + ".dll");
        using var pe = new PEReader(File.OpenRead(path));
        Assert.True(pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0, $"{path} holds IL only");
    }
#endif
}

using System.Reflection.PortableExecutable;

namespace Duskholm.EndToEnd.Tests;

public class AheadCompiledTests
{
    static bool CompiledAhead(string assembly)
    {
        var path = Path.Combine(AppContext.BaseDirectory, assembly + ".dll");
        using var pe = new PEReader(File.OpenRead(path));
        return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }

#if COMPILED_AHEAD
    // A Release build from source starts about as fast as a package only while our code reaches bin/ compiled ahead.
    [Theory]
    [InlineData("Duskholm")]
    [InlineData("Duskholm.Platform")]
    [InlineData("Duskholm.Game")]
    [InlineData("Duskholm.Content")]
    [InlineData("Duskholm.Raylib")]
    public void A_release_build_carries_our_code_compiled_ahead(string assembly) =>
        Assert.True(CompiledAhead(assembly), $"{assembly} holds IL only");
#elif RELEASE_BUILD
    // By default only what runs once per load is compiled ahead; the per-frame code must keep the
    // runtime's own profile-guided compiling, which ran the horde a third faster.
    [Theory]
    [InlineData("Duskholm.Content", true)]
    [InlineData("Duskholm.Platform", false)]
    [InlineData("Duskholm.Game", false)]
    [InlineData("Duskholm.Raylib", false)]
    public void A_release_build_compiles_ahead_only_the_load_time_code(string assembly, bool ahead) =>
        Assert.Equal(ahead, CompiledAhead(assembly));
#endif
}

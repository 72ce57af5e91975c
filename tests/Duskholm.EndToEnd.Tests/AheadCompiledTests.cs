using System.Diagnostics;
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
    // By default what runs once per load (the level builders and the parser) is compiled ahead, and of the other
    // assemblies only what start-up and first loads run (src/StartupMethods.txt); the per-frame code keeps the
    // runtime's own profile-guided compiling.
    [Theory]
    [InlineData("Duskholm.Content", true)]
    [InlineData("Duskholm.Platform", true)]
    [InlineData("Duskholm.Game", true)]
    [InlineData("Duskholm.Raylib", true)]
    [InlineData("Duskholm", true)]
    public void A_release_build_compiles_ahead_the_load_time_code(string assembly, bool ahead) =>
        Assert.Equal(ahead, CompiledAhead(assembly));

    // What the runtime reports JIT-compiling in a headless start of S_01 and its first frame.
    static readonly Lazy<string> Compiled = new(() =>
    {
        var dir = Directory.CreateTempSubdirectory("duskholm-ahead-").FullName;
        try
        {
            var report = Path.Combine(dir, "jit.txt");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Duskholm.dll"), "--headless", "--scene", "S_01", "--frames", "1", "--data-dir", dir })
                psi.ArgumentList.Add(a);
            psi.Environment["DOTNET_JitDisasmSummary"] = "1";
            psi.Environment["DOTNET_JitStdOutFile"] = report;
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, errors + output.Result);
            return File.ReadAllText(report);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    });

    [Theory]
    [InlineData("Duskholm.GameSetup:Install()", true)]
    [InlineData("Duskholm.Platform.Scenes:LoadNow(System.String)", true)]
    [InlineData("Duskholm.Platform.Engine:Frame(float)", false)]
    [InlineData("Duskholm.Game.Player.FirstPersonController:OnFrame()", false)]
    public void Start_up_code_is_compiled_ahead_and_per_frame_code_is_left_to_the_jit(string method, bool ahead) =>
        Assert.Equal(ahead, !Compiled.Value.Contains($"JIT compiled {method} [", StringComparison.Ordinal));
#endif
}

/*
 * Checks that CodeWarmUp.Prepare finds the methods named in a list of text lines, compiles them
 * without running them, and returns how many it found. Marked is the bait: its field initialiser
 * and its methods add their names to Ran, so an empty Ran means that nothing was executed. Ran is
 * static and shared by the tests, which is why the constructor clears it.
 */
using Duskholm.Platform;

namespace Duskholm.Platform.Tests.AppServices;

public sealed class CodeWarmUpTests
{
    // Compiling must not run anything: a static constructor or a body that ran would change state.
    static class Marked
    {
        public static readonly bool Constructed = Note("Marked..cctor");

        public static bool Note(string what)
        {
            Ran.Add(what);
            return true;
        }

        /// <summary>
        /// Reads Constructed first, so a real call sets off the initialiser and "Marked..cctor" is
        /// recorded ahead of "Twice".
        /// </summary>
        public static int Twice(int v) => Constructed && Note("Twice") ? v * 2 : 0;

        public static T Echo<T>(T v) => Note("Echo") ? v : v;
    }

    /// <summary>
    /// A struct, because the runtime compiles generic code separately for each value type, so List
    /// of Cell has code of its own to prepare.
    /// </summary>
    readonly record struct Cell(int X);

    static readonly List<string> Ran = [];

    public CodeWarmUpTests() => Ran.Clear();

    const string Here = "Duskholm.Platform.Tests.AppServices.CodeWarmUpTests";

    [Theory]
    [InlineData(Here + "+Marked:Twice(int)", 1)]
    [InlineData(Here + "+Marked:.cctor()", 1)]
    [InlineData(Here + "+Marked:Echo[int](int)", 1)]
    [InlineData(Here + "+Marked:Echo[System.__Canon](System.__Canon)", 1)]
    [InlineData("System.Collections.Generic.List`1[" + Here + "+Cell]:Add(" + Here + "+Cell)", 1)]
    [InlineData("System.Collections.Generic.List`1+Enumerator[" + Here + "+Cell]:MoveNext()", 1)]
    [InlineData("System.Collections.Generic.Dictionary`2[System.ValueTuple`3[System.__Canon,int,int],System.__Canon]:TryGetValue(System.ValueTuple`3[System.__Canon,int,int],byref)", 1)]
    [InlineData("Duskholm.Platform.MakeAheadThreads:Add(System.Action)", 1)]
    [InlineData("Duskholm.Platform.MakeAheadThreads:.ctor()", 0)]
    [InlineData(Here + "+Marked:Twice(int,int)", 0)]
    [InlineData(Here + "+Marked:Renamed(int)", 0)]
    [InlineData(Here + "+Marked:Echo[No.Such.Type](No.Such.Type)", 0)]
    [InlineData("No.Such.Assembly.Type:Frame(float)", 0)]
    [InlineData("System.Nullable`1[System.__Canon]:get_HasValue()", 0)]
    [InlineData("System.Collections.Generic.List`1[int,int]:Add(int)", 0)]
    [InlineData("# a comment:Twice(int)", 0)]
    [InlineData("not a method at all", 0)]
    [InlineData("", 0)]
    public void Listed_methods_are_found_and_compiled_and_nothing_runs(string line, int found)
    {
        // Each row is a list of one line, so the count is 1 or 0. System.__Canon is the runtime's
        // placeholder for reference types in shared generic code; it cannot fill Nullable, which
        // takes only value types, and List takes one type argument, not two, so those rows find
        // nothing.
        Assert.Equal(found, CodeWarmUp.Prepare([line]));
        Assert.Empty(Ran);
    }

    [Fact]
    public void A_list_with_lines_that_find_nothing_still_compiles_the_rest()
    {
        string[] list = ["# header", Here + "+Marked:Gone()", "garbled(", Here + "+Marked:Twice(int)", "System.Collections.Generic.List`1[" + Here + "+Cell]:get_Count()"];
        // Only Twice and get_Count name existing methods; the header, the missing method and the
        // garbled line add nothing and stop nothing.
        Assert.Equal(2, CodeWarmUp.Prepare(list));
        Assert.Empty(Ran);
        // A real call now leaves its traces, which proves that the empty list above was not just a
        // recorder that fails to record.
        Assert.Equal(4, Marked.Twice(2));
        Assert.Equal(["Marked..cctor", "Twice"], Ran);
    }
}

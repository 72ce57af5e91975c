using System.Runtime.CompilerServices;

namespace Duskholm.EndToEnd.Tests;

static class Strictness
{
    // The game runs in-process here: a faulty component must fail the test, not be switched off quietly.
    [ModuleInitializer]
    internal static void FailLoudly() => Environment.SetEnvironmentVariable(Program.StrictVariable, "1");
}

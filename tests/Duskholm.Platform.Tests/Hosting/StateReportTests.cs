/*
 * Registers a section named "probe" with StateReport, asks for the whole report as JSON and checks
 * how that section was written. A table pairs values of many kinds with their exact text, and a
 * second test covers a value that has no written form. Sections are held statically, so both tests
 * leave a null-giving probe behind in a finally block.
 */
using Duskholm.Platform;

namespace Duskholm.Platform.Tests.Hosting;

// The release build is trimmed and has no reflection serializer, so the report writes its values itself.
public sealed class StateReportTests
{
    enum Mood { Calm, Afraid }

    public static TheoryData<object, string> Values => new()
    {
        { "a \"quoted\" line", "\"a \\u0022quoted\\u0022 line\"" },
        { true, "true" },
        { 3, "3" },
        { 1.5f, "1.5" },
        { 39f, "39" },
        { 0.25, "0.25" },
        { 1L << 40, "1099511627776" },
        { Mood.Afraid, "1" },
        { new[] { 1f, -2.5f }, "[1,-2.5]" },
        { new Dictionary<string, object?> { ["name"] = "Knife", ["magazine"] = null, ["inner"] = new List<int> { 4 } }, "{\"name\":\"Knife\",\"magazine\":null,\"inner\":[4]}" },
        { new Dictionary<string, object> { ["b"] = 2, ["a"] = 1f }, "{\"b\":2,\"a\":1}" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_section_is_written_as_json(object value, string expected)
    {
        try
        {
            StateReport.Add("probe", () => value);
            // The probe must come last: for 3 the text has to end in "probe":3} where the brace
            // closes the whole report.
            Assert.EndsWith($"\"probe\":{expected}}}", StateReport.ToJson(), StringComparison.Ordinal);
        }
        finally
        {
            StateReport.Add("probe", () => null);
        }
    }

    [Fact]
    public void A_value_it_cannot_write_is_named_in_the_error()
    {
        try
        {
            StateReport.Add("probe", () => new Dictionary<string, object?> { ["list"] = new object[] { 1, new { x = 1 } } });
            var e = Assert.Throws<InvalidOperationException>(StateReport.ToJson);
            // Item 0 is a plain number and passes, so the path must point at index 1.
            Assert.Contains("'state.probe.list[1]'", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            StateReport.Add("probe", () => null);
        }
    }
}

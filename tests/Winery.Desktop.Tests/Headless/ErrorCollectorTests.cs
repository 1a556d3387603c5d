/*
 * Writes alternating info and error lines to an ErrorCollector and checks what Lines() gives back:
 * the errors alone, the first one in front, and one closing line for those beyond MaxKept.
 */
using Winery.Desktop.Headless;
using Winery.Engine.Logging;

namespace Winery.Desktop.Tests.Headless;

public class ErrorCollectorTests
{
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(3, 3, false)]
    [InlineData(ErrorCollector.MaxKept, ErrorCollector.MaxKept, false)]
    [InlineData(ErrorCollector.MaxKept + 5, ErrorCollector.MaxKept + 1, true)]
    public void A_run_keeps_its_errors_up_to_a_limit_and_then_only_their_number(int written, int lines, bool summed)
    {
        var errors = new ErrorCollector();
        for (int i = 0; i < written; i++)
        {
            errors.Write(LogLevel.Info, $"info {i}");
            errors.Write(LogLevel.Error, $"error {i}");
        }

        var kept = errors.Lines();

        // With MaxKept + 5 errors written, MaxKept stay as text and the other 5 share one summary
        // line, hence MaxKept + 1.
        Assert.Equal(lines, kept.Count);
        Assert.DoesNotContain(kept, l => l.StartsWith("info", StringComparison.Ordinal));
        if (written > 0) Assert.Equal("error 0", kept[0]);
        if (summed) Assert.Equal("... and 5 more error lines.", kept[^1]);
    }
}

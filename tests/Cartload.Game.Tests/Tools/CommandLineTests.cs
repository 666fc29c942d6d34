/*
 * Gives the real executable wrong or oversized arguments through StartupTests.Run and reads what
 * it answers on standard error. A refused value must end in exit code 2 with a message that names
 * the option or lists the allowed values. The oversized values are judged by the message alone,
 * whatever the exit code.
 */
using Cartload.Game.Tests.Template;

namespace Cartload.Game.Tests.Tools;

/// <summary>Wrong numbers and huge values on the real executable's command line.</summary>
public sealed class CommandLineTests
{
    /// <summary>Each would switch a check off or make no sense; the sample level keeps a wrongly accepted run short.</summary>
    [Theory]
    [InlineData("--timeout", "NaN")]
    [InlineData("--timeout", "Infinity")]
    [InlineData("--timeout", "-Infinity")]
    [InlineData("--timeout", "1e40")]
    [InlineData("--timeout", "0")]
    [InlineData("--timeout", "-3")]
    [InlineData("--runs", "0")]
    [InlineData("--runs", "-2")]
    [InlineData("--jobs", "0")]
    [InlineData("--jobs", "-4")]
    public void Autoplay_refuses_numbers_that_are_not_finite_and_above_zero(string option, string value)
    {
        // 1e40 is finite as a double but becomes infinity as a float, so it belongs with the
        // values that would never time out.
        var (code, _, error) = StartupTests.Run("autoplay", "--sample", "--levels", "1", "--runs", "1", option, value);

        Assert.Equal(2, code);
        Assert.Contains(option, error, StringComparison.Ordinal);
        Assert.Contains("Usage: cartload", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// 0 and 1001 lie just outside the allowed range of 1 to 1000.
    /// </summary>
    [Theory]
    [InlineData("--frame-rate", "0")]
    [InlineData("--frame-rate", "1001")]
    [InlineData("--frame-rate", "-5")]
    public void The_window_refuses_a_frame_rate_cap_out_of_range_before_it_opens(string option, string value)
    {
        // Headless with one frame, so a value accepted by mistake ends the run quickly and opens
        // no window.
        var (code, _, error) = StartupTests.Run(option, value, "--headless", "--frames", "1");

        Assert.Equal(2, code);
        Assert.Contains("--frame-rate must be 1 to 1000", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_value_out_of_its_list_is_told_with_the_list_on_one_readable_line()
    {
        var (code, _, error) = StartupTests.Run("autoplay", "--sample", "--levels", "1", "--style", "3");

        Assert.Equal(2, code);
        // The match spans the bad value and the whole list, so a line break between them would
        // fail the test.
        Assert.Contains("Argument '3' not recognized. Must be one of: '0', '1', 'both'", error, StringComparison.Ordinal);
    }

    /// <summary>Whatever the run then does (a log folder that cannot be made only costs the log file), the message stays short.</summary>
    [Theory]
    [InlineData("autoplay", "--levels", "{0}")]
    [InlineData("autoplay", "--timeout", "{0}")]
    [InlineData("--frames", "{0}")]
    [InlineData("{0}")]
    [InlineData("--script", "{0}")]
    [InlineData("--headless", "--frames", "1", "--data-dir", "/tmp/{0}")]
    [InlineData("--headless", "--frames", "1", "--state-dir", "/tmp/{0}")]
    public void A_huge_value_is_echoed_by_a_short_prefix(params string[] args)
    {
        var huge = new string('9', 100_000);

        // Only the placeholder is swapped, so a folder argument keeps its /tmp/ in front of the
        // nines.
        var (_, _, error) = StartupTests.Run([.. args.Select(a => a.Replace("{0}", huge, StringComparison.Ordinal))]);

        Assert.True(error.Length < 2_000, $"{error.Length} characters on standard error");
        // The number in brackets is cut short on purpose: it fits a length of 100000 as well as
        // 100005, which is the length with /tmp/ in front.
        Assert.Contains("9999... (1000", error, StringComparison.Ordinal);
    }
}

/*
 * Checks how the ad setting is chosen from the command line, then the environment, then the
 * default, which is to fill.
 */
using Contrail.Desktop.Options;
using Contrail.Game.Ads.Simulated;

namespace Contrail.Desktop.Tests.Options;

public class AdsSettingTests
{
    /// <summary>
    /// The " NO-FILL " row shows that spaces and case are ignored in the environment value. Empty
    /// counts as unset, so it brings no warning.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ads", "off" }, null, AdFill.Off, false)]
    [InlineData(new[] { "--ads=no-fill" }, "off", AdFill.NoFill, false)]
    [InlineData(new[] { "--ads", "fill" }, "off", AdFill.Fill, false)]
    [InlineData(new string[0], "off", AdFill.Off, false)]
    [InlineData(new string[0], " NO-FILL ", AdFill.NoFill, false)]
    [InlineData(new string[0], null, AdFill.Fill, false)]
    [InlineData(new string[0], "", AdFill.Fill, false)]
    [InlineData(new string[0], "sometimes", AdFill.Fill, true)]
    public void The_option_wins_over_the_environment_and_a_value_not_understood_fills_with_a_warning(
        string[] args, string? environment, AdFill expected, bool warned)
    {
        Assert.True(CommandLineParser.TryParse(args, out var options, out string error), error);
        var fill = AdsSetting.Resolve(options.Ads, name => name == AdsSetting.EnvironmentVariable ? environment : null, out var warning);
        Assert.Equal(expected, fill);
        Assert.Equal(warned, warning is not null);
    }
}

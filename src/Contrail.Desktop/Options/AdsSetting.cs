using Contrail.Game.Ads.Simulated;

namespace Contrail.Desktop.Options;

/// <summary>How the simulated ad networks answer: the option, else CONTRAIL_ADS, else they fill.</summary>
public static class AdsSetting
{
    public const string EnvironmentVariable = "CONTRAIL_ADS";

    /// <summary>The networks' settings for this run; a value of CONTRAIL_ADS that was not understood is said on stderr.</summary>
    public static AdNetworkSettings ForRun(CommandLineOptions options)
    {
        var fill = Resolve(options.Ads, Environment.GetEnvironmentVariable, out var warning);
        if (warning is not null) Console.Error.WriteLine(warning);
        return AdNetworkSettings.For(fill);
    }

    public static bool TryParse(string text, out AdFill fill)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "off":
                fill = AdFill.Off;
                return true;
            case "fill":
                fill = AdFill.Fill;
                return true;
            case "no-fill":
                fill = AdFill.NoFill;
                return true;
            default:
                fill = AdFill.Fill;
                return false;
        }
    }

    /// <summary>The setting to use; <paramref name="warning"/> names an environment value that was not understood.</summary>
    public static AdFill Resolve(AdFill? option, Func<string, string?> environment, out string? warning)
    {
        warning = null;
        if (option is { } given) return given;
        string? text = environment(EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(text)) return AdFill.Fill;
        if (TryParse(text, out var fill)) return fill;
        warning = $"{EnvironmentVariable}: '{text}' is not off, fill or no-fill; ads fill";
        return AdFill.Fill;
    }
}

using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Cartload.Engine.Core;

namespace Cartload;

/// <summary>
/// Range rules for numeric options, checked while parsing so a wrong value gets the usage message
/// and exit code 2. A seconds value of NaN or infinity would quietly switch a cap off.
/// </summary>
public static class OptionRules
{
    /// <summary>Finite and above 0: durations, rates, sizes.</summary>
    public static Option<float> AboveZero(this Option<float> option)
    {
        ArgumentNullException.ThrowIfNull(option);
        option.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<float>() is var v && !(float.IsFinite(v) && v > 0f))
            {
                r.AddError($"{option.Name} must be a number above 0 (found {Found(r)}).");
            }
        });
        return option;
    }

    /// <summary>A count of at least <paramref name="min"/>.</summary>
    public static Option<int> AtLeast(this Option<int> option, int min)
    {
        ArgumentNullException.ThrowIfNull(option);
        option.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < min)
            {
                r.AddError($"{option.Name} must be {min.ToString(CultureInfo.InvariantCulture)} or more (found {Found(r)}).");
            }
        });
        return option;
    }

    /// <summary>A parse error as printed: any argument it quotes is cut to a short prefix.</summary>
    public static string Quote(string message, IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(args);
        // The parser lists allowed values one to a line; on one terminal line they read as a list.
        message = message.Replace(":\n\t", ": ", StringComparison.Ordinal).Replace("\n\t", ", ", StringComparison.Ordinal);
        foreach (var a in args.Where(a => a.Length > Echo.MaxChars).Distinct().OrderByDescending(a => a.Length))
        {
            message = message.Replace(a, Echo.Cut(a), StringComparison.Ordinal);
        }

        // A message that quotes a part of an argument is still bounded.
        return Echo.Cut(message, 500);
    }

    private static string Found(OptionResult r) => Echo.Cut(string.Join(' ', r.Tokens.Select(t => t.Value)));
}

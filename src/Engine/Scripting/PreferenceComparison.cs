using System.Globalization;
using Huntlands.Engine.Storage;

namespace Huntlands.Engine.Scripting;

/// <summary>How a script compares a stored preference with an expected number.</summary>
public static class PreferenceComparison
{
    /// <summary>Floats within this much of the expected value are equal: stored floats are 32-bit, script numbers are not.</summary>
    public const double FloatTolerance = 1e-6;

    /// <summary>A number a script may expect: an integer, or a decimal or exponent form read as a float.</summary>
    public static bool TryParse(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>
    /// True when the entry under <paramref name="key"/> equals <paramref name="expected"/>: an integer entry against an
    /// integer exactly, anything involving a float within <see cref="FloatTolerance"/> (or rounding to the same float). An absent entry reads 0.
    /// </summary>
    public static bool Matches(IPreferenceStore store, string key, string expected, out string actual)
    {
        if (!TryParse(expected, out double want))
            throw new FormatException($"'{expected}' is not a number.");
        bool expectInteger = long.TryParse(expected, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long wantInt);

        if (!store.TryGet(key, out var entry))
        {
            actual = "absent (reads 0)";
            return expectInteger ? wantInt == 0 : Math.Abs(want) <= FloatTolerance;
        }
        if (entry.Kind == PreferenceKind.Int)
        {
            actual = entry.IntValue.ToString(CultureInfo.InvariantCulture);
            return expectInteger ? entry.IntValue == wantInt : Math.Abs(entry.IntValue - want) <= FloatTolerance;
        }
        actual = entry.FloatValue.ToString("R", CultureInfo.InvariantCulture);
        // A large float cannot come within 1e-6 of most decimals; the decimal that rounds to the stored float still matches.
        return Math.Abs(entry.FloatValue - want) <= FloatTolerance || entry.FloatValue == (float)want;
    }
}

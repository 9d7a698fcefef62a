using System.Globalization;
using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.Configs;

/// <summary>
/// The check of the need thresholds that pick the walking style: every desire level they can produce must be one the
/// character can show. A threshold above 100 is never reached before the round is lost, and one not above the threshold
/// before it hides that level, so both are rejected (a falling one is reported by the config's order check).
/// </summary>
public static class DesireThresholds
{
    public const int Highest = 100;

    public static void Validate(ContentValidation validation, IReadOnlyList<int>? thresholds, string field)
    {
        ArgumentNullException.ThrowIfNull(validation);
        if (thresholds is null)
        {
            return;
        }

        for (var i = 0; i < thresholds.Count; i++)
        {
            var value = thresholds[i];
            var path = string.Create(CultureInfo.InvariantCulture, $"{field}[{i}]");
            if (value is < 0 or > Highest)
            {
                validation.Error(path, string.Create(CultureInfo.InvariantCulture, $"expected a need from 0 to {Highest} (above it the round is lost), got {value}"));
            }
            else if (i > 0 && value == thresholds[i - 1])
            {
                // A falling threshold is reported by the config's own order check.
                validation.Error(path, string.Create(CultureInfo.InvariantCulture, $"expected a threshold above the one before it, got {value} twice: the lower level would never show"));
            }
        }
    }
}

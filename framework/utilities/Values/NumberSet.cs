using System.Globalization;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Utilities;

/// <summary>A set of real numbers held as closed intervals, starting as one interval that sub-intervals are cut out of.</summary>
/// <remarks>The list is not kept sorted: the upper part of a split interval is appended at the end.</remarks>
public sealed class NumberSet
{
    public const string CouldNotExcludeMessage = "[NumberSet]: Couldn't exclude interval.";
    public const string LogHeader = "--- NumberSet current state ---";
    public const string LogFooter = "-------------------------------";
    public const string LogIntervalPrefix = " ---> ";

    private readonly List<(float Lo, float Hi)> _includedIntervals;

    public NumberSet(float lowLimit, float highLimit)
    {
        _includedIntervals = [(Math.Min(lowLimit, highLimit), Math.Max(lowLimit, highLimit))];
    }

    public IReadOnlyList<(float Lo, float Hi)> IncludedIntervals => _includedIntervals;

    /// <summary>Cuts [min(from, to), max(from, to)] out of the set; an exclusion that shares exactly one end with an interval and ends inside it is refused with a warning.</summary>
    public void ExcludeInterval(float from, float to)
    {
        var e1 = Math.Min(from, to);
        var e2 = Math.Max(from, to);

        // Intervals appended by a split during this pass lie outside the cut and are not examined.
        var count = _includedIntervals.Count;
        for (var i = 0; i < count; i++)
        {
            var (lo, hi) = _includedIntervals[i];
            if (e2 < lo || e1 > hi)
            {
                continue;
            }

            if (e1 > lo && e2 < hi)
            {
                _includedIntervals[i] = (lo, e1);
                _includedIntervals.Add((e2, hi));
            }
            else if (e1 <= lo && e2 >= hi)
            {
                _includedIntervals[i] = (0f, 0f);
            }
            else if (e1 > lo && e2 > hi)
            {
                _includedIntervals[i] = (lo, e1);
            }
            else if (e1 < lo && e2 < hi)
            {
                _includedIntervals[i] = (e2, hi);
            }
            else
            {
                EngineLog.Warning(CouldNotExcludeMessage);
            }
        }

        _includedIntervals.RemoveAll(static interval => interval.Lo == interval.Hi);
    }

    /// <summary>The first of the longest intervals, or null when no interval has a positive length.</summary>
    public (float Lo, float Hi)? GetLargestInterval()
    {
        var largest = 0f;
        foreach (var (lo, hi) in _includedIntervals)
        {
            largest = Math.Max(largest, hi - lo);
        }

        if (largest == 0f)
        {
            return null;
        }

        foreach (var interval in _includedIntervals)
        {
            if (interval.Hi - interval.Lo == largest)
            {
                return interval;
            }
        }

        return null;
    }

    /// <summary>Writes the intervals to the engine log, one line each, between a header and a footer line.</summary>
    public void LogNumberSet()
    {
        EngineLog.Info(LogHeader);
        foreach (var (lo, hi) in _includedIntervals)
        {
            EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "{0}({1}, {2})", LogIntervalPrefix, lo, hi));
        }

        EngineLog.Info(LogFooter);
    }
}

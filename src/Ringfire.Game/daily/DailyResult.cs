using System.Globalization;

namespace Ringfire.Game;

/// <summary>
/// What a daily run ended with, as the board ranks it. Time is counted in play steps of 1/60 s, so two
/// runs of the same length compare equal on every machine.
/// </summary>
public readonly record struct DailyResult(bool Cleared, int Steps, int HpLeft, int WavesCleared, long BossDamage)
{
    public const int STEPS_PER_SECOND = 60;

    public const string CLEAR_KEY = "daily_result_clear";
    public const string LOSS_KEY = "daily_result_loss";

    /// <summary>
    /// Negative when this result ranks above the other: a clear above a loss; between clears the faster,
    /// then the one with more hit points left; between losses more waves cleared, then more boss damage.
    /// </summary>
    public int CompareRank(DailyResult other)
    {
        if (Cleared != other.Cleared) return Cleared ? -1 : 1;
        if (Cleared)
        {
            int bySteps = Steps.CompareTo(other.Steps);
            if (bySteps != 0) return bySteps;
            return other.HpLeft.CompareTo(HpLeft);
        }
        int byWaves = other.WavesCleared.CompareTo(WavesCleared);
        if (byWaves != 0) return byWaves;
        return other.BossDamage.CompareTo(BossDamage);
    }

    /// <summary>True when this result ranks strictly above the other.</summary>
    public bool IsBetterThan(DailyResult other) => CompareRank(other) < 0;

    /// <summary>Play time as minutes, seconds and hundredths: "1:05.50".</summary>
    public static string FormatTime(int steps)
    {
        int s = Math.Max(0, steps);
        int minutes = s / (60 * STEPS_PER_SECOND);
        int seconds = s / STEPS_PER_SECOND % 60;
        int hundredths = s % STEPS_PER_SECOND * 100 / STEPS_PER_SECOND;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{seconds:00}.{hundredths:00}");
    }

    /// <summary>The board's line for the result: time and hit points of a clear; waves and boss damage of a loss.</summary>
    public string Describe()
    {
        if (Cleared)
            return StringManager.GetString(CLEAR_KEY, FormatTime(Steps)).Replace("[b]", HpLeft.ToString(CultureInfo.InvariantCulture));
        return StringManager.GetString(LOSS_KEY, WavesCleared.ToString(CultureInfo.InvariantCulture))
            .Replace("[b]", BossDamage.ToString(CultureInfo.InvariantCulture));
    }
}

using System.Globalization;
using Ringfire.Backend.Contracts;

namespace Ringfire.Game.Daily;

/// <summary>How daily results read on the screen. Time is counted in play steps of 1/60 s.</summary>
public static class DailyText
{
    public const int STEPS_PER_SECOND = 60;

    public const string CLEAR_KEY = "daily_result_clear";
    public const string LOSS_KEY = "daily_result_loss";

    /// <summary>Play time as minutes, seconds and hundredths: "1:05.50".</summary>
    public static string FormatTime(int steps)
    {
        int s = Math.Max(0, steps);
        int minutes = s / (60 * STEPS_PER_SECOND);
        int seconds = s / STEPS_PER_SECOND % 60;
        int hundredths = s % STEPS_PER_SECOND * 100 / STEPS_PER_SECOND;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{seconds:00}.{hundredths:00}");
    }

    /// <summary>A time left as hours, minutes and seconds: "5:03:09".</summary>
    public static string FormatCountdown(long seconds)
    {
        long s = Math.Max(0L, seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}");
    }

    /// <summary>The board's line for a result: time and hit points of a clear; waves and boss damage of a loss.</summary>
    public static string Describe(DailyResult result)
    {
        if (result.Cleared)
            return StringManager.GetString(CLEAR_KEY, FormatTime(result.Steps)).Replace("[b]", result.HpLeft.ToString(CultureInfo.InvariantCulture));
        return StringManager.GetString(LOSS_KEY, result.WavesCleared.ToString(CultureInfo.InvariantCulture))
            .Replace("[b]", result.BossDamage.ToString(CultureInfo.InvariantCulture));
    }
}

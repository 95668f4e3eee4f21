/*
 * Formats a duration for display, rounding down to whole seconds.
 */
namespace Talvane;

public static class TimerUtil
{
    /// <summary>A duration in seconds as mm:ss, or h:mm:ss from one hour on.</summary>
    public static string timeToString(float time)
    {
        var minutes = (int)MathF.Max(MathF.Floor(time / 60f), 0f);
        var seconds = (int)MathF.Floor(time % 60f);
        var text = "";
        if (minutes > 59)
        {
            // For 3725, minutes starts at 62, so hours becomes 1 and minutes is recounted from the
            // remaining 125 seconds as 2, giving 1:02:05.
            var hours = (int)MathF.Floor(time / 3600f);
            text = hours + ":";
            minutes = (int)MathF.Floor((time - hours * 3600f) / 60f);
        }
        return text + twoDigits(minutes) + ":" + twoDigits(seconds);
    }

    private static string twoDigits(int n) => n < 10 ? "0" + n : n.ToString();
}

using System.Globalization;

namespace Brambleport;

/// <summary>
/// Moments in their stored 64-bit form: ticks since 0001-01-01 in the low 62 bits, the kind in the top two
/// (0 unspecified, 1 UTC, 2 local). A local moment stores the UTC ticks of its instant, so it reads back as
/// the same instant in the device's current time zone (<see cref="GameClock.TimeZone"/>).
/// </summary>
public static class Moment
{
    const long TicksMask = 0x3FFFFFFFFFFFFFFF;
    const long TicksCeiling = 0x4000000000000000;
    const ulong LocalMask = 0x8000000000000000;
    const long UtcMask = 0x4000000000000000;

    public static long ToBinary(DateTime moment)
    {
        switch (moment.Kind)
        {
            case DateTimeKind.Utc:
                return moment.Ticks | UtcMask;
            case DateTimeKind.Local:
                long ticks = ToUtcInstant(moment).Ticks;
                if (ticks < 0) ticks += TicksCeiling;
                return (long)((ulong)ticks | LocalMask);
            default:
                return moment.Ticks;
        }
    }

    /// <summary>The moment of a stored value; false when the value holds no valid moment.</summary>
    public static bool TryFromBinary(long data, out DateTime moment)
    {
        moment = DateTime.MinValue;
        long ticks = data & TicksMask;
        if ((data & unchecked((long)LocalMask)) != 0)
        {
            // local: UTC ticks of the instant, shown in the current zone
            if (ticks > TicksCeiling - TimeSpan.TicksPerDay) ticks -= TicksCeiling;
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
            var utc = new DateTime(ticks, DateTimeKind.Utc);
            DateTime local;
            try { local = TimeZoneInfo.ConvertTimeFromUtc(utc, GameClock.TimeZone); }
            catch (ArgumentException) { return false; }
            moment = DateTime.SpecifyKind(local, DateTimeKind.Local);
            return true;
        }
        if (ticks > DateTime.MaxValue.Ticks) return false;
        moment = new DateTime(ticks, (data & UtcMask) != 0 ? DateTimeKind.Utc : DateTimeKind.Unspecified);
        return true;
    }

    public static string ToText(DateTime moment) => ToBinary(moment).ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a moment text; false for empty or damaged text (never throws).</summary>
    public static bool TryParse(string? text, out DateTime moment)
    {
        moment = DateTime.MinValue;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!long.TryParse(text.AsSpan().Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var data)) return false;
        return TryFromBinary(data, out moment);
    }

    /// <summary>Whether the text is empty or a moment the game can read.</summary>
    public static bool IsValidText(string? text) => string.IsNullOrEmpty(text) || TryParse(text, out _);

    /// <summary>
    /// The UTC instant of a moment. Local and unspecified moments are wall-clock times of the device's zone;
    /// elapsed times are always taken between instants, so a daylight-saving change adds or removes nothing.
    /// </summary>
    public static DateTime ToUtcInstant(DateTime moment)
    {
        if (moment.Kind == DateTimeKind.Utc) return moment;
        var wall = DateTime.SpecifyKind(moment, DateTimeKind.Unspecified);
        var zone = GameClock.TimeZone;
        TimeSpan offset;
        try
        {
            // a wall time skipped by a clock change has no instant: take the offset before the change
            offset = zone.IsInvalidTime(wall) ? zone.BaseUtcOffset : zone.GetUtcOffset(wall);
        }
        catch (ArgumentException) { offset = zone.BaseUtcOffset; }
        long ticks = wall.Ticks - offset.Ticks;
        if (ticks < DateTime.MinValue.Ticks) ticks = DateTime.MinValue.Ticks;
        if (ticks > DateTime.MaxValue.Ticks) ticks = DateTime.MaxValue.Ticks;
        return new DateTime(ticks, DateTimeKind.Utc);
    }

    /// <summary>Whole seconds from one moment to another (cut towards zero), in 64 bits.</summary>
    public static long SecondsBetween(DateTime from, DateTime to) =>
        (ToUtcInstant(to).Ticks - ToUtcInstant(from).Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>The next local midnight, as the unspecified moment the daily refreshes use.</summary>
    public static DateTime NextMidnight() => DateTime.SpecifyKind(GameClock.Today.AddDays(1), DateTimeKind.Unspecified);
}

namespace Brakmoor.Platform.Timing;

/// <summary>A clock tests set and move by hand. The local date follows UTC shifted by <see cref="LocalOffset"/>.</summary>
public sealed class ManualClock : IClock
{
    private DateTime utcNow;

    public ManualClock(DateTime utcNow, TimeSpan localOffset = default)
    {
        UtcNow = utcNow;
        LocalOffset = localOffset;
    }

    public DateTime UtcNow
    {
        get => utcNow;
        set => utcNow = DateTime.SpecifyKind(value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : value, DateTimeKind.Utc);
    }

    public TimeSpan LocalOffset { get; set; }

    public DateOnly LocalToday => DateOnly.FromDateTime(utcNow + LocalOffset);

    public void Advance(TimeSpan by) => utcNow += by;
}

namespace Brakmoor.Platform.Timing;

/// <summary>
/// A clock tests set and move by hand. The local date follows UTC shifted by <see cref="LocalOffset"/>.
/// Setting it later is time passing (its <see cref="Elapsed"/> runs on by as much); setting it earlier,
/// or <see cref="Move"/>, is the clock being moved, with no time passing.
/// </summary>
public sealed class ManualClock : IClock
{
    private DateTime utcNow;

    public ManualClock(DateTime utcNow, TimeSpan localOffset = default)
    {
        this.utcNow = Utc(utcNow);
        LocalOffset = localOffset;
    }

    public DateTime UtcNow
    {
        get => utcNow;
        set
        {
            var to = Utc(value);
            if (to > utcNow) Elapsed += to - utcNow;
            utcNow = to;
        }
    }

    public TimeSpan LocalOffset { get; set; }

    public DateOnly LocalToday => DateOnly.FromDateTime(utcNow + LocalOffset);

    public TimeSpan Elapsed { get; private set; }

    public void Advance(TimeSpan by) => UtcNow = utcNow + by;

    /// <summary>Sets the clock to <paramref name="utc"/> as a player would, while no time passes.</summary>
    public void Move(DateTime utc) => utcNow = Utc(utc);

    private static DateTime Utc(DateTime value) =>
        DateTime.SpecifyKind(value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : value, DateTimeKind.Utc);
}
